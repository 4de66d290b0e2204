using System.Runtime.InteropServices;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;

namespace Tessera.Desktop.Host;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to close, as the window's close button does: the frame
/// loop sees <see cref="Requested"/> and leaves by its one way out, which saves everything. A
/// second signal while the game is closing is left to end the process at once.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private static readonly PosixSignal[] s_signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;

    public CloseSignals()
    {
        foreach (var signal in s_signals)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still close the game.
            }
        }
    }

    public bool Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return;
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

/// <summary>
/// What an exception nobody caught comes to: the preferences saved, the whole exception in the log
/// (file and standard error), one line for the player, and status 1.
/// </summary>
public sealed class CrashReport(ILogSink log, TextWriter error, string? logFilePath)
{
    public const int Status = 1;

    private readonly object _gate = new();
    private bool _reported;

    /// <summary>The preferences to save on the way out, once they exist.</summary>
    public FilePreferences? Preferences { get; set; }

    /// <summary>Runs <paramref name="body"/> and turns an exception into <see cref="Status"/>.</summary>
    public int Guard(Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            return Report(e);
        }
    }

    public int Report(Exception e)
    {
        lock (_gate)
        {
            if (_reported) return Status;
            _reported = true;
            var saved = false;
            try
            {
                if (Preferences != null)
                {
                    Preferences.Save();
                    saved = !Preferences.IsDirty;
                }
            }
            catch (Exception again)
            {
                log.Write(LogLevel.Warning, "The preferences could not be saved after the error: " + again.Message);
            }
            log.Write(LogLevel.Warning, "The game stopped on an unexpected error: " + e);
            var where = logFilePath != null ? $"; the details are in {logFilePath}" : "";
            var prefs = Preferences == null ? "" : saved ? "; settings and scores were saved" : "; settings and scores could not be saved";
            // Work handed to another thread comes back wrapped; the player is told of what went wrong in it.
            var cause = e is AggregateException { InnerExceptions.Count: 1 } wrapped ? wrapped.InnerExceptions[0] : e;
            error.WriteLine($"Tessera stopped on an unexpected error ({cause.GetType().Name}: {FirstLine(cause.Message)}){prefs}{where}.");
            error.Flush();
            return Status;
        }
    }

    /// <summary>For exceptions on other threads, which would otherwise end the process with a trace.</summary>
    public void CatchUnhandled()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            Report(args.ExceptionObject as Exception ?? new InvalidOperationException(args.ExceptionObject?.ToString()));
            Environment.Exit(Status);
        };
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return (end < 0 ? text : text[..end]).TrimEnd('.');
    }
}
