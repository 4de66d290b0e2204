using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Core;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Economy;

/// <summary>One of the three equipped slots of the powerup menu; tapping it takes the powerup off.</summary>
public sealed class PowerupSelected : Component
{
    public PowerupBlockSpawn? _equippedPowerup;
    public string? noPowerupImage;
    public Button? powerupButton;
    public Image? powerupImage;

    /// <summary>The menu that made this slot.</summary>
    public PowerupSelectMenu? menu;

    /// <summary>The equipped id this slot shows, or null for an empty slot.</summary>
    public int? EquippedId { get; private set; }

    public void SetPowerup(int equippedPowerupId)
    {
        EquippedId = equippedPowerupId;
        _equippedPowerup = WorldManagers.Of<PowerupController>(World).availablePowerups.powerupBlockSpawns
            .FirstOrDefault(p => p.BlockID == equippedPowerupId);
        // An id the catalogue does not know (a hand-edited store) still gets a slot that can be
        // tapped, or it would hold a place of the three for good.
        if (powerupImage != null)
            powerupImage.Sprite = PowerupOption.PictureOf(World, _equippedPowerup?.powerupActivationSprite) ?? noPowerupImage;
        if (powerupButton != null)
        {
            powerupButton.Interactable = true;
            powerupButton.RemoveAllListeners();
            powerupButton.AddListener(OnTapped);
        }
        Node.SetActive(true);
    }

    public void SetNoPowerup()
    {
        EquippedId = null;
        _equippedPowerup = null;
        Node.SetActive(false);
        if (powerupButton != null) powerupButton.Interactable = false;
        if (powerupImage != null) powerupImage.Sprite = noPowerupImage;
    }

    private void OnTapped()
    {
        if (EquippedId is not { } id) return;
        if (!WorldManagers.Of<InputManager>(World).canInput()) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        (menu ?? PowerupSelectMenu.Instance).RemoveEquippedPowerupId(id, true);
        SetNoPowerup();
        powerupButton?.RemoveListener(OnTapped);
    }
}
