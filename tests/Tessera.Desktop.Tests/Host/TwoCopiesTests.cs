using System.Diagnostics;

namespace Tessera.Desktop.Tests.Host;

/// <summary>Two copies of the real program on one data folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class TwoCopiesTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-two-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string Data => Path.Combine(_dir.FullName, "data");

    /// <summary>A second copy, started as a player would: it should not need the window to say no.</summary>
    private (int Code, string Error) StartSecond()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), "--data-dir", Data, "--frames", "5" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display ?? "";
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "The second copy did not end.");
        return (p.ExitCode, error.Result);
    }

    /// <summary>
    /// The first copy's log once its start has been written: it goes on logging for a moment after
    /// the main screen shows (the remote settings, the adverts), and those lines are its own.
    /// </summary>
    private string SettledLog()
    {
        var path = Path.Combine(Data, "tessera.log");
        var watch = Stopwatch.StartNew();
        var last = File.ReadAllText(path);
        while (watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(300);
            var now = File.ReadAllText(path);
            if (now == last && now.Contains("AdController starting", StringComparison.Ordinal)) return now;
            last = now;
        }
        return last;
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_first_one_s_files_alone()
    {
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        using (var first = GameWindow.Start(display, Data))
        {
            first.WaitForScreen("MainScreen");
            var log = SettledLog();

            var (code, error) = StartSecond();

            Assert.Equal(1, code);
            Assert.Equal($"Tessera is already running with the data folder {Data}; close that copy first, or start this one with another --data-dir.", error.Trim());
            Assert.Equal(log, File.ReadAllText(Path.Combine(Data, "tessera.log")));
            Assert.False(File.Exists(Path.Combine(Data, "tessera.1.log")), "The second copy turned the first one's log over.");

            // A copy that dies holds nothing: the system lets its lock go.
            using (var process = Process.GetProcessById(first.Id)) process.Kill();
            first.WaitForExit();
        }

        Assert.Equal(0, StartSecond().Code);
    }
}
