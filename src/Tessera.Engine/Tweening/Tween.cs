using Tessera.Engine.Timing;

namespace Tessera.Engine.Tweening;

/// <summary>
/// A change over time: after its delay a tween captures where it starts, then every update puts
/// its target at the value for the time played, through the ease. Because the state is a function
/// of time alone, a tween can be sent to any time (a big frame, <see cref="Complete"/>,
/// <see cref="Goto"/>) and shows exactly what it would have shown had it played there.
/// <para>
/// A new tween waits for the manager's next update: it does not touch its target before then, and
/// it captures its start value in that update (or later, after its delay). Yielding a tween from a
/// timed step waits until it is complete or killed.
/// </para>
/// <para>
/// A tween inside a sequence is driven by that sequence: pausing, playing, restarting, completing
/// or sending it to a time is done through the sequence; only <see cref="Kill"/> acts on it alone.
/// </para>
/// </summary>
public abstract partial class Tween : IYieldCondition
{
    // Sums of float frame steps land a hair beside a loop's end; this close counts as there.
    private protected const double Epsilon = 1e-5;

    private double _total;      // time since the tween was made, its delay included
    private int _loop;
    private double _loopPos;    // time into the current loop, before any yoyo mirroring
    private bool _fresh = true; // the current loop has not been played into yet
    private bool _started;
    private bool _complete;
    private bool _killed;
    private bool _paused;
    private bool _ended;
    private int _stamp;         // bumped by every jump made from outside, so a pass in progress stops

    private protected Tween(TweenManager manager, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        Manager = manager;
        Duration = duration;
    }

    internal TweenManager Manager { get; }
    internal Sequence? Parent { get; set; }
    internal bool InManager { get; set; }

    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? CompleteCallback { get; set; }
    internal Action? KillCallback { get; set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the tween starts; the start value is captured after it.</summary>
    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Number of loops: 1 by default, -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Advanced by real time, so it plays on while the game's time scale is 0.</summary>
    public bool UseRealTime { get; internal set; }

    /// <summary>What the tween animates. When it is a destroyed node or component the tween is
    /// killed on the next update, without its completion callback.</summary>
    public object? Target { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>Not yet complete and not killed.</summary>
    public bool IsActive => !_complete && !_killed;

    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => IsActive && !_paused;

    public bool IsComplete => _complete;

    public bool IsKilled => _killed;

    /// <summary>The delay is over and the start value was captured.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0, _total - Delay);

    public int CompletedLoops { get; private set; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    public bool KeepWaiting => IsActive;

    internal double TotalTime => _total;
    internal bool IsFresh => _fresh;
    internal bool HasRun => _started || _total > 0;

    /// <summary>Alive in its timeline: not killed and, at top level, not finished. A tween in a
    /// sequence that has finished the sequence's current loop is still live: it plays again.</summary>
    internal bool IsLive => !_ended && !_killed;

    internal bool IsTargetGone => Target is Node { IsDestroyed: true } or Component { IsDestroyed: true };

    private double EndTime => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    /// <summary>Lets a timed step read <c>yield return tween.WaitForCompletion();</c>.</summary>
    public IYieldCondition WaitForCompletion() => this;

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to
    /// the end and fires its completion callback. The kill callback fires either way.</summary>
    public void Kill(bool complete = false)
    {
        if (_ended) return;
        if (complete && IsActive) CompleteCore();
        _killed = true;
        _stamp++;
        End();
    }

    /// <summary>Jumps to the end, fires the completion callback and ends. Callbacks of a sequence
    /// that are still ahead fire on the way, in order. An endless tween ends at the end of the
    /// loop it is in.</summary>
    public void Complete()
    {
        if (!IsActive || Parent != null) return;
        CompleteCore();
    }

    public void Pause()
    {
        if (Parent == null) _paused = true;
    }

    public void Play()
    {
        if (Parent == null) _paused = false;
    }

    /// <summary>Back to the beginning, delay included, and playing. The start values captured
    /// the first time are kept: a tween is a function of time, it does not re-read its target.
    /// Does nothing once the tween is complete or killed.</summary>
    public void Restart()
    {
        if (!IsActive || Parent != null) return;
        _stamp++;
        if (_started) SeekTo(0);
        _total = 0;
        _loop = 0;
        _loopPos = 0;
        _fresh = true;
        CompletedLoops = 0;
        _paused = false;
    }

    /// <summary>Sends the tween to <paramref name="time"/> seconds after its delay (loops
    /// counted) without firing the callbacks in between. Reaching the end completes it.</summary>
    public void Goto(float time)
    {
        if (!IsActive || Parent != null) return;
        _stamp++;
        var total = Delay + (double)Math.Max(0f, time);
        if (total >= EndTime - Epsilon)
        {
            CompleteCore();
            return;
        }
        var stamp = _stamp;
        if (!_started)
        {
            Begin();
            if (Interrupted(stamp)) return;
        }
        SeekTo(total);
    }

    // ---- what the concrete tweens provide ------------------------------------------------------

    /// <summary>Captures the start values, once, when the delay is over.</summary>
    private protected abstract void OnBegin();

    /// <summary>Shows the state at position <paramref name="to"/> of the timeline (mirrored for
    /// backward yoyo loops, so 0 is always the start and <see cref="Duration"/> the end), coming
    /// from <paramref name="from"/> (±infinity when the loop is fresh). Callbacks fire only when
    /// <paramref name="fire"/> is set.</summary>
    private protected abstract void Apply(int loop, double from, double to, bool fire);

    /// <summary>Called as a restart or incremental loop begins, after the previous one ended.</summary>
    private protected virtual void OnLoopRestart() { }

    /// <summary>Called once when the tween leaves play.</summary>
    private protected virtual void OnEnded() { }

    /// <summary>Whether every loop must be played through one after the other (a sequence's
    /// callbacks fire once per loop) rather than jumped over.</summary>
    private protected virtual bool StepsEachLoop => false;

    private protected bool IsMirrored(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private protected bool Interrupted(int stamp) => !IsActive || stamp != _stamp;

    private protected int Stamp => _stamp;

    /// <summary>The parent sequence ended: a part that did not finish counts as killed.</summary>
    internal void EndFromParent()
    {
        if (!_complete) _killed = true;
        End();
    }

    internal void ChangeLoops(int loops, LoopType type)
    {
        ThrowIfInSequence();
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void ChangeDelay(float delay)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(delay);
        ThrowIfInSequence();
        Delay = delay;
    }

    private void ThrowIfInSequence()
    {
        if (Parent != null)
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
    }

    private void Begin()
    {
        _started = true;
        OnBegin();
        StartCallback?.Invoke();
    }

    private void CompleteCore()
    {
        if (Loops < 0) Loops = _loop + 1;
        _stamp++;
        AdvanceTo(EndTime);
    }

    private void Finish()
    {
        _complete = true;
        CompletedLoops = Loops > 0 ? Loops : 1;
        CompleteCallback?.Invoke();
        if (Parent == null) End();
    }

    private void End()
    {
        if (_ended) return;
        _ended = true;
        Manager.Leave(this);
        OnEnded();
        KillCallback?.Invoke();
    }
}
