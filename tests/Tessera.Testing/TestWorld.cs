using Tessera.Engine;
using Tessera.Engine.Services;

namespace Tessera.Testing;

/// <summary>Worlds for tests: every outside service a recording or scripted stand-in.</summary>
public static class TestWorld
{
    /// <summary>The date every test world starts on, unless a test gives its own clock.</summary>
    public static readonly DateTime FixedDate = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Fresh stand-ins: silent recording audio, a fake device, recorded analytics, a clock
    /// held at <see cref="FixedDate"/>, seeded randomness and an advert network and remote settings
    /// that answer only when the test says so.</summary>
    public static WorldOptions Options() => new()
    {
        Audio = new RecordingAudio(),
        Device = new FakeDevice(),
        Analytics = new RecordingAnalytics(),
        Clock = new FixedClock(FixedDate),
        Random = new SeededRandom(1),
        AdNetwork = _ => new ScriptedAdNetwork(),
        RemoteConfig = new ScriptedRemoteConfig(),
    };

    public static World Create() => new(Options());
}
