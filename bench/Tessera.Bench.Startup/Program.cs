using System.Diagnostics;
using System.Globalization;

// Runs the game and the bare-window baseline side by side, alternating, and prints the medians
// of first-frame time, CPU for 300 idle frames and peak resident memory, with the ratios. On
// Linux the published release (native code) runs in the same rounds, against the game built
// for `dotnet run` (framework-dependent, Release): time to the main screen and peak memory.
// The rounds run silent (every sound device hidden) and, where one can be opened, the game and
// the baseline run once more each round with it, as players have it; the output says which ran.
// The game starts both warm (its cache folder filled by an earlier start, as for a player) and
// cold (an empty cache folder, as at the very first start); the figures above are the warm ones.
// The play comparison runs 30 s of the self-playing demo against the baseline drawing a board
// every frame for as long: CPU seconds, and the frame rate each kept.
// Usage: dotnet run -c Release --project bench/Tessera.Bench.Startup -- [runs] [all|startup|play] [--against GAME.dll]
// --against runs another build of the game (an older one, say) cold in the same rounds.
// The runner builds every program first (and publishes the release into publish/linux-x64).
var runs = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
var part = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "all";
if (part is not ("all" or "startup" or "play")) throw new ArgumentException($"Unknown part {part}: all, startup or play.");
var againstAt = Array.IndexOf(args, "--against");
var against = againstAt >= 0 && againstAt + 1 < args.Length ? Path.GetFullPath(args[againstAt + 1]) : null;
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

var silent = SilentEnvironment();
var withSound = Run(baseline, ["--frames", "1"])["audio-device"] == 1;
var results = new Dictionary<string, List<Dictionary<string, double>>>
{
    ["game"] = [], ["game-cold"] = [], ["baseline"] = [], ["release"] = [], ["release-cold"] = [], ["against"] = [],
    ["game-sound"] = [], ["baseline-sound"] = [],
};
// Each build keeps its own warm cache, filled by one start that is not counted.
var warmGame = Directory.CreateTempSubdirectory("tessera-bench-cache-");
var warmRelease = Directory.CreateTempSubdirectory("tessera-bench-cache-");
Warm(game, warmGame.FullName, silent);
if (release != null) Warm(release, warmRelease.FullName, silent);
// With a sound device the sound bank is cached too: one more uncounted start fills it.
if (withSound) Warm(game, warmGame.FullName, []);
for (var i = 0; i < runs; i++)
{
    var data = Directory.CreateTempSubdirectory("tessera-bench-");
    string[] gameArgs = ["--frames", "300", "--data-dir", data.FullName, "--seed", "1"];
    results["baseline"].Add(Run(baseline, ["--frames", "300"], null, silent));
    results["game"].Add(Run(game, gameArgs, warmGame.FullName, silent));
    results["game-cold"].Add(RunCold(game, gameArgs, silent));
    if (against != null) results["against"].Add(RunCold(against, gameArgs, silent));
    if (release != null)
    {
        results["release"].Add(Run(release, gameArgs, warmRelease.FullName, silent));
        results["release-cold"].Add(RunCold(release, gameArgs, silent));
    }
    if (withSound)
    {
        results["baseline-sound"].Add(Run(baseline, ["--frames", "300"]));
        results["game-sound"].Add(Run(game, gameArgs, warmGame.FullName));
    }
    data.Delete(true);
}
warmGame.Delete(true);
warmRelease.Delete(true);

foreach (var (suffix, heading) in new[] { ("", "Silent (no sound device)"), ("-sound", "With a sound device") })
{
    var gameRuns = results["game" + suffix];
    var bareRuns = results["baseline" + suffix];
    if (gameRuns.Count == 0)
    {
        Console.WriteLine("No sound device could be opened: the runs with sound were left out.");
        continue;
    }
    var opened = suffix == "" || gameRuns.Concat(bareRuns).All(r => r["audio-device"] == 1);
    Console.WriteLine($"{heading}{(opened ? "" : " (NOT opened by every run)")}, {runs} runs each, medians (game / baseline = ratio):");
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
if (withSound)
{
    // What a sound device costs the game while it idles, against the same game silent.
    var sound = Median(results["game-sound"].Select(r => r["loop-cpu-s"]));
    var quiet = Median(results["game"].Select(r => r["loop-cpu-s"]));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Game idle CPU with a sound device / silent: {sound:0.###} / {quiet:0.###} = {sound / quiet:0.00}x  (target at most 1.00x: {(sound <= quiet ? "met" : "MISSED")})"));
    // The device's own thread wakes and mixes every few milliseconds even with nothing loaded:
    // the bare window's figure is what opening a device costs any program, before it plays a note.
    var bareSound = Median(results["baseline-sound"].Select(r => r["loop-cpu-s"]));
    var bareQuiet = Median(results["baseline"].Select(r => r["loop-cpu-s"]));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  what the device adds to 300 idle frames: game {sound - quiet:+0.###;-0.###} s (music playing), bare window {bareSound - bareQuiet:+0.###;-0.###} s (nothing loaded)"));
}

var baselineFirst = Median(results["baseline"].Select(r => r["first-frame-ms"]));
Console.WriteLine($"{runs} runs each, medians, with the cache filled (warm) and empty (cold):");
foreach (var (build, label) in new[] { ("game", "game"), ("release", "release") })
{
    if (results[build].Count == 0) continue;
    var warm = Median(results[build].Select(r => r["main-screen-ms"]));
    var cold = Median(results[build + "-cold"].Select(r => r["main-screen-ms"]));
    var ratio = warm / baselineFirst;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {label}: main screen drawn, ms       warm {warm,7:0.#}  cold {cold,7:0.#}  baseline's first frame {baselineFirst,7:0.#}: " +
        $"warm {ratio:0.00}x, cold {cold / baselineFirst:0.00}x  (target warm at most 1.5x: {(ratio <= 1.5 ? "met" : "MISSED")})"));
    var warmPeak = Median(results[build].Select(r => r["peak-rss-kb"]));
    var coldPeak = Median(results[build + "-cold"].Select(r => r["peak-rss-kb"]));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {label}: peak resident memory, KiB   warm {warmPeak,7:0}  cold {coldPeak,7:0}  cold / warm = {coldPeak / warmPeak:0.00}x"));
}
if (against != null)
{
    var cold = Median(results["game-cold"].Select(r => r["main-screen-ms"]));
    var other = Median(results["against"].Select(r => r["main-screen-ms"]));
    var coldPeak = Median(results["game-cold"].Select(r => r["peak-rss-kb"]));
    var otherPeak = Median(results["against"].Select(r => r["peak-rss-kb"]));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  against {Path.GetFileName(against)}: main screen {other:0.#} ms, peak {otherPeak:0} KiB; this build cold / it = {cold / other:0.00}x and {coldPeak / otherPeak:0.00}x"));
}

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

// Where Mesa keeps its compiled shaders when nothing moves them: under the user's cache folder.
static string UserCacheRoot()
{
    var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
    return !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
}

// One uncounted start that fills the cache folder.
static void Warm(string program, string cache, Dictionary<string, string> environment)
{
    var data = Directory.CreateTempSubdirectory("tessera-bench-");
    Run(program, ["--frames", "30", "--data-dir", data.FullName, "--seed", "1"], cache, environment);
    data.Delete(true);
}

// A start with a cache folder of its own that is empty, as at the very first start.
static Dictionary<string, double> RunCold(string program, string[] args, Dictionary<string, string> environment)
{
    var cache = Directory.CreateTempSubdirectory("tessera-bench-cache-");
    try
    {
        return Run(program, args, cache.FullName, environment);
    }
    finally
    {
        cache.Delete(true);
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

// Runs a program (an executable, or a .dll through dotnet) with timings on and reads its figures;
// the game keeps its cache under the folder given, and the environment is added to its own.
static Dictionary<string, double> Run(string program, string[] args, string? cache = null, Dictionary<string, string>? environment = null)
{
    var managed = program.EndsWith(".dll", StringComparison.Ordinal);
    var psi = new ProcessStartInfo(managed ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    if (managed) psi.ArgumentList.Add(program);
    foreach (var a in args) psi.ArgumentList.Add(a);
    psi.Environment["TESSERA_TIMINGS"] = "1";
    if (cache != null) psi.Environment["XDG_CACHE_HOME"] = cache;
    // Mesa keeps its compiled shaders under the same cache folder; every run keeps the machine's
    // own, so that an empty folder makes only the game's cache cold, not the driver's.
    psi.Environment["MESA_SHADER_CACHE_DIR"] = Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR") ?? UserCacheRoot();
    foreach (var (name, value) in environment ?? []) psi.Environment[name] = value;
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
