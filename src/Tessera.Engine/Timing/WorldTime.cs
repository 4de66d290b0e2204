namespace Tessera.Engine.Timing;

/// <summary>The world's clocks, advanced only by <see cref="World.Step"/>.</summary>
public sealed class WorldTime
{
    /// <summary>Game time in seconds since the world started; scaled by <see cref="TimeScale"/>.</summary>
    public double Time { get; internal set; }

    /// <summary>Real time in seconds since the world started.</summary>
    public double RealTime { get; internal set; }

    public float DeltaTime { get; internal set; }
    public float RealDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; internal set; }
}
