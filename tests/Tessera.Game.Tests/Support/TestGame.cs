using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Input;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tests.Support;

/// <summary>
/// The real game in a headless world (see <see cref="HeadlessGame"/>), with the taps, keys and
/// node lookups a test needs; time moves only when a test moves it.
/// </summary>
public sealed class TestGame
{
    public const float Frame = HeadlessGame.Frame;

    private readonly HeadlessGame _host;

    /// <param name="helpSeen">Marks the first game's tutorial and the help of every mode as seen
    /// (where the preferences do not say otherwise), so that a game starts with the normal supply;
    /// the tutorial's tests pass false.</param>
    public TestGame(MemoryPreferences? preferences = null, string systemLanguage = "English", GameOptions? options = null,
        bool helpSeen = true, IRandomSource? random = null, IDateClock? clock = null, Func<World, IAdvertNetwork>? adNetwork = null) =>
        _host = new HeadlessGame(helpSeen ? HeadlessGame.WithHelpSeen(preferences) : preferences, systemLanguage, options,
            random: random, clock: clock, adNetwork: adNetwork);

    public World World => _host.World;
    public MemoryPreferences Preferences => _host.Preferences;
    public CapturingLog Log => _host.Log;
    public RecordingAudio Audio => _host.Audio;
    public RecordingAnalytics Analytics => _host.Analytics;
    public FakeDevice Device => _host.Device;

    public StackManager Stack => StackManager.Instance;

    /// <summary>The node at a path from the UI canvas, such as "Settings/Window/btn-close".</summary>
    public Node Get(string path) =>
        World.Root.Find(GameApp.CanvasName + "/" + path) ?? throw new InvalidOperationException("No node at " + path);

    /// <summary>Presses and releases the pointer on the centre of a node, a frame each.</summary>
    public void Tap(string path) => TapAt(Get(path).Position);

    public void TapAt(Vector3 position)
    {
        var p = new Vector2(position.X, position.Y);
        World.Input.PointerDown(p);
        World.Step(Frame);
        World.Input.PointerUp(p);
        World.Step(Frame);
    }

    public void PressBack()
    {
        World.Input.PressKey(Key.Back);
        World.Step(Frame);
    }

    /// <summary>Lets the input gate reopen and animations finish.</summary>
    public void Settle(float seconds = 0.5f) => World.Advance(seconds);

    public int ClicksPlayed => Audio.Played.Count(p => p.Clip == SoundNames.Click);

    /// <summary>Starts a game in a mode, as the mode buttons do, and lets its first frame run.</summary>
    public GamePlay StartGame(GameMode mode = GameMode.CLASSIC) => _host.StartGame(mode);

    /// <summary>Closes the game as the host does on every way out (the window, a quit, a signal):
    /// the game's exit, then the preferences written out.</summary>
    public void Quit()
    {
        GameApp.OnQuit(World);
        Preferences.Save();
    }

    /// <summary>Runs frames until the game waits for the player again (or the time runs out).</summary>
    public void UntilIdle(float maxSeconds = 20f) => _host.UntilIdle(maxSeconds);
}
