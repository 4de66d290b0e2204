using System.Collections;

namespace Tessera.Engine.Timing;

/// <summary>
/// Runs timed steps (iterator methods) and named delayed calls on the main thread. A step runs
/// at once up to its first yield, then resumes in later frames when what it waits on is over.
/// Nothing here reads a clock: the world passes game and real time in every frame.
/// </summary>
public sealed class Scheduler
{
    private readonly List<Coroutine> _running = [];
    private readonly List<Coroutine> _added = [];
    private readonly List<DelayedCall> _calls = [];
    private readonly WorldTime _time;
    private bool _inEndOfFrame;

    internal Scheduler(WorldTime time) => _time = time;

    public int RunningCount => _running.Count(c => c.IsRunning) + _added.Count(c => c.IsRunning);

    public Coroutine Start(IEnumerator routine, object? owner = null)
    {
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

    public void StopAllOwnedBy(object owner)
    {
        foreach (var c in _running) if (c.Owner == owner) Stop(c);
        foreach (var c in _added) if (c.Owner == owner) Stop(c);
        foreach (var d in _calls) if (d.Owner == owner) d.Cancelled = true;
    }

    public void Invoke(object? owner, string name, Action action, float seconds, bool realTime = false) =>
        _calls.Add(new DelayedCall(owner, name, action, (realTime ? _time.RealTime : _time.Time) + seconds, realTime));

    public void CancelInvoke(object? owner, string name)
    {
        foreach (var d in _calls)
            if (d.Owner == owner && d.Name == name) d.Cancelled = true;
    }

    public bool IsInvoking(object? owner, string name) =>
        _calls.Exists(d => !d.Cancelled && d.Owner == owner && d.Name == name);

    /// <summary>Resumes every step whose wait is over and fires due calls.</summary>
    internal void Tick()
    {
        FireDueCalls();
        _running.AddRange(_added);
        _added.Clear();
        foreach (var co in _running.ToArray())
        {
            if (!co.IsRunning || co.WaitsEndOfFrame) continue;
            if (IsWaiting(co)) continue;
            Advance(co);
        }
        _running.RemoveAll(c => !c.IsRunning);
    }

    internal void EndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            _running.AddRange(_added);
            _added.Clear();
            foreach (var co in _running.ToArray())
            {
                if (!co.IsRunning || !co.WaitsEndOfFrame || _time.FrameCount < co.ResumeFrame) continue;
                co.WaitsEndOfFrame = false;
                Advance(co);
            }
            _running.RemoveAll(c => !c.IsRunning);
        }
        finally { _inEndOfFrame = false; }
    }

    private void FireDueCalls()
    {
        // Calls scheduled by a call fire no earlier than the next frame.
        var due = _calls.Where(d => !d.Cancelled && (d.RealTime ? _time.RealTime : _time.Time) >= d.At).ToList();
        _calls.RemoveAll(d => d.Cancelled || due.Contains(d));
        foreach (var d in due.OrderBy(d => d.At))
        {
            if (d.Owner is Component { IsDestroyed: true }) continue;
            d.Action();
        }
    }

    private bool IsWaiting(Coroutine co)
    {
        if (co.Condition != null)
        {
            if (co.Condition.KeepWaiting) return true;
            co.Condition = null;
            return false;
        }
        if (_time.FrameCount < co.ResumeFrame) return true;
        var now = co.WaitsRealTime ? _time.RealTime : _time.Time;
        return now < co.ResumeAt;
    }

    private void Advance(Coroutine co)
    {
        co.ResumeAt = double.NegativeInfinity;
        co.ResumeFrame = 0;
        co.WaitsRealTime = false;
        co.Condition = null;
        while (co.IsRunning && co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            var moved = top.MoveNext();
            if (!co.IsRunning) return;
            if (!moved)
            {
                co.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.ResumeFrame = _time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.ResumeAt = _time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.ResumeAt = _time.RealTime + r.Seconds;
                    co.WaitsRealTime = true;
                    return;
                case WaitForEndOfFrame:
                    // Yielded again from inside the end-of-frame pass: the next frame's end.
                    co.WaitsEndOfFrame = true;
                    co.ResumeFrame = _inEndOfFrame ? _time.FrameCount + 1 : 0;
                    return;
                case IEnumerator nested:
                    co.Frames.Push(nested);
                    continue;
                case IYieldCondition cond:
                    if (!cond.KeepWaiting) continue;
                    co.Condition = cond;
                    return;
                default:
                    co.ResumeFrame = _time.FrameCount + 1;
                    return;
            }
        }
        co.IsRunning = false;
    }

    private sealed class DelayedCall(object? owner, string name, Action action, double at, bool realTime)
    {
        public object? Owner { get; } = owner;
        public string Name { get; } = name;
        public Action Action { get; } = action;
        public double At { get; } = at;
        public bool RealTime { get; } = realTime;
        public bool Cancelled { get; set; }
    }
}
