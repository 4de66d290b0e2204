namespace Tessera.Engine.Tweening;

/// <summary>
/// A tween of one value, read through a getter when it starts and written through a setter on
/// every update: value = curve(start, end, ease(t)). For a plain tween the curve is a straight
/// interpolation; jumps, punches and shakes use their own curves.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly ValueCurve<T> _curve;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration, ValueCurve<T> curve)
        : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _curve = curve;
        EndValue = endValue;
    }

    /// <summary>The value read when the tween started; default until then.</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>Where the tween ends. Punches and shakes end where they started.</summary>
    public T EndValue { get; private set; }

    private protected override void OnBegin()
    {
        StartValue = _getter();
        EndValue = _curve.Prepare(StartValue, EndValue);
    }

    private protected override void Apply(int loop, double from, double to, bool fire)
    {
        var progress = Duration > 0 ? (float)(to / Duration) : (IsMirrored(loop) ? 0f : 1f);
        var eased = Easing.Evaluate(Ease, progress);
        // Incremental loops carry on along the same line: loop k spans the k-th to (k+1)-th step.
        if (LoopType == LoopType.Incremental && loop > 0 && _curve.Extrapolates) eased += loop;
        _setter(_curve.Evaluate(StartValue, EndValue, eased));
    }
}
