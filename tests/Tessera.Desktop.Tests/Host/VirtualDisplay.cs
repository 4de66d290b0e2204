using System.Diagnostics;

namespace Tessera.Desktop.Tests.Host;

/// <summary>
/// An X display for window tests: the one in DISPLAY when it answers, else a private Xvfb that
/// this fixture starts and stops. <see cref="Unavailable"/> says why neither could be had.
/// </summary>
public class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay() : this(null)
    {
    }

    /// <summary>With a <paramref name="screen"/> ("WxHxDepth") of its own: always a private Xvfb of that size.</summary>
    protected VirtualDisplay(string? screen)
    {
        if (!OperatingSystem.IsLinux())
        {
            Unavailable = "window tests run on Linux under X only";
            return;
        }
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (screen == null && !string.IsNullOrEmpty(existing) && SocketExists(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Unavailable = "no X server is running and Xvfb is not installed";
            return;
        }
        // Xvfb picks a free display itself and writes its number once it accepts clients; stale
        // lock files and sockets left by killed servers do not stop it.
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen ?? "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p != null)
        {
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out var n) && !p.HasExited)
            {
                _xvfb = p;
                Display = $":{n}";
            }
            else if (!p.HasExited)
            {
                p.Kill();
            }
        }
        if (Display == null) Unavailable = "Xvfb is installed but would not start";
    }

    public string? Display { get; }
    public string? Unavailable { get; }

    private static bool SocketExists(string display)
    {
        var d = display.TrimStart(':').Split('.')[0];
        return display.StartsWith(':') && File.Exists($"/tmp/.X11-unix/X{d}");
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator)
        .Select(dir => Path.Combine(dir, name))
        .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}

/// <summary>A screen of 1920 × 1080 of its own, the common desktop monitor, for a window that fills it.</summary>
public sealed class FullHdDisplay : VirtualDisplay
{
    public const int Width = 1920;
    public const int Height = 1080;

    public FullHdDisplay() : base($"{Width}x{Height}x24")
    {
    }
}

/// <summary>Window tests take turns: two windows on one display would catch each other's clicks.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
