using System.Numerics;

namespace Tessera.Engine.Tweening;

/// <summary>
/// The world's tweens. The world updates it once per frame, after the timed steps: game-time
/// tweens advance by the frame's scaled time, real-time ones by the real time.
/// <para>
/// A tween made now (in a step, a component or a tween's own callback) is first advanced in the
/// next update, by that update's whole frame; it never moves its target before. Callbacks may make
/// or kill tweens, themselves included, at any point of an update.
/// </para>
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _active = [];
    private readonly List<Tween> _adding = [];
    private readonly Stack<List<Tween>> _spareLists = new();
    private int _tweeners;
    private int _sequences;

    internal TweenManager(World world)
    {
        _world = world;
        _active.EnsureCapacity(Capacity);
    }

    public World World => _world;

    /// <summary>Tweens and sequences playing at top level (those inside a sequence are not counted).</summary>
    public int RunningCount => _tweeners + _sequences;

    public int TweenerCount => _tweeners;

    public int SequenceCount => _sequences;

    public int TweenerCapacity { get; private set; } = 200;

    public int SequenceCapacity { get; private set; } = 50;

    /// <summary>How many tweens and sequences fit before the manager has to grow. Running more
    /// is allowed: the capacity grows and a warning is logged.</summary>
    public int Capacity => TweenerCapacity + SequenceCapacity;

    /// <summary>
    /// How many times faster than their durations the tweens that end play: above 1 every
    /// animation is over sooner (for players who ask for less motion). Endless loops keep their
    /// own pace, so a pulse never turns into a flicker.
    /// </summary>
    public float Pace
    {
        get => _pace;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A pace is a positive number.");
            _pace = value;
        }
    }

    private float _pace = 1f;

    public void SetCapacity(int tweeners, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweeners);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        TweenerCapacity = tweeners;
        SequenceCapacity = sequences;
        _active.EnsureCapacity(Capacity);
    }

    // ---- making tweens -------------------------------------------------------------------------

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tweener<float>(this, getter, setter, endValue, duration, Curves.Float));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tweener<Vector2>(this, getter, setter, endValue, duration, Curves.Vector2));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tweener<Vector3>(this, getter, setter, endValue, duration, Curves.Vector3));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tweener<Color>(this, getter, setter, endValue, duration, Curves.Color));

    /// <summary>A tween of any value, with its own interpolation (lerp(a, b, 0) = a, lerp(a, b, 1) = b).</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(lerp);
        return Add(new Tweener<T>(this, getter, setter, endValue, duration, new LerpCurve<T>(lerp)));
    }

    /// <summary>A number running from <paramref name="from"/> to <paramref name="to"/>, handed to
    /// <paramref name="setter"/> on every update.</summary>
    public Tweener<float> ToValue(float from, float to, float duration, Action<float> setter) =>
        To(() => from, setter, to, duration);

    /// <summary>A new, empty sequence; it starts playing in the next update.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, as a
    /// sequence that can be killed, paused or yielded like any tween.</summary>
    public Sequence DelayedCall(float delay, Action callback, bool realTime = false) =>
        Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(realTime);

    internal Tweener<T> Custom<T>(Func<T> getter, Action<T> setter, T endValue, float duration, ValueCurve<T> curve) =>
        Add(new Tweener<T>(this, getter, setter, endValue, duration, curve));

    // ---- controlling them ----------------------------------------------------------------------

    /// <summary>Jumps every tween to its end, firing its completion callback; endless ones end
    /// with their current loop. Returns how many were completed.</summary>
    public int CompleteAll()
    {
        var count = 0;
        foreach (var t in TopLevel())
        {
            if (!t.IsActive) continue;
            t.Complete();
            count++;
        }
        return count;
    }

    /// <summary>Jumps every tween that ends to its end, firing its completion callback; endless
    /// ones play on. Returns how many were completed.</summary>
    public int CompleteEnding()
    {
        var count = 0;
        foreach (var t in TopLevel())
        {
            if (!t.IsActive || t.Loops < 0) continue;
            t.Complete();
            count++;
        }
        return count;
    }

    /// <summary>Kills every tween (completing each first when <paramref name="complete"/> is set).</summary>
    public int KillAll(bool complete = false)
    {
        var count = 0;
        foreach (var t in TopLevel())
        {
            if (!t.IsLive) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, those inside
    /// sequences included (the sequence plays on without them). Returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false) =>
        // PERF: every destroyed node and component asks; most have nothing running.
        Any(target, byId: false, liveOnly: true) ? KillWhere(MatchTarget(target), complete) : 0;

    public int KillById(object id, bool complete = false) =>
        Any(id, byId: true, liveOnly: true) ? KillWhere(MatchId(id), complete) : 0;

    /// <summary>Whether a live tween (top level or in a sequence) animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target) => Any(target, byId: false, liveOnly: false);

    public List<Tween> TweensOf(object target) => Live().FindAll(t => Equals(t.Target, target));

    // ---- the frame -----------------------------------------------------------------------------

    internal void Update(float gameDelta, float realDelta)
    {
        foreach (var t in _adding)
            if (t.InManager) _active.Add(t);
        _adding.Clear();

        // Tweens made during this loop wait in _adding for the next frame, so indices stay valid.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.InManager) continue;
            if (t.IsTargetGone)
            {
                t.Kill();
                continue;
            }
            if (!t.IsPlaying) continue;
            var delta = t.UseRealTime ? realDelta : gameDelta;
            t.AdvanceTo(t.TotalTime + (t.Loops < 0 ? delta : delta * _pace));
        }
        _active.RemoveAll(static t => !t.InManager);
    }

    internal void Leave(Tween tween)
    {
        if (!tween.InManager) return;
        tween.InManager = false;
        if (tween is Sequence) _sequences--;
        else _tweeners--;
    }

    private T Add<T>(T tween) where T : Tween
    {
        tween.InManager = true;
        _adding.Add(tween);
        if (tween is Sequence) _sequences++;
        else _tweeners++;
        if (_tweeners > TweenerCapacity || _sequences > SequenceCapacity) Grow();
        return tween;
    }

    private void Grow()
    {
        var oldTweeners = TweenerCapacity;
        var oldSequences = SequenceCapacity;
        while (_tweeners > TweenerCapacity) TweenerCapacity = Math.Max(1, TweenerCapacity * 2);
        while (_sequences > SequenceCapacity) SequenceCapacity = Math.Max(1, SequenceCapacity * 2);
        _active.EnsureCapacity(Capacity);
        _world.Log.Warning(
            $"More tweens are running than the capacity of {oldTweeners} tweeners and {oldSequences} sequences, " +
            $"so it grows to {TweenerCapacity} tweeners and {SequenceCapacity} sequences.");
    }

    private List<Tween> TopLevel()
    {
        var list = new List<Tween>(_active.Count + _adding.Count);
        foreach (var t in _active)
            if (t.InManager) list.Add(t);
        foreach (var t in _adding)
            if (t.InManager) list.Add(t);
        return list;
    }

    private List<Tween> Live()
    {
        var list = new List<Tween>(_active.Count + _adding.Count);
        FillLive(list);
        return list;
    }

    /// <summary>The top-level tweens, then the live ones inside each sequence.</summary>
    private void FillLive(List<Tween> list)
    {
        foreach (var t in _active)
            if (t.InManager) list.Add(t);
        foreach (var t in _adding)
            if (t.InManager) list.Add(t);
        var topCount = list.Count;
        for (var i = 0; i < topCount; i++)
            if (list[i] is Sequence s) s.CollectLive(list);
    }

    private static Predicate<Tween> MatchTarget(object target) => t => Equals(t.Target, target);

    private static Predicate<Tween> MatchId(object id) => t => Equals(t.Id, id);

    /// <summary>Whether a tween has this target (or id): a top-level one (live, when
    /// <paramref name="liveOnly"/>) or a live one in a sequence. It walks the tweens without
    /// copying them, as nothing is called on the way.</summary>
    private bool Any(object key, bool byId, bool liveOnly)
    {
        if (RunningCount == 0) return false;
        foreach (var t in _active)
            if (t.InManager && Matches(t, key, byId, liveOnly)) return true;
        foreach (var t in _adding)
            if (t.InManager && Matches(t, key, byId, liveOnly)) return true;
        return false;
    }

    private static bool Matches(Tween t, object key, bool byId, bool liveOnly) =>
        ((!liveOnly || t.IsLive) && Equals(byId ? t.Id : t.Target, key)) || (t is Sequence s && s.HoldsLive(key, byId));

    private int KillWhere(Predicate<Tween> match, bool complete)
    {
        // PERF: every destroyed node asks, so a screen torn down with no tweens running pays nothing.
        if (RunningCount == 0) return 0;
        // A kill may call back into a kill, so each pass takes a list of its own from the spares.
        var live = _spareLists.Count > 0 ? _spareLists.Pop() : [];
        try
        {
            FillLive(live);
            var count = 0;
            foreach (var t in live)
            {
                if (!t.IsLive || !match(t)) continue;
                t.Kill(complete);
                count++;
            }
            return count;
        }
        finally
        {
            live.Clear();
            _spareLists.Push(live);
        }
    }
}
