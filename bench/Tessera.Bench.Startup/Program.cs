using System.Diagnostics;
using System.Globalization;

// Runs the game and the bare-window baseline side by side, alternating, and prints the medians
// of first-frame time, CPU for 300 idle frames and peak resident memory, with the ratios: once
// silent and once with a sound device when one can be opened (it says which it ran). On
// Linux the published release (native code) runs in the same rounds, against the game built
// for `dotnet run` (framework-dependent, Release): time to the main screen and peak memory.
// Usage: dotnet run -c Release --project bench/Tessera.Bench.Startup -- [runs]
// The runner builds every program first (and publishes the release into publish/linux-x64).
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
var root = FindRoot();
Build(root, "build", "src/Tessera.Desktop");
Build(root, "build", "bench/Tessera.Bench.Baseline");
var game = Path.Combine(root, "src/Tessera.Desktop/bin/Release/net10.0/Tessera.Desktop.dll");
var baseline = Path.Combine(root, "bench/Tessera.Bench.Baseline/bin/Release/net10.0/Tessera.Bench.Baseline.dll");
string? release = null;
if (OperatingSystem.IsLinux())
{
    Build(root, "publish", "src/Tessera.Desktop", "-r", "linux-x64", "-o", "publish/linux-x64");
    release = Path.Combine(root, "publish/linux-x64/Tessera.Desktop");
}

// Every round runs silent (the sound device hidden) and, where one can be opened, with the sound
// device, as players have it; the baseline opens its device in the same way.
var silent = SilentEnvironment();
var withSound = Run(baseline, ["--frames", "1"], [])["audio-device"] == 1;
(string Name, Dictionary<string, string> Environment)[] modes = withSound ? [("silent", silent), ("sound", [])] : [("silent", silent)];
var results = modes.SelectMany(m => new[] { "game", "baseline", "release" }.Select(p => (m.Name, p)))
    .ToDictionary(k => k, _ => new List<Dictionary<string, double>>());
if (withSound)
{
    // One start first, so the sound bank is in the cache as on every start after the first.
    var warmUp = Directory.CreateTempSubdirectory("tessera-bench-");
    Run(game, ["--frames", "2", "--data-dir", warmUp.FullName], []);
    warmUp.Delete(true);
}
for (var i = 0; i < runs; i++)
{
    foreach (var (mode, environment) in modes)
    {
        var data = Directory.CreateTempSubdirectory("tessera-bench-");
        string[] gameArgs = ["--frames", "300", "--data-dir", data.FullName, "--seed", "1"];
        results[(mode, "baseline")].Add(Run(baseline, ["--frames", "300"], environment));
        results[(mode, "game")].Add(Run(game, gameArgs, environment));
        if (release != null) results[(mode, "release")].Add(Run(release, gameArgs, environment));
        data.Delete(true);
    }
}

foreach (var (mode, _) in modes)
{
    var gameRuns = results[(mode, "game")];
    var bareRuns = results[(mode, "baseline")];
    var opened = gameRuns.Concat(bareRuns).All(r => r["audio-device"] == 1);
    Console.WriteLine(mode == "silent"
        ? $"Silent (no sound device), {runs} runs each, medians (game / baseline = ratio):"
        : $"With a sound device ({(opened ? "opened by every run" : "NOT opened by every run")}), {runs} runs each, medians (game / baseline = ratio):");
    foreach (var (key, label, target) in new[]
             {
                 ("first-frame-ms", "time to first frame, ms", 1.5),
                 ("loop-cpu-s", "CPU for 300 idle frames, s", 1.3),
                 ("peak-rss-kb", "peak resident memory, KiB", 1.3),
             })
    {
        var g = Median(gameRuns.Select(r => r[key]));
        var b = Median(bareRuns.Select(r => r[key]));
        var ratio = g / b;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-30} {g,10:0.###} / {b,10:0.###} = {ratio:0.00}x  (target at most {target:0.0}x: {(ratio <= target ? "met" : "MISSED")})"));
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  game: main screen drawn after {Median(gameRuns.Select(r => r["main-screen-ms"])):0.#} ms (the first frame is the loading splash)"));
}
if (!withSound) Console.WriteLine("No sound device could be opened: the run with sound was left out.");
else
{
    // What a sound device costs the game while it idles, against the same game silent.
    var sound = Median(results[("sound", "game")].Select(r => r["loop-cpu-s"]));
    var quiet = Median(results[("silent", "game")].Select(r => r["loop-cpu-s"]));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Game idle CPU with a sound device / silent: {sound:0.###} / {quiet:0.###} = {sound / quiet:0.00}x  (target at most 1.00x: {(sound <= quiet ? "met" : "MISSED")})"));
}

if (release != null)
{
    foreach (var (mode, _) in modes)
    {
        Console.WriteLine($"{(mode == "silent" ? "Silent" : "With a sound device")}, {runs} runs each, medians (published release / framework-dependent build = ratio):");
        foreach (var (key, label, target, aim) in new[]
                 {
                     ("main-screen-ms", "time to the main screen, ms", 0.75, "at most"),
                     ("peak-rss-kb", "peak resident memory, KiB", 1.0, "at most"),
                 })
        {
            var r = Median(results[(mode, "release")].Select(x => x[key]));
            var g = Median(results[(mode, "game")].Select(x => x[key]));
            var ratio = r / g;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label,-30} {r,10:0.###} / {g,10:0.###} = {ratio:0.00}x  (target {aim} {target:0.00}x: {(ratio <= target ? "met" : "MISSED")})"));
        }
    }
}

// Runs a program (an executable, or a .dll through dotnet) with timings on and reads its figures.
static Dictionary<string, double> Run(string program, string[] args, Dictionary<string, string> environment)
{
    var managed = program.EndsWith(".dll", StringComparison.Ordinal);
    var psi = new ProcessStartInfo(managed ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    if (managed) psi.ArgumentList.Add(program);
    foreach (var a in args) psi.ArgumentList.Add(a);
    psi.Environment["TESSERA_TIMINGS"] = "1";
    foreach (var (name, value) in environment) psi.Environment[name] = value;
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

// Hides every sound device from raylib's audio library: PulseAudio pointed at a socket that does
// not exist, ALSA given a configuration that names no device.
static Dictionary<string, string> SilentEnvironment()
{
    var none = Path.Combine(Path.GetTempPath(), "tessera-bench-no-sound.conf");
    File.WriteAllText(none, "");
    return new()
    {
        ["PULSE_SERVER"] = "unix:" + Path.Combine(Path.GetTempPath(), "tessera-bench-no-such-socket"),
        ["ALSA_CONFIG_PATH"] = none,
    };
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
