/*
 * Stands in for the audio, device, analytics and clock services by noting each request in a list,
 * counter or flag that a test reads back. No sound is played, no link opened and no process ended.
 * Lists keep call order and nothing here clears them, so a clean record needs a fresh instance.
 */
namespace Tessera.Engine.Services;

/// <summary>Silent audio that remembers what was asked of it, for tests and headless runs.</summary>
public sealed class RecordingAudio : IAudioService
{
    public List<(string Clip, float Volume)> Played { get; } = [];
    public List<RecordingMusicSource> Sources { get; } = [];

    /// <summary>
    /// Keeps the clip's name, not the clip, so a test can compare entries by value; the volume is
    /// stored unclamped.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale) => Played.Add((clip.Name, volumeScale));

    public IMusicSource CreateMusicSource()
    {
        var s = new RecordingMusicSource();
        Sources.Add(s);
        return s;
    }
}

public sealed class RecordingMusicSource : IMusicSource
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>
    /// Counts calls, not transitions: Play, Play, Pause leaves this at 2 with IsPlaying false.
    /// </summary>
    public int PlayCount { get; private set; }
    public void Play() { IsPlaying = true; PlayCount++; }
    public void Pause() => IsPlaying = false;
    public void Stop() => IsPlaying = false;
}

public sealed class FakeDevice : IDeviceService
{
    public string DeviceId { get; set; } = "test-device";
    public string DeviceName { get; set; } = "test-machine";
    public string SystemLanguageName { get; set; } = "English";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public List<string> OpenedUrls { get; } = [];
    public int QuitCount { get; private set; }

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitCount++;
}

public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = [];

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Events.Add((name, parameters));
}

public sealed class FixedClock(DateTime now) : IDateClock
{
    /// <summary>
    /// Stands still until a test assigns a new value, so elapsed time must be set by hand.
    /// </summary>
    public DateTime Now { get; set; } = now;
}
