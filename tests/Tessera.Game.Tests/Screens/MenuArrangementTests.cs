/*
 * Checks how the menus rearrange themselves when the window turns wide, and that turning it back
 * restores the portrait layout. Tests let a TestGame settle, change the canvas through Turn, then
 * measure nodes as boxes in canvas coordinates, whose origin is the middle of the screen. The
 * order matters: portrait sizes and positions are recorded before the first turn, since they are
 * what the layout is compared with after turning back to 540 by 960. The theories draw their
 * window sizes from the shared data members, and keyboard focus is tested through Press.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Tests.Support;

using Box = Tessera.Game.Tests.Support.CanvasBox;

namespace Tessera.Game.Tests.Screens;

/// <summary>The menus on a wide window: what each lays out for the width, and what a turn of the window keeps.</summary>
public sealed class MenuArrangementTests
{
    /// <summary>
    /// The canvas is centred on the origin, so one 1000 units wide runs from -500 to 500.
    /// </summary>
    private static Box CanvasBox(World world) => new(-world.Canvas / 2f, world.Canvas / 2f);

    /// <summary>
    /// Only one frame is stepped after the canvas changes, which is enough for a layout to react
    /// but not for animations to end; callers that measure animated parts settle afterwards.
    /// </summary>
    private static void Turn(TestGame game, int width, int height)
    {
        game.World.Canvas = World.CanvasFor(width, height);
        game.World.Step(TestGame.Frame);
    }

    /// <summary>
    /// One frame takes in the key, then a short settle lets the focus move before the next key or
    /// check.
    /// </summary>
    private static void Press(TestGame game, Key key)
    {
        game.World.Input.PressKey(key);
        game.World.Step(TestGame.Frame);
        game.Settle(0.3f);
    }

    /// <summary>
    /// Tells whether a node puts something on screen: an image with some opacity or a text that
    /// isn't empty, with all its parents active. Plain containers and clear images don't count, so
    /// they may reach past a window's edge.
    /// </summary>
    private static bool Drawn(Node node) =>
        node.ActiveInHierarchy && (node.GetComponent<Image>() is { Color.A: > 0f } || node.GetComponent<Text>() is { Content.Length: > 0 });

    // Just past the turn to landscape (the narrowest wide canvas), a common monitor, and an ultra-wide one.
    public static TheoryData<int, int> WideWindows() => new() { { 1201, 1000 }, { 800, 600 }, { 1920, 1080 }, { 3440, 1440 } };

    /// <summary>
    /// Pairs each of the five dialogs with three windows, which gives fifteen cases.
    /// </summary>
    public static TheoryData<string, int, int> DialogsOnWideWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { ScreenNames.Settings, ScreenNames.SelectMode, ScreenNames.SelectLanguage, ScreenNames.Shop, ScreenNames.Paused })
            foreach (var (w, h) in new[] { (1201, 1000), (1920, 1080), (3440, 1440) })
                data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(DialogsOnWideWindows))]
    public void A_dialog_turned_wide_while_it_pops_open_ends_whole_within_a_capped_window_and_turns_back_to_its_portrait_shape(string name, int width, int height)
    {
        var game = new TestGame();
        game.Settle();
        var screen = game.Get(name);
        var window = screen.Find("Window")!;
        // Taken before the dialog opens and before any turn, as the size that must come back at
        // the end.
        var portrait = window.Size;
        // Just one frame follows the activation, so the turn arrives while the dialog is still
        // growing.
        screen.Activate();
        game.World.Step(TestGame.Frame);

        Turn(game, width, height);
        game.Settle();

        Assert.True(screen.ActiveSelf);
        // A full scale shows that the opening animation ran to its end although the layout changed
        // under it.
        Assert.Equal(Vector3.One, window.LocalScale);
        var panel = Box.Of(window);
        // Wider than the portrait dialog where it lays out for the width, never stretched to the window.
        Assert.True(panel.Width <= 1760f, $"{name} is {panel.Width:0} wide on a {game.World.Canvas} canvas.");
        Assert.True(panel.Within(CanvasBox(game.World).Inset(100f)),
            $"{name} at {panel} is not well inside the {game.World.Canvas} canvas.");
        // Collects every drawn descendant that reaches past the window, so a failure lists them
        // all at once. Shadows are left out by the ending of their names.
        var outside = window.Descendants().Where(Drawn).Where(n => !n.Name.EndsWith("-Shadow", StringComparison.Ordinal))
            .Where(n => !Box.Of(n).Within(panel)).Select(n => $"{n.Path} at {Box.Of(n)}").ToList();
        Assert.True(outside.Count == 0, $"Outside {name}'s window {panel}: {string.Join("; ", outside)}");

        // Back to a tall window: the size must equal the recorded one exactly, so no rounding or
        // leftover from the wide layout is allowed.
        Turn(game, 540, 960);
        game.Settle();
        Assert.Equal(portrait, window.Size);
    }

    [Theory]
    [MemberData(nameof(WideWindows))]
    public void The_language_list_made_at_run_time_stands_in_two_columns_on_a_wide_window_every_row_pressable_and_one_column_again_on_a_tall_one(int width, int height)
    {
        var game = new TestGame();
        game.Settle();
        game.Tap("MainScreen/OptionPanel/btn-language");
        game.Settle();
        var rows = game.Get("SelectLanguage/Window/Content").Children.Where(r => r.ActiveSelf).ToList();
        // Guards the test itself, since a short list would say little about columns.
        Assert.True(rows.Count > 6, $"Only {rows.Count} languages to list.");
        // Local positions in the tall layout, kept for the comparison after the window turns back.
        var tall = rows.Select(r => r.LocalPosition).ToList();

        Turn(game, width, height);
        game.Settle();

        // Two columns, a short last row centred, in the list's order read left to right then down.
        var paired = rows.Count - (rows.Count % 2);
        // With seven rows, six are paired and must share exactly two rounded X values, while the
        // seventh must stand within half a unit of the middle. With an even count the second check
        // is skipped.
        Assert.Equal(2, rows.Take(paired).Select(r => MathF.Round(r.Position.X)).Distinct().Count());
        if (paired < rows.Count) Assert.Equal(0f, rows[^1].Position.X, 0.5f);
        // Y grows upwards, so descending Y reads from the top down and ascending X from left to
        // right. Rounding Y keeps tiny differences from splitting a row.
        var reading = rows.OrderByDescending(r => MathF.Round(r.Position.Y)).ThenBy(r => r.Position.X).ToList();
        Assert.Equal(rows.Select(r => r.Name), reading.Select(r => r.Name));
        var window = Box.Of(game.Get("SelectLanguage/Window"));
        Assert.All(rows, r => Assert.True(Box.Of(r).Within(window), $"{r.Name} at {Box.Of(r)} is outside the window {window}."));
        // Each row is tapped where it now stands, and the language must change to that row's code;
        // a row covered by another would select the wrong one or none.
        foreach (var row in rows)
        {
            var code = row.GetComponent<LanguageButton>()!.LanguageCode;
            game.TapAt(row.Position);
            game.Settle(0.3f);
            Assert.Equal(code, LocalizationManager.Instance.getCurrentLanguageCode());
        }

        // No settling follows, so the rows must be back in their exact places after the single
        // frame that Turn steps.
        Turn(game, 540, 960);
        Assert.Equal(tall, rows.Select(r => r.LocalPosition).ToList());
    }

    [Fact]
    public void On_a_wide_window_the_mode_cards_are_two_by_two_and_tab_and_the_arrows_go_through_them_as_they_are_seen()
    {
        var game = new TestGame();
        game.Settle();
        // The window is turned before the list opens, so the cards are seen only in their wide
        // layout.
        Turn(game, 1920, 1080);
        game.Tap("MainScreen/btn-modes");
        game.Settle();
        string? Focused() => KeyboardFocus.Instance.Focused?.Node.Name;

        // The first key shows the focus where the list opens.
        Press(game, Key.Tab);
        Assert.Equal(SelectMode.ButtonName(GameMode.CLASSIC), Focused());
        // Tab follows reading order: classic and timed on top, blast and advance below, challenge
        // alone in the last row.
        foreach (var next in new[] { GameMode.TIMED, GameMode.BLAST, GameMode.ADVANCE, GameMode.CHALLENGE })
        {
            Press(game, Key.Tab);
            Assert.Equal(SelectMode.ButtonName(next), Focused());
        }

        // From the lone last card up to the row above, then across it.
        Press(game, Key.Up);
        // The lone card is centred under two others, so either is a fair target for Up.
        Assert.Contains(Focused(), new[] { SelectMode.ButtonName(GameMode.BLAST), SelectMode.ButtonName(GameMode.ADVANCE) });
        // Both routes meet again: from blast, Up reaches classic and Left must stay there; from
        // advance, Up reaches timed and Left moves on to classic.
        Press(game, Key.Up);
        Press(game, Key.Left);
        Assert.Equal(SelectMode.ButtonName(GameMode.CLASSIC), Focused());
        Press(game, Key.Right);
        Assert.Equal(SelectMode.ButtonName(GameMode.TIMED), Focused());
    }

    [Theory]
    [MemberData(nameof(WideWindows))]
    public void The_main_screen_on_a_wide_window_has_the_name_left_the_buttons_right_and_the_purse_and_offers_in_the_top_corners(int width, int height)
    {
        var game = new TestGame();
        game.Settle();
        var screen = game.Get(ScreenNames.MainScreen);
        // The offers show only when they can be taken; here they are looked at where they would be.
        screen.Find("btn-fortune-wheel")!.SetActive(true);
        screen.Find("btn-rewarded-video")!.SetActive(true);

        Turn(game, width, height);
        game.Settle();

        var canvas = game.World.Canvas;
        // Throws with the path when a part is missing, so the failure names it instead of ending
        // in a null reference.
        var box = (string path) => Box.Of(screen.FindDeep(path) ?? throw new InvalidOperationException(path));
        // The middle of the canvas is X = 0, so a right edge below zero puts a part wholly on the
        // left half, and a left edge above zero puts one wholly on the right.
        foreach (var name in new[] { "Logo", "Title", "Tagline", "BestScore" })
            Assert.True(box(name).Max.X < 0, $"{name} at {box(name)} is not on the left half.");
        foreach (var name in new[] { "btn-play", "btn-modes", "OptionPanel" })
            Assert.True(box(name).Min.X > 0, $"{name} at {box(name)} is not on the right half.");
        // On a canvas 2000 units wide the left side is at -1000, so the button's left edge must
        // lie below -800.
        Assert.True(box("btn-fortune-wheel").Min.X < (-canvas.X / 2f) + 200f, $"The free spin at {box("btn-fortune-wheel")} is not in the top left corner.");
        foreach (var name in new[] { "CoinBalance", "btn-rewarded-video" })
            Assert.True(box(name).Min.X > (canvas.X / 2f) - 700f, $"{name} at {box(name)} is not in the top right corner.");
        foreach (var name in new[] { "btn-fortune-wheel", "CoinBalance", "btn-rewarded-video" })
            Assert.True(box(name).Min.Y > (canvas.Y / 2f) - 300f && box(name).Within(CanvasBox(game.World)), $"{name} at {box(name)} is not along the top.");
        Assert.False(box("CoinBalance").Overlaps(box("btn-rewarded-video")), $"The purse {box("CoinBalance")} overlaps the video {box("btn-rewarded-video")}.");
        // The vignette has to grow with the canvas, or the sides of a wide window would be left
        // without it.
        Assert.Equal(canvas, screen.Find("Vignette")!.Size);
    }
}
