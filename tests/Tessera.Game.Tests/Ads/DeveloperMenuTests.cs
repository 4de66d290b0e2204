/*
 * Opens the developer menu in a prepared game world, presses its buttons as a player would and
 * checks what each press changes in the settings, coins, fortune wheel and ad network. Open
 * activates the menu's node and Press taps a button by its path under the menu's Window node. Both
 * then advance the simulated time, so a test can assert as soon as they return.
 */
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.Tests.Support;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tests.Ads;

public sealed class DeveloperMenuTests
{
    /// <summary>
    /// The callback runs before the node is activated, so whatever it sets is in place when the
    /// menu opens.
    /// </summary>
    private static (AdWorld W, DeveloperMenu Menu) Open(Action<DeveloperMenu>? before = null)
    {
        var w = AdWorld.Ready();
        var menu = w.Game.Get(DeveloperMenu.ScreenName).GetComponent<DeveloperMenu>()!;
        before?.Invoke(menu);
        menu.Node.Activate();
        w.World.Advance(0.4f);
        return (w, menu);
    }

    private static void Press(AdWorld w, string button)
    {
        w.Game.Tap(DeveloperMenu.ScreenName + "/Window/" + button);
        w.World.Advance(0.3f);
    }

    [Fact]
    public void The_switches_show_their_state_when_the_menu_opens_and_flip_when_pressed()
    {
        var (w, menu) = Open();
        Assert.Equal(DeveloperMenu.SwitchOffColor, menu.doublePowerupSpawn!.Color);
        Assert.Equal("DISABLE ADS", menu.ToggleAdsText!.Content);
        Assert.Equal(Color.White, menu.ToggleAdsImage!.Color);

        Press(w, "btn-double-powerups");
        Press(w, "btn-toggle-ads");

        Assert.True(GameController.Instance.DoublePowerupSpawn);
        Assert.Equal(DeveloperMenu.SwitchOnColor, menu.doublePowerupSpawn.Color);
        Assert.False(w.Settings.AdsEnabled);
        Assert.Equal("ENABLE ADS", menu.ToggleAdsText.Content);
        Assert.Equal(DeveloperMenu.AdsOffColor, menu.ToggleAdsImage.Color);
        Assert.False(w.Ads.CanShowAds());
        // One click sound for each of the two presses above.
        Assert.Equal(2, w.Game.ClicksPlayed);
    }

    [Fact]
    public void Its_buttons_add_coins_and_open_the_networks_test_screen()
    {
        var (w, _) = Open();
        var before = w.Coins;

        Press(w, "btn-add-coins");
        Press(w, "btn-mediation-test");

        Assert.Equal(before + 500, w.Coins);
        // Assert.Single also proves that one press sends one request.
        Assert.Equal(["SIMULATOR", RemoteConfigController.DefaultAndroidTestDevice], Assert.Single(w.Network.MediationTestRequests).TestDevices);
    }

    [Fact]
    public void The_wheel_countdown_button_makes_a_free_turn_ready_at_once()
    {
        var (w, menu) = Open();
        var wheel = CustomFortuneWheelManager.Instance;
        // Storing the current time as the last free turn starts a new countdown. Without it a free
        // turn might already be waiting and the button press would prove nothing.
        w.World.Preferences.SetString(CustomFortuneWheelManager.LAST_FREE_TURN_TIME_NAME,
            CustomFortuneWheelManager.TicksText(w.Clock.Now));
        wheel.SetNextFreeTime();
        w.World.Advance(0.1f);
        Assert.False(wheel.isFreeTurnAvailable);

        Assert.True(menu.resetFortuneWheelButton!.Interactable);
        Press(w, "btn-reset-wheel");

        Assert.True(wheel.isFreeTurnAvailable);
    }

    [Fact]
    public void The_close_cross_and_the_back_key_close_it()
    {
        var (w, menu) = Open();
        Press(w, "btn-close");
        Assert.False(menu.Node.ActiveSelf);

        menu.Node.Activate();
        w.World.Advance(0.4f);
        w.Game.PressBack();
        w.World.Advance(0.4f);
        Assert.False(menu.Node.ActiveSelf);
        // The back key must close the menu and go no further, so the main screen is on top.
        Assert.Equal("MainScreen", w.Game.Stack.Peek());
    }
}
