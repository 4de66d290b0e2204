using System.Collections;

namespace Tessera.Engine.Timing;

/// <summary>
/// Runs timed steps (iterator methods) and named delayed calls on the main thread. A step runs
/// at once up to its first yield, then resumes in later frames when what it waits on is over:
/// whatever it waits on, a step that waits at all resumes no earlier than the next frame, even
/// when it was started during this frame's input handling. Nothing here reads a clock: the world
/// passes game and real time in every frame.
/// </summary>
public sealed class Scheduler
{
    private readonly List<Coroutine> _running = [];
    private readonly List<Coroutine> _added = [];
    private readonly List<DelayedCall> _calls = [];

    // PERF: reused every frame, so resuming steps and firing calls allocate nothing.
    private readonly List<Coroutine> _snapshot = [];
    private readonly List<DelayedCall> _due = [];
    private readonly WorldTime _time;
    private bool _inEndOfFrame;

    internal Scheduler(WorldTime time) => _time = time;

    public int RunningCount => _running.Count(c => c.IsRunning) + _added.Count(c => c.IsRunning);

    /// <summary>Starts a step. When <paramref name="owner"/> is a destroyed component nothing
    /// runs and the handle returned has already finished.</summary>
    public Coroutine Start(IEnumerator routine, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner is Component { IsDestroyed: true }) return Coroutine.Finished(routine, owner);
        var co = new Coroutine(routine, owner);
        _added.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsRunning = false;
        co.Frames.Clear();
    }

    /// <summary>Stops the owner's steps and cancels its delayed calls, as disabling a component does.</summary>
    public void StopAllOwnedBy(object owner)
    {
        StopCoroutinesOwnedBy(owner);
        CancelInvokesOwnedBy(owner);
    }

    public void StopCoroutinesOwnedBy(object owner)
    {
        foreach (var c in _running) if (c.Owner == owner) Stop(c);
        foreach (var c in _added) if (c.Owner == owner) Stop(c);
    }

    public void CancelInvokesOwnedBy(object owner)
    {
        foreach (var d in _calls) if (d.Owner == owner) d.Done = true;
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game (or
    /// real) time, and never in the frame it was asked in. A destroyed component schedules nothing.</summary>
    public void Invoke(object? owner, string name, Action action, float seconds, bool realTime = false)
    {
        if (owner is Component { IsDestroyed: true }) return;
        _calls.Add(new DelayedCall(owner, name, action, (realTime ? _time.RealTime : _time.Time) + seconds, realTime, _time.FrameCount));
    }

    public void CancelInvoke(object? owner, string name)
    {
        foreach (var d in _calls)
            if (d.Owner == owner && d.Name == name) d.Done = true;
    }

    public bool IsInvoking(object? owner, string name) =>
        _calls.Exists(d => !d.Done && d.Owner == owner && d.Name == name);

    /// <summary>Resumes every step whose wait is over and fires due calls.</summary>
    internal void Tick()
    {
        FireDueCalls();
        _running.AddRange(_added);
        _added.Clear();
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        try
        {
            foreach (var co in _snapshot)
            {
                if (!co.IsRunning || co.WaitsEndOfFrame) continue;
                if (IsWaiting(co)) continue;
                Advance(co);
            }
        }
        finally { _snapshot.Clear(); }
        _running.RemoveAll(static c => !c.IsRunning);
    }

    internal void EndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            _running.AddRange(_added);
            _added.Clear();
            _snapshot.AddRange(_running);
            foreach (var co in _snapshot)
            {
                if (!co.IsRunning || !co.WaitsEndOfFrame || _time.FrameCount < co.ResumeFrame) continue;
                co.WaitsEndOfFrame = false;
                Advance(co);
            }
            _running.RemoveAll(static c => !c.IsRunning);
        }
        finally
        {
            _snapshot.Clear();
            _inEndOfFrame = false;
        }
    }

    private void FireDueCalls()
    {
        // Calls scheduled by a call fire no earlier than the next frame. The due ones stay listed
        // while they run, so an earlier call of this frame can still cancel a later one.
        if (_calls.Count == 0) return;
        var due = _due;
        due.Clear();
        foreach (var d in _calls)
        {
            if (!IsDue(d)) continue;
            // Earliest first, in the order asked among equal times (a stable insertion).
            var at = due.Count;
            while (at > 0 && due[at - 1].At > d.At) at--;
            due.Insert(at, d);
        }
        try
        {
            foreach (var d in due)
            {
                if (d.Done || d.Owner is Component { IsDestroyed: true }) continue;
                d.Done = true;
                d.Action();
            }
        }
        finally
        {
            due.Clear();
            _calls.RemoveAll(static d => d.Done);
        }
    }

    private bool IsDue(DelayedCall d) =>
        !d.Done && _time.FrameCount > d.Frame && (d.RealTime ? _time.RealTime : _time.Time) >= d.At;

    private bool IsWaiting(Coroutine co)
    {
        if (_time.FrameCount < co.ResumeFrame) return true;
        if (co.Condition != null)
        {
            if (co.Condition.KeepWaiting) return true;
            co.Condition = null;
            return false;
        }
        var now = co.WaitsRealTime ? _time.RealTime : _time.Time;
        return now < co.ResumeAt;
    }

    private void Advance(Coroutine co)
    {
        co.ResumeAt = double.NegativeInfinity;
        co.ResumeFrame = 0;
        co.WaitsRealTime = false;
        co.Condition = null;
        var nextFrame = _time.FrameCount + 1;
        while (co.IsRunning && co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                // A step that throws is over; left on the stack, its caller would resume as if
                // the failed part had finished.
                Stop(co);
                throw;
            }
            if (!co.IsRunning) return;
            if (!moved)
            {
                co.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.ResumeFrame = nextFrame;
                    return;
                case WaitForSeconds w:
                    co.ResumeAt = _time.Time + w.Seconds;
                    co.ResumeFrame = nextFrame;
                    return;
                case WaitForSecondsRealtime r:
                    co.ResumeAt = _time.RealTime + r.Seconds;
                    co.WaitsRealTime = true;
                    co.ResumeFrame = nextFrame;
                    return;
                case WaitForEndOfFrame:
                    // Yielded again from inside the end-of-frame pass: the next frame's end.
                    co.WaitsEndOfFrame = true;
                    co.ResumeFrame = _inEndOfFrame ? nextFrame : 0;
                    return;
                case IEnumerator nested:
                    co.Frames.Push(nested);
                    continue;
                case IYieldCondition cond:
                    // Already over (a finished step, a tween that is done): go straight on.
                    if (!cond.KeepWaiting) continue;
                    co.Condition = cond;
                    co.ResumeFrame = nextFrame;
                    if (cond is Coroutine other) (other.Waiters ??= []).Add(co);
                    return;
                default:
                    co.ResumeFrame = nextFrame;
                    return;
            }
        }
        co.IsRunning = false;
        ResumeWaiters(co);
    }

    /// <summary>
    /// A step that waits for another goes on in the same pass the other ends in, wherever the two
    /// sit in the running list; otherwise each level of waiting could cost a frame.
    /// </summary>
    private void ResumeWaiters(Coroutine finished)
    {
        if (finished.Waiters is not { } waiters) return;
        finished.Waiters = null;
        foreach (var w in waiters)
        {
            if (!w.IsRunning || w.Condition != finished || w.WaitsEndOfFrame || _time.FrameCount < w.ResumeFrame) continue;
            Advance(w);
        }
    }

    private sealed class DelayedCall(object? owner, string name, Action action, double at, bool realTime, long frame)
    {
        public object? Owner { get; } = owner;
        public string Name { get; } = name;
        public Action Action { get; } = action;
        public double At { get; } = at;
        public bool RealTime { get; } = realTime;

        /// <summary>The frame it was asked in; it fires in a later one.</summary>
        public long Frame { get; } = frame;
        /// <summary>Cancelled, or fired: either way it will not run again.</summary>
        public bool Done { get; set; }
    }
}
