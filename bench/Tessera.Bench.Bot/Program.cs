using System.Diagnostics;
using System.Globalization;
using Tessera.Bench.Bot;

// Plays CLASSIC headless with the bot for a number of moves, several times, and prints the
// medians of moves per second and bytes allocated per move. Every move is played through the
// pointer and its animations run to the end before the next one starts. One thread does it all
// (the collector too: it is not concurrent), so moves per CPU second is the figure for one core.
// Usage: dotnet run -c Release --project bench/Tessera.Bench.Bot -- [--moves N] [--runs R] [--seed S]
//        [--dt SECONDS] [--drag-frames F] [--first-fit] [--warmup SECONDS] [--powerups A,B,C]
BotOptions options;
try
{
    options = BotOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BotOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(BotOptions.Usage);
    return 0;
}

var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(inv,
    $"CLASSIC, {options.Moves} moves a run, {options.Runs} runs, seed {options.Seed}, step {options.Step:0.###} s, " +
    $"drag {options.DragFrames} frame(s), {(options.FirstFit ? "first fit" : "random fit")}, " +
    $"powerups {(options.Powerups.Count == 0 ? "none" : string.Join(",", options.Powerups.Select(id => ((Tessera.Game.Shapes.ShapeInfo.Powerups)id).ToString().ToLowerInvariant())))}"));

// Even compiled optimised from the start (see the project file), the hottest code is compiled once
// more with the profile gathered over the first seconds; untimed games are played until then.
var warmUp = Stopwatch.StartNew();
var warmUpMoves = 0;
while (warmUp.Elapsed.TotalSeconds < options.WarmUpSeconds)
    warmUpMoves += BotRun.Play(options with { Moves = Math.Min(options.Moves, 1000) }).Moves;
Console.WriteLine(string.Create(inv, $"warm-up: {warmUpMoves} moves in {warmUp.Elapsed.TotalSeconds:0.0} s"));

var results = new List<BotResult>();
for (var i = 0; i < options.Runs; i++)
{
    var jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
    var r = BotRun.Play(options);
    results.Add(r);
    jitted = System.Runtime.JitInfo.GetCompiledMethodCount() - jitted;
    Console.WriteLine(string.Create(inv,
        $"  run {i + 1}: {r.MovesPerSecond,8:0} moves/s  {r.MovesPerCpuSecond,8:0} moves/CPU-s  {r.BytesPerMove,8:0} B/move  " +
        $"{r.FramesPerMove:0.0} frames/move  {r.Gen0} gen0 GCs  score {r.Score}  rescues {r.Rescues}  new games {r.NewGames}  " +
        $"{(options.Powerups.Count > 0 ? $"{r.Activations} powerups acted  " : "")}{jitted} methods compiled"));
    foreach (var note in r.Notes) Console.WriteLine("    " + note);
}

var movesPerSecond = Median(results.Select(r => r.MovesPerSecond));
// Powerups add effects, pictures and more clear passes to many moves.
var target = options.Powerups.Count == 0 ? 2000 : 1000;
Console.WriteLine(string.Create(inv, $"medians of {options.Runs} runs:"));
Console.WriteLine(string.Create(inv,
    $"  moves per second      {movesPerSecond,10:0}  (target at least {target}: {(movesPerSecond >= target ? "met" : "MISSED")})"));
Console.WriteLine(string.Create(inv, $"  moves per CPU second  {Median(results.Select(r => r.MovesPerCpuSecond)),10:0}"));
Console.WriteLine(string.Create(inv, $"  bytes per move        {Median(results.Select(r => r.BytesPerMove)),10:0}"));
Console.WriteLine(string.Create(inv, $"  frames per move       {Median(results.Select(r => r.FramesPerMove)),10:0.0}"));
if (results.Select(r => r.Score).Distinct().Count() > 1)
    Console.WriteLine("  NOTE: the runs ended on different scores, so the game is not repeatable for one seed.");
return 0;

static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToArray();
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
}
