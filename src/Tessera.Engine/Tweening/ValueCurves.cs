using System.Numerics;
using Tessera.Engine.Services;

namespace Tessera.Engine.Tweening;

/// <summary>How a tweener turns its start, end and eased progress into a value.</summary>
internal abstract class ValueCurve<T>
{
    /// <summary>Called once with the captured start; returns the end value the tween will use.</summary>
    public virtual T Prepare(T start, T end) => end;

    /// <summary>Whether progress beyond 1 continues the line (incremental loops need it).</summary>
    public virtual bool Extrapolates => false;

    public abstract T Evaluate(T start, T end, float t);
}

/// <summary>A straight interpolation that lands exactly on its ends.</summary>
internal sealed class LerpCurve<T>(Func<T, T, float, T> lerp) : ValueCurve<T>
{
    public override bool Extrapolates => true;

    public override T Evaluate(T start, T end, float t) =>
        t == 0f ? start : t == 1f ? end : lerp(start, end, t);
}

internal static class Curves
{
    public static readonly LerpCurve<float> Float = new(static (a, b, t) => a + ((b - a) * t));
    public static readonly LerpCurve<Vector2> Vector2 = new(static (a, b, t) => a + ((b - a) * t));
    public static readonly LerpCurve<Vector3> Vector3 = new(static (a, b, t) => a + ((b - a) * t));
    public static readonly LerpCurve<Color> Color = new(Engine.Color.Lerp);

    /// <summary>
    /// A decaying swing for punches: 0 at both ends, exactly 1 at the first peak, then
    /// <paramref name="swings"/> half-waves in all, shrinking steadily to nothing. Backward swings
    /// are scaled by <paramref name="elasticity"/> (0 only springs between the start and the punch).
    /// </summary>
    public static float Punch(float t, int swings, float elasticity)
    {
        if (!(t > 0f) || t >= 1f) return 0f;
        var peak = 0.5f / swings;
        var decay = t <= peak ? 1f : (1f - t) / (1f - peak);
        var wave = MathF.Sin(MathF.PI * swings * t) * decay;
        return wave < 0f ? wave * elasticity : wave;
    }
}

/// <summary>A value that moves away from the start and returns to it exactly.</summary>
internal sealed class ReturningCurve<T>(Func<T, float, T> shape) : ValueCurve<T>
{
    public override T Prepare(T start, T end) => start;

    public override T Evaluate(T start, T end, float t) => t <= 0f || t >= 1f ? start : shape(start, t);
}

/// <summary>Moves along the straight line while the height rises and falls in equal arcs.</summary>
internal sealed class JumpCurve(float power, int jumps) : ValueCurve<Vector3>
{
    public override Vector3 Evaluate(Vector3 start, Vector3 end, float t)
    {
        if (t <= 0f) return start;
        if (t >= 1f) return end;
        var p = start + ((end - start) * t);
        var u = t * jumps;
        var arc = u - MathF.Floor(u);
        p.Y += 4f * arc * (1f - arc) * power;
        return p;
    }
}

/// <summary>
/// Random offsets in the plane, each roughly opposite the last and weaker than the one before,
/// joined by straight lines; the last point is the start itself. The offsets are drawn from the
/// world's random source when the shake starts.
/// </summary>
internal sealed class ShakeCurve(float strength, int points, IRandomSource random) : ValueCurve<Vector3>
{
    private Vector3[] _offsets = [];

    public override Vector3 Prepare(Vector3 start, Vector3 end)
    {
        _offsets = new Vector3[points + 1];
        var angle = random.Value() * MathF.Tau;
        for (var i = 1; i < points; i++)
        {
            var reach = strength * (1f - ((i - 1f) / points));
            _offsets[i] = new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach, 0f);
            angle += MathF.PI + ((random.Value() - 0.5f) * MathF.PI / 2f);
        }
        return start;
    }

    public override Vector3 Evaluate(Vector3 start, Vector3 end, float t)
    {
        if (t <= 0f || t >= 1f || _offsets.Length < 2) return start;
        var x = t * (_offsets.Length - 1);
        var i = (int)x;
        var f = x - i;
        return start + _offsets[i] + ((_offsets[i + 1] - _offsets[i]) * f);
    }
}
