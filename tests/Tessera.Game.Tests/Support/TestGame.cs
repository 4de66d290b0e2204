using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Input;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Screens;

namespace Tessera.Game.Tests.Support;

/// <summary>
/// The real game in a headless world: memory preferences, a captured log, recorded audio and
/// analytics, a fake device; time moves only when a test moves it.
/// </summary>
public sealed class TestGame
{
    public const float Frame = 1f / 60f;

    public TestGame(MemoryPreferences? preferences = null, string systemLanguage = "English", GameOptions? options = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Device = new FakeDevice { SystemLanguageName = systemLanguage };
        World = new World(new WorldOptions
        {
            Preferences = Preferences,
            LogSink = Log,
            Audio = Audio,
            Device = Device,
            Analytics = Analytics,
        });
        GameApp.Build(World, options);
        World.Step(Frame);
    }

    public World World { get; }
    public MemoryPreferences Preferences { get; }
    public CapturingLog Log { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public FakeDevice Device { get; }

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

    public int ClicksPlayed => Audio.Played.Count(p => p.Clip == "click");

    /// <summary>Starts a game in a mode, as the mode buttons do, and lets its first frame run.</summary>
    public GamePlay StartGame(GameMode mode = GameMode.CLASSIC)
    {
        GameController.gameMode = mode;
        Stack.ActivateGamePlay();
        Stack.mainMenu?.Deactivate();
        World.Step(Frame);
        World.Step(Frame);
        return GamePlay.Instance;
    }

    /// <summary>Runs frames until the game waits for the player again (or the time runs out).</summary>
    public void UntilIdle(float maxSeconds = 20f)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
            if (AutoPlayer.GameIsWaiting() && World.Tweens.RunningCount == 0) return;
        }
        throw new InvalidOperationException("The game did not come to rest.");
    }
}
