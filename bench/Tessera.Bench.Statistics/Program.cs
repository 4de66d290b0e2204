using System.Diagnostics;
using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Game;
using Tessera.Game.Board;
using Tessera.Game.History;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Screens.Kit;
using Tessera.History;
using Tessera.Game.Automation;

// Medians, side by side: opening the statistics screen (every query of its first tab, the figures,
// charts and first page of the list laid out, and one frame drawn) over 100,000 generated games, in
// memory and in a database file. `--fill DIR [N]` only writes N generated games into DIR's history
// and quits, for a long history to look at in the window.
const int Games = 100_000;
const int Runs = 40;
const int FrameRuns = 600;

if (args is ["--fill", var dir, ..])
{
    var count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
    using var store = new SqliteGameHistory(dir, NullLog.Instance);
    store.OpenNow();
    foreach (var record in Generated(count, DateTime.UtcNow)) store.Record(record);
    Console.WriteLine(store.Flush(TimeSpan.FromMinutes(5)) ? $"{count} games in {dir}" : "not all written");
    return;
}

var now = DateTime.UtcNow;
var memory = new InMemoryGameHistory();
foreach (var record in Generated(Games, now)) memory.Record(record);

var folder = Directory.CreateTempSubdirectory("tessera-statistics-bench-").FullName;
try
{
    using var sqlite = new SqliteGameHistory(folder, NullLog.Instance);
    sqlite.OpenNow();
    foreach (var record in memory.All()) sqlite.Record(record);
    if (!sqlite.Flush(TimeSpan.FromMinutes(10))) throw new InvalidOperationException("the database was not filled");

    Console.WriteLine($"Opening the statistics screen over {Games:N0} games, median of {Runs} (ms):");
    foreach (var (name, history) in new (string, IGameHistory)[] { ("in memory", memory), ("SQLite", sqlite) })
    {
        var game = new HeadlessGame(new MemoryPreferences(), options: new GameOptions { History = history });
        var screen = game.World.FindObjectOfType<Statistics>(includeInactive: true)!.Node;
        var times = new List<double>();
        for (var i = 0; i < Runs + 3; i++)
        {
            var start = Stopwatch.GetTimestamp();
            screen.Activate();
            game.Step();
            game.World.BuildDrawList();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= 3) times.Add(ms);
            screen.Deactivate();
            game.Advance(0.5f);
        }
        times.Sort();
        Console.WriteLine($"  {name,-10} median {times[times.Count / 2],7:0.00}   fastest {times[0],7:0.00}   slowest {times[^1],7:0.00}");
    }

    // A frame of each screen once it is at rest (a step of the world and its draw list), in a tall
    // and a wide window: the statistics screen must cost no more than the main screen it opens from.
    Console.WriteLine($"A frame at rest over {Games:N0} games, median of {FrameRuns} frames (ms, items drawn):");
    foreach (var (shape, canvas) in new[] { ("tall", World.CanvasFor(540, 960)), ("wide", World.CanvasFor(1920, 1080)) })
    {
        var game = new HeadlessGame(new MemoryPreferences(), options: new GameOptions { History = memory });
        game.World.Canvas = canvas;
        game.Advance(2f);
        var main = FrameCost(game);
        game.World.FindObjectOfType<Statistics>(includeInactive: true)!.Node.Activate();
        game.Advance(2f);
        var statistics = FrameCost(game);
        Console.WriteLine($"  {shape,-5} main screen {main.Median,6:0.000} ({main.Items,4})   statistics {statistics.Median,6:0.000} ({statistics.Items,4})");
    }
}
finally
{
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}

static (double Median, int Items) FrameCost(HeadlessGame game)
{
    var times = new List<double>();
    var items = 0;
    for (var i = 0; i < FrameRuns + 30; i++)
    {
        var start = Stopwatch.GetTimestamp();
        game.Step();
        items = game.World.BuildDrawList().Count;
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (i >= 30) times.Add(ms);
    }
    times.Sort();
    return (times[times.Count / 2], items);
}

// Games of every mode over the last year or so, newest ending now.
static IEnumerable<GameRecord> Generated(int count, DateTime now)
{
    var random = new Random(26);
    var end = now;
    var records = new List<GameRecord>(count);
    for (var i = 0; i < count; i++)
    {
        var seconds = 60 + random.Next(600);
        var activations = new int[PowerupIds.Count];
        activations[random.Next(PowerupIds.Count)] = random.Next(4);
        records.Add(new GameRecord
        {
            Id = "generated-" + i.ToString(CultureInfo.InvariantCulture),
            Mode = (GameMode)(1 + random.Next(5)),
            BoardRows = 8,
            BoardColumns = 8,
            StartedUtc = end.AddSeconds(-seconds),
            EndedUtc = end,
            PlayedSeconds = seconds,
            Score = random.Next(200) * random.Next(1, 60) * 10,
            Moves = 10 + random.Next(200),
            RowsCleared = random.Next(40),
            ColumnsCleared = random.Next(40),
            LongestClearRun = random.Next(12),
            PowerupActivations = activations,
            End = (GameEnd)random.Next(4),
            Version = "bench",
        });
        end = end.AddSeconds(-seconds - random.Next(count > 10_000 ? 300 : 40_000));
    }
    records.Reverse();
    return records;
}
