/*
 * Checks the countdown of the timed modes: its display, its pauses, its end and the time a lag
 * block adds. The longest test counts frames in which the timer ran, using StepCounting, and
 * expects 45 seconds at 60 frames each, 2700, however many frames pass while it is paused. The
 * others set the remaining time directly through SetTime or read it before and after a wait.
 */
using Tessera.Game.Board;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;
using Timer = Tessera.Game.Board.Timer;

namespace Tessera.Game.Tests.Board;

public sealed class CountdownTests
{
    /// <summary>
    /// Minutes are not padded and seconds always take two digits: 65 is one minute and 5, shown as
    /// 1:05.
    /// </summary>
    [Theory]
    [InlineData(45, "0:45")]
    [InlineData(65, "1:05")]
    [InlineData(60, "1:00")]
    [InlineData(9, "0:09")]
    [InlineData(0, "0:00")]
    [InlineData(600, "10:00")]
    public void Whole_seconds_show_as_minutes_and_two_digit_seconds(int seconds, string shown) =>
        Assert.Equal(shown, Timer.FormatTime(seconds));

    private static string Shown(Timer timer) => timer.txtTimeRemaining!.Content;

    /// <summary>Steps one frame and tells whether the countdown ran in it: it ticks in its frame update,
    /// and every pause and resume of a move or a screen lands before that update.</summary>
    private static bool StepCounting(TestGame game, Timer timer)
    {
        game.World.Step(TestGame.Frame);
        return timer.IsRunning;
    }

    [Fact]
    public void A_timed_game_ends_after_45_seconds_of_running_countdown_whatever_pauses_it()
    {
        var f = BoardFixture.Start(GameMode.TIMED);
        var game = f.Game;
        var timer = f.Play.timeSlider!;
        Assert.Equal(45, timer.maxTimeCounter);
        // Starting the board has already stepped frames, and all but one of them count as
        // countdown time.
        var running = f.World.Time.FrameCount - 1;
        Assert.Equal("0:45", Shown(timer));

        // The counter rises only if the timer ran, so one stopped frame fails the assertion. 1200
        // frames are 20 seconds, which leaves 0:25.
        while (running < 1200)
            Assert.True(StepCounting(game, timer) && ++running > 0);
        Assert.Equal("0:25", Shown(timer));

        void Tap(string path)
        {
            var at = GamePlay.Flat(game.Get(path).Position);
            f.World.Input.PointerDown(at);
            // Press and release take a frame each, and either may still be a frame of running
            // countdown, so both are counted.
            if (StepCounting(game, timer)) running++;
            f.World.Input.PointerUp(at);
            if (StepCounting(game, timer)) running++;
        }

        // The pause screen stops the countdown for as long as it is up.
        Tap("GamePlay/Hud/btn-pause");
        Assert.False(timer.IsRunning);
        // 1800 frames are 30 seconds, more than the 25 left, so a countdown that ignored the pause
        // would run out here.
        for (var i = 0; i < 1800; i++)
            if (StepCounting(game, timer)) running++;
        Tap("Paused/Window/btn-close");
        for (var i = 0; i < 60; i++)
            if (StepCounting(game, timer)) running++;
        Assert.True(timer.IsRunning);

        // So does every move, from the drop until the board is handed back.
        var shape = f.SetShapes(0)[0];
        f.Place(shape, 0, 0);
        while (f.Play.MoveInProgress)
            if (StepCounting(game, timer)) running++;
        Assert.True(f.Cell(0, 0).isFilled);

        while (!GamePlayUI.Instance.IsGameEnding)
        {
            // This also keeps the loop from running for ever if the game does not end.
            Assert.True(running < 2700, "the countdown ran past its length");
            if (StepCounting(game, timer)) running++;
            // A tenth of a second is left after 2694 frames, and the display already reads 0:00:
            // it does not round up.
            if (running == 2694) Assert.Equal("0:00", Shown(timer));
        }
        // The timer stops within the frame that uses up the time, so StepCounting reports false
        // for it and it is added by hand.
        running++;

        Assert.Equal(2700, running);
        Assert.Equal("0:00", Shown(timer));
        Assert.Equal(0f, timer.imageProgress!.FillAmount);
        Assert.Equal(GameOverReason.TIME_OVER, GamePlayUI.Instance.currentGameOverReson);
    }

    [Fact]
    public void Time_over_shows_its_alert_for_two_seconds_then_the_game_is_over()
    {
        var f = BoardFixture.Start(GameMode.CHALLENGE);
        var timer = f.Play.timeSlider!;
        // One second is set and slightly more is played, so the alert has only just opened.
        timer.SetTime(1);

        f.World.Advance(1.05f);
        var alert = f.Play.Node.GetComponent<GamePlayUI>()!;
        Assert.True(alert.alertWindow!.ActiveSelf);
        Assert.Equal("txt-time-over", alert.txtAlertText!.GetComponent<LocalizedText>()!.txtTag);
        Assert.False(timer.IsRunning);

        // A move's end asks the countdown to go on; a lost game keeps it stopped.
        timer.ResumeTimer();
        Assert.False(timer.IsRunning);

        f.World.Advance(2.1f);
        Assert.False(f.Game.Stack.GamePlayActive());
        Assert.Equal(1, GameController.GamesPlayed());
        Assert.True(f.Game.Get("GameOver").ActiveSelf);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_first_games_help_is_on_screen()
    {
        var f = BoardFixture.Start(GameMode.TIMED);
        var timer = f.Play.timeSlider!;
        var before = timer.timeRemaining;
        f.Play.isHelpOnScreen = true;

        f.World.Advance(5f);

        // Help holds the time without stopping the timer, so IsRunning stays true and does not by
        // itself show that time is passing.
        Assert.Equal(before, timer.timeRemaining);
        Assert.True(timer.IsRunning);
    }

    [Fact]
    public void A_cleared_lag_block_gives_ten_seconds_but_never_more_than_the_game_length()
    {
        var f = BoardFixture.Start(GameMode.TIMED);
        var timer = f.Play.timeSlider!;
        // 40 + 10 would be 50, so the gain is cut to 45. The range asserted below leaves room for
        // a few frames of countdown after the gain.
        timer.SetTime(40);
        f.FillRow(7, except: [0]);
        var lag = f.Fill(7, 5, blockId: (int)ShapeInfo.Powerups.Lag, moveId: 1);
        lag.isLagPowerup = true;

        f.Place(f.SetShapes(0)[0], 7, 0);
        while (f.Play.MoveInProgress) f.World.Step(TestGame.Frame);

        Assert.False(lag.isFilled);
        Assert.InRange(timer.timeRemaining, 44.9f, 45f);

        timer.SetTime(20);
        timer.ActivateLagPowerup();
        Assert.Equal(30f, timer.timeRemaining);
        // 30 - 100 would be negative; the remaining time is held at zero.
        timer.AddSeconds(-100);
        Assert.Equal(0f, timer.timeRemaining);
    }

    [Theory]
    [InlineData(GameMode.TIMED, true)]
    [InlineData(GameMode.CHALLENGE, true)]
    [InlineData(GameMode.CLASSIC, false)]
    [InlineData(GameMode.BLAST, false)]
    [InlineData(GameMode.ADVANCE, false)]
    public void Only_the_timed_modes_show_and_run_a_countdown(GameMode mode, bool timed)
    {
        var f = BoardFixture.Start(mode);

        Assert.Equal(timed, f.Play.timeSlider != null);
        Assert.Equal(timed, f.Play.Node.Find("Countdown") != null);
        if (timed) Assert.True(f.Play.timeSlider!.IsRunning);

        // Without a countdown, a long wait ends nothing.
        f.World.Advance(timed ? 1f : 60f);
        Assert.True(f.Game.Stack.GamePlayActive());
    }
}
