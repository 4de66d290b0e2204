using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Screens.Kit;

/// <summary>How a screen is laid out: for a tall window or for a wide one.</summary>
public enum Arrangement
{
    Portrait,
    Landscape,
}

/// <summary>Which arrangement a canvas asks for. The host shapes the canvas after the window
/// (<see cref="World.CanvasFor"/>), so this is the one answer every screen reads.</summary>
public static class Arrangements
{
    public static Arrangement Of(Vector2 canvas) => canvas.X > canvas.Y ? Arrangement.Landscape : Arrangement.Portrait;

    public static Arrangement Of(World world) => Of(world.Canvas);
}

/// <summary>
/// Lays a node out for the canvas it is shown on: when it is shown, and again whenever the
/// canvas changes while it is. A change of arrangement under the player's eyes first ends every
/// tween in flight in its place, so nothing glides on towards where the old arrangement had it.
/// </summary>
public sealed class Arranged : Component
{
    private Vector2 _applied;

    /// <summary>Lays the node out for the canvas given.</summary>
    public Action<Vector2>? Apply { get; set; }

    /// <summary>Adds the layout to a node and lays it out at once for the canvas of now.</summary>
    public static Arranged On(Node node, Action<Vector2> apply)
    {
        var arranged = node.AddComponent<Arranged>();
        arranged.Apply = apply;
        arranged.Follow(live: false);
        return arranged;
    }

    protected override void OnEnable() => Follow(live: false);

    protected override void Update() => Follow(live: true);

    private void Follow(bool live)
    {
        var canvas = World.Canvas;
        if (Apply == null || canvas == _applied) return;
        if (live && _applied != default && Arrangements.Of(_applied) != Arrangements.Of(canvas)) World.Tweens.CompleteEnding();
        _applied = canvas;
        Apply(canvas);
    }
}

/// <summary>
/// A screen with a landscape arrangement of its own: on a wide canvas <c>layOut</c> moves its
/// nodes; on a tall one every node is put back exactly where the template built it. The
/// portrait placements are taken when this is attached, so it goes on last, once the template
/// is complete. Nodes that follow the canvas by themselves (a full-canvas fill) are left to it,
/// and nodes made later (a list filled at run time) are the screen's own to place.
/// </summary>
public static class TwoWay
{
    private readonly record struct Placed(Node Node, Vector3 Position, Vector3 Scale, Vector2 Size)
    {
        public static Placed Of(Node node) => new(node, node.LocalPosition, node.LocalScale, node.Size);

        public void Restore()
        {
            if (Node.IsDestroyed) return;
            Node.LocalPosition = Position;
            Node.LocalScale = Scale;
            Node.Size = Size;
        }
    }

    /// <summary>Attaches the two arrangements to <paramref name="root"/> and applies the one of now.</summary>
    public static Arranged On(Node root, Action<Vector2> layOut)
    {
        Placed[] portrait = [.. root.Descendants().Where(n => n.GetComponent<Arranged>() == null).Select(Placed.Of)];
        return Arranged.On(root, canvas =>
        {
            foreach (var placed in portrait) placed.Restore();
            if (Arrangements.Of(canvas) == Arrangement.Landscape) layOut(canvas);
        });
    }
}
