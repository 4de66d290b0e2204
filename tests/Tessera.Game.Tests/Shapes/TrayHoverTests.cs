/*
 * Checks that a waiting shape grows and lifts under a hovering pointer and later returns exactly
 * to its tray scale and position. MouseOverFirstShape sets up two shapes, rests the pointer on the
 * first and runs twenty frames; each test then moves, presses or releases from there.
 */
using System.Numerics;
using Tessera.Game.Board;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Shapes;

public sealed class TrayHoverTests
{
    private static readonly Vector3 Rest = BlockShapeSpawner.ShapeContainerLocalScale;

    private static void Frames(BoardFixture f, int count)
    {
        for (var i = 0; i < count; i++) f.World.Step(TestGame.Frame);
    }

    private static (BoardFixture F, ShapeInfo Shape, Vector2 At, ShapeInfo Other) MouseOverFirstShape(bool mouse)
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(8, 8);
        var shape = shapes[0];
        // Read before the pointer arrives, because hovering shifts the shape.
        var at = GamePlay.Flat(shape.Node.Position);
        f.World.Input.PointerHovers = mouse;
        f.World.Input.PointerMove(at);
        Frames(f, 20);
        return (f, shape, at, shapes[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a touch screen, or a pointer outside the window
    public void A_waiting_shape_rises_under_a_hovering_mouse_and_settles_back_exactly_when_it_leaves(bool mouse)
    {
        var (f, shape, _, _) = MouseOverFirstShape(mouse);
        // Without hovering the same pointer position must neither enlarge nor lift the shape.
        Assert.Equal(mouse, shape.Node.LocalScale.X > Rest.X && shape.Node.LocalPosition.Y > 0f);
        Assert.Equal(mouse, f.World.EventSystem.FollowStillPointer());

        f.World.Input.PointerMove(f.CellPoint(0, 0));
        Frames(f, 20);
        // Exact equality, so no remainder of the easing may stay behind.
        Assert.Equal(Rest, shape.Node.LocalScale);
        Assert.Equal(Vector3.Zero, shape.Node.LocalPosition);
        Assert.False(f.World.EventSystem.FollowStillPointer());
    }

    [Fact]
    public void A_raised_shape_taken_up_and_dropped_off_the_board_rests_in_its_tray_as_if_never_raised()
    {
        var (f, shape, at, second) = MouseOverFirstShape(mouse: true);
        var other = second.Node;
        f.World.Input.PointerDown(at);
        Frames(f, 1);
        // One frame after the press the scale is exactly the pickup scale, with nothing added from
        // the hover.
        Assert.Equal(BlockShapeSpawner.ShapePickupLocalScale, shape.Node.LocalScale);
        // Dragged away over the other tray and dropped there, off the board: it glides home.
        var away = GamePlay.Flat(other.Position) + new Vector2(0, 40);
        f.World.Input.PointerMove(away);
        Frames(f, 20);
        // The mouse has left where the shape rested, and the held shape keeps the size it was taken up at.
        Assert.Equal(BlockShapeSpawner.ShapePickupLocalScale, shape.Node.LocalScale);
        f.Release(away);
        Frames(f, 60);

        Assert.Equal(Rest, shape.Node.LocalScale);
        Assert.Equal(Vector3.Zero, shape.Node.LocalPosition);
        // The release happened just above this tray, so its shape must show no leftover rise
        // either.
        Assert.Equal(Rest, other.LocalScale);
        Assert.Equal(Vector3.Zero, other.LocalPosition);
    }
}
