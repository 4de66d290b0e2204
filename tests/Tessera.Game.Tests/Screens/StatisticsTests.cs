/*
 * Covers the statistics from stored games to what the player reads: the numbers behind the charts,
 * the statistics screen itself, and the line on the game-over screen that compares a score with
 * earlier ones. The chart tests call StatisticsData and StatisticsCharts directly with small
 * inputs. The screen tests put a prepared history into a TestGame, tap their way to the screen and
 * read its fields, settling after a tap so that the change has arrived before it is checked. Game
 * and HistoryOf supply the records, and the fixed Noon keeps their days the same on every run.
 */
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.History;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;
using Tessera.Testing;

namespace Tessera.Game.Tests.Screens;

public sealed class StatisticsTests
{
    /// <summary>
    /// Midday leaves twelve hours on both sides, so the minutes Game adds to order its records do
    /// not push them into another day.
    /// </summary>
    private static readonly DateTime Noon = TestWorld.FixedDate.Date.AddHours(12);

    /// <summary>
    /// The number n gives both the id and the order: a game starts n minutes after noon and ends a
    /// minute later, so on the same day a higher n is the newer game. SpecifyKind only labels the
    /// time as UTC and does not shift the clock.
    /// </summary>
    private static GameRecord Game(int n, GameMode mode, int score, int daysAgo = 0, int moves = 10) => new()
    {
        Id = "g" + n,
        Mode = mode,
        StartedUtc = DateTime.SpecifyKind(Noon.AddDays(-daysAgo).AddMinutes(n), DateTimeKind.Utc),
        EndedUtc = DateTime.SpecifyKind(Noon.AddDays(-daysAgo).AddMinutes(n + 1), DateTimeKind.Utc),
        Score = score,
        Moves = moves,
        End = GameEnd.GameOver,
    };

    private static InMemoryGameHistory HistoryOf(IEnumerable<GameRecord> games)
    {
        var history = new InMemoryGameHistory();
        foreach (var g in games) history.Record(g);
        return history;
    }

    /// <summary>A history that could not be read: what a broken file leaves.</summary>
    private sealed class UnreadableHistory : IGameHistory
    {
        /// <summary>
        /// Answers the queries whose empty result has a shape of its own, such as a summary or a
        /// run of days without games, so that they match those of a history with no records.
        /// </summary>
        private readonly InMemoryGameHistory _none = new();
        public HistoryState State => HistoryState.Unreadable;
        public void Record(GameRecord record) { }
        public bool Flush(TimeSpan limit) => true;
        public HistorySummary Summary(GameMode? mode) => _none.Summary(mode);
        public IReadOnlyList<int> LastScores(GameMode? mode, int count) => [];
        public IReadOnlyList<ScoreBin> ScoreHistogram(GameMode? mode, int bins) => [];
        public IReadOnlyList<DayGames> GamesPerDay(GameMode? mode, DateOnly lastDay, int days, TimeSpan utcOffset) =>
            _none.GamesPerDay(mode, lastDay, days, utcOffset);
        /// <summary>
        /// One zero for every powerup rather than an empty list, so an index by powerup stays in
        /// range.
        /// </summary>
        public IReadOnlyList<long> PowerupActivations(GameMode? mode) => new long[PowerupIds.Count];
        public IReadOnlyList<GameRecord> Page(GameMode? mode, int skip, int take) => [];
        public int RankOf(GameMode mode, int score) => 1;
        public IEnumerable<GameRecord> All() => [];
    }

    // ---- the charts' data ---------------------------------------------------------------------

    // Scores on a plot 200 wide and 100 high, the axis up to 100: the first at the left edge, the last at the right.
    [Theory]
    [InlineData(new[] { 50 }, new[] { 0f, 0f })]
    [InlineData(new[] { 0, 100 }, new[] { -100f, -50f, 100f, 50f })]
    [InlineData(new[] { 0, 50, 100 }, new[] { -100f, -50f, 0f, 0f, 100f, 50f })]
    [InlineData(new[] { 150, -5 }, new[] { -100f, 50f, 100f, -50f })]
    public void The_score_line_spreads_the_games_over_the_width_and_the_scores_up_to_the_axis_top(int[] scores, float[] expected)
    {
        // The plot's origin is its centre, so x runs from -100 to 100 and y from -50 to 50. A
        // score of 50 on an axis up to 100 lies at half height, y = 0, and a single game stands in
        // the middle of the width. Scores outside the axis are held at its edges: 150 gives y = 50
        // and -5 gives y = -50.
        var points = StatisticsCharts.LinePoints([.. scores.Select(s => (double)s)], new Vector2(200, 100), 100);

        Assert.Equal(expected, points.SelectMany(p => new[] { p.X, p.Y }));
    }

    /// <summary>
    /// The first games have fewer before them and are averaged over what there is. With 3, 6, 9, 12
    /// and a window of 3 the results are 3, (3+6)/2 = 4.5, (3+6+9)/3 = 6 and (6+9+12)/3 = 9, so
    /// there are as many averages as scores.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, 3, new[] { 10d })]
    [InlineData(new[] { 10, 20, 30 }, 2, new[] { 10d, 15d, 25d })]
    [InlineData(new[] { 3, 6, 9, 12 }, 3, new[] { 3d, 4.5d, 6d, 9d })]
    public void The_moving_average_takes_up_to_its_window_of_games_each_with_those_before(int[] scores, int window, double[] expected) =>
        Assert.Equal(expected, StatisticsData.MovingAverage(scores, window));

    /// <summary>
    /// A highest value of 0 still gives a top of 1, so a share of the axis never means dividing by
    /// zero. A value that is already round, such as 10, keeps its own top, while 11 goes on to 20
    /// and 2,345 to 5,000.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 20)]
    [InlineData(2_345, 5_000)]
    public void An_axis_ends_at_a_round_number_at_or_above_the_highest_value(long highest, long top) =>
        Assert.Equal(top, StatisticsData.AxisTop(highest));

    [Fact]
    public void Bars_stand_on_the_floor_side_by_side_as_tall_as_their_share_of_the_axis()
    {
        // Three bars share a width of 300, so each has a slot of 100 and fills 80 of it. The value
        // 1 on an axis up to 2 is 50 high and, standing on the floor at -50, has its centre at
        // -25. The value 0 keeps its place as a bar of no height, so the others do not move up.
        var bars = StatisticsCharts.Bars([1, 2, 0], new Vector2(300, 100), 2);

        Assert.Equal([new Vector2(-100, -25), new Vector2(0, 0), new Vector2(100, -50)], bars.Select(b => b.Centre));
        Assert.Equal([new Vector2(80, 50), new Vector2(80, 100), new Vector2(80, 0)], bars.Select(b => b.Size));
    }

    // Small histories of one mode, read as the screen reads them: the histogram's bins and the
    // shade of the strip's days counted back from today (the last square).
    public static TheoryData<int[], int[], string, Dictionary<int, int>> Histories() => new()
    {
        // scores, days ago of each, bins as "from-to:games", shade by days ago (others 0)
        { [5], [0], "0-1:0,1-2:0,2-3:0,3-4:0,4-5:0,5-6:1", new() { [0] = 4 } },
        { [0, 19, 12, 5], [0, 0, 1, 8], "0-2:1,2-4:0,4-6:1,6-8:0,8-10:0,10-12:0,12-14:1,14-16:0,16-18:0,18-20:1", new() { [0] = 4, [1] = 2, [8] = 2 } },
        { [100, 200, 300, 400], [111, 111, 111, 112], "0-50:0,50-100:0,100-150:1,150-200:0,200-250:1,250-300:0,300-350:1,350-400:0,400-450:1",
            new() { [111] = 4 } },
    };

    /// <summary>
    /// A bin includes its lower bound but not its upper one, which is why 400 falls into 400-450
    /// and needs a ninth bin. The busiest day shown gets shade 4 and the others a share of it: with
    /// two games today, a day with one gets 2. In the last history the game of 112 days ago still
    /// counts in the histogram but shades no square.
    /// </summary>
    [Theory]
    [MemberData(nameof(Histories))]
    public void A_history_gives_the_histogram_its_bins_and_each_day_of_the_strip_its_shade(int[] scores, int[] daysAgo, string bins,
        Dictionary<int, int> shades)
    {
        var history = HistoryOf(scores.Select((s, i) => Game(i, GameMode.BLAST, s, daysAgo[i])));
        var today = DateOnly.FromDateTime(Noon);

        // A zero offset makes the player's day the same as the UTC day of the records, so days ago
        // can be counted straight from Noon.
        var data = StatisticsData.Read(history, GameMode.BLAST, today, TimeSpan.Zero);
        var squares = StatisticsCharts.DaySquares(data.Days, new Vector2(460, 200));

        Assert.Equal(bins, string.Join(",", data.Histogram.Select(b => $"{b.From}-{b.To}:{b.Games}")));
        Assert.Equal(StatisticsData.DaysShown, squares.Count);
        // Counted from today backwards and then reversed, because the squares run from the oldest
        // day to today.
        var expected = Enumerable.Range(0, StatisticsData.DaysShown).Select(ago => shades.GetValueOrDefault(ago)).Reverse();
        Assert.Equal(expected, squares.Select(s => s.Shade));
        // Today is the bottom square of the last week's column, the first day the top of the first.
        Assert.True(squares[^1].Box.Centre.X > squares[^8].Box.Centre.X && squares[^1].Box.Centre.Y < squares[^7].Box.Centre.Y);
        // A column holds seven days, so squares 0 and 7 both begin a week and stand at the same
        // height in neighbouring columns.
        Assert.Equal(squares[0].Box.Centre.Y, squares[7].Box.Centre.Y);
    }

    // ---- the screen ---------------------------------------------------------------------------

    private static TestGame GameWith(IGameHistory history) => new(options: new GameOptions { History = history });

    private static Statistics Screen(TestGame game) => game.Get(ScreenNames.Statistics).GetComponent<Statistics>()!;

    /// <summary>
    /// Runs a single frame, for input that must be seen by the very next step.
    /// </summary>
    private static void Frame(TestGame game) => game.World.Step(TestGame.Frame);

    /// <summary>
    /// Figures are told apart by position only: 0 is the number of games, 1 the best score and 3
    /// the average, as the tab test reads them. Reordering figureValues on the screen breaks these
    /// tests.
    /// </summary>
    private static string Figure(TestGame game, int index) => Screen(game).figureValues[index].Content;

    /// <summary>
    /// Rows without a game stay in the list but are switched off, so only the active ones count as
    /// shown, in order from the top.
    /// </summary>
    private static List<string> ShownScores(TestGame game) =>
        [.. Screen(game).rows.Where(r => r.Node.ActiveSelf).Select(r => r.Score!.Content)];

    [Theory]
    [InlineData(ScreenNames.MainScreen)]
    [InlineData(ScreenNames.GameOver)]
    public void It_opens_from_the_main_screen_and_the_game_over_screen_and_the_back_key_returns_there(string opener)
    {
        var game = GameWith(HistoryOf([Game(1, GameMode.CLASSIC, 1234)]));
        game.Settle(1f);
        // The game-over screen can't be tapped to from the main screen, so a game is started and
        // ended at once to bring it up.
        if (opener == ScreenNames.GameOver)
        {
            game.StartGame(GameMode.CLASSIC).OnGameOver();
            game.Settle(1f);
            game.Tap(ScreenNames.GameOver + "/Window/btn-statistics");
        }
        else
        {
            game.Tap(ScreenNames.MainScreen + "/btn-statistics");
        }
        game.Settle();
        Assert.Equal(ScreenNames.Statistics, game.Stack.Peek());

        game.PressBack();
        game.Settle();
        Assert.False(game.Get(ScreenNames.Statistics).ActiveSelf);
        // The back key must take away the statistics alone and leave the screen beneath on top of
        // the stack, whichever opened it.
        Assert.Equal(opener, game.Stack.Peek());
    }

    [Fact]
    public void The_close_cross_closes_it()
    {
        // An empty history must not keep the screen from opening or closing.
        var game = GameWith(new InMemoryGameHistory());
        game.Settle(1f);
        game.Tap(ScreenNames.MainScreen + "/btn-statistics");
        game.Settle();
        game.Tap(ScreenNames.Statistics + "/btn-close");
        game.Settle();
        Assert.Equal(ScreenNames.MainScreen, game.Stack.Peek());
    }

    [Fact]
    public void A_tab_shows_the_figures_and_the_games_of_its_mode_alone()
    {
        // The modes alternate, so a list or figure that ignored the tab would show at once. Before
        // a tab is tapped the modes are counted together: four games, best 2,000, newest first
        // from game 4 down to game 1.
        var game = GameWith(HistoryOf([Game(1, GameMode.CLASSIC, 1000), Game(2, GameMode.BLAST, 300), Game(3, GameMode.CLASSIC, 2000),
            Game(4, GameMode.BLAST, 500)]));
        game.Settle(1f);
        game.Tap(ScreenNames.MainScreen + "/btn-statistics");
        game.Settle();
        Assert.Equal("4", Figure(game, 0));
        Assert.Equal("2,000", Figure(game, 1));
        Assert.Equal(["500", "2,000", "300", "1,000"], ShownScores(game));

        // Tab nodes are named by their index in Statistics.Tabs; looking the index up keeps the
        // test valid when the tabs change places.
        game.Tap(ScreenNames.Statistics + "/Tabs/tab-" + Statistics.Tabs.ToList().IndexOf(GameMode.BLAST));
        game.Settle();
        Assert.Equal("2", Figure(game, 0));
        Assert.Equal("500", Figure(game, 1));
        // The average of the two Blast games, (300 + 500) / 2; the Classic scores would have
        // pulled it up.
        Assert.Equal("400", Figure(game, 3));
        Assert.Equal(["500", "300"], ShownScores(game));

        // A mode without games says how to fill it, naming the mode.
        game.Tap(ScreenNames.Statistics + "/Tabs/tab-" + Statistics.Tabs.ToList().IndexOf(GameMode.TIMED));
        game.Settle();
        // Without games the figure is a dash, not a 0, and below the chart swaps its plot for its
        // own label.
        Assert.Equal("–", Figure(game, 0));
        Assert.Equal("Play a game of Timed to see it here.", Screen(game).listEmpty!.Content);
        Assert.True(Screen(game).listEmpty!.Node.ActiveSelf);
        Assert.True(Screen(game).scoresChart!.EmptyLabel!.Node.ActiveSelf);
        Assert.False(Screen(game).scoresChart!.Plot!.Node.ActiveSelf);
    }

    /// <summary>
    /// Three ways to turn the page, each as a pair of forward and back. Scrolling by -1 goes
    /// forward and by 1 back. Wheel and keys are set on the input first and only take effect in the
    /// frame stepped after them.
    /// </summary>
    public static TheoryData<string, Action<TestGame>, Action<TestGame>> Turners() => new()
    {
        { "buttons", g => { g.Tap(ScreenNames.Statistics + "/List/btn-next"); g.Settle(); },
            g => { g.Tap(ScreenNames.Statistics + "/List/btn-previous"); g.Settle(); } },
        { "wheel", g => { g.World.Input.Scroll(-1f); Frame(g); g.Settle(0.3f); }, g => { g.World.Input.Scroll(1f); Frame(g); g.Settle(0.3f); } },
        { "page keys", g => { g.World.Input.PressKey(Key.PageDown); Frame(g); }, g => { g.World.Input.PressKey(Key.PageUp); Frame(g); } },
    };

    [Theory]
    [MemberData(nameof(Turners))]
    public void The_list_pages_newest_first_and_stops_at_both_ends(string how, Action<TestGame> forward, Action<TestGame> back)
    {
        // Two full pages and a rest of two games, so the last page, index 2, is partly filled. The
        // label checked below, 13–14, fits a page size of 6 and a count of 14.
        var count = (2 * Statistics.PageSize) + 2;
        var game = GameWith(HistoryOf(Enumerable.Range(1, count).Select(i => Game(i, GameMode.ADVANCE, i))));
        game.Settle(1f);
        game.Tap(ScreenNames.MainScreen + "/btn-statistics");
        game.Settle();
        var first = ShownScores(game);
        // Scores equal the game numbers, so newest first reads as count, count - 1 and so on.
        Assert.Equal(Enumerable.Range(0, Statistics.PageSize).Select(i => (count - i).ToString()), first);

        forward(game);
        forward(game);
        Assert.Equal(2, Screen(game).CurrentPage);
        Assert.Equal(["2", "1"], ShownScores(game));
        Assert.Equal($"13–14 of {count}", Screen(game).pageLabel!.Content);
        // One turn too many must leave the page where it is instead of showing an empty one.
        if (how != "buttons") forward(game);
        Assert.Equal(2, Screen(game).CurrentPage);

        back(game);
        back(game);
        // The buttons skip this extra turn: on the first page the previous button is hidden, as
        // checked below, so there is nothing to tap.
        if (how != "buttons") back(game);
        Assert.Equal(first, ShownScores(game));
        Assert.False(Screen(game).previousButton!.ActiveSelf);
        Assert.True(Screen(game).nextButton!.ActiveSelf);
    }

    // A wide window makes the list as tall as the screen: a page holds as many games as fit above
    // its page buttons, and turning the window back keeps the first game of the page in sight.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void A_wide_window_pages_the_list_by_as_many_rows_as_its_height_holds(int width, int height)
    {
        const int count = 60;
        var game = GameWith(HistoryOf(Enumerable.Range(1, count).Select(i => Game(i, GameMode.CLASSIC, i))));
        // The canvas is widened before the screen opens, so its first layout is already the wide
        // one.
        game.World.Canvas = Tessera.Engine.World.CanvasFor(width, height);
        game.Settle(1f);
        game.Tap(ScreenNames.MainScreen + "/btn-statistics");
        game.Settle();
        var screen = Screen(game);
        var rows = screen.RowsPerPage;

        // The wide list must gain at least one row over the tall layout, yet not exceed the most
        // rows the screen allows.
        Assert.InRange(rows, Statistics.PageSize + 1, Statistics.MostRows);
        Assert.Equal(Enumerable.Range(0, rows).Select(i => (count - i).ToString()), ShownScores(game));
        Assert.Equal($"1–{rows} of {count}", screen.pageLabel!.Content);
        var list = screen.list!;
        var last = screen.rows[rows - 1].Node;
        // Positions are centres, so an edge lies half a height away: this is the upper edge of the
        // next button, and the last row's lower edge must stay above it.
        var pagerTop = screen.nextButton!.LocalPosition.Y + (screen.nextButton.Size.Y / 2f);
        Assert.True(last.LocalPosition.Y - (last.Size.Y / 2f) > pagerTop, "the last row runs into the page buttons");
        // The list's origin is its middle, so its top is at half its height and its bottom at
        // minus half.
        Assert.True(screen.rows[0].Node.LocalPosition.Y + (last.Size.Y / 2f) < list.Size.Y / 2f, "the first row stands above the list");
        Assert.True(screen.nextButton.LocalPosition.Y - (screen.nextButton.Size.Y / 2f) > -list.Size.Y / 2f, "the page buttons fall below the list");

        game.Tap(ScreenNames.Statistics + "/List/btn-next");
        game.Settle();
        // The first page shows the scores from 60 down to 60 - rows + 1, so the second begins with
        // 60 - rows; with 10 rows that would be 50.
        var firstOfPage = (count - rows).ToString();
        Assert.Equal(firstOfPage, ShownScores(game)[0]);

        // The page size shrinks while the second page is open. Keeping the old page index would
        // show other games, so the screen has to find the page that holds the game that stood
        // first.
        game.World.Canvas = Tessera.Engine.World.CanvasFor(540, 960);
        Frame(game);
        Assert.Equal(Statistics.PageSize, screen.RowsPerPage);
        // Contained, not first: pages of another size begin at other games, so the kept game may
        // stand further down. The full count below shows that the page was not cut short to begin
        // at it.
        Assert.Contains(firstOfPage, ShownScores(game));
        Assert.Equal(Statistics.PageSize, ShownScores(game).Count);
    }

    [Fact]
    public void A_history_that_could_not_be_read_is_said_in_one_sentence()
    {
        var game = GameWith(new UnreadableHistory());
        game.Settle(1f);
        game.Tap(ScreenNames.MainScreen + "/btn-statistics");
        game.Settle();
        var notice = Screen(game).unreadableNotice!;
        // ActiveInHierarchy also asks the parents, so a notice switched on inside a hidden part
        // would fail here.
        Assert.True(notice.Node.ActiveInHierarchy);
        Assert.Equal("Your game history could not be read.", notice.Content);
        Assert.Equal(ScreenNames.Statistics, game.Stack.Peek());
    }

    [Fact]
    public void A_readable_history_shows_no_notice_and_draws_its_charts()
    {
        // The scores run from 100 to 500. The best is already a round number, so the axis is
        // expected to end exactly there, at 500.
        var game = GameWith(HistoryOf(Enumerable.Range(1, 5).Select(i => Game(i, GameMode.CLASSIC, i * 100))));
        game.Settle(1f);
        game.Tap(ScreenNames.MainScreen + "/btn-statistics");
        game.Settle();
        var screen = Screen(game);
        Assert.False(screen.unreadableNotice!.Node.ActiveSelf);
        // Five scores: four segments of the line, four of the average, and the best's level.
        var parts = screen.scoresChart!.Plot!.Node.Children.Count(c => c.ActiveSelf);
        Assert.Equal(9, parts);
        Assert.Equal("500", screen.scoresChart.AxisTop!.Content);
        Assert.Equal("Last 5 games, oldest first", screen.scoresChart.AxisFrom!.Content);
    }

    // ---- the game-over line -------------------------------------------------------------------

    [Theory]
    [InlineData("en", 1500, 47, 1000, 3, "500 above your average · 3rd best of 48")]
    [InlineData("en", 800, 10, 1000, 11, "200 below your average · 11th best of 11")]
    [InlineData("en", 1000, 1, 1000, 1, "Right on your average · Your best of 2")]
    [InlineData("en", 40, 120, 10, 22, "30 above your average · 22nd best of 121")]
    [InlineData("en", 40, 120, 10, 112, "30 above your average · 112th best of 121")]
    [InlineData("en", 12, 0, 0, 1, "Your first game of Blast")]
    [InlineData("de", 2500, 1233, 1000, 21, "1.500 über deinem Schnitt · 21. Platz von 1.234")]
    [InlineData("fr", 900, 47, 1000, 3, "100 sous votre moyenne · 3e meilleure sur 48")]
    [InlineData("sv", 900, 47, 1000, 2, "100 under ditt snitt · 2:a bästa av 48")]
    [InlineData("sv", 900, 47, 1000, 12, "100 under ditt snitt · 12:e bästa av 48")]
    [InlineData("ja", 1500, 47, 1000, 3, "平均より500高い · 48回中3位")]
    [InlineData("ru", 1500, 47, 1000, 3, "на 500 выше среднего · 3-е место из 48")]
    public void The_game_over_line_puts_the_score_against_the_average_and_its_place_among_the_games(string code, int score, int before,
        double average, int rank, string expected)
    {
        // The games before exclude the one just ended, so the line counts one more: 47 before
        // gives "of 48". The first number is the score minus the average without its sign, and the
        // sign picks above or below; a difference of 0 has its own wording, and so have rank 1 and
        // a first game. The ranks try the ordinals that break a simple last-digit rule: 22nd but
        // 112th, and in Swedish 2:a but 12:e.
        var game = new TestGame();
        var localization = LocalizationManager.Instance;
        localization.SetLanguage(code);
        game.Settle(0.1f);
        var summary = HistorySummary.Empty with { Games = before, Average = average };

        // Text gets its wording through the function passed in, so the real translations of the
        // chosen language are tested, together with that language's thousands separator, as in the
        // German 1.500.
        var text = GameOverStanding.Text(t => localization.GetLocalizedTextForTag(t)!, code, score, summary, rank,
            localization.GetLocalizedTextForTag(ModeTemplates.NameTag(GameMode.BLAST))!);

        Assert.Equal(expected.Replace("{mode}", "Blast"), text);
    }

    [Fact]
    public void The_game_over_screen_shows_the_line_for_the_game_just_ended()
    {
        // The earlier Classic games average (100 + 300) / 2 = 200, so a new score of 200 is right
        // on it, second behind 300, and third in number. The Blast game would spoil all three
        // values if the modes were mixed.
        var game = GameWith(HistoryOf([Game(1, GameMode.CLASSIC, 100), Game(2, GameMode.CLASSIC, 300), Game(3, GameMode.BLAST, 9000)]));
        game.Settle(1f);
        var play = game.StartGame(GameMode.CLASSIC);
        // Scored after the start and before OnGameOver, because the line judges the score the game
        // ends with.
        ScoreManager.Instance.AddScore(200, 1, false);
        play.OnGameOver();
        game.Settle(1f);

        var line = game.Get(ScreenNames.GameOver + "/Window/txtStanding").GetComponent<Text>()!;
        Assert.Equal("Right on your average · 2nd best of 3", line.Content);
    }
}
