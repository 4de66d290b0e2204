using System.Text.Json;
using Tessera.Desktop.Host;
using Tessera.Game.Content;

namespace Tessera.Desktop.Tests.Host;

/// <summary>The real program, started twice on one data folder: the window comes back as it was left.</summary>
[Collection(WindowCollection.Name)]
public sealed class RememberedWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-window-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string Data => Path.Combine(_dir.FullName, "data");

    private string[] WindowKeys() =>
        [.. JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json"))).RootElement.GetProperty("ints")
            .EnumerateObject().Where(p => p.Name.StartsWith("window", StringComparison.Ordinal)).Select(p => $"{p.Name}={p.Value}")];

    [SkippableFact]
    public void A_window_resized_and_moved_opens_there_again_and_a_run_of_set_frames_neither_uses_nor_changes_it()
    {
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        const int X = 40, Y = 30, Width = 450, Height = 860;
        (int, int, int, int) first;
        using (var game = GameWindow.StartUnsized(display, Data))
        {
            game.WaitForScreen("MainScreen");
            first = game.Geometry();
            game.Place(X, Y, Width, Height);
            game.WaitFor(() => game.Geometry() == (X, Y, Width, Height), "the window's new size");
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit());
        }
        // Nothing stored yet: the game's shape, as large as fits the screen.
        Assert.Equal(first.Item3 * 16, first.Item4 * 9);
        Assert.Contains($"{PreferenceKeys.WindowWidth}={Width}", WindowKeys());

        using (var again = GameWindow.StartUnsized(display, Data))
        {
            again.WaitForScreen("MainScreen");
            Assert.Equal((X, Y, Width, Height), again.Geometry());
            again.Signal("TERM");
            Assert.Equal(0, again.WaitForExit());
        }

        var kept = WindowKeys();
        using (var scripted = GameWindow.StartUnsized(display, Data, "--frames", "30"))
        {
            Assert.Equal(0, scripted.WaitForExit());
        }
        Assert.Equal(kept, WindowKeys());
    }
}
