using System.Diagnostics;
using System.Globalization;
using Tessera.Engine.Logging;
using Tessera.Game.Board;
using Tessera.Game.History;
using Tessera.Game.Rules;
using Tessera.History;

// Medians, side by side: the main thread's share of recording a game (the queue alone) and the
// writer's commit of one record, each against a real file in a fresh temporary folder; then the
// statistics' questions, all those one tab asks, of a file holding 100,000 generated games.
// Usage: dotnet run -c Release --project bench/Tessera.Bench.History -- [games]   (default 100000)
var generated = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
var folder = Directory.CreateTempSubdirectory("tessera-history-bench-").FullName;
var queryFolder = Directory.CreateTempSubdirectory("tessera-history-bench-").FullName;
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
    Console.WriteLine();
    Queries(queryFolder, generated);
}
finally
{
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
    Directory.Delete(queryFolder, recursive: true);
}

// A player's long history: games over 200 days, every mode, scores and powerups scattered as
// play scatters them; then every question of a tab, each alone and all of a tab together.
static void Queries(string folder, int games)
{
    var random = new Random(26);
    var today = new DateTime(2025, 6, 1, 20, 0, 0, DateTimeKind.Utc);
    var fill = Stopwatch.StartNew();
    using (var history = new SqliteGameHistory(folder, NullLog.Instance))
    {
        history.OpenNow();
        for (var i = 0; i < games; i++)
        {
            var ended = today.AddMinutes(-(double)(games - i) * 200 * 24 * 60 / games);
            var powerups = new int[PowerupIds.Count];
            if (random.Next(3) == 0) powerups[random.Next(powerups.Length)] = random.Next(1, 4);
            history.Record(new GameRecord
            {
                Id = "g" + i.ToString(CultureInfo.InvariantCulture),
                Mode = (GameMode)random.Next(5),
                BoardRows = 8,
                BoardColumns = 8,
                StartedUtc = ended.AddSeconds(-random.Next(60, 900)),
                EndedUtc = ended,
                PlayedSeconds = random.Next(60, 900),
                Score = (int)(random.NextDouble() * random.NextDouble() * 60_000),
                Moves = random.Next(10, 200),
                RowsCleared = random.Next(40),
                ColumnsCleared = random.Next(40),
                LongestClearRun = random.Next(12),
                PowerupActivations = powerups,
                End = GameEnd.GameOver,
                Version = "bench",
            });
        }
        if (!history.Flush(TimeSpan.FromMinutes(10))) throw new InvalidOperationException("The generated games were not all written.");
    }
    Console.WriteLine($"{games:N0} generated games written in {fill.Elapsed.TotalSeconds:0.0} s, {new FileInfo(Path.Combine(folder, SqliteGameHistory.FileName)).Length / 1e6:0.0} MB");

    using var asked = new SqliteGameHistory(folder, NullLog.Instance);
    asked.OpenNow();
    var day = DateOnly.FromDateTime(today);
    var questions = new (string Name, Action<GameMode?> Ask)[]
    {
        ("Summary", m => asked.Summary(m)),
        ("LastScores 50", m => asked.LastScores(m, 50)),
        ("ScoreHistogram 12", m => asked.ScoreHistogram(m, 12)),
        ("GamesPerDay 112", m => asked.GamesPerDay(m, day, 112, TimeSpan.FromHours(2))),
        ("PowerupActivations", m => asked.PowerupActivations(m)),
        ("Page 20", m => asked.Page(m, 0, 20)),
        ("RankOf", m => asked.RankOf(m ?? GameMode.CLASSIC, 20_000)),
    };
    const int Rounds = 31;
    Console.WriteLine($"{"question (median of " + Rounds + ")",-28}{"all modes ms",14}{"one mode ms",14}");
    double Time(Action act)
    {
        act(); // the first asking warms the page cache and the statements
        var times = new List<double>();
        for (var r = 0; r < Rounds; r++)
        {
            var start = Stopwatch.GetTimestamp();
            act();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
    foreach (var (name, ask) in questions)
        Console.WriteLine($"{name,-28}{Time(() => ask(null)),14:0.00}{Time(() => ask(GameMode.CLASSIC)),14:0.00}");
    void Tab(GameMode? m)
    {
        foreach (var (_, ask) in questions) ask(m);
    }
    Console.WriteLine($"{"a whole tab (limit 50)",-28}{Time(() => Tab(null)),14:0.00}{Time(() => Tab(GameMode.CLASSIC)),14:0.00}");
}
