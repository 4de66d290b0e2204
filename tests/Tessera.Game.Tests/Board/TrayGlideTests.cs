using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Game.Board;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

/// <summary>
/// After a placement the waiting shapes slide into the first containers; the hand and the keys
/// act on what is drawn while they slide.
/// </summary>
public sealed class TrayGlideTests
{
    /// <summary>Places the left shape of three and stops two frames into the slide that follows.</summary>
    private static (BoardFixture F, ShapeInfo Middle, ShapeInfo Right) MidGlide()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(0, 2, 0);
        f.Place(shapes[0], 0, 0);
        f.World.Step(TestGame.Frame);
        f.World.Step(TestGame.Frame);
        return (f, shapes[1], shapes[2]);
    }

    private static float X(Vector3 v) => v.X;

    [Fact]
    public void Packing_slides_the_waiting_shapes_from_their_old_containers_to_the_new_ones()
    {
        var (f, middle, right) = MidGlide();
        var trays = f.Spawner.ShapeContainers;

        // They belong to their new containers at once, but are drawn on the way there.
        Assert.Same(trays[0], middle.Node.Parent);
        Assert.Same(trays[1], right.Node.Parent);
        Assert.InRange(X(middle.Node.Position), X(trays[0].Position) + 1, X(trays[1].Position) - 1);
        Assert.InRange(X(right.Node.Position), X(trays[1].Position) + 1, X(trays[2].Position) - 1);

        f.World.Advance(BlockShapeSpawner.TrayGlideSeconds);
        Assert.Equal(Vector3.Zero, middle.Node.LocalPosition);
        Assert.Equal(Vector3.Zero, right.Node.LocalPosition);
        var arrow = f.Play.shapeSelectionArrow!;
        Assert.Equal(X(f.Play.currentShape!.Node.Position), X(arrow.Position), 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_press_mid_glide_picks_the_shape_drawn_under_the_finger(int which)
    {
        var (f, middle, right) = MidGlide();
        var shape = which == 1 ? middle : right;
        // On the shape's right side, inside the next tray, which the shape has not yet left: the
        // tray is drawn there too, and the shape must be on top of it.
        var finger = GamePlay.Flat(shape.Node.Position) + new Vector2(80, 0);
        var nextTray = f.Spawner.ShapeContainers[which].Position;
        Assert.InRange(finger.X, nextTray.X - 165, nextTray.X);

        f.World.Input.PointerDown(finger);
        f.World.Step(TestGame.Frame);
        Assert.Same(shape, f.Play.currentShape);

        // The slide gives way to the finger, and a drag let go off the board goes to the new tray.
        var away = finger + new Vector2(0, -200);
        f.World.Input.PointerMove(away);
        f.World.Step(TestGame.Frame);
        f.World.Step(TestGame.Frame);
        Assert.Equal(away.Y + GamePlay.FingerOffset, shape.Node.Position.Y, 3);
        f.Release(away);
        f.Game.UntilIdle();
        f.World.Advance(0.6f);

        Assert.Equal([middle, right], f.Waiting);
        Assert.Equal(Vector3.Zero, shape.Node.LocalPosition);
        Assert.Equal(BlockShapeSpawner.ShapeContainerLocalScale, shape.Node.LocalScale);
    }

    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit2, 1)]
    public void A_digit_mid_glide_picks_by_the_order_shown_and_the_shape_still_reaches_its_tray(Key key, int shown)
    {
        var (f, middle, right) = MidGlide();
        var leftToRight = new[] { middle, right }.OrderBy(s => s.Node.Position.X).ToList();

        f.World.Input.PressKey(key);
        f.World.Step(TestGame.Frame);
        var picked = leftToRight[shown];
        Assert.Same(picked, f.Play.currentShape);

        f.World.Advance(BlockShapeSpawner.TrayGlideSeconds);
        Assert.Equal(Vector3.Zero, picked.Node.LocalPosition);
        Assert.Equal(BlockShapeSpawner.ShapeContainerLocalScale, picked.Node.LocalScale);
        // The arrow rode along and stands over the picked shape's tray.
        Assert.Same(picked.Node.Parent, f.Play.shapeSelectionArrow!.Parent);
        Assert.Equal(new Vector3(0, 105, 0), f.Play.shapeSelectionArrow.LocalPosition);
    }
}
