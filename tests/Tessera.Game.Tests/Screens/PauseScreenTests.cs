/*
 * Checks the pause screen's buttons and what pausing asks of the running game's countdown.
 * Countdown replaces the two callbacks on a GamePlay with counters, so the tests count requests
 * instead of measuring time. It is attached after a game has started, because it needs that game's
 * GamePlay, and before the pause button is tapped, or the pause would go uncounted. A new game
 * needs a new Countdown.
 */
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class PauseScreenTests
{
    /// <summary>Counts what the pause screen asks of the game's countdown.</summary>
    private sealed class Countdown
    {
        public int Pauses;
        public int Resumes;

        /// <summary>
        /// The callbacks capture the returned object, so each call gives separate counters and two
        /// games can be told apart.
        /// </summary>
        public static Countdown On(GamePlay play)
        {
            var c = new Countdown();
            play.PauseCountdown = () => c.Pauses++;
            play.ResumeCountdown = () => c.Resumes++;
            return c;
        }
    }

    /// <summary>
    /// Leaves the game paused, with the pause request already counted.
    /// </summary>
    private static (TestGame Game, Countdown Countdown) Paused(GameMode mode)
    {
        var game = new TestGame();
        game.StartGame(mode);
        game.Settle();
        var countdown = Countdown.On(GamePlay.Instance);
        game.Tap("GamePlay/Hud/btn-pause");
        game.Settle();
        return (game, countdown);
    }

    /// <summary>
    /// Timed and challenge expect exactly one pause and one resume; the other three modes expect
    /// none, so a stray request fails too.
    /// </summary>
    [Theory]
    [InlineData(GameMode.TIMED, true)]
    [InlineData(GameMode.CHALLENGE, true)]
    [InlineData(GameMode.CLASSIC, false)]
    [InlineData(GameMode.BLAST, false)]
    [InlineData(GameMode.ADVANCE, false)]
    public void Only_the_timed_modes_stop_their_countdown_while_paused(GameMode mode, bool hasCountdown)
    {
        var (game, countdown) = Paused(mode);
        Assert.Equal("Paused", game.Stack.Peek());
        Assert.Equal(hasCountdown ? 1 : 0, countdown.Pauses);

        game.Tap("Paused/Window/btn-close");
        game.Settle();

        Assert.Equal(hasCountdown ? 1 : 0, countdown.Resumes);
        Assert.Equal("GamePlay", game.Stack.Peek());
    }

    [Theory]
    [InlineData("Paused/Window/btn-resume")]
    [InlineData("back")]
    public void Resume_and_the_back_key_close_the_pause_screen_and_restart_the_countdown(string how)
    {
        var (game, countdown) = Paused(GameMode.TIMED);

        // The word "back" stands for the key, and any other value is the path of a button to tap.
        if (how == "back") game.PressBack();
        else game.Tap(how);
        game.Settle();

        Assert.False(game.Get("Paused").ActiveSelf);
        Assert.Equal("GamePlay", game.Stack.Peek());
        Assert.Equal(1, countdown.Resumes);
    }

    [Fact]
    public void Home_resumes_nothing_and_the_next_games_pause_resumes_its_own_countdown()
    {
        var (game, first) = Paused(GameMode.TIMED);

        game.Tap("Paused/Window/btn-home");
        game.Settle();
        // Leaving for home ends the game, so its countdown must not start running again behind the
        // menu.
        Assert.Equal(0, first.Resumes);
        Assert.Equal("MainScreen", game.Stack.Peek());
        Assert.False(game.Stack.GamePlayActive());

        game.StartGame(GameMode.TIMED);
        game.Settle();
        // Attached to the second game's GamePlay; the first counters stay in use to show that the
        // old game is no longer asked.
        var second = Countdown.On(GamePlay.Instance);
        game.Tap("GamePlay/Hud/btn-pause");
        game.Settle();
        game.Tap("Paused/Window/btn-close");
        game.Settle();

        Assert.Equal((1, 1), (second.Pauses, second.Resumes));
        Assert.Equal(0, first.Resumes);
    }

    [Fact]
    public void Restart_keeps_the_mode_and_closes_the_pause_screen_over_the_new_game()
    {
        var (game, _) = Paused(GameMode.BLAST);
        // Kept so that the restarted game can be shown to have a different play screen.
        var first = game.Stack.gamePlayScreen;

        game.Tap("Paused/Window/btn-restart");
        game.Settle();
        game.Tap("Restart-Confirm/Window/btn-restart");
        game.Settle();

        Assert.True(game.Stack.GamePlayActive());
        Assert.NotSame(first, game.Stack.gamePlayScreen);
        Assert.Equal(GameMode.BLAST, GameController.gameMode);
        Assert.False(game.Get("Paused").ActiveSelf);
        Assert.Equal("GamePlay", game.Stack.Peek());
    }

    [Fact]
    public void The_help_button_is_shown_while_connected_and_plays_no_click()
    {
        var (game, _) = Paused(GameMode.CLASSIC);
        Assert.True(game.Get("Paused/Window/btn-help").ActiveSelf);
        game.Tap("Paused/Window/btn-close");
        game.Settle();

        // The callback is removed while the pause screen is closed, because the button's
        // visibility is checked on the next opening.
        game.Get("Paused").GetComponent<PausedScreen>()!.ShowBasicHelp = null;
        game.Tap("GamePlay/Hud/btn-pause");
        game.Settle();
        Assert.False(game.Get("Paused/Window/btn-help").ActiveSelf);
        game.Tap("Paused/Window/btn-close");
        game.Settle();

        var helpShown = 0;
        game.Get("Paused").GetComponent<PausedScreen>()!.ShowBasicHelp = () => helpShown++;
        game.Tap("GamePlay/Hud/btn-pause");
        game.Settle();
        Assert.True(game.Get("Paused/Window/btn-help").ActiveSelf);
        // Read after the pause screen has opened, so the clicks of the earlier buttons are already
        // in the count and only the help button could raise it.
        var clicks = game.ClicksPlayed;

        game.Tap("Paused/Window/btn-help");
        game.Settle();

        Assert.Equal(1, helpShown);
        Assert.False(game.Get("Paused").ActiveSelf);
        Assert.Equal(clicks, game.ClicksPlayed);
    }
}
