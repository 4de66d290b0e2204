using System.Globalization;
using System.Numerics;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;

namespace Tessera.Game.Economy;

/// <summary>
/// The detail of one powerup: its shape, name, description, and a single button that buys (and
/// equips), equips or takes it off, whichever fits.
/// </summary>
public sealed class PowerupPopup : Component
{
    public const string LOCALE_POWERUP_DESC_PREFIX = "powerup-desc-";
    public const string LOCALE_POWERUP_NAME_PREFIX = "powerup-name-";
    public const int ShapeDrawingOrder = 11;
    public static readonly Vector2 ShapeSize = new(100, 100);

    /// <summary>Coins by powerup id, from Flood (1000) to Frenzy (1011).</summary>
    private static readonly int[] Prices = [500, 100, 750, 200, 200, 100, 200, 2000, 1500, 500, 2000, 1500];

    public PowerupList? _powerupList;
    public PowerupBlockSpawn? powerup;
    public Button? powerupButton;
    public Node? powerupCoinIcon;
    public Text? powerupDescription;
    public Text? powerupEquipText;
    public Node? powerupIcon;
    public Text? powerupName;
    public Text? powerupPriceText;

    /// <summary>The label of the button, named after what the button does.</summary>
    public Text? powerupButtonLabel;

    /// <summary>The visible window, which shakes when the coins fall short.</summary>
    public Node? popupWindow;

    /// <summary>The menu that opened this popup.</summary>
    public PowerupSelectMenu? menu;

    private Sequence? _shake;

    private PowerupSelectMenu Menu => menu ?? PowerupSelectMenu.Instance;

    /// <exception cref="NotImplementedException">The id is not one of the twelve powerups.</exception>
    public static int PriceForPowerup(int powerup)
    {
        var index = powerup - (int)ShapeInfo.Powerups.Flood;
        if (index < 0 || index >= Prices.Length)
            throw new NotImplementedException("Price for _powerup is not implemented. " + powerup.ToString(CultureInfo.InvariantCulture));
        return Prices[index];
    }

    /// <summary>The name a powerup's shape template carries: three parts joined by "-", the third
    /// one the powerup's name, shown in upper case.</summary>
    /// <exception cref="FormatException">The template's name has not exactly three parts.</exception>
    public static string DisplayNameOf(string templateName)
    {
        var parts = templateName.Split('-');
        if (parts.Length != 3) throw new FormatException("Failed to parse powerup name from " + templateName);
        return parts[2].ToUpperInvariant();
    }

    protected override void Awake()
    {
        WorldManagers.Of<InputManager>(World).EnableTouch();
        Screens.Kit.BackKeyAction.On(Node, Node.Destroy);
    }

    public void SetPowerup(PowerupBlockSpawn powerup)
    {
        this.powerup = powerup;
        var id = powerup.BlockID;
        var controller = WorldManagers.Of<PowerupController>(World);
        var owned = controller.purchasedPowerupIds.Contains(id);
        var equipped = controller.equippedPowerupIds.Contains(id);

        var templateName = ShowShape(id);

        powerupEquipText?.Node.SetActive(owned);
        powerupCoinIcon?.SetActive(!owned);
        powerupPriceText?.Node.SetActive(!owned);
        if (powerupPriceText != null) powerupPriceText.Content = PriceForPowerup(id).ToString(CultureInfo.InvariantCulture);

        if (powerupDescription != null)
        {
            var description = WorldManagers.Of<LocalizationManager>(World)
                .GetLocalizedTextForTag(LOCALE_POWERUP_DESC_PREFIX + id.ToString(CultureInfo.InvariantCulture));
            if (string.IsNullOrEmpty(description)) powerupDescription.Node.SetActive(false);
            else powerupDescription.Content = description;
        }

        if (powerupButton != null)
        {
            powerupButton.RemoveAllListeners();
            if (equipped) powerupButton.AddListener(UnequipThisPowerup);
            else if (owned) powerupButton.AddListener(EquipThisPowerup);
            else powerupButton.AddListener(BuyThisPowerup);
        }
        powerupButtonLabel?.SetTag(equipped ? "txt-unequip" : owned ? "txt-equip" : "txt-buy");
        var affordable = owned || WorldManagers.Of<CurrencyManager>(World).GetCoinBalance() >= PriceForPowerup(id);
        ShowButtonEnabled(affordable);

        if (templateName == null || powerupName == null) return;
        var name = DisplayNameOf(templateName);
        powerupName.Content = LocalizedName(id) ?? name;
    }

    /// <summary>True while the button shows that it cannot do its work (too few coins).</summary>
    public bool ButtonLooksDisabled { get; private set; }

    /// <summary>
    /// Greys the button out when the coins fall short. It stays pressable: a press still answers
    /// with the refusal sound and the shake, which say why.
    /// </summary>
    private void ShowButtonEnabled(bool enabled)
    {
        ButtonLooksDisabled = !enabled;
        if (powerupButton == null) return;
        if (powerupButton.Node.GetComponent<UIImageColor>() is { } tint)
        {
            tint.UIColorTag = enabled ? EnabledButtonColor : DisabledButtonColor;
            tint.UpdateImageUI();
        }
        if (powerupButtonLabel?.Node.GetComponent<UIFontColor>() is { } ink)
        {
            ink.UIColorTag = enabled ? EnabledLabelColor : DisabledLabelColor;
            ink.UpdateFontUI();
        }
    }

    public const string EnabledButtonColor = ColorTags.Accent;
    public const string DisabledButtonColor = ColorTags.ToggleOff;
    public const string EnabledLabelColor = ColorTags.TextOnAccent;
    public const string DisabledLabelColor = ColorTags.TextSecondary;

    /// <summary>
    /// The powerup's name in the player's language, in upper case, or null where the language has
    /// none: the template's own name is English, and a player reading Russian should not get it.
    /// </summary>
    private string? LocalizedName(int id)
    {
        var localization = WorldManagers.Of<LocalizationManager>(World);
        var text = localization.GetLocalizedTextForTag(LOCALE_POWERUP_NAME_PREFIX + id.ToString(CultureInfo.InvariantCulture));
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            // Upper case by the language's own rules: Turkish "i" becomes "İ", not "I".
            return text.ToUpper(CultureInfo.GetCultureInfo(localization.getCurrentLanguageCode()));
        }
        catch (CultureNotFoundException)
        {
            return text.ToUpperInvariant();
        }
    }

    /// <summary>Lays a copy of the powerup's shape in the icon holder; returns the template's name.</summary>
    private string? ShowShape(int id)
    {
        var entry = _powerupList?.powerupBlockSpawns.FirstOrDefault(p => p.BlockID == id);
        if (entry?.shapeBlock == null || powerupIcon == null) return null;
        foreach (var old in powerupIcon.Children.ToArray()) old.Destroy();

        var shape = entry.shapeBlock(World);
        var templateName = shape.Name;
        shape.SetParent(powerupIcon);
        shape.AddComponent<Canvas>().SortOrder = ShapeDrawingOrder;
        shape.LocalPosition = Vector3.Zero;
        shape.LocalScale = Vector3.One;
        shape.Size = ShapeSize;
        foreach (var child in shape.Children) child.Size = ShapeSize;
        // The shape carries the powerup's icon on its squares, as it will on the board.
        if (shape.GetComponent<ShapeInfo>() is { } info)
        {
            info.CreateBlockList();
            entry.Dress(info);
        }
        return templateName;
    }

    public void BuyThisPowerup()
    {
        if (!WorldManagers.Of<InputManager>(World).canInput() || powerup == null) return;
        var audio = WorldManagers.Of<AudioManager>(World);
        if (WorldManagers.Of<CurrencyManager>(World).deductBalance(PriceForPowerup(powerup.BlockID)))
        {
            audio.PlayButtonClickSound();
            Menu.AddPurchasedPowerupId(powerup.BlockID, true);
            Menu.AddEquippedPowerupId(powerup.BlockID, true);
            Node.Destroy();
            return;
        }
        audio.PlayButtonCancelSound();
        Shake();
    }

    public void EquipThisPowerup()
    {
        if (!WorldManagers.Of<InputManager>(World).canInput() || powerup == null) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        Menu.AddEquippedPowerupId(powerup.BlockID, true);
        Node.Destroy();
    }

    public void UnequipThisPowerup()
    {
        if (!WorldManagers.Of<InputManager>(World).canInput() || powerup == null) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        Menu.RemoveEquippedPowerupId(powerup.BlockID, true);
        Node.Destroy();
    }

    /// <summary>Closes the popup without doing anything, so a powerup that cannot be afforded can be left.</summary>
    public void OnCloseButtonPressed()
    {
        if (!WorldManagers.Of<InputManager>(World).canInput()) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        Node.Destroy();
    }

    /// <summary>Sideways: to 15, to −15, to 30 and back to 0, a tenth of a second each.</summary>
    private void Shake()
    {
        // The refusal sound says as much to a player who asked for less motion.
        if (DisplayOptions.ReducesMotion(World)) return;
        var window = popupWindow ?? Node;
        // Only the last shake runs: the window's opening tween must not be cut short.
        _shake?.Kill();
        _shake = World.Tweens.Sequence()
            .Append(window.DoLocalMoveX(15f, 0.1f))
            .Append(window.DoLocalMoveX(-15f, 0.1f))
            .Append(window.DoLocalMoveX(30f, 0.1f))
            .Append(window.DoLocalMoveX(0f, 0.1f))
            .SetTarget(window);
    }
}
