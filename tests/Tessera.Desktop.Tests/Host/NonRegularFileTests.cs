/*
 * Puts pipes, folders, devices and links where the game expects its own files, and checks that
 * each reader falls back to its defaults instead of hanging or throwing. Make creates the obstacle
 * in a temporary folder, then Use drives the one service that owns the file, and the test looks at
 * the shared log and at what is left on disk. Two further tests cover the command line's refusal
 * of such a path and the classification by FileKinds that tells these cases apart.
 */
using System.Diagnostics;
using Tessera.Desktop.Host;
using Tessera.Desktop.Platform;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine.Storage;
using Tessera.Game.Content;

namespace Tessera.Desktop.Tests.Host;

/// <summary>
/// Something other than a file where the game keeps one: a pipe (which blocks whoever opens it to
/// read until something writes), a folder, a device, or a link to one. Each is met without waiting
/// and without a trace, taken for a damaged file.
/// </summary>
public sealed class NonRegularFileTests : IDisposable
{
    /// <summary>
    /// The limit for a whole case and, within it, for the remote settings fetch; it only has to
    /// tell slow from stuck.
    /// </summary>
    private static readonly TimeSpan NoLongerThan = TimeSpan.FromSeconds(20);
    private readonly string _folder = Directory.CreateTempSubdirectory("tessera-special-").FullName;
    private readonly CapturingLog _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Pairs each of the five files with each of the four obstacles, twenty cases in all.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "preferences", "device-id", "analytics", "remote-settings", "cache" })
            foreach (var kind in new[] { "fifo", "folder", "device", "link to a fifo" })
                data.Add(file, kind);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_special_file_in_the_place_of_one_of_the_game_s_files_is_met_at_once(string file, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Pipes and devices are made here the Linux way.");
        var path = Path.Combine(_folder, file switch
        {
            "preferences" => FilePreferences.FileName,
            "device-id" => "device-id",
            "analytics" => JsonLinesAnalytics.FileName,
            "remote-settings" => RemoteSettingsService.CacheFileName,
            _ => "thing.bin",
        });
        // The obstacle must be in place before Use creates the service, so that the service meets
        // it on first contact.
        Make(path, kind);

        // Opening a pipe with no writer can block for good, so the work runs on another thread and
        // a hang becomes a failed assertion rather than a stuck test run.
        var work = Task.Run(() => Use(file));

        Assert.True(work.Wait(NoLongerThan), $"Meeting a {kind} as the {file} file did not end.");
        work.GetAwaiter().GetResult();
        // The log must say why the file was passed over. Since && binds tighter than ||, only the
        // pair of preferences and folder is let through without such a line.
        Assert.Contains(_log.Lines, l => l.Contains("not a regular file", StringComparison.Ordinal) || l.Contains("is a folder", StringComparison.Ordinal) || file == "preferences" && kind == "folder");
        // The checks on replacement below are for pipes, devices and links; the folder cases end
        // here.
        if (kind == "folder") return;
        if (file == "preferences")
        {
            // Set aside as damaged, and the next save made a file of its own in its place.
            Assert.Equal(FileKind.Regular, FileKinds.Of(path));
            Assert.Single(Directory.GetFileSystemEntries(_folder, FilePreferences.FileName + ".corrupt-*"));
        }
        if (file == "cache")
        {
            // What is drawn anew replaces it.
            var store = new CacheStore(_folder, _log);
            // The same seed as in Use gives the same key, so the entry that read as null there is
            // the one written and read back here.
            var key = CacheStore.StartKey("test").GetCurrentHashAsUInt128();
            Assert.True(store.Write("thing.bin", key, "things", w => w.WriteString("drawn")));
            Assert.Equal("drawn", store.Read("thing.bin", key, "things", r => r.ReadString()));
        }
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("link to a fifo")]
    public void A_remote_settings_path_that_is_no_file_is_refused_on_the_command_line(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Pipes and devices are made here the Linux way.");
        var path = Path.Combine(_folder, "settings.json");
        Make(path, kind);

        // The refusal comes from parsing itself, before any settings are fetched, and its message
        // must carry the path as it was given.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--remote-settings", path]));
        Assert.Equal($"The remote settings file {path} is not a regular file.", e.Message);
    }

    [SkippableTheory]
    [InlineData("fifo", FileKind.Special)]
    [InlineData("folder", FileKind.Directory)]
    [InlineData("device", FileKind.Special)]
    [InlineData("link to a fifo", FileKind.Special)]
    [InlineData("file", FileKind.Regular)]
    [InlineData("link to a file", FileKind.Regular)]
    [InlineData("nothing", FileKind.Missing)]
    [InlineData("dangling link", FileKind.Missing)]
    public void The_kind_of_a_path_is_told_through_its_links(string kind, FileKind expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Pipes and devices are made here the Linux way.");
        var path = Path.Combine(_folder, "probe");
        switch (kind)
        {
            case "file":
                File.WriteAllText(path, "");
                break;
            case "link to a file":
                File.WriteAllText(path + ".real", "");
                File.CreateSymbolicLink(path, path + ".real");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case "nothing":
                break;
            default:
                // The remaining kinds, fifo, folder, device and link to a fifo, are the ones Make
                // knows.
                Make(path, kind);
                break;
        }

        Assert.Equal(expected, FileKinds.Of(path));
    }

    /// <summary>
    /// Runs on the worker task of the calling test, so a failed assertion in here reaches the test
    /// through that task. Each case touches its file through the owning service and checks the
    /// fallback where there is one to see.
    /// </summary>
    private void Use(string file)
    {
        switch (file)
        {
            case "preferences":
                var prefs = new FilePreferences(_folder, _log, new SystemClock(), PreferenceKeys.Schema);
                Assert.Equal(0, prefs.GetInt("coins"));
                // The change and the save produce the new file that the caller then expects to be
                // a regular one.
                prefs.SetInt("isSoundEnabled", 1);
                prefs.Save();
                break;
            case "device-id":
                var id = new DesktopDevice(_folder, _log).DeviceId;
                // The "N" format is 32 hex digits without hyphens; the id doubles as the failure
                // message.
                Assert.True(Guid.TryParseExact(id, "N", out _), id);
                break;
            case "analytics":
                var analytics = new JsonLinesAnalytics(Path.Combine(_folder, JsonLinesAnalytics.FileName), () => DateTime.UnixEpoch, log: _log);
                analytics.LogEvent("a");
                analytics.LogEvent("b");
                break;
            case "remote-settings":
                var queue = new MainThreadQueue();
                var service = new RemoteSettingsService(null, _folder, queue, _log);
                RemoteConfigResponse? response = null;
                service.FetchCompleted += (_, r) => response = r;
                service.FetchConfigs(new Dictionary<string, object>(), new Dictionary<string, object>());
                // The order matters: the fetch has to finish before RunPending gives the queued
                // callbacks their turn, and response must be set by the time its origin is read.
                Assert.True(service.Fetching!.Wait(NoLongerThan));
                queue.RunPending();
                Assert.Equal(RemoteConfigOrigin.Default, response!.Origin);
                break;
            default:
                var store = new CacheStore(_folder, _log);
                var key = CacheStore.StartKey("test").GetCurrentHashAsUInt128();
                Assert.Null(store.Read("thing.bin", key, "things", r => r.ReadString()));
                break;
        }
    }

    private static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "device":
                // Reading /dev/zero yields zeros without end, so code that reads to the end of the
                // file would never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // Takes "link to a fifo" and any kind not named above: the pipe lies beside the path
            // and the path is only a link to it.
            default:
                MakeFifo(path + ".pipe");
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
        }
    }

    internal static void MakeFifo(string path)
    {
        // The pipe is made by the system's mkfifo tool; a nonzero exit, as when the path already
        // exists, fails the test here.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
