namespace Tessera.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. A tween added here leaves the manager's own
/// list and is driven by the sequence; its delay and loops must be set before it is added, and an
/// endless tween cannot be added. The duration is the end of the last part.
/// <para>
/// However big a frame is, the timeline is played through every point where a part starts or
/// ends, in time order, so callbacks fire exactly once per loop, in order, and a tween that follows
/// another on the same value captures its start after the first one has finished. A backward yoyo
/// loop plays the parts backwards and fires the sequence's callbacks again, latest first; the parts'
/// own callbacks fire only when the timeline plays forward.
/// </para>
/// <para>
/// The ease of a sequence (Linear by default) reshapes its whole timeline. Incremental loops play
/// like restart loops. A sequence can no longer change once it has started or joined another.
/// </para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Part> _parts = [];
    private float _lastStart;

    internal Sequence(TweenManager manager) : base(manager, 0f) => Ease = Ease.Linear;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => AddTween(Duration, tween);

    /// <summary>Adds a tween that starts together with the part added last.</summary>
    public Sequence Join(Tween tween) => AddTween(_lastStart, tween);

    /// <summary>Adds a tween that starts at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(atPosition);
        return AddTween(atPosition, tween);
    }

    /// <summary>Adds a tween at the very beginning, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.FullDuration);
        InsertPart(new Part(0f, tween.FullDuration, tween, null), first: true);
        _lastStart = 0f;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        EnsureEditable();
        _lastStart = Duration;
        Duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        EnsureEditable();
        Shift(seconds);
        _lastStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(Duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(atPosition);
        return AddCallback(atPosition, callback);
    }

    /// <summary>Adds a callback at the start of the part added last.</summary>
    public Sequence JoinCallback(Action callback) => AddCallback(_lastStart, callback);

    private protected override bool StepsEachLoop => true;

    private protected override void OnBegin() { }

    private protected override void Apply(int loop, double from, double to, bool fire)
    {
        from = Reshape(from);
        to = Reshape(to);
        if (to >= from) Forward(from, to, fire);
        else Backward(from, to, fire);
    }

    private protected override void OnLoopRestart() => Backward(Duration, 0, fire: false);

    private protected override void OnEnded()
    {
        foreach (var part in _parts) part.Tween?.EndFromParent();
    }

    /// <summary>Whether a live part, at any depth, has this target (or id).</summary>
    internal bool HoldsLive(object key, bool byId)
    {
        foreach (var part in _parts)
        {
            if (part.Tween is not { IsLive: true } child) continue;
            if (Equals(byId ? child.Id : child.Target, key)) return true;
            if (child is Sequence nested && nested.HoldsLive(key, byId)) return true;
        }
        return false;
    }

    internal void CollectLive(List<Tween> into)
    {
        foreach (var part in _parts)
        {
            if (part.Tween is not { IsLive: true } child) continue;
            into.Add(child);
            if (child is Sequence nested) nested.CollectLive(into);
        }
    }

    private double Reshape(double position)
    {
        if (Ease == Ease.Linear || Duration <= 0 || double.IsInfinity(position)) return position;
        return Duration * Easing.Evaluate(Ease, (float)(position / Duration));
    }

    private void Forward(double from, double to, bool fire)
    {
        var stamp = Stamp;
        var marks = MarksBetween(from, to);
        var count = marks?.Count ?? 0;
        var prev = from;
        for (var m = 0; m <= count; m++)
        {
            var at = m < count ? marks![m] : to;
            for (var i = 0; i < _parts.Count; i++)
            {
                var part = _parts[i];
                if (part.Callback != null)
                {
                    if (fire && part.Start > prev && part.Start <= at)
                    {
                        part.Callback();
                        if (Interrupted(stamp)) return;
                    }
                    continue;
                }
                var child = part.Tween!;
                if (part.Start > at || !CanDrive(child)) continue;
                var local = Math.Min(at - part.Start, part.Length);
                if (fire)
                {
                    if (child.IsActive && (local > child.TotalTime || child.IsFresh)) child.AdvanceTo(local);
                }
                else if (!child.HasStarted || local != child.TotalTime)
                {
                    child.SeekTo(local);
                }
                if (Interrupted(stamp)) return;
            }
            prev = at;
        }
    }

    private void Backward(double from, double to, bool fire)
    {
        var stamp = Stamp;
        var marks = MarksBetween(to, from);
        var prev = from;
        for (var m = marks?.Count ?? 0; m >= 0; m--)
        {
            var at = m > 0 ? marks![m - 1] : to;
            for (var i = _parts.Count - 1; i >= 0; i--)
            {
                var part = _parts[i];
                if (part.Callback != null)
                {
                    if (fire && part.Start < prev && part.Start >= at)
                    {
                        part.Callback();
                        if (Interrupted(stamp)) return;
                    }
                    continue;
                }
                var child = part.Tween!;
                if (!child.HasStarted || !CanDrive(child)) continue;
                var local = Math.Clamp(at - part.Start, 0, part.Length);
                if (local != child.TotalTime) child.SeekTo(local);
                if (Interrupted(stamp)) return;
            }
            prev = at;
        }
    }

    private static bool CanDrive(Tween child)
    {
        if (child.IsKilled) return false;
        if (!child.IsTargetGone) return true;
        child.Kill();
        return false;
    }

    /// <summary>The points strictly between <paramref name="low"/> and <paramref name="high"/>
    /// where a part starts, starts playing (after its delay) or ends, in ascending order; null
    /// when there are none, as in most frames.</summary>
    private List<double>? MarksBetween(double low, double high)
    {
        List<double>? marks = null;
        foreach (var part in _parts)
        {
            Consider(part.Start);
            if (part.Tween == null) continue;
            Consider(part.Start + part.Tween.Delay);
            Consider(part.Start + part.Length);
        }
        marks?.Sort();
        return marks;

        void Consider(double x)
        {
            if (!(x > low && x < high)) return;
            marks ??= [];
            if (!marks.Contains(x)) marks.Add(x);
        }
    }

    private Sequence AddTween(float at, Tween tween)
    {
        Adopt(tween);
        InsertPart(new Part(at, tween.FullDuration, tween, null), first: false);
        _lastStart = at;
        return this;
    }

    private Sequence AddCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        InsertPart(new Part(at, 0f, null, callback), first: false);
        _lastStart = at;
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Manager != Manager) throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already part of a sequence.");
        if (tween.HasRun || !tween.IsActive)
            throw new InvalidOperationException("Only a tween that has not started playing can join a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween with endless loops cannot be part of a sequence.");
        Manager.Leave(tween);
        tween.Parent = this;
    }

    private void EnsureEditable()
    {
        if (HasRun || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (Parent != null) throw new InvalidOperationException("A sequence cannot change once it is part of another sequence.");
    }

    private void InsertPart(Part part, bool first)
    {
        var index = _parts.Count;
        if (first) index = 0;
        else
            while (index > 0 && _parts[index - 1].Start > part.Start) index--;
        _parts.Insert(index, part);
        Duration = Math.Max(Duration, part.Start + part.Length);
    }

    private void Shift(float seconds)
    {
        EnsureEditable();
        for (var i = 0; i < _parts.Count; i++) _parts[i] = _parts[i] with { Start = _parts[i].Start + seconds };
        Duration += seconds;
    }

    private sealed record Part(float Start, float Length, Tween? Tween, Action? Callback);
}
