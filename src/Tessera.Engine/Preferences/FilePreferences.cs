using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tessera.Engine.Logging;
using Tessera.Engine.Services;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Preferences;

/// <summary>
/// The desktop store: one JSON file in the data folder, loaded at construction and written
/// atomically (temporary file, flush to disk, rename over the old one). The host calls
/// <see cref="Tick"/> every frame, which writes within a second of any change, and
/// <see cref="Save"/> at exit. A file that cannot be read is moved aside under a timestamped
/// name and the store starts empty; so is one larger than <see cref="MaxFileBytes"/>, unread.
/// Inside a readable file, a value of the wrong type or out of its key's range (see
/// <see cref="PreferenceSchema"/>) is left out with one log line, so it reads as its default; so
/// is a text longer than its key's limit or not UTF-8, and the file as it was is copied aside.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string FileName = "preferences.json";

    /// <summary>Seconds between the first unsaved change and the write that <see cref="Tick"/> makes.</summary>
    public const double SaveDelaySeconds = 0.5;

    /// <summary>
    /// Larger than this, the file is not the game's: it is set aside without being read. Far more
    /// than the game writes (every key at its longest is a few MiB), so that a file spoilt by one
    /// huge value is still read value by value and keeps the rest.
    /// </summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    // Values left out are named one line each up to this many; a summary line covers the rest.
    private const int MaxValueLines = 20;

    private const int FormatVersion = 1;
    internal const string IntsProperty = "ints";
    internal const string StringsProperty = "strings";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // The file is read by people too; keep accents and other scripts legible.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Log _log;
    private readonly IDateClock _clock;
    private readonly PreferenceSchema _schema;

    // Set by the first Tick that sees unsaved changes: changes happen between ticks and the store
    // has no clock of its own, so the delay counts from the first frame that knows of them.
    private double? _dirtySince;
    private bool _saveFailureLogged;

    // Set when a damaged file could neither be moved nor copied aside: writing would destroy it.
    private bool _writesBlocked;

    // Where this start's copy of a file with lost values went, once made: the end of their lines.
    private string? _copyNote;

    /// <param name="folder">The data folder; created on the first write if missing.</param>
    /// <param name="log">Where the store's warnings go.</param>
    /// <param name="clock">The local date, for the name given to a damaged file.</param>
    /// <param name="schema">What the game's keys hold; none checks each value against its section only.</param>
    public FilePreferences(string folder, ILogSink log, IDateClock clock, PreferenceSchema? schema = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        // Named for this process: two writers (a second copy of the game) never share one.
        TempPath = $"{FilePath}.{Environment.ProcessId}.tmp";
        _log = new Log(log);
        _clock = clock;
        _schema = schema ?? PreferenceSchema.None;
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where this process's writes go before they replace <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>True while there are changes not yet written to the file.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// True from a write that failed (or could not be tried, the damaged file being kept) until one
    /// succeeds: the game's changes then live only as long as it runs.
    /// </summary>
    public override bool WritesFailing => _writesFailing;

    private bool _writesFailing;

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
        // still the previous complete one, so leftovers are dropped: this process's, an earlier
        // one's (the host lets one copy of the game at a time use the folder), and the single
        // name older builds wrote to.
        TryDelete(TempPath);
        TryDelete(FilePath + ".tmp");
        foreach (var leftover in Leftovers()) TryDelete(leftover);
        var kind = FileKinds.Of(FilePath);
        // A folder in its place is left alone (saving says it cannot write); a pipe or a device
        // would block the start or read without end, so it is moved aside like a damaged file.
        if (kind == FileKind.Special)
        {
            MoveAside("is a pipe or a device, not a regular file, so it was not read");
            return;
        }
        if (kind != FileKind.Regular) return;
        Document? document = null;
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length <= MaxFileBytes && !TryRead(stream, _schema, out document))
                throw new FormatException("Not a preferences document.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            MoveAside("could not be read");
            return;
        }
        if (document == null)
        {
            MoveAside($"is larger than {MaxFileBytes / (1024 * 1024)} MiB, so it was not read");
            return;
        }
        foreach (var (k, v) in document.Ints) Ints.Add(k, v);
        foreach (var (k, v) in document.Strings) Strings.Add(k, v);
        // What was lost may still be mended by hand from the file as it was, which the next
        // write would replace: a copy keeps it.
        var lines = document.Lost.Count == 0 ? document.LeftOut : [.. document.Lost.Select(l => l + CopyAside()), .. document.LeftOut];
        for (var i = 0; i < lines.Count && i < MaxValueLines; i++) _log.Warning(lines[i]);
        if (lines.Count > MaxValueLines)
            _log.Warning($"{lines.Count - MaxValueLines} more preferences held values they cannot have; they read as their defaults.");
    }

    /// <summary>Copies the file beside itself once, and says where, for the end of a log line.</summary>
    private string CopyAside()
    {
        if (_copyNote != null) return _copyNote;
        var target = AsideName();
        try
        {
            File.Copy(FilePath, target);
            _copyNote = $" The file as it was is kept as {Path.GetFileName(target)}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            _copyNote = " The file could not be copied aside, so the game will not save preferences.";
        }
        return _copyNote;
    }

    /// <summary>What a readable preferences file holds, the values left out of it for their kind
    /// or range, and those lost to damage (a text too long for its key, bytes that are not UTF-8):
    /// one line each.</summary>
    public sealed record Document(Dictionary<string, int> Ints, Dictionary<string, string> Strings, List<string> LeftOut, List<string> Lost);

    /// <summary>
    /// Reads the content of a preferences file. False for one that is not JSON, or not an object
    /// of two objects (the whole file is refused); inside a readable one, a value that breaks its
    /// key's rule is left out and described in <see cref="Document.LeftOut"/> or
    /// <see cref="Document.Lost"/>. Never throws for any content.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, PreferenceSchema schema, out Document document)
    {
        using var stream = MemoryMarshal.TryGetArray(bytes, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(bytes.ToArray(), writable: false);
        return TryRead(stream, schema, out document);
    }

    /// <summary>
    /// As the bytes' overload, read from a stream a piece at a time: however long a value is, no
    /// more than a bounded amount of it is held. Errors of the stream itself are thrown.
    /// </summary>
    public static bool TryRead(Stream stream, PreferenceSchema schema, out Document document)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(schema);
        document = new Document(new(StringComparer.Ordinal), new(StringComparer.Ordinal), [], []);
        return PreferencesReader.Read(stream, schema, document);
    }

    /// <summary>A timestamped name beside the file that no earlier copy has.</summary>
    private string AsideName()
    {
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        return target;
    }

    private void MoveAside(string problem)
    {
        var target = AsideName();
        var name = Path.GetFileName(target);
        try
        {
            File.Move(FilePath, target);
            _log.Warning($"The preferences file {problem}; it was moved to {name} and the game starts from defaults.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        try
        {
            File.Copy(FilePath, target);
            _log.Warning($"The preferences file {problem}; it was copied to {name} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            _log.Warning($"The preferences file {problem} and could not be moved aside; the game starts from defaults and will not save preferences.");
        }
    }

    // ---- writing ------------------------------------------------------------------------------

    private bool Write()
    {
        if (_writesBlocked)
        {
            _writesFailing = true;
            return false;
        }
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
            _writesFailing = true;
            return false;
        }
        _saveFailureLogged = false;
        _writesFailing = false;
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

    private IEnumerable<string> Leftovers()
    {
        try
        {
            return Directory.GetFiles(Folder, FileName + ".*.tmp")
                .Where(p => Path.GetFileName(p)[(FileName.Length + 1)..^4].All(char.IsAsciiDigit))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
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
