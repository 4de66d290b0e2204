namespace Tessera.Engine.Timing;

/// <summary>Anything a timed step can wait on: it resumes once <see cref="KeepWaiting"/> is false.
/// Tweens and sequences implement it, so a step can yield one to wait for its end.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of game time (scaled, paused with the game).</summary>
public sealed record WaitForSeconds(float Seconds);

/// <summary>Waits a number of seconds of real time (unscaled).</summary>
public sealed record WaitForSecondsRealtime(float Seconds);

/// <summary>Resumes after the frame's updates, before drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
    private WaitForEndOfFrame() { }
}

public sealed class WaitUntil(Func<bool> condition) : IYieldCondition
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldCondition
{
    public bool KeepWaiting => condition();
}

/// <summary>Shorthands for the things a timed step yields.</summary>
public static class Wait
{
    /// <summary>One frame: the step resumes in the next frame.</summary>
    public const object? Frame = null;

    public static WaitForSeconds Seconds(float seconds) => new(seconds);
    public static WaitForSecondsRealtime RealSeconds(float seconds) => new(seconds);
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}
