/*
 * Keeps game records in a list sorted by end time and works out each answer from it on demand,
 * with no cached totals. Record is the one way in: the identifier set turns away repeats, and the
 * insert position keeps the order that LastScores, Page and the last-ten average read from the
 * tail. The queries narrow the list through Of, where a null mode takes every game.
 */
using Tessera.Game.Rules;

namespace Tessera.Game.History;

/// <summary>
/// A history held in memory for the run alone: what a world without a store of its own keeps,
/// and what the headless games record into. It answers every question as the stored one does.
/// </summary>
public sealed class InMemoryGameHistory : IGameHistory
{
    private readonly List<GameRecord> _records = [];
    private readonly HashSet<string> _ids = [];

    public HistoryState State => HistoryState.Ready;

    public void Record(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!_ids.Add(record.Id)) return;
        // Kept in the order of their end, as the stored history reads them.
        var at = _records.FindLastIndex(r => r.EndedUtc <= record.EndedUtc) + 1;
        // Equal end times keep their order of arrival; with no earlier record the search gives -1,
        // so the insert lands at 0.
        _records.Insert(at, record);
    }

    public bool Flush(TimeSpan limit) => true;

    /// <summary>
    /// A copy, so records added while a caller enumerates do not break the loop.
    /// </summary>
    public IEnumerable<GameRecord> All() => _records.ToArray();

    private IEnumerable<GameRecord> Of(GameMode? mode) => mode is { } m ? _records.Where(r => r.Mode == m) : _records;

    public HistorySummary Summary(GameMode? mode)
    {
        var games = Of(mode).ToList();
        // Max and Average throw on an empty sequence.
        if (games.Count == 0) return HistorySummary.Empty;
        return new HistorySummary(
            games.Count,
            games.Max(r => r.Score),
            games.TakeLast(10).Average(r => (double)r.Score),
            games.Average(r => (double)r.Score),
            games.Sum(r => (long)r.LinesCleared),
            games.Max(r => r.LongestClearRun),
            games.Sum(r => r.PlayedSeconds));
    }

    public IReadOnlyList<int> LastScores(GameMode? mode, int count) =>
        count <= 0 ? [] : Of(mode).TakeLast(count).Select(r => r.Score).ToList();

    public IReadOnlyList<ScoreBin> ScoreHistogram(GameMode? mode, int bins)
    {
        var games = Of(mode).ToList();
        if (games.Count == 0) return [];
        var width = ScoreBins.Width(games.Max(r => r.Score), bins);
        var counts = games.GroupBy(r => ScoreBins.IndexOf(r.Score, width, bins)).ToDictionary(g => g.Key, g => g.Count());
        return ScoreBins.From(counts, width, bins);
    }

    public IReadOnlyList<DayGames> GamesPerDay(GameMode? mode, DateOnly lastDay, int days, TimeSpan utcOffset)
    {
        // The offset moves the start before the date is cut: 23:30 UTC at +2 hours counts for the
        // next day.
        var counts = Of(mode).GroupBy(r => DateOnly.FromDateTime(r.StartedUtc + utcOffset)).ToDictionary(g => g.Key, g => g.Count());
        // For 3 days, i runs 0 to 2 and gives lastDay - 2, lastDay - 1, lastDay.
        return Enumerable.Range(0, Math.Max(days, 0)).Select(i => lastDay.AddDays(i - days + 1))
            .Select(d => new DayGames(d, counts.TryGetValue(d, out var n) ? n : 0)).ToList();
    }

    public IReadOnlyList<long> PowerupActivations(GameMode? mode)
    {
        var sums = new long[PowerupIds.Count];
        foreach (var r in Of(mode))
            for (var i = 0; i < sums.Length && i < r.PowerupActivations.Count; i++) sums[i] += r.PowerupActivations[i];
        return sums;
    }

    /// <summary>
    /// Reverse here is the lazy LINQ one, so the stored list keeps its order.
    /// </summary>
    public IReadOnlyList<GameRecord> Page(GameMode? mode, int skip, int take) =>
        Of(mode).Reverse().Skip(Math.Max(skip, 0)).Take(Math.Max(take, 0)).ToList();

    /// <summary>
    /// Among 50, 40, 40 and 30, a 40 ranks 2.
    /// </summary>
    public int RankOf(GameMode mode, int score) => 1 + Of(mode).Count(r => r.Score > score);
}
