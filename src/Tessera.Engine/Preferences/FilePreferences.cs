using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tessera.Engine.Logging;
using Tessera.Engine.Services;

namespace Tessera.Engine.Preferences;

/// <summary>
/// The desktop store: one JSON file in the data folder, loaded at construction and written
/// atomically (temporary file, flush to disk, rename over the old one). The host calls
/// <see cref="Tick"/> every frame, which writes within a second of any change, and
/// <see cref="Save"/> at exit. A file that cannot be read is moved aside under a timestamped
/// name and the store starts empty.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string FileName = "preferences.json";

    /// <summary>Seconds between the first unsaved change and the write that <see cref="Tick"/> makes.</summary>
    public const double SaveDelaySeconds = 0.5;

    private const int FormatVersion = 1;
    private const string IntsProperty = "ints";
    private const string StringsProperty = "strings";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // The file is read by people too; keep accents and other scripts legible.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Log _log;
    private readonly IDateClock _clock;

    // Set by the first Tick that sees unsaved changes: changes happen between ticks and the store
    // has no clock of its own, so the delay counts from the first frame that knows of them.
    private double? _dirtySince;
    private bool _saveFailureLogged;

    // Set when a damaged file could neither be moved nor copied aside: writing would destroy it.
    private bool _writesBlocked;

    /// <param name="folder">The data folder; created on the first write if missing.</param>
    /// <param name="log">Where the store's warnings go.</param>
    /// <param name="clock">The local date, for the name given to a damaged file.</param>
    public FilePreferences(string folder, ILogSink log, IDateClock clock)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + ".tmp";
        _log = new Log(log);
        _clock = clock;
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where a write goes before it replaces <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>True while there are changes not yet written to the file.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of successful writes of the file.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Called with the open temporary file after the content is written and before it is
    /// flushed and renamed; a test throws from it to play a crash in the middle of a write.</summary>
    internal Action<FileStream>? BeforeCommit { get; set; }

    /// <summary>Writes the pending changes once they are <see cref="SaveDelaySeconds"/> old.</summary>
    /// <param name="nowSeconds">Any monotonic clock in seconds, the same one on every call.</param>
    public void Tick(double nowSeconds)
    {
        if (!IsDirty) return;
        if (_dirtySince is not { } since)
        {
            _dirtySince = nowSeconds;
            return;
        }
        if (nowSeconds - since < SaveDelaySeconds) return;
        // A failed write is tried again after another delay rather than every frame.
        if (!Write()) _dirtySince = nowSeconds;
    }

    /// <summary>Writes pending changes now; does nothing when the file is already up to date.</summary>
    public override void Save()
    {
        base.Save();
        if (IsDirty) Write();
    }

    protected override void Changed()
    {
        IsDirty = true;
    }

    // ---- reading ------------------------------------------------------------------------------

    private void Load()
    {
        // A temporary file is only ever left by a write that did not finish; the real file is
        // still the previous complete one, so the leftover is dropped.
        TryDelete(TempPath);
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes, Ints, Strings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Ints.Clear();
            Strings.Clear();
            MoveAside();
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The top level is not an object.");
        if (root.TryGetProperty(IntsProperty, out var intsElement))
        {
            if (intsElement.ValueKind != JsonValueKind.Object) throw new FormatException("The integers are not an object.");
            foreach (var p in intsElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new FormatException($"The value of {p.Name} is not an integer.");
                if (!ints.TryAdd(p.Name, v)) throw new FormatException($"The key {p.Name} appears twice.");
            }
        }
        if (root.TryGetProperty(StringsProperty, out var stringsElement))
        {
            if (stringsElement.ValueKind != JsonValueKind.Object) throw new FormatException("The strings are not an object.");
            foreach (var p in stringsElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new FormatException($"The value of {p.Name} is not a string.");
                if (ints.ContainsKey(p.Name) || !strings.TryAdd(p.Name, p.Value.GetString()!))
                    throw new FormatException($"The key {p.Name} appears twice.");
            }
        }
    }

    private void MoveAside()
    {
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        var name = Path.GetFileName(target);
        try
        {
            File.Move(FilePath, target);
            _log.Warning($"The preferences file could not be read; it was moved to {name} and the game starts from defaults.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        try
        {
            File.Copy(FilePath, target);
            _log.Warning($"The preferences file could not be read; it was copied to {name} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            _log.Warning("The preferences file could not be read nor moved aside; the game starts from defaults and will not save preferences.");
        }
    }

    // ---- writing ------------------------------------------------------------------------------

    private bool Write()
    {
        if (_writesBlocked) return false;
        try
        {
            var bytes = Serialize();
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                BeforeCommit?.Invoke(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            TryDelete(TempPath);
            // One line per run of failures: a full disk must not flood the log every half second.
            if (!_saveFailureLogged)
            {
                _saveFailureLogged = true;
                _log.Warning($"The preferences could not be written to {FileName} ({e.GetType().Name}); the previous file is kept and the write will be tried again.");
            }
            return false;
        }
        _saveFailureLogged = false;
        IsDirty = false;
        _dirtySince = null;
        WriteCount++;
        return true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject(IntsProperty);
            foreach (var (key, value) in Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(key, value);
            w.WriteEndObject();
            w.WriteStartObject(StringsProperty);
            foreach (var (key, value) in Strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover that cannot be removed is harmless: the next write replaces it.
        }
    }
}
