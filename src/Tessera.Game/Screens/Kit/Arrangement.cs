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
