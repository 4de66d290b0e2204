using System.Diagnostics;
using System.Globalization;
using Tessera.Engine.Logging;
using Tessera.Game.Board;
using Tessera.Game.History;
using Tessera.Game.Rules;
using Tessera.History;

// Medians, side by side: the main thread's share of recording a game (the queue alone) and the
// writer's commit of one record, each against a real file in a fresh temporary folder.
var folder = Directory.CreateTempSubdirectory("tessera-history-bench-").FullName;
try
{
    var n = 0;
    GameRecord Next() => new()
    {
        Id = "bench-" + (n++).ToString(CultureInfo.InvariantCulture),
        Mode = (GameMode)(n % 5),
        BoardRows = 8,
        BoardColumns = 8,
        StartedUtc = DateTime.UtcNow.AddMinutes(-4),
        EndedUtc = DateTime.UtcNow,
        PlayedSeconds = 240,
        Score = n * 37 % 90_000,
        Moves = 60,
        RowsCleared = 9,
        ColumnsCleared = 7,
        PowerupActivations = new int[PowerupIds.Count],
        End = GameEnd.GameOver,
        Version = "bench",
    };

    using var history = new SqliteGameHistory(folder, NullLog.Instance);
    history.OpenNow();
    for (var i = 0; i < 50; i++) history.Record(Next());
    history.Flush(TimeSpan.FromSeconds(10));

    // The writer's commit of one record: handed over, then waited for.
    var commits = new List<double>();
    for (var i = 0; i < 400; i++)
    {
        var record = Next();
        var watch = Stopwatch.StartNew();
        history.Record(record);
        history.Flush(TimeSpan.FromSeconds(10));
        commits.Add(watch.Elapsed.TotalMilliseconds);
    }

    // The main thread's share: the call that hands a record over, the writer busy meanwhile.
    var queued = new List<double>();
    for (var i = 0; i < 2000; i++)
    {
        var record = Next();
        var start = Stopwatch.GetTimestamp();
        history.Record(record);
        queued.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (i % 100 == 99) history.Flush(TimeSpan.FromSeconds(10));
    }
    history.Flush(TimeSpan.FromSeconds(30));

    static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
    static double P99(List<double> xs) { xs.Sort(); return xs[(int)(xs.Count * 0.99)]; }
    Console.WriteLine($"{"",-28}{"median ms",12}{"p99 ms",12}{"limit ms",12}");
    Console.WriteLine($"{"record (main thread)",-28}{Median(queued),12:0.0000}{P99(queued),12:0.0000}{0.1,12:0.0}");
    Console.WriteLine($"{"commit one (writer)",-28}{Median(commits),12:0.000}{P99(commits),12:0.000}{5.0,12:0.0}");
}
finally
{
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}
