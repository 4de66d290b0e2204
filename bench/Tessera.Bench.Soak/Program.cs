using System.Globalization;
using Tessera.Game.Automation;

// Plays headless games with the bot for a time or a number of moves, every mode with every group of
// three powerups and random mixes, and checks the board after every move. Prints moves, games,
// exceptions, stuck moves, broken invariants and the live managed heap; exits 1 on any fault.
// Usage: dotnet run -c Release --project bench/Tessera.Bench.Soak -- [--minutes M | --moves N]
//        [--seed S] [--game-moves N] [--dt SECONDS]
const string usage = "options: --minutes M (play this long) | --moves N (default 10000)  --seed S (default 1)\n" +
                     "         --game-moves N (moves before an endless game is left, default 5000)  --dt SECONDS (default 1)";
var inv = CultureInfo.InvariantCulture;
var options = new SoakOptions();
try
{
    for (var i = 0; i < args.Length; i++)
    {
        string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value.");
        double Number(string name)
        {
            var text = Value();
            return double.TryParse(text, NumberStyles.Float, inv, out var v) && double.IsFinite(v) && v > 0
                ? v
                : throw new FormatException($"{name} takes a positive number, not \"{text}\".");
        }
        options = args[i] switch
        {
            "--minutes" => options with { Duration = TimeSpan.FromMinutes(Number("--minutes")) },
            "--moves" => options with { Moves = (long)Number("--moves") },
            "--seed" => options with { Seed = (int)Number("--seed") },
            "--game-moves" => options with { MovesPerGame = (int)Number("--game-moves") },
            "--dt" => options with { Step = (float)Number("--dt") },
            "--help" or "-h" => throw new OperationCanceledException(),
            _ => throw new FormatException("Unknown option: " + args[i]),
        };
    }
}
catch (OperationCanceledException)
{
    Console.WriteLine(usage);
    return 0;
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

Console.WriteLine(string.Create(inv,
    $"soak: {(options.Duration is { } d ? $"{d.TotalMinutes:0.#} minutes" : $"{options.Moves ?? 10_000} moves")}, seed {options.Seed}, " +
    $"{options.MovesPerGame} moves at most a game, step {options.Step:0.###} s"));
var report = SoakRunner.Run(options, r => Console.WriteLine(string.Create(inv,
    $"  {r.Seconds,6:0} s  {r.Moves,10} moves  {r.Games,6} games  {r.Exceptions} exceptions  {r.StuckMoves} stuck  " +
    $"{r.BrokenInvariants} broken  heap {(r.HeapSamples.Count > 0 ? r.HeapSamples[^1].Bytes / 1048576.0 : 0):0.0} MB")));
foreach (var line in report.Lines()) Console.WriteLine(line);
return report.Clean ? 0 : 1;
