using System.Text;
using Tessera.Engine.Logging;

namespace Tessera.Desktop.Host;

/// <summary>
/// Every log line also in tessera.log in the data folder, for a player to attach to a report.
/// The previous run's file is kept as tessera.1.log; a file that reaches its cap in a long run
/// takes that place in turn, so the newest lines are always kept. Lines are flushed as they are
/// written: a killed game leaves its log complete. A file that cannot be written (a full disk) is
/// dropped with one line on the standard error, and the game plays on. Safe to call from any thread.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const string FileName = "tessera.log";
    public const string PreviousFileName = "tessera.1.log";
    public const long DefaultCapBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly long _cap;
    private readonly TextWriter _error;
    private FileStream? _stream;

    public LogFile(string folder, long capBytes = DefaultCapBytes, TextWriter? error = null)
    {
        _cap = capBytes;
        _error = error ?? Console.Error;
        FilePath = Path.Combine(folder, FileName);
        PreviousPath = Path.Combine(folder, PreviousFileName);
        Open(rotate: File.Exists(FilePath));
    }

    public string FilePath { get; }
    public string PreviousPath { get; }

    public void Write(LogLevel level, string message)
    {
        var bytes = Encoding.UTF8.GetBytes(ConsoleLogSink.Format(level, message) + "\n");
        lock (_gate)
        {
            if (_stream == null) return;
            try
            {
                if (_stream.Length > 0 && _stream.Length + bytes.Length > _cap) Open(rotate: true);
                if (_stream == null) return;
                // A single line longer than the whole cap is cut; the file never grows past it.
                _stream.Write(bytes, 0, (int)Math.Min(bytes.Length, _cap));
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Drop(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Open(bool rotate)
    {
        Close();
        try
        {
            if (rotate) File.Move(FilePath, PreviousPath, overwrite: true);
            _stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Drop(e);
        }
    }

    /// <summary>
    /// The game runs without its log file from here on; the lines still reach the standard error,
    /// and so does one line that says why the file stopped.
    /// </summary>
    private void Drop(Exception reason)
    {
        Close();
        _error.WriteLine($"The log file {FilePath} cannot be written ({reason.Message.TrimEnd('.')}); the game goes on without it.");
    }

    private void Close()
    {
        // Unbuffered, so closing has nothing left to write: a close after a failed write cannot fail again.
        try
        {
            _stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was waiting to be written; the handle is gone either way.
        }
        _stream = null;
    }
}

/// <summary>Log lines to several places at once.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        foreach (var sink in sinks) sink.Write(level, message);
    }
}
