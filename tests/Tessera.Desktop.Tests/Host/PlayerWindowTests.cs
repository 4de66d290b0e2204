/*
 * Drives the game as a separate process on a virtual display and judges it by its screens, events,
 * pictures, exit status and stored preferences. Each test starts the game on a data folder inside
 * its own temporary directory, waits for a screen before sending input, and reads the preferences
 * only after the process has ended. Steps with no event to wait for are checked by comparing
 * screenshots, where Difference gives the change within an area of the window.
 */
using System.Text.Json;

namespace Tessera.Desktop.Tests.Host;

/// <summary>The real program under X, played with the mouse and the keyboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    // Places in the 540×960 window, read off its pictures.
    private static readonly (int X, int Y) s_play = (270, 577);
    private static readonly (int X, int Y) s_settings = (97, 785);
    private static readonly (int X, int Y) s_soundSwitch = (410, 252);
    private static readonly (int X, int Y) s_firstShape = (97, 805);
    private static readonly (int X, int Y) s_quit = (362, 578);
    /// <summary>
    /// Areas are given as left, top, width and height, not as two corners.
    /// </summary>
    private static readonly (int X, int Y, int W, int H) s_board = (20, 175, 500, 500);
    private static readonly (int X, int Y, int W, int H) s_window = (0, 0, 540, 960);

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-player-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string Data => Path.Combine(_dir.FullName, "data");

    /// <summary>A player who has had the first game's tutorial and the timed mode's help already.</summary>
    private void TutorialSeen()
    {
        // Has to run before the game starts: the data folder does not exist until something makes
        // it, and the game must find these flags in place.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "preferences.json"),
            "{ \"version\": 1, \"ints\": { \"isBasicHelpShown\": 1, \"isHelpShown_TIMED\": 1 }, \"strings\": {} }");
    }

    private Dictionary<string, int> StoredInts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json")));
        return doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>Clicks the sound switch until its picture changes (the picture is taken in a frame after the click).</summary>
    private static void ToggleSound(GameWindow game, string before)
    {
        (int, int, int, int) area = (s_soundSwitch.X - 25, s_soundSwitch.Y - 25, 50, 50);
        // The area is a square of 50 pixels around the switch, from (385, 227). The picture passed
        // in must show the switch before the first click, as each attempt is compared with it.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            game.Click(s_soundSwitch.X, s_soundSwitch.Y);
            if (GameWindow.Difference(before, game.Shot(), area) > 0.1) return;
        }
        Assert.Fail("the sound switch did not move");
    }

    [SkippableFact]
    public void A_player_plays_a_timed_game_to_its_end_goes_home_and_quits_and_the_game_keeps_its_results()
    {
        // Without a usable display the test is skipped with the reason rather than failed.
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        TutorialSeen();
        using var game = GameWindow.Start(display, Data);

        game.WaitForScreen("MainScreen");
        // Kept for two comparisons: the board must differ from it, and the screen reached at the
        // end must resemble it.
        var main = game.Shot();

        // The very first Play starts a timed game at once.
        game.ClickUntil(s_play.X, s_play.Y, () => game.HasEvent("game_start"), "the game's start");
        var board = game.Shot();
        Assert.True(GameWindow.Difference(main, board, s_window) > 0.3, "Play did not change the screen");

        string placed;
        var drags = 0;
        do
        {
            // The shape is dragged from its place below the board up through these points. If the
            // board's picture changes by no more than 0.01 the drag is repeated, three times at
            // most, because the counter goes up only after a miss.
            game.Drag(s_firstShape, (150, 700), (190, 560), (200, 420));
            placed = game.Shot();
        }
        while (GameWindow.Difference(board, placed, s_board) <= 0.01 && ++drags < 3);
        Assert.True(GameWindow.Difference(board, placed, s_board) > 0.01, "the shape did not land on the board");

        game.Key("Escape");
        game.WaitForScreen("Paused");
        var paused = game.Shot();
        Assert.True(GameWindow.Difference(placed, paused, s_board) > 0.2, "the pause screen does not cover the board");

        // Esc again goes back to the game, whose countdown runs out; the game-over screen follows.
        game.Key("Escape");
        // The game is left to run out its own clock, hence the long limit.
        game.WaitForEvent("game_over", TimeSpan.FromSeconds(180));
        game.WaitForScreen("GameOver");
        var over = game.Shot();
        Assert.True(GameWindow.Difference(placed, over, s_window) > 0.3, "no game-over screen");

        // The first visit was at the start, so a count of two means the player has come back;
        // waiting for the screen's name alone could be met by that earlier visit.
        game.KeyUntil("Escape", () => game.ScreenVisits("MainScreen") >= 2, "the main screen again");
        var home = game.Shot();
        Assert.True(GameWindow.Difference(main, home, s_window) < 0.1, "home is not the main screen");

        game.Key("Escape");
        game.WaitForScreen("Quit-Confirm-Game");
        // The condition is the end of the process itself, since no further screen follows.
        game.ClickUntil(s_quit.X, s_quit.Y, () => game.HasExited, "the game's end");

        Assert.Equal(0, game.WaitForExit());
        var stored = StoredInts();
        Assert.Equal(1, stored["isFirstPlay"]);
        Assert.Equal(1, stored["GamesPlayed"]);
        Assert.True(stored["BestScore_TIMED"] > 0, "no best score");
        // The seeded file holds no coinBalance, so the whole 1050 comes from the game.
        Assert.Equal(1000 + 50, stored["coinBalance"]);
        Assert.DoesNotContain("Unhandled", game.Output, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_closes_the_game_like_its_close_button_and_keeps_a_setting_changed_just_before(string signal)
    {
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        using var game = GameWindow.Start(display, Data);
        game.WaitForScreen("MainScreen");
        game.ClickUntil(s_settings.X, s_settings.Y, () => game.ScreenVisits("Settings") > 0, "the settings");
        // Taken once the settings are open, so that the only change ToggleSound looks for is the
        // switch.
        var before = game.Shot();

        // The store writes a change only half a second after it, so the signal comes first.
        ToggleSound(game, before);
        game.Signal(signal);

        // Status 0 shows that the game handled the signal and left by itself; the default action
        // would have killed it with another status.
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(1, StoredInts()["isSoundEnabled"]);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_still_saves_the_preferences_and_ends_with_status_1()
    {
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        // A name longer than any file system allows passes every check but the write itself.
        var shot = Path.Combine(_dir.FullName, new string('s', 300) + ".png");
        // No signal or quit button ends this run, only the frame limit, so the setting has to be
        // changed before the frames run out.
        using var game = GameWindow.Start(display, Data, "--frames", "1800", "--screenshot", shot);
        game.WaitForScreen("MainScreen");
        game.ClickUntil(s_settings.X, s_settings.Y, () => game.ScreenVisits("Settings") > 0, "the settings");
        ToggleSound(game, game.Shot());

        // The failed picture shows in the status, yet the preferences checked below must still
        // have been saved.
        Assert.Equal(1, game.WaitForExit());
        // Single also demands that the failure is reported on one line only, not repeated.
        var line = Assert.Single(game.Output.Split('\n'), l => l.Contains("The screenshot could not be saved", StringComparison.Ordinal));
        Assert.Contains("too long", line, StringComparison.OrdinalIgnoreCase); // the system's own reason
        Assert.Equal(1, StoredInts()["isSoundEnabled"]);
    }
}
