/*
 * Puts the same questions to both kinds of history. The abstract class holds the tests and the two
 * subclasses at the end supply only Make, so each test runs once in memory and once on a file.
 * With fills a new history and flushes it, and most tests fill it with Season, whose round numbers
 * let the expected answers be worked out by hand.
 */
using Tessera.Game.History;
using Tessera.Game.Rules;
using static Tessera.History.Tests.Games;

namespace Tessera.History.Tests;

/// <summary>
/// The questions the statistics ask, put to the file on disk and to the run's memory alike: both
/// must give the same answers from the same games.
/// </summary>
public abstract class HistoryQueryTests : IDisposable
{
    protected readonly TempFolder Folder = new();
    private readonly List<IDisposable> _open = [];

    protected abstract IGameHistory Make();

    /// <summary>
    /// The flush makes sure the queries see all the records, since a history may write them later.
    /// Disposable histories are remembered for Dispose.
    /// </summary>
    private IGameHistory With(params GameRecord[] records)
    {
        var history = Make();
        if (history is IDisposable d) _open.Add(d);
        foreach (var r in records) history.Record(r);
        Assert.True(history.Flush(TimeSpan.FromSeconds(5)));
        return history;
    }

    public void Dispose()
    {
        // The histories go first, because a database still open could keep its folder from being
        // deleted.
        foreach (var d in _open) d.Dispose();
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }

    // Twelve classic games, one a day, scores 100..1200, then two blast games later today.
    private static GameRecord[] Season() =>
    [
        .. Enumerable.Range(0, 12).Select(i => Games.Finished("c" + i, GameMode.CLASSIC, score: (i + 1) * 100, daysAgo: 11 - i, run: i % 4)),
        Games.Finished("b0", GameMode.BLAST, score: 7_000, daysAgo: -0.1, powerups: [3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1]),
        Games.Finished("b1", GameMode.BLAST, score: 50, daysAgo: -0.05, powerups: [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]),
    ];

    [Fact]
    public void A_record_reads_back_whole_and_one_recorded_twice_is_kept_once()
    {
        // A third has no exact decimal or binary form, so any rounding on the way to the store and
        // back would show.
        var played = Games.Finished("x", GameMode.CHALLENGE, score: 12_345, powerups: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]) with { Seed = null, PlayedSeconds = 1.0 / 3 };
        // Same id, other score: the record that came first must win.
        var history = With(played, played with { Score = 1 });

        var back = Assert.Single(history.All());
        Assert.True(played.SameAs(back), $"{played}\n{back}");
    }

    [Fact]
    public void The_summaries_count_each_mode_and_all_modes()
    {
        var history = With(Season());

        var classic = history.Summary(GameMode.CLASSIC);
        // The last ten scores are 300 to 1200, with a mean of 750; all twelve average 650. Each
        // game cleared one row and one column, so 24 lines, and i % 4 reaches 3 at most.
        Assert.Equal((12, 1200, 750.0, 650.0, 24L, 3), (classic.Games, classic.Best, classic.AverageOfLast10, classic.Average, classic.TotalLines, classic.BestClearRun));
        Assert.Equal(12 * 290.5, classic.SecondsPlayed, 6);
        var all = history.Summary(null);
        Assert.Equal((14, 7_000), (all.Games, all.Best));
        // The last ten of all modes end with the two blast games.
        Assert.Equal((500 + 600 + 700 + 800 + 900 + 1000 + 1100 + 1200 + 7000 + 50) / 10.0, all.AverageOfLast10, 6);
        Assert.Equal(HistorySummary.Empty, history.Summary(GameMode.TIMED));
    }

    [Fact]
    public void The_last_scores_come_oldest_first_and_the_page_newest_first()
    {
        var history = With(Season());

        // Order follows the end time and not the order of recording: b1 with 50 ended before b0
        // with 7000, though it was recorded after it.
        Assert.Equal([1100, 1200, 50, 7000], history.LastScores(null, 4));
        Assert.Equal([100, 200], history.LastScores(GameMode.CLASSIC, 50).Take(2));
        Assert.Equal(["b0", "b1", "c11"], history.Page(null, 0, 3).Select(r => r.Id));
        // Skips c11 and c10, then takes two.
        Assert.Equal(["c9", "c8"], history.Page(GameMode.CLASSIC, 2, 2).Select(r => r.Id));
        Assert.Empty(history.Page(GameMode.CLASSIC, 12, 5));
    }

    /// <summary>
    /// The rank is one more than the number of the mode's games with a higher score. A tie with the
    /// best 1200 is therefore still first, 1150 is second, and a mode without games gives 1.
    /// </summary>
    [Theory]
    [InlineData(GameMode.CLASSIC, 1200, 1)]
    [InlineData(GameMode.CLASSIC, 1150, 2)]
    [InlineData(GameMode.CLASSIC, 100, 12)]
    [InlineData(GameMode.CLASSIC, 0, 13)]
    [InlineData(GameMode.BLAST, 100, 2)]
    [InlineData(GameMode.TIMED, 5, 1)]
    public void A_score_ranks_among_its_modes_games(GameMode mode, int score, int rank) =>
        Assert.Equal(rank, With(Season()).RankOf(mode, score));

    [Fact]
    public void The_histogram_puts_every_score_in_a_round_bin_up_to_the_best()
    {
        var history = With(Season());

        var classic = history.ScoreHistogram(GameMode.CLASSIC, 10);
        // 1200 over 10 bins: a width of 200 holds it in the seventh.
        Assert.Equal(200, classic[0].To);
        // A bin includes its lower edge: 100 is alone in the first, 200 and 300 share the second,
        // and 1200 opens the seventh.
        Assert.Equal([1, 2, 2, 2, 2, 2, 1], classic.Select(b => b.Games));
        Assert.Equal(14, history.ScoreHistogram(null, 20).Sum(b => b.Games));
        Assert.Empty(history.ScoreHistogram(GameMode.TIMED, 10));
    }

    [Fact]
    public void Games_per_day_counts_each_day_of_the_players_calendar()
    {
        var history = With(Season());
        var today = DateOnly.FromDateTime(Day);

        var days = history.GamesPerDay(null, today, 112, TimeSpan.Zero);
        Assert.Equal(112, days.Count);
        Assert.Equal(today, days[^1].Day);
        // Today holds c11 and both blast games, the two days before one classic game each.
        Assert.Equal([1, 1, 3], days.TakeLast(3).Select(d => d.Games));
        Assert.Equal(14, days.Sum(d => d.Games));
        // Eleven hours ahead of UTC, this afternoon's games were started after midnight.
        var east = history.GamesPerDay(GameMode.BLAST, today.AddDays(1), 2, TimeSpan.FromHours(11));
        Assert.Equal([0, 2], east.Select(d => d.Games));
    }

    [Fact]
    public void Powerup_activations_add_up_over_the_games()
    {
        var history = With(Season());

        // The counts are added place by place: 3 and 1 give the 4 in front.
        Assert.Equal([4L, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1], history.PowerupActivations(null));
        Assert.All(history.PowerupActivations(GameMode.CLASSIC), n => Assert.Equal(0, n));
    }
}

public sealed class InMemoryHistoryQueryTests : HistoryQueryTests
{
    protected override IGameHistory Make() => new InMemoryGameHistory();
}

public sealed class SqliteHistoryQueryTests : HistoryQueryTests
{
    protected override IGameHistory Make() => Open(Folder.Path);
}
