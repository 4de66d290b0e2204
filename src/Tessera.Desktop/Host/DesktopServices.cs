using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Text.Json;
using Tessera.Engine.Logging;
using Tessera.Engine.Services;

namespace Tessera.Desktop.Host;

/// <summary>The machine as the game sees it.</summary>
public sealed class DesktopDevice : IDeviceService
{
    private readonly Lazy<string> _id;

    public DesktopDevice(string dataFolder)
    {
        _id = new Lazy<string>(() => LoadOrCreateId(Path.Combine(dataFolder, "device-id")));
    }

    public bool QuitRequested { get; private set; }

    public string DeviceId => _id.Value;
    public string DeviceName => Environment.MachineName;
    public string SystemLanguageName => CultureInfo.CurrentUICulture.EnglishName;

    public NetworkReachability Reachability
    {
        get
        {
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

    private static string LoadOrCreateId(string path)
    {
        try
        {
            if (File.Exists(path))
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
public sealed class JsonLinesAnalytics(string path, Func<DateTime> now) : IAnalyticsService
{
    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var record = new Dictionary<string, object?>
        {
            ["time"] = now().ToString("o", CultureInfo.InvariantCulture),
            ["event"] = name,
        };
        if (parameters != null) record["parameters"] = parameters;
        try
        {
            File.AppendAllText(path, JsonSerializer.Serialize(record) + "\n");
        }
        catch (IOException)
        {
            // Analytics never stop the game.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Log lines on the standard error stream, one plain sentence a line.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + message : message);
}

public sealed class SystemClock : IDateClock
{
    public DateTime Now => DateTime.Now;
}
