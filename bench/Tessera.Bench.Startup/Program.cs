using System.Diagnostics;
using System.Globalization;

// Runs the game and the bare-window baseline side by side, alternating, and prints the medians
// of first-frame time, CPU for 300 idle frames and peak resident memory, with the ratios. On
// Linux the published release (native code) runs in the same rounds, against the game built
// for `dotnet run` (framework-dependent, Release): time to the main screen and peak memory.
// The play comparison runs 30 s of the self-playing demo against the baseline drawing a board
// every frame for as long: CPU seconds, and the frame rate each kept.
// Usage: dotnet run -c Release --project bench/Tessera.Bench.Startup -- [runs] [all|startup|play]
// The runner builds every program first (and publishes the release into publish/linux-x64).
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
var part = args.Length > 1 ? args[1] : "all";
if (part is not ("all" or "startup" or "play")) throw new ArgumentException($"Unknown part {part}: all, startup or play.");
var root = FindRoot();
Build(root, "build", "src/Tessera.Desktop");
Build(root, "build", "bench/Tessera.Bench.Baseline");
var game = Path.Combine(root, "src/Tessera.Desktop/bin/Release/net10.0/Tessera.Desktop.dll");
var baseline = Path.Combine(root, "bench/Tessera.Bench.Baseline/bin/Release/net10.0/Tessera.Bench.Baseline.dll");
string? release = null;
if (part != "play" && OperatingSystem.IsLinux())
{
    Build(root, "publish", "src/Tessera.Desktop", "-r", "linux-x64", "-o", "publish/linux-x64");
    release = Path.Combine(root, "publish/linux-x64/Tessera.Desktop");
}

if (part != "startup") ComparePlay(game, baseline, runs);
if (part == "play") return;

var results = new Dictionary<string, List<Dictionary<string, double>>> { ["game"] = [], ["baseline"] = [], ["release"] = [] };
for (var i = 0; i < runs; i++)
{
    var data = Directory.CreateTempSubdirectory("tessera-bench-");
    string[] gameArgs = ["--frames", "300", "--data-dir", data.FullName, "--seed", "1"];
    results["baseline"].Add(Run(baseline, ["--frames", "300"]));
    results["game"].Add(Run(game, gameArgs));
    if (release != null) results["release"].Add(Run(release, gameArgs));
    data.Delete(true);
}

Console.WriteLine($"{runs} runs each, medians (game / baseline = ratio):");
foreach (var (key, label, target) in new[]
         {
             ("first-frame-ms", "time to first frame, ms", 1.5),
             ("loop-cpu-s", "CPU for 300 idle frames, s", 1.3),
             ("peak-rss-kb", "peak resident memory, KiB", 1.3),
         })
{
    var g = Median(results["game"].Select(r => r[key]));
    var b = Median(results["baseline"].Select(r => r[key]));
    var ratio = g / b;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {label,-30} {g,10:0.###} / {b,10:0.###} = {ratio:0.00}x  (target at most {target:0.0}x: {(ratio <= target ? "met" : "MISSED")})"));
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  game: main screen drawn after {Median(results["game"].Select(r => r["main-screen-ms"])):0.#} ms (the first frame is the loading splash)"));

if (release != null)
{
    Console.WriteLine($"{runs} runs each, medians (published release / framework-dependent build = ratio):");
    foreach (var (key, label, target, aim) in new[]
             {
                 ("main-screen-ms", "time to the main screen, ms", 0.75, "at most"),
                 ("peak-rss-kb", "peak resident memory, KiB", 1.0, "at most"),
             })
    {
        var r = Median(results["release"].Select(x => x[key]));
        var g = Median(results["game"].Select(x => x[key]));
        var ratio = r / g;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-30} {r,10:0.###} / {g,10:0.###} = {ratio:0.00}x  (target {aim} {target:0.00}x: {(ratio <= target ? "met" : "MISSED")})"));
    }
}

// 30 s of play at 60 frames a second: the demo against the baseline, alternating.
static void ComparePlay(string game, string baseline, int runs)
{
    const int Seconds = 30;
    const int Fps = 60;
    var frames = (Seconds * Fps).ToString(CultureInfo.InvariantCulture);
    var played = new List<Dictionary<string, double>>();
    var drawn = new List<Dictionary<string, double>>();
    for (var i = 0; i < runs; i++)
    {
        var data = Directory.CreateTempSubdirectory("tessera-bench-");
        drawn.Add(Run(baseline, ["--frames", frames]));
        played.Add(Run(game, ["--demo", "--frames", frames, "--data-dir", data.FullName, "--seed", "1"]));
        data.Delete(true);
    }
    var g = Median(played.Select(r => r["loop-cpu-s"]));
    var b = Median(drawn.Select(r => r["loop-cpu-s"]));
    Console.WriteLine($"{runs} runs each of {Seconds} s of play, medians (demo / baseline drawing every frame = ratio):");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {"CPU for the play, s",-30} {g,10:0.###} / {b,10:0.###} = {g / b:0.00}x  (target at most 1.5x: {(g / b <= 1.5 ? "met" : "MISSED")})"));
    foreach (var (name, figures) in new[] { ("demo", played), ("baseline", drawn) })
    {
        // A frame is dropped when the loop took longer than its frames at the target rate.
        var rate = Median(figures.Select(r => (r["frames"] - 1) / r["loop-s"]));
        var dropped = Median(figures.Select(r => Math.Max(0, Math.Round((r["loop-s"] * Fps) - (r["frames"] - 1)))));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name + " frame rate, per s",-30} {rate,10:0.#}  ({dropped:0} frames dropped, median)"));
    }
}

// Runs a program (an executable, or a .dll through dotnet) with timings on and reads its figures.
static Dictionary<string, double> Run(string program, string[] args)
{
    var managed = program.EndsWith(".dll", StringComparison.Ordinal);
    var psi = new ProcessStartInfo(managed ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    if (managed) psi.ArgumentList.Add(program);
    foreach (var a in args) psi.ArgumentList.Add(a);
    psi.Environment["TESSERA_TIMINGS"] = "1";
    using var p = Process.Start(psi)!;
    var err = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    var figures = new Dictionary<string, double>();
    foreach (var line in output.Split('\n'))
    {
        var parts = line.Trim().Split(' ');
        if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            figures[parts[0]] = v;
    }
    if (!figures.ContainsKey("first-frame-ms"))
        throw new InvalidOperationException($"{Path.GetFileName(program)} reported no figures:\n{output}\n{err.Result}");
    return figures;
}

static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToArray();
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
}

static void Build(string root, string verb, string project, params string[] more)
{
    var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = root };
    foreach (var a in new[] { verb, "-c", "Release", "--nologo", "-v", "q", project }.Concat(more)) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet {verb} failed: {project}");
}

static string FindRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) dir = dir.Parent;
    return dir?.FullName ?? throw new InvalidOperationException("Run from inside the repository.");
}
