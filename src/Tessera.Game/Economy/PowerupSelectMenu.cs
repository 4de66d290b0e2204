using System.Globalization;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Economy;

/// <summary>
/// The powerup menu before a game: the powerups not yet equipped, cheapest first, the three
/// equipped slots, and the play button. It is built the first time it is shown and changes after
/// that only through its own operations, each of which saves both powerup lists.
/// </summary>
public sealed class PowerupSelectMenu : Singleton<PowerupSelectMenu>
{
    public const string PrefsPowerupMenuHelp = PreferenceKeys.PowerupMenuHelp;
    public const int SlotCount = 3;

    public Func<World, Node>? powerupOptionTemplate;
    public Node? powerupOptionsListTransform;
    public Node? powerupSelectedListTransform;
    public Func<World, Node>? powerupSelectedTemplate;
    public Node? powerupsEquippedTxt;
    public Func<World, Node>? powerupsMenuHelpTemplate;
    public Node? powerupsNoneEquippedTxt;

    private PowerupController Powerups => WorldManagers.Of<PowerupController>(World);

    /// <summary>The first showing builds the menu and offers the help once.</summary>
    protected override void OnAwake()
    {
        Screens.Kit.BackKeyAction.On(Node, Close);
        InitMenuOptions();
        ShowSelectPowerupHelp(false);
    }

    /// <summary>The catalogue in the order the menu offers it: by price, equal prices in catalogue order.</summary>
    public static IEnumerable<PowerupBlockSpawn> InPriceOrder(PowerupList catalogue) =>
        catalogue.powerupBlockSpawns.OrderBy(p => PowerupPopup.PriceForPowerup(p.BlockID));

    public void InitMenuOptions()
    {
        Powerups.LoadSavedEquippedPowerups();
        Powerups.LoadSavedPurchasedPowerups();
        UpdateMenu();
    }

    public void UpdateMenu()
    {
        UpdateAvailablePowerups();
        UpdateEquippedPowerups();
        SaveData();
    }

    public void SaveData()
    {
        Powerups.SaveEquippedPowerups();
        Powerups.SavePurchasedPowerups();
    }

    public void UpdateAvailablePowerups()
    {
        if (powerupOptionsListTransform == null) return;
        // Where each powerup's tile stood, so its new tile glides from there instead of jumping.
        var was = powerupOptionsListTransform.Children
            .Select(c => (Option: c.GetComponent<PowerupOption>(), c.LocalPosition))
            .Where(o => o.Option?.powerup != null)
            .ToDictionary(o => o.Option!.powerup!.BlockID, o => o.LocalPosition);
        DestroyChildren(powerupOptionsListTransform);
        if (powerupOptionTemplate == null) return;
        var grid = powerupOptionsListTransform.GetComponent<GridLayout>();
        var equipped = Powerups.equippedPowerupIds;
        foreach (var powerup in InPriceOrder(Powerups.availablePowerups))
        {
            if (equipped.Contains(powerup.BlockID)) continue;
            var entry = powerupOptionTemplate(World);
            entry.SetParent(powerupOptionsListTransform);
            var option = entry.GetComponent<PowerupOption>();
            if (option == null) continue;
            option.menu = this;
            option.SetPowerup(powerup);
            if (grid != null && was.TryGetValue(powerup.BlockID, out var from)) grid.GlideFrom(entry, from);
        }
        grid?.Arrange();
    }

    public void UpdateEquippedPowerups()
    {
        var equipped = Powerups.equippedPowerupIds;
        // NOTE: the two headings are parts of this screen, not screens: shown through the stack
        // they would stay on it after the menu closes and leave the back key dead on the main screen.
        powerupsEquippedTxt?.SetActive(equipped.Count > 0);
        powerupsNoneEquippedTxt?.SetActive(equipped.Count == 0);

        if (powerupSelectedListTransform == null) return;
        DestroyChildren(powerupSelectedListTransform);
        if (powerupSelectedTemplate == null) return;
        for (var i = 0; i < SlotCount; i++)
        {
            var node = powerupSelectedTemplate(World);
            node.SetParent(powerupSelectedListTransform);
            var slot = node.GetComponent<PowerupSelected>();
            if (slot == null) continue;
            slot.menu = this;
            if (i < equipped.Count) slot.SetPowerup(equipped[i]);
            else slot.SetNoPowerup();
        }
        powerupSelectedListTransform.GetComponent<GridLayout>()?.Arrange();
    }

    public bool AddPurchasedPowerupId(int powerup, bool updateMenu)
    {
        Powerups.AddPurchasedPowerupId(powerup);
        if (updateMenu) UpdateMenu();
        return true;
    }

    public bool AddEquippedPowerupId(int powerup, bool updateMenu)
    {
        var before = Powerups.equippedPowerupIds.ToList();
        Powerups.AddEquippedPowerupId(powerup);
        if (updateMenu) UpdateMenu();
        // The fourth one takes another's place; the player is told which, or it would go unseen.
        foreach (var id in before)
        {
            if (Powerups.equippedPowerupIds.Contains(id)) continue;
            ShowUnequipped(id);
            break;
        }
        return true;
    }

    public const string UnequippedTag = "txt-powerup-unequipped";
    public const string UnequippedPlaceholder = "{powerup}";

    /// <summary>How long the line about an unequipped powerup stays before the hint comes back.</summary>
    public const float UnequippedNoticeSeconds = 3.5f;

    /// <summary>The line that says which powerup made room; it stands in for the hint while shown.</summary>
    public Text? unequippedNotice;

    /// <summary>The hint under the equipped slots, hidden while the notice is shown.</summary>
    public Node? hintLine;

    private Sequence? _notice;

    /// <summary>The id of the powerup the notice names, while it is shown.</summary>
    public int? UnequippedShown { get; private set; }

    public void ShowUnequipped(int id)
    {
        if (unequippedNotice == null) return;
        var localization = WorldManagers.Of<LocalizationManager>(World);
        var name = localization.GetLocalizedTextForTag(PowerupPopup.LOCALE_POWERUP_NAME_PREFIX + id.ToString(CultureInfo.InvariantCulture));
        if (string.IsNullOrWhiteSpace(name)) name = ((Shapes.ShapeInfo.Powerups)id).ToString();
        unequippedNotice.SetLocalizedTextForTag(UnequippedTag, [new SpecialTagReplacer(UnequippedPlaceholder, name)]);
        UnequippedShown = id;
        _notice?.Kill();
        hintLine?.SetActive(false);
        unequippedNotice.Node.SetActive(true);
        unequippedNotice.Color = unequippedNotice.Color.WithAlpha(0f);
        _notice = World.Tweens.Sequence().SetTarget(unequippedNotice)
            .Append(unequippedNotice.DoFade(1f, 0.2f))
            .AppendInterval(UnequippedNoticeSeconds)
            .Append(unequippedNotice.DoFade(0f, 0.3f))
            .AppendCallback(HideUnequipped);
    }

    private void HideUnequipped()
    {
        _notice?.Kill();
        _notice = null;
        UnequippedShown = null;
        unequippedNotice?.Node.SetActive(false);
        hintLine?.SetActive(true);
    }

    // A notice belongs to the moment it was given: the menu opens again with the hint.
    protected override void OnDisable() => HideUnequipped();

    public bool RemoveEquippedPowerupId(int id, bool updateMenu)
    {
        Powerups.RemoveEquippedPowerupId(id);
        if (updateMenu) UpdateMenu();
        return true;
    }

    /// <summary>Shows the help when forced or while the player has not seen it.</summary>
    public void ShowSelectPowerupHelp(bool force)
    {
        var prefs = World.Preferences;
        if (!force && prefs.HasKey(PrefsPowerupMenuHelp) && prefs.GetInt(PrefsPowerupMenuHelp, 0) == 1) return;
        if (powerupsMenuHelpTemplate != null)
        {
            var help = powerupsMenuHelpTemplate(World);
            help.SetParent(Node);
            help.SetAsLastSibling();
        }
        prefs.SetInt(PrefsPowerupMenuHelp, 1);
    }

    /// <summary>The help button's handler (it passes force, so the help shows again).</summary>
    public void ActivatePowerupMenuHelp(bool force)
    {
        if (!WorldManagers.Of<InputManager>(World).canInput()) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        ShowSelectPowerupHelp(force);
    }

    public void CheckPowerupMenuHelp() => ShowSelectPowerupHelp(false);

    /// <summary>Always starts a TIMED game, whatever mode was chosen before. Not gated.</summary>
    public void OnPlayButtonClicked()
    {
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        GameController.gameMode = GameMode.TIMED;
        var stack = StackManager.Instance;
        stack.ActivateGamePlay();
        stack.mainMenu?.Deactivate();
        Node.Deactivate();
    }

    public void OnCloseButtonPressed()
    {
        if (!WorldManagers.Of<InputManager>(World).canInput()) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        Close();
    }

    public void Close() => Node.Deactivate();

    private static void DestroyChildren(Node parent)
    {
        foreach (var child in parent.Children.ToArray()) child.Destroy();
    }
}
