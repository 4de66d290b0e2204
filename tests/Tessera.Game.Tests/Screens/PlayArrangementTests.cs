/*
 * Checks the play screen's layout across window shapes, and that dragging still matches what is
 * drawn there. A BoardFixture starts a game, ShowOn changes the canvas and steps one frame, and
 * the tests then measure nodes as boxes or drive the pointer. A drag is pressed, moved and
 * released over several frames, since the game handles the pointer as the world steps. The last
 * test turns the window in the middle of a drag and compares the final layout with a snapshot
 * taken at the start.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

using Box = Tessera.Game.Tests.Support.CanvasBox;

namespace Tessera.Game.Tests.Screens;

public sealed class PlayArrangementTests
{
    /// <summary>
    /// Nine window sizes in two modes give eighteen cases.
    /// </summary>
    public static TheoryData<int, int, GameMode> Windows()
    {
        int[][] sizes = [[540, 960], [1080, 1920], [960, 540], [1280, 720], [1920, 1080], [2560, 1440], [800, 600], [1200, 1000], [1300, 1000]];
        var data = new TheoryData<int, int, GameMode>();
        foreach (var s in sizes)
            foreach (var mode in new[] { GameMode.CLASSIC, GameMode.TIMED })
                data.Add(s[0], s[1], mode);
        return data;
    }

    /// <summary>
    /// A single frame is all the layout gets to follow the new canvas; nothing is settled here, so
    /// the checks that follow see the screen straight after the turn.
    /// </summary>
    private static void ShowOn(BoardFixture f, int width, int height)
    {
        f.World.Canvas = World.CanvasFor(width, height);
        f.World.Step(TestGame.Frame);
    }

    /// <summary>
    /// Only nodes that put something on screen count, so an empty container may reach past the
    /// canvas.
    /// </summary>
    private static bool Drawn(Node node) =>
        node.ActiveInHierarchy && (node.GetComponent<Image>() is { Color.A: > 0f } || node.GetComponent<Text>() is { Content.Length: > 0 });

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_part_of_the_play_screen_is_on_the_canvas_and_nothing_pressable_overlaps(int width, int height, GameMode mode)
    {
        var f = BoardFixture.Start(mode);
        ShowOn(f, width, height);
        var canvas = f.World.Canvas;
        var screen = f.Play.Node;

        // The glow is a soft light behind the board, larger than the canvas on purpose.
        var offCanvas = screen.Descendants().Where(Drawn).Where(n => n.Name != "Glow")
            .Where(n => !Box.Of(n).Inside(canvas, slack: 1f))
            .Select(n => $"{n.Path} at {Box.Of(n)}").ToList();
        Assert.True(offCanvas.Count == 0, $"Off the {canvas} canvas: {string.Join("; ", offCanvas)}");

        Node[] pressable = [screen.FindDeep("btn-pause")!, screen.FindDeep("Board")!, .. BlockShapeSpawner.Instance.ShapeContainers!];
        // Starting j after i compares each pair once and no part with itself: four parts would
        // give six pairs.
        for (var i = 0; i < pressable.Length; i++)
            for (var j = i + 1; j < pressable.Length; j++)
                Assert.False(Box.Of(pressable[i]).Overlaps(Box.Of(pressable[j])),
                    $"{pressable[i].Name} {Box.Of(pressable[i])} overlaps {pressable[j].Name} {Box.Of(pressable[j])}");

        // The comparison is strict, so a window exactly at the limit is still portrait. Portrait
        // cases end after the arrangement check, because the size demands below hold for landscape
        // alone.
        var landscape = width > height * World.LandscapeAspect;
        Assert.Equal(landscape ? Arrangement.Landscape : Arrangement.Portrait, Arrangements.Of(f.World));
        if (!landscape) return;
        var board = Box.Of(screen.FindDeep("Board")!);
        // If the canvas's shorter side were 1000 units, the board would have to be at least 600
        // tall.
        var shorter = MathF.Min(canvas.X, canvas.Y);
        Assert.True(board.Max.Y - board.Min.Y >= 0.6f * shorter, $"The board is {board.Max.Y - board.Min.Y:0} tall on a canvas of {canvas}.");
        // Every catalogue shape fits a tray drawn no smaller than the portrait one.
        Assert.All(BlockShapeSpawner.Instance.ShapeContainers!, c => Assert.True(c.LossyScale.X >= 1f, $"{c.Name} is drawn at {c.LossyScale.X}."));
    }

    [Theory]
    [InlineData(540, 960, 8)]
    [InlineData(540, 960, 14)]
    [InlineData(1080, 1920, 14)]
    [InlineData(1920, 1080, 8)]
    [InlineData(1920, 1080, 14)]
    [InlineData(1280, 720, 26)]
    [InlineData(2560, 1440, 14)]
    public void A_dragged_shape_is_drawn_on_the_cells_it_previews(int width, int height, int catalogueId)
    {
        var f = BoardFixture.Start();
        ShowOn(f, width, height);
        var shape = f.SetShapes(catalogueId)[0];
        // The distance between neighbouring cells on this canvas, used below to express errors in
        // cells rather than in units.
        var pitch = f.CellPoint(0, 1).X - f.CellPoint(0, 0).X;
        var cellScale = f.Cell(0, 0).Node.LossyScale.Y;

        // A player's drag: pressed on the tray, moved in steps, the finger kept as many cells
        // below the shape as on the portrait board, the anchor aimed at a cell's middle.
        var from = GamePlay.Flat(shape.Node.Position);
        f.World.Input.PointerDown(from);
        f.World.Step(TestGame.Frame);
        f.World.Input.PointerMove(from + new Vector2(0, 40));
        f.World.Step(TestGame.Frame);
        var anchor = shape.firstBlock!.block;
        // Measured after the first small move, so it reflects the shape's scale while it is held,
        // not its scale in the tray.
        var grip = GamePlay.Flat(anchor.Position - shape.Node.Position);
        // Works backwards from the cell to the finger. With the cell at (100, 300), a grip of
        // (-20, 0) and a scaled finger offset of 80, the pointer goes to (120, 220).
        var to = f.CellPoint(2, 3) - grip - new Vector2(0, GamePlay.FingerOffset * cellScale);
        // The sixth step has a fraction of 1, so the pointer ends exactly on the target.
        for (var i = 1; i <= 6; i++)
        {
            f.World.Input.PointerMove(Vector2.Lerp(from, to, i / 6f));
            f.World.Step(TestGame.Frame);
        }

        var previewed = f.Play.highlightingBlocks;
        // Counts come first: the nearest-cell search below would not notice a missing or extra
        // highlight by itself.
        Assert.Equal(shape.ShapeBlocks!.Count, previewed.Count);
        foreach (var square in shape.ShapeBlocks!)
        {
            var at = GamePlay.Flat(square.block.Position);
            var under = previewed.MinBy(c => Vector2.Distance(GamePlay.Flat(c.Node.Position), at))!;
            // An error of 3 units at a pitch of 100 is 0.03 of a cell and passes, while 5 units
            // would fail.
            var off = Vector2.Distance(GamePlay.Flat(under.Node.Position), at) / pitch;
            Assert.True(off < 0.05f, $"Square ({square.rowID}, {square.columnID}) is drawn {off:0.00} of a cell from the cell it previews.");
            // Sizes are multiplied by their full scale, so the square and its cell are compared as
            // drawn, within five per cent.
            var drawn = square.block.Size.X * square.block.LossyScale.X;
            Assert.InRange(drawn / (under.Node.Size.X * under.Node.LossyScale.X), 0.95f, 1.05f);
        }
    }

    /// <summary>
    /// Siblings can share a path, and a repeated key would make ToDictionary throw; the hash code
    /// keeps them apart and still matches the same node in a later snapshot.
    /// </summary>
    private static Dictionary<string, (Vector3, Vector3, Vector2)> Layout(Node screen) =>
        screen.Descendants().ToDictionary(n => n.Path + "#" + n.GetHashCode(), n => (n.LocalPosition, n.LocalScale, n.Size));

    [Fact]
    public void Turning_the_window_mid_drag_puts_the_shape_back_and_the_game_plays_on_in_both_arrangements()
    {
        var f = BoardFixture.Start();
        var screen = f.Play.Node;
        var shapes = f.SetShapes(0, 0);
        // Taken once the shapes are in their trays and before any drag, as the layout to return
        // to.
        var portrait = Layout(screen);

        // The shape is still held after this call, so the turn below interrupts a live drag.
        f.PressAndDrag(shapes[0], 7, 0);
        Assert.Same(shapes[0], f.Play.currentShape);
        ShowOn(f, 1920, 1080);

        Assert.Null(f.Play.currentShape);
        // Back in its tray means at the tray's origin, at tray scale and with no animation left
        // that could move it later.
        Assert.Equal(Vector3.Zero, shapes[0].Node.LocalPosition);
        Assert.Equal(BlockShapeSpawner.ShapeContainerLocalScale, shapes[0].Node.LocalScale);
        Assert.False(f.World.Tweens.IsTweening(shapes[0].Node));
        Assert.DoesNotContain(f.Play.blockGrid, b => b.Node.Tag == GamePlay.HighlightedTag);
        // The press that held it lets go somewhere: nothing lands.
        f.Release(f.CellPoint(7, 0));
        f.Game.UntilIdle();
        Assert.Equal(0, f.FilledCount);

        // Dragged on the landscape board, the shape lands where its finger put it.
        f.Drop(shapes[0], 7, 0);
        // The same shape that was put back must still be usable, now with landscape coordinates.
        Assert.True(f.Cell(7, 0).isFilled);

        ShowOn(f, 1080, 1920);
        f.Drop(shapes[1], 0, 7);
        Assert.True(f.Cell(0, 7).isFilled);
        var back = Layout(screen);
        // Nodes that no longer exist are skipped; for the rest, any change in position, scale or
        // size counts as moved.
        var moved = portrait.Where(p => back.TryGetValue(p.Key, out var now) && now != p.Value).Select(p => p.Key).ToList();
        Assert.True(moved.Count == 0, "Not where the portrait template put them: " + string.Join(", ", moved));
    }
}
