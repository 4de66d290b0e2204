using System.Numerics;

namespace Tessera.Engine.Tweening;

/// <summary>
/// Tweens of a node's transform. Each one targets the node, so destroying the node kills them.
/// "Move" works in root (canvas) space through <see cref="Node.Position"/>, "local" in the
/// parent's space. Jumps, punches and shakes ease linearly unless told otherwise: their own
/// curves carry the shape.
/// </summary>
public static class NodeTweens
{
    public static Tweener<Vector3> DoMove(this Node node, Vector3 to, float duration) =>
        Tweens(node).To(() => node.Position, v => node.Position = v, to, duration).SetTarget(node);

    public static Tweener<float> DoMoveX(this Node node, float to, float duration) =>
        Tweens(node).To(() => node.Position.X, x => node.Position = node.Position with { X = x }, to, duration).SetTarget(node);

    public static Tweener<float> DoMoveY(this Node node, float to, float duration) =>
        Tweens(node).To(() => node.Position.Y, y => node.Position = node.Position with { Y = y }, to, duration).SetTarget(node);

    public static Tweener<Vector3> DoLocalMove(this Node node, Vector3 to, float duration) =>
        Tweens(node).To(() => node.LocalPosition, v => node.LocalPosition = v, to, duration).SetTarget(node);

    public static Tweener<float> DoLocalMoveX(this Node node, float to, float duration) =>
        Tweens(node).To(() => node.LocalPosition.X, x => node.LocalPosition = node.LocalPosition with { X = x }, to, duration)
            .SetTarget(node);

    public static Tweener<float> DoLocalMoveY(this Node node, float to, float duration) =>
        Tweens(node).To(() => node.LocalPosition.Y, y => node.LocalPosition = node.LocalPosition with { Y = y }, to, duration)
            .SetTarget(node);

    /// <summary>Travels in a straight line to <paramref name="to"/> (root space) while hopping
    /// <paramref name="numJumps"/> times, each arc <paramref name="jumpPower"/> above the line.</summary>
    public static Tweener<Vector3> DoJump(this Node node, Vector3 to, float jumpPower, int numJumps, float duration) =>
        Tweens(node).Custom(() => node.Position, v => node.Position = v, to, duration, new JumpCurve(jumpPower, Math.Max(1, numJumps)))
            .SetEase(Ease.Linear).SetTarget(node);

    public static Tweener<Vector3> DoLocalJump(this Node node, Vector3 to, float jumpPower, int numJumps, float duration) =>
        Tweens(node).Custom(() => node.LocalPosition, v => node.LocalPosition = v, to, duration,
                new JumpCurve(jumpPower, Math.Max(1, numJumps)))
            .SetEase(Ease.Linear).SetTarget(node);

    public static Tweener<Vector3> DoScale(this Node node, Vector3 to, float duration) =>
        Tweens(node).To(() => node.LocalScale, v => node.LocalScale = v, to, duration).SetTarget(node);

    public static Tweener<Vector3> DoScale(this Node node, float to, float duration) =>
        node.DoScale(new Vector3(to), duration);

    /// <summary>Rotates to <paramref name="z"/> degrees (local rotation, counter-clockwise).</summary>
    public static Tweener<float> DoRotate(this Node node, float z, float duration) =>
        Tweens(node).To(() => node.LocalRotation, r => node.LocalRotation = r, z, duration).SetTarget(node);

    public static Tweener<Vector2> DoSizeDelta(this Node node, Vector2 to, float duration) =>
        Tweens(node).To(() => node.Size, s => node.Size = s, to, duration).SetTarget(node);

    /// <summary>Kicks the scale by <paramref name="punch"/> and lets it spring back: it swings
    /// around the start <paramref name="vibrato"/> times, weaker each time, and ends exactly on the
    /// start. <paramref name="elasticity"/> (0 to 1) scales the swings past the start.</summary>
    public static Tweener<Vector3> DoPunchScale(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, () => node.LocalScale, v => node.LocalScale = v, punch, duration, vibrato, elasticity);

    /// <summary>A punch of the local position; see <see cref="DoPunchScale"/>.</summary>
    public static Tweener<Vector3> DoPunchPosition(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, () => node.LocalPosition, v => node.LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>A punch of the local rotation, in degrees; see <see cref="DoPunchScale"/>.</summary>
    public static Tweener<float> DoPunchRotation(this Node node, float punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var swings = Math.Max(1, vibrato);
        var curve = new ReturningCurve<float>((start, t) => start + (punch * Curves.Punch(t, swings, elasticity)));
        return Tweens(node).Custom(() => node.LocalRotation, r => node.LocalRotation = r, 0f, duration, curve)
            .SetEase(Ease.Linear).SetTarget(node);
    }

    /// <summary>Shakes the local position by up to <paramref name="strength"/> units in random
    /// directions (from the world's random source), about <paramref name="vibrato"/> times a
    /// second, fading out and ending exactly at the start position.</summary>
    public static Tweener<Vector3> DoShakePosition(this Node node, float duration, float strength, int vibrato = 10)
    {
        var points = Math.Max(2, (int)MathF.Round(vibrato * duration));
        var curve = new ShakeCurve(strength, points, node.World.Random);
        return Tweens(node).Custom(() => node.LocalPosition, v => node.LocalPosition = v, Vector3.Zero, duration, curve)
            .SetEase(Ease.Linear).SetTarget(node);
    }

    private static Tweener<Vector3> Punch(Node node, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato, float elasticity)
    {
        var swings = Math.Max(1, vibrato);
        var curve = new ReturningCurve<Vector3>((start, t) => start + (punch * Curves.Punch(t, swings, elasticity)));
        return Tweens(node).Custom(getter, setter, punch, duration, curve).SetEase(Ease.Linear).SetTarget(node);
    }

    private static TweenManager Tweens(Node node) => node.World.Tweens;
}
