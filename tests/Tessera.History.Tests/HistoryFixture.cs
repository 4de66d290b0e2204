/*
 * Supplies the history tests with a log, a temporary folder and finished games. Games.Open joins
 * them: it opens a SqliteGameHistory in the given folder with a clock that stands at Day, so time
 * stamps are predictable. The caller disposes the history before the folder.
 */
using Tessera.Engine.Logging;
using Tessera.Game.Board;
using Tessera.Game.History;
using Tessera.Game.Rules;

namespace Tessera.History.Tests;

/// <summary>A log the writer thread and the test can both use.</summary>
public sealed class SharedLog : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message));
    }

    public IReadOnlyList<LogEntry> Warnings
    {
        get
        {
            // The copy is made inside the lock; a lazy query would read the list after its
            // release.
            lock (_entries) return _entries.Where(e => e.Level == LogLevel.Warning).ToList();
        }
    }
}

/// <summary>A folder of its own for one test's history file, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tessera-history-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public static class Games
{
    public static readonly DateTime Day = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Times count back from Day, so a negative daysAgo lies after it. The seed is the id's length:
    /// 3 for "c11".
    /// </summary>
    public static GameRecord Finished(string id, GameMode mode = GameMode.CLASSIC, int score = 100, double daysAgo = 0, int[]? powerups = null,
        int rows = 1, int columns = 1, int run = 1, string version = "1.0.0") => new()
    {
        Id = id,
        Mode = mode,
        BoardRows = 8,
        BoardColumns = 8,
        StartedUtc = Day.AddDays(-daysAgo).AddMinutes(-5),
        EndedUtc = Day.AddDays(-daysAgo),
        PlayedSeconds = 290.5,
        Score = score,
        BestBefore = 50,
        Moves = 12,
        RowsCleared = rows,
        ColumnsCleared = columns,
        MostLinesInMove = 2,
        LongestClearRun = run,
        SameColourLines = 1,
        PaidRescues = 1,
        FreeRescues = 0,
        PowerupActivations = powerups ?? new int[PowerupIds.Count],
        CoinsEarned = 50,
        Seed = id.Length,
        End = GameEnd.GameOver,
        Version = version,
    };

    public static SqliteGameHistory Open(string folder, ILogSink? log = null)
    {
        var history = new SqliteGameHistory(folder, log ?? new SharedLog(), () => Day);
        history.Open();
        return history;
    }
}
