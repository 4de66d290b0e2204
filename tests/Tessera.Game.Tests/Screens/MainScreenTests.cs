/*
 * Drives the main screen in a simulated game: each test builds a TestGame, taps a button by its
 * path, lets the game settle, then reads the screen stack, the static game mode and the
 * preferences. A press of play has three outcomes here. Without the first-play mark it starts a
 * timed game at once; with the mark it opens the loadout, or starts the timed game itself when the
 * stack holds no loadout. The two helpers set up these cases and must run before the tap. The
 * remaining tests cover the modes button and the rate button.
 */
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class MainScreenTests
{
    /// <summary>
    /// The mark has to be in the preferences handed to the TestGame constructor, so that the first
    /// press made in the test already counts as a later one.
    /// </summary>
    private static MemoryPreferences PlayedBefore()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        return prefs;
    }

    /// <summary>A plain screen standing in for the loadout, so the main screen's side is tested alone.</summary>
    private static Node StandInLoadout(TestGame game)
    {
        // Made a sibling of the main screen and left inactive, so an active loadout after a press
        // can only come from that press.
        var loadout = game.World.CreateNode("Loadout", game.Get("MainScreen").Parent);
        loadout.SetActive(false);
        game.Stack.powerupSelectScreen = loadout;
        return loadout;
    }

    [Fact]
    public void The_first_press_of_play_starts_a_timed_game_at_once_with_the_saved_powerups()
    {
        // No preferences are passed, so the first-play mark is absent and this press is the first.
        var game = new TestGame();
        var loadout = StandInLoadout(game);
        // Any mode but TIMED would do: the later check for TIMED then proves that the press set
        // it.
        GameController.gameMode = GameMode.CLASSIC;
        // Saved after the controller read its lists, so only a reload at the press can find them.
        game.Preferences.SetString(PowerupController.PurchasedKey, "1001,1004");
        game.Preferences.SetString(PowerupController.EquippedKey, "1004");

        game.Tap("MainScreen/btn-play");
        game.Settle();

        // The fallback is 0, so reading 1 shows that the press itself wrote the mark.
        Assert.Equal(1, game.Preferences.GetInt(MainScreen.PrefsFirstPlay, 0));
        Assert.Equal(GameMode.TIMED, GameController.gameMode);
        Assert.True(game.Stack.GamePlayActive());
        Assert.False(game.Get("MainScreen").ActiveSelf);
        Assert.False(loadout.ActiveSelf);
        Assert.Equal("GamePlay", game.Stack.Peek());
        Assert.Equal([1001, 1004], PowerupController.Instance.purchasedPowerupIds);
        Assert.Equal([1004], PowerupController.Instance.equippedPowerupIds);
        Assert.Equal(1, game.ClicksPlayed);
    }

    [Fact]
    public void Later_presses_hide_the_banner_and_open_the_loadout_instead_of_a_game()
    {
        var game = new TestGame(PlayedBefore());
        var loadout = StandInLoadout(game);
        var bannerHidden = 0;
        // The banner callback is swapped for a counter, which also catches a press that hides the
        // banner twice.
        game.Get("MainScreen").GetComponent<MainScreen>()!.HideBanner = () => bannerHidden++;

        game.Tap("MainScreen/btn-play");
        game.Settle();

        Assert.Equal(1, bannerHidden);
        Assert.True(loadout.ActiveSelf);
        Assert.Equal("Loadout", game.Stack.Peek());
        Assert.False(game.Stack.GamePlayActive());
        // The loadout opens on top of the main screen, which stays active; starting a game
        // deactivates it instead.
        Assert.True(game.Get("MainScreen").ActiveSelf);
    }

    [Fact]
    public void A_later_press_opens_the_games_own_loadout_screen()
    {
        // Here the stack keeps the loadout it was built with, so the link between the two real
        // screens is tested too.
        var game = new TestGame(PlayedBefore());
        var loadout = game.Stack.powerupSelectScreen;
        Assert.NotNull(loadout);

        game.Tap("MainScreen/btn-play");
        game.Settle();

        Assert.True(loadout.ActiveSelf);
        Assert.Equal(loadout.Name, game.Stack.Peek());
    }

    [Fact]
    public void Without_a_loadout_screen_a_later_press_starts_the_timed_game_itself()
    {
        var game = new TestGame(PlayedBefore());
        // The mark is set but there is nothing to open, which leads to the third outcome. BLAST is
        // set so that TIMED must come from the press.
        game.Stack.powerupSelectScreen = null;
        GameController.gameMode = GameMode.BLAST;

        game.Tap("MainScreen/btn-play");
        game.Settle();

        Assert.True(game.Stack.GamePlayActive());
        Assert.Equal(GameMode.TIMED, GameController.gameMode);
    }

    [Fact]
    public void The_first_play_mark_survives_leaving_the_game_so_the_next_press_opens_the_loadout()
    {
        var game = new TestGame();
        var loadout = StandInLoadout(game);
        game.Tap("MainScreen/btn-play");
        game.Settle();
        // Back from the running game opens the pause screen, whose home button then leaves the
        // game; the mark written by the first press must outlast both.
        game.PressBack();
        game.Settle();
        game.Tap("Paused/Window/btn-home");
        game.Settle();
        // The game left at home would be continued; without it the press goes to the loadout.
        game.Preferences.DeleteKey(GameProgressManager.ProgressKey(GameMode.TIMED));

        game.Tap("MainScreen/btn-play");
        game.Settle();

        Assert.True(loadout.ActiveSelf);
        Assert.False(game.Stack.GamePlayActive());
    }

    [Fact]
    public void The_modes_button_opens_the_mode_selection_and_the_back_key_closes_it()
    {
        var game = new TestGame();

        game.Tap("MainScreen/btn-modes");
        game.Settle();
        Assert.Equal("SelectMode", game.Stack.Peek());
        Assert.Equal(1, game.ClicksPlayed);

        game.PressBack();
        game.Settle();
        // The whole stack is compared, not just its top, so a screen left underneath would fail as
        // well.
        Assert.Equal(["MainScreen"], game.Stack.screenStack);
        Assert.False(game.Get("SelectMode").ActiveSelf);
    }

    /// <summary>
    /// Either kind of connection opens the page, while being offline or having an empty address is
    /// enough alone to stop it.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "https://example.org/review", true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "https://example.org/review", true)]
    [InlineData(NetworkReachability.NotReachable, "https://example.org/review", false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "", false)]
    public void The_rate_button_opens_the_review_page_only_when_online_and_known(
        NetworkReachability network, string url, bool opened)
    {
        var game = new TestGame();
        game.Device.Reachability = network;
        GameInfo.Instance.ReviewURL = url;

        // The handler is called directly on the panel's component, so no tap or button layout
        // plays a part.
        game.Get("MainScreen").GetComponent<OptionPanel>()!.OnRateButtonPressed();

        // The expected list holds the address once or is empty, so opening the page twice fails
        // too.
        Assert.Equal(opened ? [url] : [], game.Device.OpenedUrls);
    }
}
