using System.Text.Json;
using System.Text;
using Tessera.Engine.Logging;
using Tessera.Engine.Services;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Host;

/// <summary>Where the remote settings come from: a web address or a file of this machine.</summary>
public sealed record RemoteSettingsAddress(Uri? Web, string? FilePath)
{
    /// <summary>An http or https address, or else a file path; null for any other kind of address.</summary>
    public static RemoteSettingsAddress? Parse(string text)
    {
        text = text.Trim();
        if (text.Length == 0) return null;
        if (text.Contains("://", StringComparison.Ordinal))
        {
            return Uri.TryCreate(text, UriKind.Absolute, out var uri)
                && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                && uri.Host.Length > 0
                ? new RemoteSettingsAddress(uri, null)
                : null;
        }
        return new RemoteSettingsAddress(null, Path.GetFullPath(text));
    }

    /// <summary>The address as the log may show it: no user name, password or query, which may hold secrets.</summary>
    public override string ToString() =>
        Web != null ? Web.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped) : FilePath ?? "";
}

/// <summary>
/// The remote configuration service of the desktop: one fetch at start, on a background task,
/// from a web address (with a time limit) or a file. The answer is one JSON object of settings;
/// a good one is kept in the data folder, and when a later run gets no answer the kept one is
/// reported as cached. The completion is handed to the main thread.
/// </summary>
/// <remarks>The answer is outside input: it is size-limited, parsed as data and never run,
/// opened or used as a path.</remarks>
public sealed class RemoteSettingsService : IRemoteConfigService
{
    public const int MaxAnswerBytes = 64 * 1024;
    public const string CacheFileName = "remote-settings.json";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    private readonly RemoteSettingsAddress? _address;
    private readonly string _cachePath;
    private readonly MainThreadQueue _mainThread;
    private readonly Log _log;
    private readonly TimeSpan _timeout;
    private int _started;

    public RemoteSettingsService(RemoteSettingsAddress? address, string dataFolder, MainThreadQueue mainThread, ILogSink log,
        TimeSpan? timeout = null)
    {
        _address = address;
        _cachePath = Path.Combine(dataFolder, CacheFileName);
        _mainThread = mainThread;
        _log = new Log(log);
        _timeout = timeout ?? DefaultTimeout;
    }

    public event EventHandler<RemoteConfigResponse>? FetchCompleted;

    /// <summary>The background fetch, for a caller that wants to wait for it (the answer still waits for the main thread).</summary>
    public Task? Fetching { get; private set; }

    public void FetchConfigs(IReadOnlyDictionary<string, object> userAttributes, IReadOnlyDictionary<string, object> appAttributes)
    {
        // One fetch a run.
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        Fetching = Task.Run(async () =>
        {
            var lines = new List<string>();
            RemoteConfigResponse response;
            try
            {
                response = await Fetch(lines).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever went wrong out there, the game goes on with what it has.
                lines.Add("Remote settings could not be fetched: " + e.GetType().Name + ".");
                response = new RemoteConfigResponse(RemoteConfigOrigin.Default, RemoteConfigValues.Empty);
            }
            _mainThread.Post(() =>
            {
                foreach (var line in lines) _log.Info(line);
                FetchCompleted?.Invoke(this, response);
            });
        });
    }

    private async Task<RemoteConfigResponse> Fetch(List<string> lines)
    {
        if (_address != null)
        {
            var text = _address.Web != null
                ? await WebSettingsFetch.Get(_address.Web, _timeout, lines).ConfigureAwait(false)
                : ReadFile(_address.FilePath!, "Remote settings file", lines);
            if (text != null && Parse(text, "Remote settings from " + _address, lines) is { } values)
            {
                Keep(text, lines);
                return new RemoteConfigResponse(RemoteConfigOrigin.Remote, values);
            }
        }
        if (FileKinds.Of(_cachePath) != FileKind.Missing
            && ReadFile(_cachePath, "Kept remote settings", lines) is { } kept
            && Parse(kept, "Kept remote settings", lines) is { } cached)
            return new RemoteConfigResponse(RemoteConfigOrigin.Cached, cached);
        return new RemoteConfigResponse(RemoteConfigOrigin.Default, RemoteConfigValues.Empty);
    }

    private static string? ReadFile(string path, string what, List<string> lines)
    {
        try
        {
            // A pipe or a device would block the start or read without end: only a file is read.
            if (FileKinds.Of(path) is FileKind.Directory or FileKind.Special)
            {
                lines.Add(what + " " + path + " is not a regular file; not read.");
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxAnswerBytes)
            {
                lines.Add(what + " " + path + " is larger than " + MaxAnswerBytes + " bytes; not read.");
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Decode(bytes, what + " " + path, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines.Add(what + " " + path + " could not be read: " + e.Message);
            return null;
        }
    }

    internal static string? Decode(ReadOnlySpan<byte> bytes, string what, List<string> lines)
    {
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            lines.Add(what + " is not UTF-8 text.");
            return null;
        }
    }

    /// <summary>The settings of an answer: one JSON object of booleans, numbers and strings.</summary>
    public static RemoteConfigValues? Parse(string text, string what, List<string> lines)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                lines.Add(what + " is not a JSON object.");
                return null;
            }
            var values = new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var v = property.Value;
                // JSON leaves a repeated key to the reader; the last one counts, as everywhere, but not silently.
                if (values.ContainsKey(property.Name))
                {
                    var name = property.Name.Length <= 40 ? property.Name : property.Name[..37] + "...";
                    lines.Add(what + " gives the key " + LogText.OneLine(name) + " more than once; the last value counts.");
                }
                values[property.Name] = v.ValueKind switch
                {
                    JsonValueKind.True => RemoteValue.Of(true),
                    JsonValueKind.False => RemoteValue.Of(false),
                    JsonValueKind.Number when v.TryGetDouble(out var d) && double.IsFinite(d) => RemoteValue.Of(d),
                    JsonValueKind.String => RemoteValue.Of(v.GetString() ?? ""),
                    _ => RemoteValue.Unsupported,
                };
            }
            return new RemoteConfigValues(values);
        }
        catch (JsonException)
        {
            lines.Add(what + " is not valid JSON.");
            return null;
        }
        catch (InvalidOperationException)
        {
            // JSON lets an escape name half of a UTF-16 pair ("\ud800"); no text can hold that.
            lines.Add(what + " holds a text that is not valid Unicode.");
            return null;
        }
    }

    /// <summary>Keeps a good answer for the next run, atomically so a crash never leaves half of one.</summary>
    private void Keep(string text, List<string> lines)
    {
        // Named for this process: a second copy of the game never writes into this one's.
        var temporary = $"{_cachePath}.{Environment.ProcessId}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _cachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines.Add("Remote settings could not be kept in " + _cachePath + ": " + e.Message);
        }
    }
}
