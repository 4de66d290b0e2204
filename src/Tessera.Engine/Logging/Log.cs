/*
 * Routes messages through Log, which only adds a level, to the ILogSink it was built with.
 * CapturingLog keeps entries in call order, while NullLog drops them.
 */
namespace Tessera.Engine.Logging;

public enum LogLevel { Information, Warning }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where log lines go. The game writes plain sentences, nothing more.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public sealed class Log(ILogSink sink)
{
    public void Info(string message) => sink.Write(LogLevel.Information, message);
    public void Warning(string message) => sink.Write(LogLevel.Warning, message);
}

/// <summary>Keeps every line, for tests to read.</summary>
public sealed class CapturingLog : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;
    /// <summary>
    /// Evaluated lazily over the live list: lines written later appear on the next enumeration, and
    /// writing during one makes it throw.
    /// </summary>
    public IEnumerable<string> Lines => _entries.Select(e => e.Message);

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    /// <summary>
    /// Compares the whole message, case-sensitively and at either level; a fragment does not match.
    /// </summary>
    public bool Contains(string message) => _entries.Exists(e => e.Message == message);

    public void Clear() => _entries.Clear();
}

public sealed class NullLog : ILogSink
{
    public static readonly NullLog Instance = new();
    public void Write(LogLevel level, string message) { }
}
