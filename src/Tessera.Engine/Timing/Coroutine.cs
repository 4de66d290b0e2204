using System.Collections;

namespace Tessera.Engine.Timing;

/// <summary>Handle of a running timed step. Yield it from another step to wait for its end.</summary>
public sealed class Coroutine : IYieldCondition
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Owner;
    internal double ResumeAt = double.NegativeInfinity;
    internal bool WaitsRealTime;
    internal bool WaitsEndOfFrame;
    internal IYieldCondition? Condition;
    internal long ResumeFrame;

    /// <summary>Steps that yielded this one and resume the moment it finishes.</summary>
    internal List<Coroutine>? Waiters;

    internal Coroutine(IEnumerator routine, object? owner)
    {
        Frames.Push(routine);
        Owner = owner;
    }

    internal static Coroutine Finished(IEnumerator routine, object? owner)
    {
        var co = new Coroutine(routine, owner) { IsRunning = false };
        co.Frames.Clear();
        return co;
    }

    public bool IsRunning { get; internal set; } = true;

    public bool KeepWaiting => IsRunning;
}
