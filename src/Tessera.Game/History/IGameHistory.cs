using Tessera.Game.Rules;

namespace Tessera.Game.History;

/// <summary>Whether the history could be read; the screens say so when it could not.</summary>
public enum HistoryState
{
    /// <summary>Not opened yet (it opens once the game is on screen); it reads as empty meanwhile.</summary>
    Opening,
    Ready,

    /// <summary>Records are kept and shown but cannot be written (a newer build's file, a read-only one).</summary>
    ReadOnly,

    /// <summary>Nothing could be read: the history shows empty.</summary>
    Unreadable,
}

/// <summary>The summary of a mode's games, or of all modes'.</summary>
public sealed record HistorySummary(
    int Games, int Best, double AverageOfLast10, double Average, long TotalLines, int BestClearRun, double SecondsPlayed)
{
    public static readonly HistorySummary Empty = new(0, 0, 0, 0, 0, 0, 0);
}

/// <summary>Scores from <see cref="From"/> up to but not including <see cref="To"/>, and how many games had one.</summary>
public sealed record ScoreBin(int From, int To, int Games);

/// <summary>How many games were started on one day (of the player's own calendar).</summary>
public sealed record DayGames(DateOnly Day, int Games);

/// <summary>
/// The player's history of finished games: recorded as each game ends, asked by the statistics.
/// A mode of null asks of all modes together. Recording never waits on a disk: a store that
/// writes one hands the work to a writer of its own.
/// </summary>
public interface IGameHistory
{
    HistoryState State { get; }

    /// <summary>Keeps a finished game. A record whose identifier is already kept is not kept twice.</summary>
    void Record(GameRecord record);

    /// <summary>Waits, at most <paramref name="limit"/>, for every record handed over to be kept; true when all were.</summary>
    bool Flush(TimeSpan limit);

    HistorySummary Summary(GameMode? mode);

    /// <summary>The scores of the last <paramref name="count"/> games, oldest first.</summary>
    IReadOnlyList<int> LastScores(GameMode? mode, int count);

    /// <summary>
    /// Every score counted in bins of one round width (<see cref="ScoreBins.Width"/>) that puts
    /// the best into the last of at most <paramref name="bins"/>, from 0 up to the best's bin;
    /// none without games.
    /// </summary>
    IReadOnlyList<ScoreBin> ScoreHistogram(GameMode? mode, int bins);

    /// <summary>Games started on each of <paramref name="days"/> days ending with <paramref name="lastDay"/>, oldest first, a day without games included; days are counted in the given offset from UTC.</summary>
    IReadOnlyList<DayGames> GamesPerDay(GameMode? mode, DateOnly lastDay, int days, TimeSpan utcOffset);

    /// <summary>Activations of each powerup over all the games, in the order of <see cref="PowerupIds.All"/>.</summary>
    IReadOnlyList<long> PowerupActivations(GameMode? mode);

    /// <summary>A page of games, newest (by end) first.</summary>
    IReadOnlyList<GameRecord> Page(GameMode? mode, int skip, int take);

    /// <summary>The place a score takes among a mode's games: 1 for a score no game beat. Ties share the better place.</summary>
    int RankOf(GameMode mode, int score);

    /// <summary>Every record, oldest (by end) first.</summary>
    IEnumerable<GameRecord> All();
}
