using System.Diagnostics;
using Tessera.Desktop.Host;
using Tessera.Desktop.Tests.Support;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;

namespace Tessera.Desktop.Tests.Host;

/// <summary>Everything between the command line and the window, and the way out after a crash.</summary>
public sealed class StartAndExitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests never share this folder.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-start-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Runs the program's start-up with the game replaced by a callback that notes it was reached
    /// and returns 0. Played therefore tells whether start-up got as far as the game.
    /// </summary>
    private (int Status, string Error, bool Played) Start(params string[] args)
    {
        var error = new StringWriter();
        var played = false;
        var status = Program.Run(args, TextWriter.Null, error, _ =>
        {
            played = true;
            return 0;
        });
        return (status, error.ToString(), played);
    }

    /// <summary>The real program with no window to open, in an environment of its own (null removes a variable).</summary>
    private static (int Code, string Error) StartProgram(Dictionary<string, string?> environment, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"));
        psi.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "The program did not end.");
        return (p.ExitCode, error.Result);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_or_lies_under_one_is_refused_in_one_sentence_with_status_2()
    {
        var file = Path.Combine(_dir.FullName, "taken");
        File.WriteAllText(file, "not a folder");
        // Here the folder asked for is taken/tessera while the obstacle is taken, so the reason
        // must name the file in the way and not the folder itself.
        var under = Path.Combine(file, "tessera");

        foreach (var (folder, reason) in new[] { (file, "it is a file, not a folder"), (under, $"{file} is a file, not a folder") })
        {
            var (status, error, played) = Start("--data-dir", folder);

            Assert.Equal(2, status);
            Assert.False(played);
            Assert.Equal($"The data folder {folder} cannot be used: {reason}.", error.Trim());
        }
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void A_default_data_folder_that_cannot_be_made_ends_with_the_same_sentence_and_status_1()
    {
        var file = Path.Combine(_dir.FullName, "config");
        File.WriteAllText(file, "");

        var (code, error) = StartProgram(new() { ["XDG_CONFIG_HOME"] = file });

        Assert.Equal(1, code);
        Assert.Equal($"The data folder {Path.Combine(file, "tessera")} cannot be used: {file} is a file, not a folder.", error.Trim());
    }

    [SkippableTheory]
    [InlineData("relative home", null, "is not an absolute path")]
    [InlineData("relative home", "relative config", "is not an absolute path")]
    [InlineData("/a home that does not exist", null, "does not exist")]
    [InlineData("/a home that does not exist", "relative config", "does not exist")]
    public void Without_an_absolute_home_the_game_asks_for_a_data_folder_and_writes_nothing_where_it_was_started(string home, string? config, string reason)
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows names the folder without HOME.");
        var started = Directory.CreateDirectory(Path.Combine(_dir.FullName, "started here"));

        var (code, error) = StartProgram(new() { ["HOME"] = home, ["XDG_CONFIG_HOME"] = config }, started.FullName);

        Assert.Equal(1, code);
        Assert.StartsWith("No data folder can be found: the home folder", error.Trim(), StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.EndsWith("Give one with --data-dir DIR.", error.Trim(), StringComparison.Ordinal);
        Assert.Empty(started.EnumerateFileSystemInfos());
        Assert.False(Directory.Exists(home), "The missing home was made.");
    }

    [Fact]
    public void A_good_data_dir_is_made_and_the_log_file_opened_before_the_game_starts()
    {
        // Neither a nor b exists yet, so both levels have to be made.
        var folder = Path.Combine(_dir.FullName, "a", "b");
        var (status, _, played) = Start("--data-dir", folder);
        Assert.Equal(0, status);
        Assert.True(played);
        Assert.True(File.Exists(Path.Combine(folder, LogFile.FileName)));
    }

    [Fact]
    public void An_exception_nobody_catches_saves_the_preferences_logs_it_and_ends_with_one_line_and_status_1()
    {
        var log = new LogFile(_dir.FullName);
        var stderr = new StringWriter();
        var crash = new CrashReport(new TeeLogSink(log), stderr, log.FilePath);
        var prefs = new FilePreferences(_dir.FullName, NullLog.Instance, new FixedClock(DateTime.UnixEpoch));
        // The guard saves the pending change through this reference, so it has to be set before
        // the action throws.
        crash.Preferences = prefs;

        var status = crash.Guard(() =>
        {
            prefs.SetInt("isSoundEnabled", 1); // a change not yet written out
            throw new InvalidOperationException("The board lost a cell.");
        });
        // The log is closed before its text is read back below.
        log.Dispose();

        Assert.Equal(1, status);
        // A second instance reads the folder afresh, so the 1 must have come from disk and not
        // from the first instance's memory.
        Assert.Equal(1, new FilePreferences(_dir.FullName, NullLog.Instance, new FixedClock(DateTime.UnixEpoch)).GetInt("isSoundEnabled"));
        var text = File.ReadAllText(log.FilePath);
        Assert.Contains("InvalidOperationException: The board lost a cell.", text, StringComparison.Ordinal);
        Assert.Contains(nameof(An_exception_nobody_catches_saves_the_preferences_logs_it_and_ends_with_one_line_and_status_1), text, StringComparison.Ordinal); // the stack
        var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        // The exception's own full stop is dropped inside the brackets, so the sentence has just
        // one, at its end.
        Assert.Equal($"Tessera stopped on an unexpected error (InvalidOperationException: The board lost a cell); settings and scores were saved; the details are in {log.FilePath}.", line);
    }

    [SkippableFact]
    public void On_a_full_disk_the_log_file_is_dropped_with_one_line_and_the_game_plays_on()
    {
        using var disk = SmallFileSystem.Mount(kilobytes: 64);
        Skip.If(disk.Unavailable != null, disk.Unavailable);
        disk.Fill();
        var error = new StringWriter();

        using (var log = new LogFile(disk.Path, error: error))
        {
            // What the game logs as it starts and plays.
            for (var i = 0; i < 50; i++) log.Write(LogLevel.Information, $"line {i}");
        }

        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var dropped = Assert.Single(lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.StartsWith($"The log file {Path.Combine(disk.Path, LogFile.FileName)} cannot be written", dropped, StringComparison.Ordinal);
        Assert.EndsWith("the game goes on without it.", dropped.TrimEnd(), StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_file_keeps_the_previous_run_and_never_grows_past_its_cap()
    {
        // The first log must be closed before the second opens, because opening moves the old text
        // to PreviousPath.
        using (var first = new LogFile(_dir.FullName)) first.Write(LogLevel.Information, "first run");
        using (var second = new LogFile(_dir.FullName, capBytes: 100))
        {
            Assert.Equal("first run\n", File.ReadAllText(second.PreviousPath));
            second.Write(LogLevel.Warning, "second run");
            Assert.Equal("warning: second run\n", File.ReadAllText(second.FilePath));

            // Each line takes 8 bytes, so 30 lines make 240 on top of the 20 already there. Two
            // files of at most 100 bytes cannot hold 260, so the oldest text has to go while the
            // last line stays in the current file.
            for (var i = 0; i < 30; i++) second.Write(LogLevel.Information, $"line {i:00}");

            Assert.InRange(new FileInfo(second.FilePath).Length, 1, 100);
            Assert.InRange(new FileInfo(second.PreviousPath).Length, 1, 100);
            Assert.EndsWith("line 29\n", File.ReadAllText(second.FilePath), StringComparison.Ordinal);
        }
    }
}
