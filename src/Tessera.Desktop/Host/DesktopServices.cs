using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Text.Json;
using System.Text;
using Tessera.Engine.Logging;
using Tessera.Engine.Services;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Host;

/// <summary>The machine as the game sees it.</summary>
public sealed class DesktopDevice : IDeviceService
{
    private readonly Lazy<string> _id;

    public DesktopDevice(string dataFolder, ILogSink? log = null)
    {
        _id = new Lazy<string>(() => LoadOrCreateId(Path.Combine(dataFolder, "device-id"), log));
    }

    public bool QuitRequested { get; private set; }

    public string DeviceId => _id.Value;
    public string DeviceName => Environment.MachineName;
    public string SystemLanguageName => CultureInfo.CurrentUICulture.EnglishName;

    public NetworkReachability Reachability
    {
        get
        {
            // PERF: on Linux the kernel's own list answers; the framework's network classes would
            // pull a few megabytes of socket code into a game that never opens a socket.
            if (OperatingSystem.IsLinux() && LinuxLinkUp() is { } up)
                return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>
    /// True when an interface other than loopback is up, from /sys/class/net; null when that
    /// folder cannot be read. "unknown" counts as up: some drivers (tunnels, a few Wi-Fi cards)
    /// never report "up" while passing traffic.
    /// </summary>
    internal static bool? LinuxLinkUp(string root = "/sys/class/net")
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(root))
            {
                if (Path.GetFileName(dir) == "lo") continue;
                var stateFile = Path.Combine(dir, "operstate");
                if (!File.Exists(stateFile)) continue;
                var state = File.ReadAllText(stateFile).Trim();
                if (state is "up" or "unknown") return true;
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Only web addresses are opened, through the system's opener.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public void Quit() => QuitRequested = true;

    private static string LoadOrCreateId(string path, ILogSink? log)
    {
        try
        {
            var kind = FileKinds.Of(path);
            // Anything but a file (a pipe would block the start) gives an identifier for this run only.
            if (kind is FileKind.Directory or FileKind.Special)
            {
                log?.Write(LogLevel.Warning, $"The device identifier {path} is not a regular file; this run uses one of its own.");
                return Guid.NewGuid().ToString("N");
            }
            if (kind == FileKind.Regular && new FileInfo(path).Length <= 1024)
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParse(text, out _)) return text;
            }
            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, id);
            return id;
        }
        catch (IOException)
        {
            return Guid.NewGuid().ToString("N");
        }
        catch (UnauthorizedAccessException)
        {
            return Guid.NewGuid().ToString("N");
        }
    }
}

/// <summary>Analytics events as JSON lines in a file beside the preferences.</summary>
/// <remarks>
/// PERF: written through the JSON writer by hand rather than the reflection serializer, which
/// costs megabytes of metadata and compiled code for one small record per screen.
/// </remarks>
public sealed class JsonLinesAnalytics(string path, Func<DateTime> now, long capBytes = JsonLinesAnalytics.DefaultCapBytes, ILogSink? log = null) : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics.1.jsonl";

    /// <summary>Size past which the file is moved to <see cref="PreviousFileName"/> and a new one begun.</summary>
    public const long DefaultCapBytes = 5 * 1024 * 1024;

    // Whether the file is known to end at a line break; checked on the first event of the run,
    // since a game killed mid-write can leave half a line behind.
    private bool _endsWithLineBreak;
    private bool _notAFileLogged;

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var line = Line(now(), name, parameters);
        // Appending to a pipe would block the game until something reads it.
        if (!FileKinds.IsRegularOrMissing(path))
        {
            if (!_notAFileLogged) log?.Write(LogLevel.Warning, $"The analytics file {path} is not a regular file; events are not written this run.");
            _notAFileLogged = true;
            return;
        }
        try
        {
            var length = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (length > 0 && length + Encoding.UTF8.GetByteCount(line) > capBytes)
            {
                File.Move(path, Path.Combine(Path.GetDirectoryName(path) ?? "", PreviousFileName), overwrite: true);
                length = 0;
            }
            if (length > 0 && !_endsWithLineBreak && !EndsWithLineBreak(path)) line = "\n" + line;
            File.AppendAllText(path, line);
            _endsWithLineBreak = true;
        }
        catch (IOException)
        {
            // Analytics never stop the game.
            _endsWithLineBreak = false;
        }
        catch (UnauthorizedAccessException)
        {
            _endsWithLineBreak = false;
        }
    }

    private static bool EndsWithLineBreak(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length == 0) return true;
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() == '\n';
    }

    /// <summary>One event as a line of JSON: time, event and, when given, its parameters.</summary>
    internal static string Line(DateTime time, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            if (parameters != null)
            {
                w.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}

/// <summary>Log lines on the standard error stream, one plain sentence a line.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine(Format(level, message));

    public static string Format(LogLevel level, string message) => level == LogLevel.Warning ? "warning: " + message : message;
}

public sealed class SystemClock : IDateClock
{
    public DateTime Now => DateTime.Now;
}
