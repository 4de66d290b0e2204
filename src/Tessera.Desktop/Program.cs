using Tessera.Desktop.Host;

namespace Tessera.Desktop;

public static class Program
{
    /// <summary>A bad command line, the data folder given with --data-dir included.</summary>
    public const int BadArgumentStatus = 2;

    /// <summary>The game could not start or did not end well (the default data folder, a failed screenshot, a crash).</summary>
    public const int FailureStatus = 1;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, host => host.Run());

    /// <summary>Everything up to the window: the command line, the data folder, the log file.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<GameHost, int> play)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            error.WriteLine(e.Message);
            return BadArgumentStatus;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage(CommandLine.CommandName(CommandLine.TypedCommand())));
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine("Tessera " + BuildInfo.Version);
            return 0;
        }
        if (options.WriteIconsDir is { } iconFolder) return WriteIcons(iconFolder);

        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
            DataFolder.Prepare(dataFolder);
        }
        catch (DataFolderException e)
        {
            error.WriteLine(e.Message);
            return options.DataDir != null ? BadArgumentStatus : FailureStatus;
        }

        if (options.ExportHistoryPath is { } exportPath) return ExportHistory(dataFolder, exportPath, output, error);

        // Before the log file, which the second copy would otherwise turn over under the first.
        using var folderLock = DataFolderLock.Take(dataFolder, error.WriteLine);
        if (folderLock == null)
        {
            error.WriteLine($"Tessera is already running with the data folder {dataFolder}; close that copy first, or start this one with another --data-dir.");
            return FailureStatus;
        }
        using var logFile = new LogFile(dataFolder);
        var log = new TeeLogSink(new ConsoleLogSink(), logFile);
        var crash = new CrashReport(log, error, logFile.FilePath);
        crash.CatchUnhandled();
        return crash.Guard(() => play(new GameHost(options, dataFolder, log, crash)));
    }

    /// <summary>The history as CSV, read beside a running copy of the game as well; the log goes to standard error.</summary>
    private static int ExportHistory(string dataFolder, string path, TextWriter output, TextWriter error)
    {
        using var history = new Tessera.History.SqliteGameHistory(dataFolder, new ConsoleLogSink());
        history.OpenNow();
        try
        {
            var records = history.All().ToList();
            using (var file = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)))
                Tessera.History.HistoryCsv.Write(file, records);
            output.WriteLine($"{records.Count} games written to {path}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The history could not be written to {path}: {e.Message}");
            return FailureStatus;
        }
    }

    private static int WriteIcons(string folder)
    {
        try
        {
            foreach (var path in AppIcon.WriteAll(folder)) Console.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icons could not be written to {folder}: {e.Message}");
            return 1;
        }
    }
}
