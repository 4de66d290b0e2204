/*
 * Follows the player between screens and checks where each step ends on the screen stack. Player
 * builds a game whose preferences are filled in beforehand, so that play leads to the loadout and
 * the balance and best score are known. The pause tests start from PausedGame, which also returns
 * the play screen from before the pause: the same object afterwards means the game was kept,
 * another one means it was restarted. Every tap or back press is followed by Settle before
 * anything is checked.
 */
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

/// <summary>Getting around: Esc where the table is silent, a restart that asks, the main screen's purse and best, the shop's way to the loadout.</summary>
public sealed class NavigationTests
{
    /// <summary>
    /// Preferences are written before the game is built from them. A null best leaves its key
    /// unset, which differs from storing a best of zero.
    /// </summary>
    private static TestGame Player(int coins = 1000, int? timedBest = null)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(CurrencyManager.PrefsCoinBalance, coins);
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        if (timedBest is { } b) prefs.SetInt(ScoreManager.BestScoreKey(GameMode.TIMED), b);
        return new TestGame(prefs);
    }

    /// <summary>
    /// Needs a loadout on the stack; without one this fails at once.
    /// </summary>
    private static PowerupSelectMenu Loadout(TestGame game) => game.Stack.powerupSelectScreen!.GetComponent<PowerupSelectMenu>()!;

    /// <summary>
    /// Takes the newest child with the name and skips destroyed ones, so null means that the popup
    /// is closed even if its node is still listed.
    /// </summary>
    private static Node? Child(Node parent, string name) => parent.Children.LastOrDefault(c => c.Name == name && !c.IsDestroyed);

    [Fact]
    public void Esc_closes_the_main_screens_shop_as_its_close_button_does()
    {
        var game = Player();
        game.Tap("MainScreen/OptionPanel/btn-shop");
        game.Settle();
        // Makes sure the shop really was on top, so the later checks can't pass because it never
        // opened.
        Assert.Equal("Shop", game.Stack.Peek());

        game.PressBack();
        game.Settle();

        Assert.False(game.Get("Shop").ActiveSelf);
        Assert.Equal("MainScreen", game.Stack.Peek());
    }

    [Fact]
    public void Esc_closes_the_powerup_popup_then_the_loadout_help_then_the_loadout_itself_one_at_a_time()
    {
        var game = Player();
        game.Tap("MainScreen/btn-play");
        game.Settle();
        var loadout = game.Stack.powerupSelectScreen!;
        var menu = Loadout(game);
        // Help is opened first and the popup second; Esc must then close them in the reverse
        // order.
        game.Tap("PowerupSelect/Window/btn-help");
        game.Settle();
        var option = menu.powerupOptionsListTransform!.Children.First(c => !c.IsDestroyed);
        // Opened through the component, not by a tap, so it doesn't matter what lies over the
        // option while help is showing.
        option.GetComponent<PowerupOption>()!.OpenPowerupModal();
        game.Settle();
        Assert.NotNull(Child(loadout, "PowerupPopup"));
        Assert.NotNull(Child(loadout, "PowerupMenuHelp"));

        game.PressBack();
        game.Settle();
        Assert.Null(Child(loadout, "PowerupPopup"));
        // Each press may close a single layer, so after every one the test also checks that the
        // next layer is still there.
        Assert.NotNull(Child(loadout, "PowerupMenuHelp"));
        Assert.True(loadout.ActiveSelf);

        game.PressBack();
        game.Settle();
        Assert.Null(Child(loadout, "PowerupMenuHelp"));
        Assert.True(loadout.ActiveSelf);

        game.PressBack();
        game.Settle();
        Assert.False(loadout.ActiveSelf);
        Assert.Equal("MainScreen", game.Stack.Peek());
    }

    [Fact]
    public void Esc_still_does_nothing_on_the_rescue_screen()
    {
        var game = Player();
        game.StartGame(GameMode.CLASSIC);
        game.Settle();
        // The rescue screen is activated directly, which saves playing a game until it is lost.
        game.Stack.recueScreen!.Activate();
        game.Settle();

        game.PressBack();
        game.Settle();

        Assert.True(game.Stack.recueScreen!.ActiveSelf);
        Assert.True(game.Stack.GamePlayActive());
    }

    /// <summary>A game in a mode, paused with the back key; the play screen it had.</summary>
    private static (TestGame Game, Node? First) PausedGame(GameMode mode)
    {
        var game = Player();
        game.StartGame(mode);
        game.Settle();
        // Read before pausing, so it can be compared by identity with the play screen found later.
        var first = game.Stack.gamePlayScreen;
        game.PressBack();
        game.Settle();
        return (game, first);
    }

    [Fact]
    public void Restart_asks_first_and_staying_keeps_the_game()
    {
        var (game, first) = PausedGame(GameMode.CLASSIC);

        game.Tap("Paused/Window/btn-restart");
        game.Settle();
        Assert.Equal(RestartConfirm.ScreenName, game.Stack.Peek());
        // The question alone must not touch the game: the play screen is still the same object.
        Assert.Same(first, game.Stack.gamePlayScreen);

        game.Tap("Restart-Confirm/Window/btn-stay");
        game.Settle();
        Assert.Equal("Paused", game.Stack.Peek());
        Assert.Same(first, game.Stack.gamePlayScreen);

        // Esc answers "stay" as well.
        game.Tap("Paused/Window/btn-restart");
        game.Settle();
        game.PressBack();
        game.Settle();
        Assert.Equal("Paused", game.Stack.Peek());
        Assert.Same(first, game.Stack.gamePlayScreen);
        Assert.False(game.Get(RestartConfirm.ScreenName).ActiveSelf);
    }

    [Fact]
    public void Confirming_the_restart_starts_a_new_game_of_the_mode_without_the_pause_screen()
    {
        var (game, first) = PausedGame(GameMode.ADVANCE);

        game.Tap("Paused/Window/btn-restart");
        game.Settle();
        game.Tap("Restart-Confirm/Window/btn-restart");
        game.Settle();

        // Mode and stack would look alike if the old game had simply resumed; only a different
        // play screen object proves the restart.
        Assert.NotSame(first, game.Stack.gamePlayScreen);
        Assert.True(game.Stack.GamePlayActive());
        Assert.Equal(GameMode.ADVANCE, GameController.gameMode);
        Assert.Equal("GamePlay", game.Stack.Peek());
        Assert.False(game.Get("Paused").ActiveSelf);
    }

    /// <summary>
    /// Without a stored best the line is hidden, so its text is compared only in the row that shows
    /// it.
    /// </summary>
    [Theory]
    [InlineData(null, false, "")]
    [InlineData(40_000, true, "Best  40,000")]
    public void The_main_screen_shows_the_balance_and_the_best_of_the_mode_play_starts(int? timedBest, bool shown, string line)
    {
        var game = Player(coins: 1234, timedBest: timedBest);
        // A higher best in another mode acts as a decoy: showing 99,999 would mean the wrong mode
        // was read.
        game.Preferences.SetInt(ScoreManager.BestScoreKey(GameMode.CLASSIC), 99_999);
        game.Settle(1.5f);

        Assert.Equal("1,234", game.Get("MainScreen/CoinBalance/txt-coin-balance").GetComponent<Text>()!.Content);
        Assert.Equal(GameMode.TIMED, MainScreen.PlayMode);
        Assert.Equal(shown, game.Get("MainScreen/BestScore").ActiveSelf);
        if (shown) Assert.Equal(line, game.Get("MainScreen/BestScore/txt-best-score").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_shop_opens_the_loadout_where_coins_buy_powerups_but_not_during_a_game()
    {
        var game = Player();
        game.Tap("MainScreen/OptionPanel/btn-shop");
        game.Settle();
        Assert.True(game.Get("Shop/Window/btn-loadout").ActiveSelf);

        game.Tap("Shop/Window/btn-loadout");
        game.Settle();

        Assert.False(game.Get("Shop").ActiveSelf);
        Assert.Equal(EconomyTemplatesName, game.Stack.Peek());

        // Back closes the loadout that the shop opened, so the game then starts from the main
        // screen.
        game.PressBack();
        game.Settle();
        game.StartGame(GameMode.CLASSIC);
        game.Settle();
        // The same shop screen, now opened over a running game, must hide the button it showed
        // before.
        game.Stack.shopScreen!.Activate();
        game.Settle();
        Assert.False(game.Get("Shop/Window/btn-loadout").ActiveSelf);
    }

    /// <summary>
    /// As a constant it needs a compile-time value, so it can't drift from the name the game uses.
    /// </summary>
    private const string EconomyTemplatesName = Tessera.Game.Screens.EconomyTemplates.PowerupSelectName;
}
