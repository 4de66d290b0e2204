/*
 * Checks how the program's arguments become options, through the values CommandLine.Parse returns
 * or the CommandLineException it throws. One test goes through Program.Main for the exit status,
 * and another builds the help text with CommandName and Usage. Main's test swaps the process-wide
 * Console.Error, which is why the class joins the console collection.
 */
using Tessera.Desktop.Host;
using Tessera.Game.Board;
using Tessera.Game.Rules;

namespace Tessera.Desktop.Tests.Host;

[Collection(ConsoleCollection.Name)]
public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Only --screenshot uses the equals spelling here; the rest take the next argument, so
        // "-4" must be read as the seed's value and not as an option.
        var o = CommandLine.Parse(["--frames", "30", "--screenshot=shot.png", "--data-dir", "data", "--seed", "-4",
            "--size", "600x1000", "--demo", "--mode", "Blast", "--powerups", "bomb, 1009,Frenzy"]);

        Assert.Equal(30, o.Frames);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal("data", o.DataDir);
        Assert.Equal(-4, o.Seed);
        Assert.Equal((600, 1000), (o.Width, o.Height));
        Assert.True(o.Demo);
        Assert.Equal(GameMode.BLAST, o.DemoMode);
        // Names and ids mix in one list: "bomb" gives 1004, " 1009" loses its space and stands as
        // an id, and "Frenzy" gives 1011 whatever its case.
        Assert.Equal([1004, 1009, 1011], o.DemoPowerups);
    }

    [Fact]
    public void The_demo_plays_classic_without_powerups_unless_told()
    {
        var o = CommandLine.Parse(["--demo"]);
        Assert.Equal(GameMode.CLASSIC, o.DemoMode);
        Assert.Empty(o.DemoPowerups);
    }

    /// <summary>
    /// Each row is a whole command line, gathered into the params array. Some are refused only for
    /// their combination: "--mode timed" lacks --demo, and "--help" with "-h" counts as one option
    /// given twice. A repeat is refused even when both values agree.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--size", "540")]
    [InlineData("--size", "100x100")]
    [InlineData("--screenshot", "")]
    [InlineData("--demo", "--mode", "zen")]
    [InlineData("--demo", "--mode", "2")]
    [InlineData("--demo", "--powerups", "flood,laser")]
    [InlineData("--demo", "--powerups", "999")]
    [InlineData("--demo", "--powerups", "flood,1000")]
    [InlineData("--demo", "--powerups", "flood,bomb,quake,lag")]
    [InlineData("--demo", "--powerups", ",")]
    [InlineData("--mode", "timed")]
    [InlineData("--frames")]
    [InlineData("--fullscreen")]
    [InlineData("play")]
    [InlineData("--demo=no")] // a switch takes no value
    [InlineData("--help=1")]
    [InlineData("-h=1")]
    [InlineData("--version=1")]
    [InlineData("--seed", "1", "--seed", "2")] // an option given twice
    [InlineData("--seed=1", "--seed", "1")]
    [InlineData("--demo", "--demo")]
    [InlineData("--help", "-h")]
    [InlineData("--screenshot", "shot.txt")] // not a PNG
    [InlineData("--screenshot", "shot")]
    [InlineData("--screenshot", ".")] // a folder
    [InlineData("--screenshot", "/")]
    public void A_bad_command_line_is_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void A_screenshot_under_a_file_is_refused_but_one_in_a_folder_yet_to_be_made_is_taken()
    {
        var dir = Directory.CreateTempSubdirectory("tessera-shot-");
        try
        {
            // "notes" is a file and "deeper" does not exist, so looking only at the picture's
            // direct parent would miss the obstacle; the message has to name the file further up.
            var file = Path.Combine(dir.FullName, "notes");
            File.WriteAllText(file, "");
            var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--screenshot", Path.Combine(file, "deeper", "shot.png")]));
            Assert.Contains(file + " is a file", e.Message, StringComparison.Ordinal);

            // Two missing folders and an upper-case extension are both accepted, and the path
            // comes back unchanged.
            var fresh = Path.Combine(dir.FullName, "new", "folders", "Shot.PNG");
            Assert.Equal(fresh, CommandLine.Parse(["--screenshot", fresh]).ScreenshotPath);
            Assert.False(Directory.Exists(Path.Combine(dir.FullName, "new")), "reading the command line made a folder");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_bad_command_line_exits_with_status_2()
    {
        // Console.Error belongs to the whole process, so the finally block puts it back even when
        // the assertion fails.
        var error = Console.Error;
        try
        {
            Console.SetError(TextWriter.Null);
            Assert.Equal(2, Program.Main(["--frames", "-1"]));
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Theory]
    [InlineData("tessera", "tessera")] // the installed link, found on PATH
    [InlineData("/home/player/.local/bin/tessera", "tessera")]
    [InlineData("./Tessera.Desktop", "Tessera.Desktop")] // started in the release folder
    [InlineData(@"C:\Games\Tessera\Tessera.Desktop.exe", "Tessera.Desktop")]
    [InlineData("/usr/share/dotnet/dotnet", "Tessera.Desktop")] // dotnet Tessera.Desktop.dll
    [InlineData("Tessera.Desktop.dll", "Tessera.Desktop")]
    [InlineData("", "Tessera.Desktop")]
    [InlineData(null, "Tessera.Desktop")]
    public void The_help_names_the_command_the_player_typed(string? typed, string command)
    {
        // A null or empty name, or the dotnet host, falls back to Tessera.Desktop. The backslash
        // row must pass on Linux too, where Path.GetFileName does not split at backslashes.
        var usage = CommandLine.Usage(CommandLine.CommandName(typed));
        Assert.StartsWith($"Usage: {command} [options]", usage, StringComparison.Ordinal);
        // This is a plain string, not an interpolated one: it looks for a placeholder left
        // unfilled in the help text.
        Assert.DoesNotContain("{command}", usage, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("2147483648", "out of range")]
    [InlineData("-99999999999999999999", "out of range")]
    [InlineData("12a", "whole number, not \"12a\"")]
    [InlineData("1.5", "whole number, not \"1.5\"")]
    public void A_bad_seed_says_whether_it_is_out_of_range_or_no_number(string seed, string message)
    {
        // 2147483648 is one above int.MaxValue, and the twenty-digit seed overflows even a long,
        // yet both must be told apart from text that is no whole number.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--seed", seed]));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        if (message == "out of range") Assert.Contains("-2147483648 to 2147483647", e.Message, StringComparison.Ordinal);
    }
}
