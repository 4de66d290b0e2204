using Tessera.Game.Rules;

namespace Tessera.Game.History;

/// <summary>
/// What the statistics screen shows of one tab (a mode, or every mode for a null one), read from
/// the history in one go: the figures and the data of each chart.
/// </summary>
public sealed record StatisticsData(
    GameMode? Mode,
    HistoryState State,
    HistorySummary Summary,
    IReadOnlyList<int> LastScores,
    IReadOnlyList<ScoreBin> Histogram,
    IReadOnlyList<DayGames> Days,
    IReadOnlyList<long> Powerups)
{
    /// <summary>How many of the last games the score line shows.</summary>
    public const int LineGames = 50;

    /// <summary>How many games the moving average of the score line takes.</summary>
    public const int AverageWindow = 10;

    /// <summary>The histogram's most bins.</summary>
    public const int HistogramBins = 10;

    public const int Weeks = 16;
    public const int DaysShown = Weeks * 7;

    public bool Empty => Summary.Games == 0;

    public static StatisticsData Read(IGameHistory history, GameMode? mode, DateOnly today, TimeSpan utcOffset)
    {
        ArgumentNullException.ThrowIfNull(history);
        return new StatisticsData(
            mode,
            history.State,
            history.Summary(mode),
            history.LastScores(mode, LineGames),
            history.ScoreHistogram(mode, HistogramBins),
            history.GamesPerDay(mode, today, DaysShown, utcOffset),
            history.PowerupActivations(mode));
    }

    /// <summary>Each score's average with the games before it, up to <paramref name="window"/> games in all.</summary>
    public static IReadOnlyList<double> MovingAverage(IReadOnlyList<int> scores, int window = AverageWindow)
    {
        var result = new double[scores.Count];
        long sum = 0;
        for (var i = 0; i < scores.Count; i++)
        {
            sum += scores[i];
            if (i >= window) sum -= scores[i - window];
            result[i] = (double)sum / Math.Min(i + 1, window);
        }
        return result;
    }

    /// <summary>
    /// How dark a day's square is: 0 for a day without games, else 1 to <paramref name="levels"/>,
    /// the busiest day of the strip the darkest.
    /// </summary>
    public static int ShadeOf(int games, int busiest, int levels = 4) =>
        games <= 0 || busiest <= 0 ? 0 : Math.Clamp((int)Math.Ceiling((double)games * levels / busiest), 1, levels);

    /// <summary>The top of a chart's value axis: a round number (1, 2 or 5 times a power of ten) at or above the highest value.</summary>
    public static long AxisTop(long highest)
    {
        if (highest <= 0) return 1;
        for (long power = 1; ; power *= 10)
            foreach (var step in (ReadOnlySpan<long>)[1, 2, 5])
                if (step * power >= highest) return step * power;
    }
}
