using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tessera.Desktop.Host;

namespace Tessera.Desktop.Tests.Host;

/// <summary>
/// The real program in its own window, driven as a player would with xdotool: the mouse in
/// window coordinates, keys, and F12 for a picture of the window. Every wait is generous and ends
/// on something the game wrote (an analytics event, a file), never on a fixed delay alone: on a
/// loaded machine the game is slower, not wrong.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private string? _window;

    private readonly string _display;

    private GameWindow(Process process, string dataDir, string display)
    {
        _process = process;
        DataDir = dataDir;
        _display = display;
    }

    public string DataDir { get; }
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    public string PreferencesPath => Path.Combine(DataDir, "preferences.json");
    private string AnalyticsPath => Path.Combine(DataDir, JsonLinesAnalytics.FileName);

    /// <summary>Why window tests cannot drive the game here, or null when they can.</summary>
    public static string? Unavailable(VirtualDisplay display) =>
        display.Display == null ? display.Unavailable : Xdotool == null ? "xdotool is not installed" : null;

    private static string? Xdotool { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator)
        .Select(dir => Path.Combine(dir, "xdotool"))
        .FirstOrDefault(File.Exists);

    /// <summary>The window tests' places are read off a 540×960 window: that size, unless the test gives one.</summary>
    public static GameWindow Start(VirtualDisplay display, string dataDir, params string[] args) =>
        StartUnsized(display, dataDir, args.Contains("--size") ? args : ["--size", "540x960", .. args]);

    /// <summary>At the tests' size, with environment variables of the test's own (the game's switches).</summary>
    public static GameWindow Start(VirtualDisplay display, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        StartUnsized(display, dataDir, environment, args.Contains("--size") ? args : ["--size", "540x960", .. args]);

    /// <summary>Without a size of the test's own: the window opens as a player's does, as it was left or fitted to the screen.</summary>
    public static GameWindow StartUnsized(VirtualDisplay display, string dataDir, params string[] args) =>
        StartUnsized(display, dataDir, new Dictionary<string, string>(), args);

    private static GameWindow StartUnsized(VirtualDisplay display, string dataDir, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        var game = new GameWindow(Process.Start(psi)!, dataDir, display.Display!);
        game._process.OutputDataReceived += (_, e) => game.Collect(e.Data);
        game._process.ErrorDataReceived += (_, e) => game.Collect(e.Data);
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    private void Collect(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>Waits for the window to be mapped and for the given screen to have been shown.</summary>
    public void WaitForScreen(string screen, int times = 1) =>
        WaitFor(() => ScreenVisits(screen) >= times, $"the {screen} screen");

    public int ScreenVisits(string screen) =>
        AnalyticsLines().Count(l => l.Contains("\"screen_visit\"", StringComparison.Ordinal)
                                    && l.Contains($"\"screen_name\":\"{screen}\"", StringComparison.Ordinal));

    public void WaitForEvent(string name, TimeSpan? patience = null) => WaitFor(() => HasEvent(name), $"the {name} event", patience);

    public bool HasEvent(string name) => AnalyticsLines().Any(l => l.Contains($"\"event\":\"{name}\"", StringComparison.Ordinal));

    private IEnumerable<string> AnalyticsLines()
    {
        try
        {
            using var stream = new FileStream(AnalyticsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n');
        }
        catch (IOException)
        {
            return [];
        }
    }

    public void WaitFor(Func<bool> condition, string what, TimeSpan? patience = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited) throw new InvalidOperationException($"The game ended (status {_process.ExitCode}) before {what}:\n{Output}");
            if (clock.Elapsed > (patience ?? s_patience)) throw new TimeoutException($"No sign of {what} after {clock.Elapsed.TotalSeconds:0} s:\n{Output}");
            Thread.Sleep(100);
        }
    }

    private string Window
    {
        get
        {
            if (_window != null) return _window;
            WaitFor(() =>
            {
                var (_, found) = Run("search", "--onlyvisible", "--pid", Id.ToString(CultureInfo.InvariantCulture), "--name", "^Tessera$");
                _window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                return _window != null;
            }, "the window");
            return _window!;
        }
    }

    /// <summary>The window's place and size on the screen, as the X server has them.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var (_, output) = Run("getwindowgeometry", "--shell", Window);
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('='))
            .Where(kv => kv.Length == 2)
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Resizes and moves the window as a window manager would for a player's drag.</summary>
    public void Place(int x, int y, int width, int height)
    {
        Run("windowsize", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Pause(0.2);
        Run("windowmove", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Pause(0.2);
    }

    /// <summary>A press and release held long enough for any frame rate to see both.</summary>
    public void Click(int x, int y)
    {
        Move(x, y);
        Pause(0.2);
        Run("mousedown", "1");
        Pause(0.15);
        Run("mouseup", "1");
        // The game's input gate stays closed for a quarter of a second after a button.
        Pause(0.5);
    }

    /// <summary>
    /// Clicks until <paramref name="done"/> holds, a few times at most. A frame that stalls for
    /// longer than a click would see the press and the release at once and miss it; the retry
    /// only ever comes after a generous wait, so a slow game is never clicked twice.
    /// </summary>
    public void ClickUntil(int x, int y, Func<bool> done, string what)
    {
        for (var attempt = 1; ; attempt++)
        {
            Click(x, y);
            try
            {
                WaitFor(done, what, TimeSpan.FromSeconds(20));
                return;
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }

    /// <summary>
    /// Presses a key until <paramref name="done"/> holds, a few times at most: a screen that comes
    /// up by itself takes no key for its first moments, which a slow frame rate stretches.
    /// </summary>
    public void KeyUntil(string key, Func<bool> done, string what)
    {
        for (var attempt = 1; ; attempt++)
        {
            Key(key);
            try
            {
                WaitFor(done, what, TimeSpan.FromSeconds(20));
                return;
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }

    /// <summary>Presses at the first point, moves through the others and releases at the last.</summary>
    public void Drag(params (int X, int Y)[] points)
    {
        Move(points[0].X, points[0].Y);
        Pause(0.2);
        Run("mousedown", "1");
        Pause(0.2);
        foreach (var (x, y) in points.Skip(1))
        {
            Move(x, y);
            Pause(0.1);
        }
        Pause(0.3);
        Run("mouseup", "1");
        Pause(0.5);
    }

    /// <summary>Rests the mouse at a point of the window, long enough for the game to answer it.</summary>
    public void Hover(int x, int y)
    {
        Move(x, y);
        Pause(0.5);
    }

    public void Key(string key)
    {
        Run("key", "--window", Window, key);
        Pause(0.5);
    }

    /// <summary>F12, then the picture the game saved for it, once it is whole.</summary>
    public string Shot()
    {
        const string Saved = "The window was saved to ";
        List<string> SavedLines() => [.. Output.Split('\n').Where(l => l.StartsWith(Saved, StringComparison.Ordinal))];
        var before = SavedLines().Count;
        Run("key", "--window", Window, "F12");
        WaitFor(() => SavedLines().Count > before, "the picture asked for with F12");
        // The game names the file once it is written.
        return SavedLines()[before].Trim()[Saved.Length..].TrimEnd('.');
    }

    /// <summary>Sends a signal to the game's process (Linux numbers: the window tests run under X on Linux).</summary>
    public void Signal(string name)
    {
        var number = name switch
        {
            "HUP" => 1,
            "INT" => 2,
            "TERM" => 15,
            // Not handled, and not to be: the system ends the game on the spot.
            "KILL" => 9,
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not a signal the game handles"),
        };
        if (Kill(Id, number) != 0) throw new InvalidOperationException($"SIG{name} could not be sent (error {Marshal.GetLastPInvokeError()}).");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public int WaitForExit()
    {
        if (!_process.WaitForExit(s_patience)) throw new TimeoutException("The game did not end:\n" + Output);
        _process.WaitForExit(); // the output readers finish too
        return _process.ExitCode;
    }

    private void Move(int x, int y) =>
        Run("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    private static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    private (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = _display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    // ---- pictures -----------------------------------------------------------------------------

    /// <summary>Share of sampled pixels inside a rectangle that differ clearly between two pictures.</summary>
    public static double Difference(string a, string b, (int X, int Y, int W, int H) area)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            int differing = 0, sampled = 0;
            for (var y = area.Y; y < area.Y + area.H; y += 4)
            {
                for (var x = area.X; x < area.X + area.W; x += 4)
                {
                    var p = Raylib.GetImageColor(first, x, y);
                    var q = Raylib.GetImageColor(second, x, y);
                    sampled++;
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 48) differing++;
                }
            }
            return (double)differing / sampled;
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }
}
