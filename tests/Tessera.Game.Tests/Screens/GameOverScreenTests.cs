/*
 * Ends games with chosen scores and checks what the results screen shows, stores, credits and
 * reports, and where its buttons lead. Most tests go through EndGame, which copies the play
 * screen's order of steps; one ends a real game on the board instead. Preferences are filled
 * before TestGame is built, to stand for an earlier best score or count of games. Coin checks
 * start from the 1000 coins of a new game.
 */
using Tessera.Engine.Preferences;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class GameOverScreenTests
{
    private static Node Screen(TestGame game) => game.Get("GameOver");

    private static GameOver Results(TestGame game) => Screen(game).GetComponent<GameOver>()!;

    /// <summary>What the play screen does when a game ends: count it, show the screen, hand over the score.</summary>
    private static GameOver EndGame(TestGame game, int score, GameMode mode = GameMode.CLASSIC)
    {
        // The mode is static, so it is set for each ending rather than left from an earlier one.
        // It has to be in place before the score is handed over, as it decides which best score is
        // read and written.
        GameController.gameMode = mode;
        GameController.IncrementGamesPlayed();
        Screen(game).Activate();
        var results = Results(game);
        results.SetLevelScore(score);
        return results;
    }

    /// <summary>
    /// Effects hang under the grade picture; destroyed ones may still be listed there, so they are
    /// not counted.
    /// </summary>
    private static int FxCount(GameOver results) => results.imgGrade!.Node.Children.Count(c => !c.IsDestroyed);

    /// <summary>
    /// The rows sit on both sides of each limit. Most steps begin on the round number, as 500,000
    /// already gives an A and 200 coins. Two begin just above it: 1,000,000 is still an A and
    /// 1,000,001 an S, and 500 coins need 1,500,001.
    /// </summary>
    [Theory]
    [InlineData(0, Grade.C, "CASUAL", 50)]
    [InlineData(99_999, Grade.C, "CASUAL", 50)]
    [InlineData(100_000, Grade.B, "BOLD", 75)]
    [InlineData(199_999, Grade.B, "BOLD", 75)]
    [InlineData(200_000, Grade.B, "BOLD", 100)]
    [InlineData(299_999, Grade.B, "BOLD", 100)]
    [InlineData(300_000, Grade.B, "BOLD", 150)]
    [InlineData(499_999, Grade.B, "BOLD", 150)]
    [InlineData(500_000, Grade.A, "AWESOME", 200)]
    [InlineData(999_999, Grade.A, "AWESOME", 200)]
    [InlineData(1_000_000, Grade.A, "AWESOME", 250)]
    [InlineData(1_000_001, Grade.S, "SUPER", 250)]
    [InlineData(1_500_000, Grade.S, "SUPER", 250)]
    [InlineData(1_500_001, Grade.S, "SUPER", 500)]
    public void A_final_score_gets_its_grade_title_picture_effects_and_coins(int score, Grade grade, string title, int coins)
    {
        var game = new TestGame();

        var results = EndGame(game, score);

        Assert.Equal(grade, GameOver.GradeFor(score));
        Assert.Equal(title, results.txtTitle!.Content);
        // The picture's name comes from the grade in lower case, so an S shows "grade-s".
        Assert.Equal("grade-" + grade.ToString().ToLowerInvariant(), results.imgGrade!.Sprite);
        Assert.Equal(grade == Grade.S ? 3 : 0, FxCount(results));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), results.txtCoinReward!.Content);
        Assert.Equal(1000 + coins, CurrencyManager.Instance.GetCoinBalance());
    }

    [Fact]
    public void The_effects_of_an_s_grade_sit_where_they_belong_and_two_in_a_row_leave_three()
    {
        var game = new TestGame();

        EndGame(game, 2_000_000);
        // Closing and settling between the two endings puts the second S grade on a reopened
        // screen, where effects left from the first would make six.
        Screen(game).Deactivate();
        game.Settle();
        var results = EndGame(game, 2_000_000);

        var fx = results.imgGrade!.Node.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(["One-GradeFx", "Two-GradeFx", "Three-GradeFx"], fx.Select(f => f.Name));
        // Compares in order, so each effect must have its own place and not just one of the three.
        Assert.Equal(GameOver.GradeFxPositions, fx.Select(f => f.LocalPosition));
        Assert.Equal(3, results._gradeFxGameObjs.Count);
    }

    [Fact]
    public void A_plain_grade_given_to_a_screen_still_showing_an_s_grade_takes_its_effects_away()
    {
        var game = new TestGame();
        var results = EndGame(game, 2_000_000);

        // Sets the grade anew without closing the screen; 10 lies in the C range, which has no
        // effects.
        results.SetLevelGrade(10);

        Assert.Equal(0, FxCount(results));
        Assert.Empty(results._gradeFxGameObjs);
    }

    [Fact]
    public void A_score_of_zero_on_a_fresh_mode_shows_zero_everywhere_and_credits_fifty_coins()
    {
        var game = new TestGame();

        var results = EndGame(game, 0, GameMode.BLAST);

        Assert.Equal("0", results.txtScore!.Content);
        Assert.Equal("0", results.txtBestScore!.Content);
        Assert.Equal("50", results.txtCoinReward!.Content);
        // The fallback of -1 tells a stored zero from a missing key, so the best score must really
        // have been written.
        Assert.Equal(0, game.Preferences.GetInt("BestScore_BLAST", -1));
        Assert.Equal(1050, CurrencyManager.Instance.GetCoinBalance());
    }

    [Theory]
    [InlineData(null, 5000, 5000, 5000)]
    [InlineData(5000, 5000, 5000, 5000)]
    [InlineData(5000, 4000, 5000, 5000)]
    [InlineData(5000, 9000, 9000, 9000)]
    public void The_best_score_of_the_mode_is_kept_or_replaced(int? storedBest, int score, int shownBest, int storedAfter)
    {
        var prefs = new MemoryPreferences();
        // A null row writes nothing and so stands for a mode never played.
        if (storedBest is { } best) prefs.SetInt("BestScore_TIMED", best);
        var game = new TestGame(prefs);

        var results = EndGame(game, score, GameMode.TIMED);

        Assert.Equal(shownBest.ToString(System.Globalization.CultureInfo.InvariantCulture), results.txtBestScore!.Content);
        Assert.Equal(storedAfter, game.Preferences.GetInt("BestScore_TIMED", -1));
    }

    [Fact]
    public void Each_mode_keeps_its_own_best_and_a_best_that_is_not_an_integer_counts_as_none()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("BestScore_TIMED", 80_000);
        // Text under a key that is read as an integer counts as no best score, so even 1234
        // becomes the new one. The 80,000 of the other mode must neither show nor change.
        prefs.SetString("BestScore_CLASSIC", "a lot");
        var game = new TestGame(prefs);

        var results = EndGame(game, 1234, GameMode.CLASSIC);

        Assert.Equal("1234", results.txtBestScore!.Content);
        Assert.Equal(1234, game.Preferences.GetInt("BestScore_CLASSIC", -1));
        Assert.Equal(80_000, game.Preferences.GetInt("BestScore_TIMED", -1));
    }

    [Fact]
    public void A_score_equal_to_the_best_writes_the_key_again()
    {
        var prefs = new WriteCountingPreferences();
        prefs.SetInt("BestScore_ADVANCE", 700);
        var game = new TestGame(prefs);
        // Cleared after the set-up, whose own write of 700 would otherwise satisfy the check at
        // the end.
        prefs.Writes.Clear();

        EndGame(game, 700, GameMode.ADVANCE);

        Assert.Contains(("BestScore_ADVANCE", 700), prefs.Writes);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void The_replay_button_shows_from_the_second_game_on(int playedBefore, bool shown)
    {
        var prefs = new MemoryPreferences();
        // EndGame counts one more game before the screen shows: none before makes it the first,
        // with replay hidden, and one before makes it the second, with replay shown.
        if (playedBefore > 0) prefs.SetInt(GameController.PrefsGamesPlayed, playedBefore);
        var game = new TestGame(prefs);

        var results = EndGame(game, 10);

        Assert.Equal(shown, results.btnReplay!.Node.ActiveSelf);
    }

    [Fact]
    public void A_games_played_value_that_is_not_an_integer_counts_as_none_so_replay_stays_hidden()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(GameController.PrefsGamesPlayed, "many");
        var game = new TestGame(prefs);
        // Activated without EndGame, because counting a game would replace the text value this
        // test is about.
        Screen(game).Activate();

        Assert.False(Results(game).btnReplay!.Node.ActiveSelf);
    }

    [Fact]
    public void The_result_is_reported_and_showing_the_screen_opens_the_input_again_once_it_has_been_seen()
    {
        var game = new TestGame();
        InputManager.Instance.DisableTouch();

        EndGame(game, 4321);
        // Stops 0.05 seconds short of the end of the hold, when touch must still be off. The next
        // 0.1 seconds pass that end by the same margin.
        game.World.Advance(InputManager.ArrivalHoldSeconds - 0.05f);
        Assert.False(InputManager.isTouchAvailable);
        game.World.Advance(0.1f);

        Assert.True(InputManager.isTouchAvailable);
        // Single fails on a second report as well as on none, so the result must be sent exactly
        // once.
        var report = Assert.Single(game.Analytics.Events, e => e.Name == GameOver.GameOverEvent);
        Assert.Equal("GameOver", report.Parameters!["level_name"]);
        Assert.Equal(4321, report.Parameters["score"]);
    }

    [Fact]
    public void A_game_that_ends_on_the_board_shows_its_score_here_and_closes_the_play_screen()
    {
        var game = new TestGame();
        var play = game.StartGame(GameMode.CLASSIC);
        // The score is planted in the score manager, so the screen can only show it if the play
        // screen passes it on.
        ScoreManager.Instance.Score = 123_456;

        play.OnGameOver();
        game.World.Step(TestGame.Frame);

        Assert.True(Screen(game).ActiveSelf);
        Assert.Equal("123456", Results(game).txtScore!.Content);
        Assert.Equal("BOLD", Results(game).txtTitle!.Content);
        Assert.False(game.Stack.GamePlayActive());
        Assert.Equal("GameOver", game.Stack.Peek());
    }

    [Fact]
    public void Home_goes_to_the_main_screen()
    {
        var game = new TestGame();
        EndGame(game, 10);
        // The arriving screen holds back touch for a moment, so the tap has to wait until it has
        // settled.
        game.Settle();

        game.Tap("GameOver/Window/btn-home");
        game.Settle();

        Assert.False(Screen(game).ActiveSelf);
        Assert.True(game.Get("MainScreen").ActiveSelf);
        Assert.Equal("MainScreen", game.Stack.Peek());
        Assert.Equal(1, game.ClicksPlayed);
    }

    [Fact]
    public void Replay_starts_a_new_game_of_the_same_mode()
    {
        var prefs = new MemoryPreferences();
        // With three games already counted the replay button is visible and can be tapped.
        prefs.SetInt(GameController.PrefsGamesPlayed, 3);
        var game = new TestGame(prefs);
        // EndGame brings up the results without a game having been started, so the main screen is
        // closed by hand.
        game.Get("MainScreen").Deactivate();
        EndGame(game, 10, GameMode.BLAST);
        game.Settle();

        game.Tap("GameOver/Window/btn-replay");
        game.Settle();

        Assert.False(Screen(game).ActiveSelf);
        Assert.True(game.Stack.GamePlayActive());
        // BLAST is not the default mode of EndGame, so finding it here shows that replay kept the
        // mode of the game that ended.
        Assert.Equal(GameMode.BLAST, GameController.gameMode);
        Assert.Equal("GamePlay", game.Stack.Peek());
    }

    [Fact]
    public void The_title_follows_the_language_while_the_rule_keeps_its_english_name()
    {
        var game = new TestGame(systemLanguage: "French");

        var results = EndGame(game, 600_000);
        game.Settle(0.1f);

        Assert.Equal("GÉNIAL", results.txtTitle!.Content);
        // The rule returns the English title whatever the language; only the text on the screen is
        // translated.
        Assert.Equal("AWESOME", GameOver.TitleFor(GameOver.GradeFor(600_000)));
    }

    /// <summary>Remembers every integer write, even one that stores the value already there.</summary>
    private sealed class WriteCountingPreferences : MemoryPreferences
    {
        public List<(string Key, int Value)> Writes { get; } = [];

        /// <summary>
        /// Notes the write before passing it on, without comparing values, so storing the same
        /// number twice gives two entries.
        /// </summary>
        public override void SetInt(string key, int value)
        {
            Writes.Add((key, value));
            base.SetInt(key, value);
        }
    }
}
