namespace Tessera.Engine.Services;

/// <summary>A sound by name; the host makes the samples.</summary>
public sealed record AudioClip(string Name);

/// <summary>A looping source such as the background music.</summary>
public interface IMusicSource
{
    AudioClip? Clip { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Pause();
    void Stop();
}

public interface IAudioService
{
    void PlayOneShot(AudioClip clip, float volumeScale);
    IMusicSource CreateMusicSource();
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public interface IDeviceService
{
    string DeviceId { get; }
    string DeviceName { get; }

    /// <summary>The system language's English name, such as "English" or "German".</summary>
    string SystemLanguageName { get; }
    NetworkReachability Reachability { get; }

    /// <summary>Opens an http or https address in the system browser; false when refused.</summary>
    bool OpenUrl(string url);
    void Quit();
}

public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
}

/// <summary>The local date and time, injected so that tests can set it.</summary>
public interface IDateClock
{
    DateTime Now { get; }
}

/// <summary>Random numbers for the game logic.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    float Value();

    /// <summary>A separately seeded generator, derived from this one.</summary>
    IRandomSource Fork();
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random _random = new(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Value() => _random.NextSingle();

    public IRandomSource Fork() => new SeededRandom(_random.Next());
}
