using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Support;

using Box = Tessera.Game.Tests.Support.CanvasBox;

namespace Tessera.Game.Tests.Screens;

/// <summary>
/// Every screen opened alone in windows of every shape the game meets, tall and wide: what it
/// draws stays on the canvas, its buttons never lie on one another, and a tap on the middle of
/// each reaches that button.
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>Window sizes: phone-shaped portraits, the common landscapes, the squarish 4:3,
    /// and 360 x 640, the smallest window the desktop host allows.</summary>
    private static readonly int[][] Windows =
        [[540, 960], [1080, 1920], [960, 540], [1280, 720], [1920, 1080], [2560, 1440], [800, 600], [360, 640]];

    public static TheoryData<string, int, int> ScreensAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in EveryScreen.Names)
            foreach (var w in Windows)
                data.Add(screen, w[0], w[1]);
        return data;
    }

    /// <summary>A node's drawn rectangle on the canvas, from the transform it is drawn with.</summary>
    private static bool Draws(DrawItem item) =>
        item.Alpha > 0.001f && item.Node.Size is { X: > 0.5f, Y: > 0.5f }
        && (item.Node.GetComponent<Image>() is { Enabled: true, Color.A: > 0f } || item.Node.GetComponent<Text>() is { Enabled: true, Content.Length: > 0 });

    /// <summary>Drawn larger than the canvas on purpose: a soft light whose edge is never seen, and
    /// the faint turning sunburst behind an advert, whose corners would show if it were smaller.
    /// Their middle still lies on the canvas.</summary>
    private static bool MeantToSpill(Node node, Box box, Vector2 canvas) =>
        node.Name is "Glow" or "Rays" && new Box(box.Centre, box.Centre).Inside(canvas, slack: 1f);

    [Theory]
    [MemberData(nameof(ScreensAndWindows))]
    public void The_screen_stays_on_the_canvas_and_each_of_its_buttons_is_clear_of_the_others_and_pressed_by_a_tap_on_its_middle(
        string screen, int width, int height)
    {
        var (game, node) = EveryScreen.Open(screen, width, height);
        var world = game.World;
        var canvas = world.Canvas;
        Assert.True(node.ActiveInHierarchy, $"{screen} did not open");
        var list = world.BuildDrawList();
        var boxes = list.ToDictionary(d => d.Node, d => Box.Of(d.Node, d.Transform));
        Assert.True(list.Any(d => Draws(d) && (d.Node == node || d.Node.IsDescendantOf(node))), $"{screen} draws nothing");
        // A button drawn clear still takes taps, so it is held to the canvas as what is seen is.
        var buttons = node.GetComponentsInChildren<Button>()
            .Where(b => b.IsActiveAndEnabled && b.IsInteractable() && boxes.ContainsKey(b.Node))
            .Select(b => b.Node).ToList();

        var off = list.Where(d => (Draws(d) || buttons.Contains(d.Node)) && !MeantToSpill(d.Node, boxes[d.Node], canvas) && !boxes[d.Node].Inside(canvas, slack: 1f))
            .Select(d => $"{d.Node.Path} at {boxes[d.Node]}").ToList();
        Assert.True(off.Count == 0, $"{screen} in {width}x{height}: off the {canvas.X:0}x{canvas.Y:0} canvas: {string.Join("; ", off)}");

        var faults = new List<string>();
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                if (boxes[buttons[i]].Overlaps(boxes[buttons[j]], slack: 0.5f))
                    faults.Add($"{buttons[i].Path} at {boxes[buttons[i]]} overlaps {buttons[j].Path} at {boxes[buttons[j]]}");
        foreach (var b in buttons)
        {
            var hit = world.Raycast(boxes[b].Centre);
            if (hit == null || !(hit == b || hit.IsDescendantOf(b)))
                faults.Add($"a tap on the middle of {b.Path} at {boxes[b]} reaches {hit?.Path ?? "nothing"}");
        }
        Assert.True(faults.Count == 0, $"{screen} in {width}x{height}:\n" + string.Join("\n", faults));
    }
}
