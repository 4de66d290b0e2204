using System.Diagnostics;
using System.Globalization;

// Runs the game and the bare-window baseline side by side, alternating, and prints the medians
// of first-frame time, CPU for 300 idle frames and peak resident memory, with the ratios.
// Usage: dotnet run -c Release --project bench/Tessera.Bench.Startup -- [runs]
// Both programs must be built in Release first (the runner builds them).
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
var root = FindRoot();
Build(root, "src/Tessera.Desktop");
Build(root, "bench/Tessera.Bench.Baseline");
var game = Path.Combine(root, "src/Tessera.Desktop/bin/Release/net10.0/Tessera.Desktop.dll");
var baseline = Path.Combine(root, "bench/Tessera.Bench.Baseline/bin/Release/net10.0/Tessera.Bench.Baseline.dll");

var results = new Dictionary<string, List<Dictionary<string, double>>> { ["game"] = [], ["baseline"] = [] };
for (var i = 0; i < runs; i++)
{
    var data = Directory.CreateTempSubdirectory("tessera-bench-");
    results["baseline"].Add(Run(baseline, ["--frames", "300"]));
    results["game"].Add(Run(game, ["--frames", "300", "--data-dir", data.FullName, "--seed", "1"]));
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

static Dictionary<string, double> Run(string dll, string[] args)
{
    var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    psi.ArgumentList.Add(dll);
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
        throw new InvalidOperationException($"{Path.GetFileName(dll)} reported no figures:\n{output}\n{err.Result}");
    return figures;
}

static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToArray();
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
}

static void Build(string root, string project)
{
    var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = root };
    foreach (var a in new[] { "build", "-c", "Release", "--nologo", "-v", "q", project }) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException("Build failed: " + project);
}

static string FindRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) dir = dir.Parent;
    return dir?.FullName ?? throw new InvalidOperationException("Run from inside the repository.");
}
