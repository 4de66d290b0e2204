/*
 * Checks how the powerup selection menu reacts to taps, in a real TestGame opened with a chosen
 * number of coins. Tiles are found by powerup id and tapped at their current position, so input
 * takes the same path as a player's finger. A tap on a resting tile opens a popup with the Buy
 * button, and a purchase takes the tile out of the grid and makes the rest glide. The waits
 * between taps are part of what is checked, because they decide whether a tile is still moving.
 */
using Tessera.Engine;
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Tests.Support;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tests.Economy;

/// <summary>How the loadout answers the hand: a Buy that cannot buy looks it, and tiles that re-flow glide.</summary>
public sealed class LoadoutFeelTests
{
    private const int Doubler = 1001, Flood = 1000, Lag = 1007;

    private static (TestGame Game, PowerupSelectMenu Menu) Open(int coins)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(CurrencyManager.PrefsCoinBalance, coins);
        prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        var game = new TestGame(prefs);
        game.Stack.powerupSelectScreen!.Activate();
        game.Settle();
        return (game, game.Stack.powerupSelectScreen!.GetComponent<PowerupSelectMenu>()!);
    }

    /// <summary>
    /// Skips destroyed nodes, which may still be listed among the children after a purchase. Single
    /// also fails the test if an id has no tile or more than one.
    /// </summary>
    private static Node Tile(PowerupSelectMenu menu, int id) =>
        menu.powerupOptionsListTransform!.Children.Single(n => !n.IsDestroyed && n.GetComponent<PowerupOption>()!.powerup!.BlockID == id);

    private static PowerupPopup? Popup(PowerupSelectMenu menu) => menu.Node.GetComponentInChildren<PowerupPopup>();

    /// <summary>
    /// The result is null when the tap opened nothing, in spite of the signature, and the last test
    /// relies on that to check for a popup.
    /// </summary>
    private static PowerupPopup Tap(TestGame game, PowerupSelectMenu menu, int id)
    {
        game.TapAt(Tile(menu, id).Position);
        game.Settle(0.3f);
        return Popup(menu)!;
    }

    /// <summary>
    /// The two rows lie on either side of the price: 1999 coins are one short and 2000 are exactly
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(1999, true)]
    [InlineData(2000, false)]
    public void Buy_looks_disabled_while_the_coins_fall_short_and_still_shakes_when_pressed(int coins, bool disabled)
    {
        var (game, menu) = Open(coins);

        var popup = Tap(game, menu, Lag);

        Assert.Equal(disabled, popup.ButtonLooksDisabled);
        var tint = popup.powerupButton!.Node.GetComponent<Image>()!.Color;
        var theme = Tessera.Game.Presentation.UIThemeManager.Instance.currentUITheme!;
        theme.TryGetColor(disabled ? PowerupPopup.DisabledButtonColor : PowerupPopup.EnabledButtonColor, out var expected);
        Assert.Equal(expected, tint);
        // The button only looks disabled. It has to stay interactable, or the press below could
        // not answer with the shake and the cancel sound.
        Assert.True(popup.powerupButton.Interactable);

        // The row that can afford the powerup stops here, since pressing Buy would make a purchase
        // and not a shake.
        if (!disabled) return;
        game.TapAt(popup.powerupButton.Node.Position);
        // A tenth of a second lands within the shake, while the window is away from its resting X
        // of 0.
        game.World.Step(0.1f);
        Assert.NotEqual(0f, popup.popupWindow!.LocalPosition.X);
        Assert.Contains(game.Audio.Played, p => p.Clip == "cancel");
        Assert.Equal(coins, CurrencyManager.Instance.GetCoinBalance());
    }

    [Fact]
    public void After_a_purchase_the_tiles_glide_to_their_new_places_and_a_tap_on_a_moving_tile_is_ignored()
    {
        var (game, menu) = Open(5000);
        var floodWas = Tile(menu, Flood).LocalPosition;

        // Doubler is the first tile; buying it sends every later tile one place back.
        var popup = Tap(game, menu, Doubler);
        game.TapAt(popup.powerupButton!.Node.Position);
        Assert.Contains(Doubler, PowerupController.Instance.equippedPowerupIds);

        var grid = menu.powerupOptionsListTransform!.GetComponent<GridLayout>()!;
        var flood = Tile(menu, Flood);
        Assert.True(grid.IsMoving(flood));
        // Allows a little movement, since the glide may already have begun, but a tile that jumped
        // straight to its new place would be too far away.
        Assert.True(Vector3Distance(flood.LocalPosition, floodWas) < 60f, "the tile starts where it stood");

        // The quick second tap on the moving tile opens nothing.
        game.Settle(0.26f);
        game.TapAt(flood.Position);
        // Null means two things here: the purchase popup has closed, and the tap on the gliding
        // tile has opened no new one.
        Assert.Null(Popup(menu));

        game.Settle(0.3f);
        Assert.False(grid.IsMoving(flood));
        Assert.NotEqual(floodWas, flood.LocalPosition);
        // The same tap works once the tile rests, so it was the movement that blocked the earlier
        // one.
        Assert.NotNull(Tap(game, menu, Flood));
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
