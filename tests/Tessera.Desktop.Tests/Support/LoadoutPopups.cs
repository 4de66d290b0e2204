/*
 * Opens the powerup selection screen of a headless game and fills one detail popup for each
 * powerup, so that a test can examine them all. The popups stay under the world's root.
 */
using Tessera.Game.Automation;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Screens.Kit;

namespace Tessera.Desktop.Tests.Support;

/// <summary>The loadout opened, and its detail popup made for every powerup of the catalogue.</summary>
public static class LoadoutPopups
{
    public static void OpenEvery(HeadlessGame game, Action<PowerupBlockSpawn>? each = null)
    {
        var world = game.World;
        var stack = StackManager.Instance;
        stack.powerupSelectScreen!.Activate();
        game.Advance(0.5f);
        var menu = stack.powerupSelectScreen!.GetComponent<PowerupSelectMenu>()!;
        // The first option's template serves for every powerup, as SetPowerup supplies the
        // content.
        var option = menu.powerupOptionsListTransform!.Children.First().GetComponent<PowerupOption>()!;
        foreach (var powerup in PowerupController.Instance.availablePowerups.powerupBlockSpawns)
        {
            var popup = option.powerupPopupTemplate!(world);
            popup.SetParent(world.Root);
            popup.GetComponent<PowerupPopup>()!.SetPowerup(powerup);
            // Called once the popup is filled, so the caller can inspect it.
            each?.Invoke(powerup);
        }
    }
}
