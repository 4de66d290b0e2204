/*
 * Follows a lost game from the alert that names the reason to the end of play two seconds later.
 * Tests start a game with InGame, report a loss through GamePlayUI or let the clock run out, then
 * advance the world to just before and just after the two seconds. AlertShown and AlertText read
 * the alert's nodes, while the screen stack tells whether the game is still on.
 */
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class LostGameAlertTests
{
    private static TestGame InGame(GameMode mode)
    {
        var game = new TestGame();
        game.StartGame(mode);
        game.Settle();
        return game;
    }

    private static string AlertText(TestGame game) =>
        game.Get("GamePlay/AlertWindow/Content/txt-alert").GetComponent<Text>()!.Content;

    private static bool AlertShown(TestGame game) => game.Get("GamePlay/AlertWindow").ActiveSelf;

    [Fact]
    public void A_timed_game_out_of_time_shows_the_alert_for_two_seconds_then_ends()
    {
        var game = InGame(GameMode.TIMED);
        var pauses = 0;
        // The counter takes the place of the countdown's own pause action, so the test can tell
        // that it was asked for exactly once.
        GamePlay.Instance.PauseCountdown = () => pauses++;

        GamePlayUI.Instance.ShowRescue(GameOverReason.TIME_OVER);
        // 1.9 seconds falls just short of the alert's end; the further 0.2 below makes 2.1 and
        // passes it.
        game.World.Advance(1.9f);

        Assert.True(AlertShown(game));
        Assert.Equal("Time is up!", AlertText(game));
        Assert.Equal(GameOverReason.TIME_OVER, GamePlayUI.Instance.currentGameOverReson);
        Assert.Equal(1, pauses);
        Assert.True(game.Stack.GamePlayActive());

        game.World.Advance(0.2f);
        Assert.False(game.Stack.GamePlayActive());
    }

    [Fact]
    public void When_the_clock_runs_out_the_alert_leads_to_the_game_over_screen()
    {
        var game = InGame(GameMode.TIMED);

        // The alert stays for two seconds, so seeing it now means that the time ran out within the
        // last two of these 45.
        game.World.Advance(45f);
        Assert.True(AlertShown(game));
        Assert.Equal("Time is up!", AlertText(game));

        game.World.Advance(2.1f);
        Assert.False(game.Stack.GamePlayActive());
        Assert.Equal("GameOver", game.Stack.Peek());
    }

    [Theory]
    [InlineData(GameOverReason.OUT_OF_MOVES, "Out of moves!")]
    [InlineData(GameOverReason.BOMB_COUNTER_ZERO, "A bomb went off!")]
    [InlineData(GameOverReason.TIME_OVER, "Time is up!")]
    [InlineData(GameOverReason.PLAYED_IN_LAVA, "Swallowed by lava!")]
    public void The_alert_names_the_reason(GameOverReason reason, string text)
    {
        // One mode serves for all four reasons, even the end of time in a game without a
        // countdown, because the text depends on the reason alone.
        var game = InGame(GameMode.BLAST);

        GamePlayUI.Instance.ShowRescueScreen(reason);
        game.World.Advance(0.5f);

        Assert.Equal(text, AlertText(game));
    }

    [Fact]
    public void Games_without_a_countdown_are_not_asked_to_pause_it()
    {
        var game = InGame(GameMode.BLAST);
        var pauses = 0;
        GamePlay.Instance.PauseCountdown = () => pauses++;

        GamePlayUI.Instance.ShowRescueScreen(GameOverReason.BOMB_COUNTER_ZERO);
        game.World.Advance(0.5f);

        Assert.Equal(0, pauses);
    }

    [Fact]
    public void A_second_loss_during_the_alert_leaves_it_and_its_end_as_they_were()
    {
        var game = InGame(GameMode.CHALLENGE);

        GamePlayUI.Instance.ShowRescue(GameOverReason.TIME_OVER);
        game.World.Advance(1f);
        // The second loss comes at 1 second. The first text still stands at 1.5 and the game is
        // over at 2.1; had the second loss restarted the alert, it would have lasted until 3.
        GamePlayUI.Instance.ShowRescueScreen(GameOverReason.BOMB_COUNTER_ZERO);
        game.World.Advance(0.5f);

        Assert.Equal("Time is up!", AlertText(game));
        game.World.Advance(0.6f);
        Assert.False(game.Stack.GamePlayActive());
    }

    [Fact]
    public void Neither_taps_nor_the_back_key_reach_the_game_during_the_alert()
    {
        var game = InGame(GameMode.TIMED);

        GamePlayUI.Instance.ShowRescue(GameOverReason.TIME_OVER);
        game.World.Advance(0.5f);
        // Either input would open the pause screen in a running game. Both come while the alert is
        // up, and the last check is at 1 second, before it ends.
        game.PressBack();
        game.Tap("GamePlay/Hud/btn-pause");
        game.World.Advance(0.5f);

        Assert.False(game.Get("Paused").ActiveSelf);
    }

    [Fact]
    public void Show_alert_hides_after_two_seconds_that_a_second_show_does_not_extend()
    {
        var game = InGame(GameMode.CLASSIC);
        var ui = GamePlayUI.Instance;

        ui.ShowAlert();
        game.World.Advance(1f);
        // Shown again at 1 second, the alert is still there at 1.9 and gone at 2.1, counted from
        // the first show.
        ui.ShowAlert();
        game.World.Advance(0.9f);
        Assert.True(AlertShown(game));
        game.World.Advance(0.2f);
        Assert.False(AlertShown(game));

        ui.ShowAlert();
        ui.CloseAlert();
        Assert.False(AlertShown(game));
        // Waits past the moment when the closed alert's own two seconds would be up, to check that
        // it stays hidden.
        game.World.Advance(2.1f);
        Assert.False(AlertShown(game));
    }
}
