/*
 * Runs the game for 240 frames on a filled 64 KB file system, then judges it by its exit status
 * and console output. It is skipped where the display, xdotool or the mount is unavailable.
 */
using Tessera.Desktop.Tests.Support;

namespace Tessera.Desktop.Tests.Host;

/// <summary>The real program with its data folder on a disk with no byte left.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullDiskWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void On_a_full_disk_the_game_starts_plays_and_ends_well_saying_once_what_it_cannot_write()
    {
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        using var disk = SmallFileSystem.Mount(kilobytes: 64);
        Skip.If(disk.Unavailable != null, disk.Unavailable);
        disk.Fill();

        using var game = GameWindow.Start(display, disk.Path, "--frames", "240");

        // Waiting also drains the output readers, so the text split below is complete.
        Assert.Equal(0, game.WaitForExit());
        var lines = game.Output.Split('\n');
        Assert.Single(lines, l => l.StartsWith("The log file ", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        // Silence about the preferences passes too; only a repeated complaint fails.
        Assert.True(lines.Count(l => l.Contains("The preferences could not be written", StringComparison.Ordinal)) <= 1, game.Output);
        // A trimmed line starting with "at " is how .NET prints a stack frame.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("unexpected error", StringComparison.Ordinal));
    }
}
