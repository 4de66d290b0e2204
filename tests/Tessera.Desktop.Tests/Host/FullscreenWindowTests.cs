using System.Text.Json;

namespace Tessera.Desktop.Tests.Host;

/// <summary>The real program fullscreen on a 1920 × 1080 screen: the wide arrangement, played with the mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullscreenWindowTests(FullHdDisplay display) : IClassFixture<FullHdDisplay>, IDisposable
{
    // Places on the 1920 × 1080 screen, read off its pictures: Play in the wide main screen's right
    // half, the middle tray, and the board and the score between the HUD column on the left and
    // the trays on the right.
    private static readonly (int X, int Y) s_play = (1372, 410);
    private static readonly (int X, int Y) s_middleTray = (1684, 538);
    private static readonly (int X, int Y, int W, int H) s_middleTrayArea = (1540, 400, 290, 280);
    private static readonly (int X, int Y, int W, int H) s_board = (490, 71, 940, 940);
    private static readonly (int X, int Y, int W, int H) s_score = (120, 230, 230, 120);

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-fullscreen-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string Data => Path.Combine(_dir.FullName, "data");

    private Dictionary<string, int> StoredInts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json")));
        return doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    [SkippableFact]
    public void A_player_who_left_the_game_fullscreen_finds_it_so_and_plays_a_move_in_the_wide_arrangement()
    {
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        // The first game's tutorial and the timed mode's help seen, and the window left fullscreen (F11).
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "preferences.json"),
            "{ \"version\": 1, \"ints\": { \"isBasicHelpShown\": 1, \"isHelpShown_TIMED\": 1, \"windowFullscreen\": 1 }, \"strings\": {} }");
        using var game = GameWindow.StartUnsized(display, Data, "--seed", "1");

        game.WaitForScreen("MainScreen");
        game.WaitFor(() => game.Geometry() == (0, 0, FullHdDisplay.Width, FullHdDisplay.Height), "the window filling the screen");
        game.ClickUntil(s_play.X, s_play.Y, () => game.HasEvent("game_start"), "the game's start");
        game.Hover(5, 5);
        var board = game.Shot();

        // The shape waiting in the middle tray rises under the mouse.
        game.Hover(s_middleTray.X, s_middleTray.Y);
        Assert.True(GameWindow.Difference(board, game.Shot(), s_middleTrayArea) > 0.01, "the shape under the mouse did not rise");

        string placed;
        var drags = 0;
        do
        {
            game.Drag(s_middleTray, (1500, 500), (1200, 450), (900, 420), (700, 400));
            game.Hover(5, 5);
            placed = game.Shot();
        }
        while (GameWindow.Difference(board, placed, s_board) <= 0.01 && ++drags < 3);
        Assert.True(GameWindow.Difference(board, placed, s_board) > 0.01, "the shape did not land on the board");
        Assert.True(GameWindow.Difference(board, placed, s_score) > 0.02, "the score did not change");
        Assert.True(GameWindow.Difference(board, placed, s_middleTrayArea) > 0.05, "the middle tray still holds its shape");

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(1, StoredInts()["windowFullscreen"]);
        Assert.DoesNotContain("Unhandled", game.Output, StringComparison.Ordinal);
    }
}
