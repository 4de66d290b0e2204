using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Tests.Support;
using Tessera.Game.Tutorial;

using Box = Tessera.Game.Tests.Support.CanvasBox;

namespace Tessera.Game.Tests.Screens;

/// <summary>
/// The help screens on a wide window: How to play, the powerup popup and each mode's help are laid
/// out wider than tall within their caps, with every part inside the window, the rows of a page in
/// two columns, and every text in the box it has on a tall window, so it fits as it does there.
/// </summary>
public sealed class HelpArrangementTests
{
    /// <summary>Every help screen with the widest its window may be drawn on a wide canvas.</summary>
    public static TheoryData<string, int, int> Screens()
    {
        var names = new List<string> { ScreenNames.HowToPlay, HelpScreens.Powerups };
        names.AddRange(Enum.GetValues<GameMode>().Select(InGameHelp.ModeHelpScreen).OfType<string>());
        var data = new TheoryData<string, int, int>();
        foreach (var name in names)
            foreach (var (w, h) in new[] { (1920, 1080), (800, 600), (1300, 1000), (2560, 1080) })
                data.Add(name, w, h);
        return data;
    }

    private static Node Build(World world, string name)
    {
        if (name == ScreenNames.HowToPlay) return HowToPlayTemplates.HowToPlay(world);
        if (name == HelpScreens.Powerups) return TutorialTemplates.PowerupsPopup(world);
        var mode = Enum.GetValues<GameMode>().Single(m => InGameHelp.ModeHelpScreen(m) == name);
        return TutorialTemplates.ModeHelp(world, mode);
    }

    private static readonly float WidestWindow = new[]
    {
        HowToPlayTemplates.WideWindowSize.X, TutorialTemplates.WidePowerupsSize.X, TutorialTemplates.WideModeHelpWidth,
    }.Max();

    private static string PathIn(Node root, Node node)
    {
        var names = new Stack<string>();
        for (var n = node; n != null && n != root; n = n.Parent) names.Push(n.Name);
        return string.Join("/", names);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void On_a_wide_window_each_help_screen_is_wider_than_tall_and_keeps_every_part_inside_it(string name, int width, int height)
    {
        var game = new TestGame();
        var portrait = Build(game.World, name);
        game.World.Canvas = World.CanvasFor(width, height);
        var screen = Build(game.World, name);
        var canvas = game.World.Canvas;

        var window = Box.Of(screen.Find("Window")!);
        var shadow = Box.Of(screen.Find("Window/Panel" + Ui.DialogParts.ShadowSuffix)!);
        Assert.True(shadow.Contains(window) && shadow.Size.X - window.Size.X < 100f, $"The shadow {shadow} is not the window's {window}.");
        Assert.True(new Box(-canvas / 2f, canvas / 2f).Contains(window, 0f), $"The window {window} leaves the canvas {canvas}.");
        Assert.True(window.Size.X > window.Size.Y, $"The window {window} is not wider than tall.");
        Assert.True(window.Size.X <= WidestWindow + 0.5f, $"The window {window} is wider than {WidestWindow}.");

        // Every page of How to play is looked at, not only the one shown.
        var parts = screen.Find("Window")!.Descendants()
            .Where(n => n.GetComponent<Text>() != null || n.GetComponent<Image>() != null).ToList();
        // A panel's soft shadow reaches past its edge by design; it is sized with the panel.
        foreach (var part in parts.Where(p => !p.Name.EndsWith(Ui.DialogParts.ShadowSuffix, StringComparison.Ordinal)))
            Assert.True(window.Contains(Box.Of(part)), $"{PathIn(screen, part)} {Box.Of(part)} is not inside the window {window}.");

        // The rows of a page, and the buttons, never lie on one another.
        var blocks = parts.Where(n => n.Name.StartsWith("Row-", StringComparison.Ordinal) || n.Name.StartsWith("Rule-", StringComparison.Ordinal)
            || n.GetComponent<Button>() != null).ToList();
        foreach (var a in blocks)
            foreach (var b in blocks)
                if (a != b && a.Parent == b.Parent && Box.Of(a).Overlaps(Box.Of(b)))
                    Assert.Fail($"{PathIn(screen, a)} {Box.Of(a)} lies on {PathIn(screen, b)} {Box.Of(b)}.");

        // Each text keeps the box it fits in on a tall window (the title only grows with the window).
        var tall = portrait.GetComponentsInChildren<Text>(includeInactive: true).ToDictionary(t => PathIn(portrait, t.Node), t => t.Node.Size);
        foreach (var text in screen.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var path = PathIn(screen, text.Node);
            if (text.Node.Name == "Title") Assert.True(text.Node.Size.X >= tall[path].X, path);
            else Assert.Equal(tall[path], text.Node.Size);
        }
    }

    private static HowToPlay OpenHowToPlay(TestGame game)
    {
        game.Tap("MainScreen/OptionPanel/btn-settings");
        game.Settle();
        game.Tap(ScreenNames.Settings + "/Window/btn-how-to-play");
        game.Settle();
        return game.Get(ScreenNames.HowToPlay).GetComponent<HowToPlay>()!;
    }

    [Fact]
    public void On_a_wide_window_the_pages_stand_in_two_columns_and_turn_with_the_mouse_and_the_keys()
    {
        var game = new TestGame();
        game.World.Canvas = World.CanvasFor(1920, 1080);
        game.World.Step(TestGame.Frame);
        var howTo = OpenHowToPlay(game);
        var count = howTo.pages.Count;

        foreach (var page in howTo.pages)
        {
            var rows = page.Children.Where(c => c.Name.StartsWith("Row-", StringComparison.Ordinal)).ToList();
            if (rows.Count > 1) Assert.Equal(2, rows.Select(r => MathF.Round(r.Position.X)).Distinct().Count());
        }

        // The mouse on the page buttons, to the last page and back to the first.
        for (var i = 1; i < count; i++)
        {
            game.Tap(ScreenNames.HowToPlay + "/Window/btn-next");
            game.Settle();
            Assert.Equal(i, howTo.CurrentPage);
        }
        for (var i = count - 2; i >= 0; i--)
        {
            game.Tap(ScreenNames.HowToPlay + "/Window/btn-previous");
            game.Settle();
            Assert.Equal(i, howTo.CurrentPage);
        }

        // Enter reads on, the page keys turn, the arrow keys reach the other button.
        game.World.Input.PressKey(Key.Enter);
        game.World.Step(TestGame.Frame);
        game.Settle();
        Assert.Equal(1, howTo.CurrentPage);
        game.World.Input.PressKey(Key.PageDown);
        game.World.Step(TestGame.Frame);
        Assert.Equal(2, howTo.CurrentPage);
        game.World.Input.PressKey(Key.Left);
        game.World.Step(TestGame.Frame);
        Assert.Equal("btn-previous", Tessera.Game.Screens.Kit.KeyboardFocus.Instance.Focused?.Node.Name);
        game.World.Input.PressKey(Key.Enter);
        game.World.Step(TestGame.Frame);
        game.Settle();
        Assert.Equal(1, howTo.CurrentPage);

        // A turn of the window keeps the page and puts every part back where a tall window has it.
        var window = game.Get(ScreenNames.HowToPlay + "/Window");
        game.World.Canvas = World.CanvasFor(540, 960);
        game.World.Step(TestGame.Frame);
        Assert.Equal(1, howTo.CurrentPage);
        Assert.Equal(HowToPlayTemplates.WindowSize, window.Size);
        var fresh = HowToPlayTemplates.HowToPlay(game.World).Find("Window")!;
        Assert.Equal(fresh.Descendants().Select(n => n.LocalPosition), window.Descendants().Select(n => n.LocalPosition));
    }
}
