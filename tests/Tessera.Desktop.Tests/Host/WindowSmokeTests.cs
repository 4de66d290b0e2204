/*
 * Runs the built game as a child process and judges it from outside, by its exit code, its printed
 * output and the screenshots it saves. Both picture tests need an X display and are skipped
 * without one; each works in a temporary folder that is deleted at the end, and loads the saved
 * PNGs back to inspect pixels. The argument test needs neither display nor folder. All of them
 * start the program through RunGame, which merges the two output streams and turns a hang into
 * exit code -1.
 */
using System.Diagnostics;
using Raylib_cs;
using Tessera.Desktop.Diagnostics;
using Tessera.Desktop.Host;

namespace Tessera.Desktop.Tests.Host;

[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void The_real_program_opens_its_window_draws_the_main_screen_and_quits()
    {
        Skip.If(display.Display == null, display.Unavailable);
        var dir = Directory.CreateTempSubdirectory("tessera-smoke-");
        try
        {
            var shot = Path.Combine(dir.FullName, "main.png");
            // The data folder lies inside the temporary one, so the run starts with nothing stored
            // and leaves nothing behind.
            var (code, output) = RunGame(dir.FullName, "--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 0, "The program failed:\n" + output);
            Assert.True(File.Exists(shot), "No screenshot was written:\n" + output);

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                var colours = DistinctColours(image);
                // A blank or single-colour frame means nothing was drawn.
                Assert.True(colours > 200, $"The frame looks blank: only {colours} distinct colours.");
            }
            finally
            {
                // The pixels are in native memory that the garbage collector does not free.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void The_still_layer_leaves_the_picture_exactly_as_drawing_every_item_every_frame()
    {
        Skip.If(display.Display == null, display.Unavailable);
        var dir = Directory.CreateTempSubdirectory("tessera-layer-");
        try
        {
            // At a fixed step the demo draws the same frames on every run; by this frame it has
            // placed shapes and cleared lines, and the layer has been redrawn in parts many times.
            (string Shot, string Output) Play(string layer)
            {
                // The layer value is part of the picture's and the data folder's names, so the
                // second run neither overwrites the first picture nor starts from its saved state.
                var shot = Path.Combine(dir.FullName, $"layer-{layer}.png");
                var environment = new Dictionary<string, string>
                {
                    [EnvironmentSwitches.FixedStepVariable] = "1",
                    [EnvironmentSwitches.StillLayerVariable] = layer,
                    [EnvironmentSwitches.TimingsVariable] = "1",
                };
                // Seed, step and frame count are the same for both runs, which leaves the layer
                // switch as the only intended difference.
                var (code, output) = RunGame(dir.FullName, environment, "--demo", "--seed", "1", "--frames", "240",
                    "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data-" + layer));
                Assert.True(code == 0 && File.Exists(shot), "The program failed:\n" + output);
                return (shot, output);
            }

            var (layered, output) = Play("1");
            var (direct, _) = Play("0");
            // Finds the first output line whose first word is "layer-redraws" and takes the next
            // word: "layer-redraws 12" gives "12". With no such line, First throws and the test
            // fails.
            var redraws = output.Split('\n').Select(l => l.Trim().Split(' ')).First(w => w[0] == "layer-redraws")[1];
            // Equal pictures would prove little if the layer had hardly ever been redrawn.
            Assert.True(int.Parse(redraws, System.Globalization.CultureInfo.InvariantCulture) > 5, $"The layer was drawn only {redraws} times.");

            var a = Raylib.LoadImage(layered);
            var b = Raylib.LoadImage(direct);
            try
            {
                // Must come before the loops, which use the bounds of a to read b as well.
                Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
                var differing = 0;
                for (var y = 0; y < a.Height; y++)
                {
                    for (var x = 0; x < a.Width; x++)
                    {
                        var p = Raylib.GetImageColor(a, x, y);
                        var q = Raylib.GetImageColor(b, x, y);
                        // Alpha is not compared.
                        if (p.R != q.R || p.G != q.G || p.B != q.B) differing++;
                    }
                }
                Assert.True(differing == 0, $"{differing} pixels differ between the layered and the direct picture.");
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    [InlineData("--seed")]
    public void A_bad_argument_exits_with_status_2(params string[] args)
    {
        var (code, output) = RunGame(null, args);
        Assert.Equal(2, code);
        Assert.False(string.IsNullOrWhiteSpace(output));
    }

    /// <summary>
    /// Samples every fifth pixel both ways, so 540x960 gives 108 x 192 = 20,736 samples. Each
    /// colour is packed into one int without alpha: (1, 2, 3) becomes 66051.
    /// </summary>
    private static int DistinctColours(Image image)
    {
        var set = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 5)
        {
            for (var x = 0; x < image.Width; x += 5)
            {
                var c = Raylib.GetImageColor(image, x, y);
                set.Add((c.R << 16) | (c.G << 8) | c.B);
            }
        }
        return set.Count;
    }

    private (int Code, string Output) RunGame(string? workDir, params string[] args) =>
        RunGame(workDir, new Dictionary<string, string>(), args);

    /// <summary>
    /// Returns standard output followed by standard error, not interleaved as they were written.
    /// </summary>
    private (int Code, string Output) RunGame(string? workDir, Dictionary<string, string> environment, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workDir != null) psi.WorkingDirectory = workDir;
        if (display.Display != null) psi.Environment["DISPLAY"] = display.Display;
        // Applied last, so a caller's entry wins over the fixture's DISPLAY.
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs; a full one would block it until the wait
        // below timed out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The -1 matches neither status the tests expect, 0 or 2, so a hang fails them with
            // this message.
            p.Kill(entireProcessTree: true);
            return (-1, "The program did not finish within two minutes.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
