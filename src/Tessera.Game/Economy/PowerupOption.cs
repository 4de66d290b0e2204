using System.Globalization;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Core;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Economy;

/// <summary>One offer of the powerup menu: the powerup's picture, and its price or that it is owned.</summary>
public sealed class PowerupOption : Component
{
    public PowerupBlockSpawn? powerup;
    public Button? powerupButton;
    public Image? powerupIcon;
    public Func<World, Node>? powerupPopupTemplate;

    /// <summary>The price line, shown while the powerup is not owned.</summary>
    public Node? priceGroup;
    public Text? txtPrice;

    /// <summary>Shown instead of the price once the powerup is owned.</summary>
    public Node? ownedMark;

    /// <summary>The menu that made this entry.</summary>
    public PowerupSelectMenu? menu;

    public void SetPowerup(PowerupBlockSpawn powerup)
    {
        this.powerup = powerup;
        if (powerupIcon != null) powerupIcon.Sprite = PictureOf(World, powerup.powerupActivationSprite);

        var owned = WorldManagers.Of<PowerupController>(World).purchasedPowerupIds.Contains(powerup.BlockID);
        priceGroup?.SetActive(!owned);
        ownedMark?.SetActive(owned);
        if (txtPrice != null)
            txtPrice.Content = PowerupPopup.PriceForPowerup(powerup.BlockID).ToString(CultureInfo.InvariantCulture);

        if (powerupButton == null) return;
        powerupButton.RemoveAllListeners();
        powerupButton.AddListener(OpenPowerupModal);
    }

    public void OpenPowerupModal()
    {
        // A tile still gliding to its new place is not the one the player aimed at.
        if (Node.Parent?.GetComponent<GridLayout>() is { } grid && grid.IsMoving(Node)) return;
        if (!WorldManagers.Of<InputManager>(World).canInput()) return;
        if (powerup == null || powerupPopupTemplate == null) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        var owner = menu ?? PowerupSelectMenu.Instance;
        var node = powerupPopupTemplate(World);
        node.SetParent(owner.Node);
        node.SetAsLastSibling();
        node.SetActive(true);
        node.OnWindowActivateLoad();
        var popup = node.GetComponent<PowerupPopup>();
        if (popup == null) return;
        popup.menu = owner;
        popup.SetPowerup(powerup);
    }

    /// <summary>The sprite of a picture template: the picture itself is only built to be read.</summary>
    public static string? PictureOf(World world, Func<World, Node>? template)
    {
        if (template == null) return null;
        var picture = template(world);
        var sprite = picture.GetComponent<Image>()?.Sprite;
        picture.Destroy();
        return sprite;
    }
}
