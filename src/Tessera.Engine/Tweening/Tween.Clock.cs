namespace Tessera.Engine.Tweening;

// The clock of every tween: where a given time puts it, forward with callbacks or anywhere without.
public abstract partial class Tween
{
    /// <summary>Plays forward to <paramref name="total"/> seconds since the tween was made,
    /// firing callbacks on the way.</summary>
    internal void AdvanceTo(double total)
    {
        if (!IsActive) return;
        if (total < _total)
        {
            SeekTo(total);
            return;
        }
        var stamp = _stamp;
        var end = EndTime;
        if (total >= end - Epsilon) total = end;
        if (!_started)
        {
            if (total < Delay - Epsilon)
            {
                _total = total;
                return;
            }
            Begin();
            if (Interrupted(stamp)) return;
        }
        _total = total;
        var play = Math.Max(0, total - Delay);

        if (Duration <= 0)
        {
            MoveInLoop(0, fire: true);
            if (Interrupted(stamp)) return;
            UpdateCallback?.Invoke();
            if (Interrupted(stamp)) return;
            Finish();
            return;
        }

        play = SnapToLoopEdge(play);
        if (!StepsEachLoop)
        {
            var loop = LoopAt(play);
            if (loop != _loop)
            {
                _loop = loop;
                _fresh = true;
                CompletedLoops = loop;
            }
        }
        while (true)
        {
            var last = Loops > 0 && _loop >= Loops - 1;
            var target = play - ((double)_loop * Duration);
            if (target < Duration || last)
            {
                MoveInLoop(Math.Min(target, Duration), fire: true);
                break;
            }
            MoveInLoop(Duration, fire: true);
            if (Interrupted(stamp)) return;
            _loop++;
            CompletedLoops = _loop;
            _loopPos = 0;
            _fresh = true;
            if (LoopType != LoopType.Yoyo) OnLoopRestart();
            if (Interrupted(stamp)) return;
        }
        if (Interrupted(stamp)) return;
        UpdateCallback?.Invoke();
        if (Interrupted(stamp)) return;
        if (Loops > 0 && play >= (double)Duration * Loops) Finish();
    }

    /// <summary>Shows the state at <paramref name="total"/> seconds, in either direction, without
    /// callbacks (the start callback aside, should the tween start on the way).</summary>
    internal void SeekTo(double total)
    {
        total = Math.Clamp(total, 0, EndTime);
        if (!_started)
        {
            if (total < Delay - Epsilon)
            {
                _total = total;
                return;
            }
            var stamp = _stamp;
            Begin();
            if (Interrupted(stamp)) return;
        }
        var play = Math.Max(0, total - Delay);
        int loop;
        double pos;
        if (Duration <= 0)
        {
            loop = 0;
            pos = 0;
        }
        else
        {
            play = SnapToLoopEdge(play);
            loop = LoopAt(play);
            pos = Math.Min(play - ((double)loop * Duration), Duration);
        }
        var atEnd = Loops > 0 && play >= ((double)Duration * Loops) - Epsilon && total > 0;
        // A fresh timeline holds nothing yet: rebuild it forward, never backward from the end.
        var from = _fresh ? double.NegativeInfinity : Mirror(_loop, _loopPos);
        _total = total;
        _loop = loop;
        _loopPos = pos;
        _fresh = total <= 0;
        CompletedLoops = atEnd ? Loops : loop;
        // A part is complete when its sequence puts it at its end, but not while being moved there.
        if (Parent != null) _complete = false;
        Apply(loop, from, Mirror(loop, pos), fire: false);
        if (Parent != null) _complete = atEnd;
    }

    private void MoveInLoop(double pos, bool fire)
    {
        var from = Mirror(_loop, _fresh ? double.NegativeInfinity : _loopPos);
        _loopPos = pos;
        _fresh = false;
        Apply(_loop, from, Mirror(_loop, pos), fire);
    }

    private double Mirror(int loop, double pos) => IsMirrored(loop) ? Duration - pos : pos;

    private int LoopAt(double play)
    {
        var loop = (int)Math.Min(Math.Floor(play / Duration), int.MaxValue - 1);
        return Loops > 0 ? Math.Min(loop, Loops - 1) : loop;
    }

    private double SnapToLoopEdge(double play)
    {
        var edge = Math.Round(play / Duration) * Duration;
        return Math.Abs(play - edge) < Epsilon ? edge : play;
    }
}
