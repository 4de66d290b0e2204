/*
 * Runs the program's entry point inside the test process to check its version and icon options,
 * and tests the choice of window icons directly. Capture swaps the process-wide console output for
 * a buffer and returns it with the exit status, which is why the class belongs to the console
 * collection: tests in one collection do not run side by side.
 */
using System.Text.RegularExpressions;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Host;

namespace Tessera.Desktop.Tests.Host;

/// <summary>The options a release and its installer lean on: the version and the icon pictures.</summary>
[Collection(ConsoleCollection.Name)]
public sealed partial class ReleaseOptionsTests
{
    [Fact]
    public void The_version_option_prints_the_name_and_the_version_the_build_set()
    {
        var (code, output) = Capture(() => Program.Main(["--version"]));

        Assert.Equal(0, code);
        // The line break is part of the expected text, so nothing may follow the version on its
        // line.
        Assert.Contains("Tessera " + BuildInfo.Version + Environment.NewLine, output, StringComparison.Ordinal);
        Assert.Matches(VersionShape(), BuildInfo.Version);
    }

    [Fact]
    public void The_icons_are_written_at_every_desktop_size_opaque_in_the_middle_and_clear_at_the_corners()
    {
        var dir = Directory.CreateTempSubdirectory("tessera-icons-");
        try
        {
            // The folder does not exist yet and has a space in its name; the option has to create
            // it.
            var folder = Path.Combine(dir.FullName, "new folder");
            var (code, output) = Capture(() => Program.Main(["--write-icons", folder]));
            Assert.Equal(0, code);

            foreach (var size in ArtCatalog.DesktopIconSizes)
            {
                var path = Path.Combine(folder, AppIcon.FileName(size));
                Assert.Contains(path, output, StringComparison.Ordinal);
                // The image lives in native memory that the garbage collector does not free, hence
                // the unload in a finally block even when an assertion fails.
                var image = Raylib.LoadImage(path);
                try
                {
                    Assert.Equal((size, size), (image.Width, image.Height));
                    Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A);
                    // The last pixel is at size - 1, so this is the corner opposite to (0, 0).
                    Assert.Equal(0, Raylib.GetImageColor(image, size - 1, size - 1).A);
                    Assert.Equal(255, Raylib.GetImageColor(image, size / 2, size / 2).A);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Icons_that_cannot_be_written_end_with_a_message_and_status_1()
    {
        // GetTempFileName creates the file, so the option is given a file where it needs a folder.
        var file = Path.GetTempFileName();
        var error = Console.Error;
        var message = new StringWriter();
        try
        {
            // Capture redirects only standard output, so the error stream is swapped and restored
            // here.
            Console.SetError(message);
            var (code, _) = Capture(() => Program.Main(["--write-icons", file]));
            Assert.Equal(1, code);
            Assert.Contains("could not be written", message.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Console.SetError(error);
            File.Delete(file);
        }
    }

    [Fact]
    public void The_window_icons_come_from_the_title_mark_at_the_detail_it_was_drawn()
    {
        var logo = new ArtSprite(ArtCatalog.LogoSprite, MipChain.Reduce(ArtCatalog.Logo(), 1));

        // The coin comes first, so the mark must be found among the sprites rather than taken by
        // position; without it the answer is null.
        var icons = AppIcon.ForWindow([new ArtSprite("coin", new RgbaImage(4, 4)), logo]);

        Assert.NotNull(icons);
        Assert.Equal(ArtCatalog.WindowIconSizes, icons.Select(i => i.Width));
        Assert.All(icons, i => Assert.Equal(i.Width, i.Height));
        Assert.Null(AppIcon.ForWindow([new ArtSprite("coin", new RgbaImage(4, 4))]));
    }

    private static (int Code, string Output) Capture(Func<int> run)
    {
        var output = Console.Out;
        var text = new StringWriter();
        try
        {
            Console.SetOut(text);
            // Tuple elements are evaluated from left to right, so the text is read only after the
            // run has finished writing.
            return (run(), text.ToString());
        }
        finally
        {
            Console.SetOut(output);
        }
    }

    /// <summary>
    /// Anchored at the start only: "1.2.3-rc" passes, while "1.2" does not.
    /// </summary>
    [GeneratedRegex(@"^\d+\.\d+\.\d+")]
    private static partial Regex VersionShape();
}
