using System.Numerics;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Testing;

namespace Tessera.Game.Automation;

/// <summary>
/// The real game in a headless world: memory preferences, a captured log, recorded audio and
/// analytics, a fake device and seeded randomness; time moves only when the caller moves it.
/// Tests, the bot runner and the benchmarks all drive the game through it.
/// </summary>
public sealed class HeadlessGame
{
    /// <summary>One frame of the host's 60 FPS loop.</summary>
    public const float Frame = 1f / 60f;

    public HeadlessGame(MemoryPreferences? preferences = null, string systemLanguage = "English", GameOptions? options = null, int seed = 1,
        IRandomSource? random = null, IDateClock? clock = null, Func<World, IAdvertNetwork>? adNetwork = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Device = new FakeDevice { SystemLanguageName = systemLanguage };
        World = new World(TestWorld.Options() with
        {
            Preferences = Preferences,
            LogSink = Log,
            Audio = Audio,
            Device = Device,
            Analytics = Analytics,
            Random = random ?? new SeededRandom(seed),
            Clock = clock ?? new FixedClock(TestWorld.FixedDate),
            RemoteConfig = new ScriptedRemoteConfig(),
            AdNetwork = adNetwork ?? (_ => new ScriptedAdNetwork()),
        });
        GameApp.Build(World, options);
        World.Step(Frame);
    }

    /// <summary>
    /// Marks the tutorial and the help of every mode as seen, where the preferences do not say
    /// otherwise, so that a game starts straight into play (the bot runner and most tests).
    /// </summary>
    public static MemoryPreferences WithHelpSeen(MemoryPreferences? preferences = null)
    {
        preferences ??= new MemoryPreferences();
        if (!preferences.HasKey(GamePlay.PrefsBasicHelpShown)) preferences.SetInt(GamePlay.PrefsBasicHelpShown, 1);
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            var key = Tutorial.InGameHelp.ModeHelpKey(mode);
            if (!preferences.HasKey(key)) preferences.SetInt(key, 1);
        }
        return preferences;
    }

    public World World { get; }
    public MemoryPreferences Preferences { get; }
    public CapturingLog Log { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public FakeDevice Device { get; }

    /// <summary>
    /// The game waits for the player and everything a move set going has played out: its tweens,
    /// and its timed steps too (a step may still be about to make a tween, or to start the rescue).
    /// </summary>
    public bool IsIdle => AutoPlayer.GameIsWaiting() && World.Tweens.RunningCount == 0 && World.Scheduler.RunningCount == 0;

    /// <summary>
    /// Starts a game in a mode, as the mode buttons do, and lets its first frames run. A board
    /// size other than the play screen's own is given to the board generator before it builds,
    /// with cells shrunk or grown so the board keeps its width.
    /// </summary>
    public GamePlay StartGame(GameMode mode = GameMode.CLASSIC, int? rows = null, int? columns = null)
    {
        World.MakeCurrent();
        GameController.gameMode = mode;
        var stack = StackManager.Instance;
        stack.ActivateGamePlay();
        if (rows != null || columns != null) ResizeBoard(rows, columns);
        stack.mainMenu?.Deactivate();
        World.Step(Frame);
        World.Step(Frame);
        return GamePlay.Instance;
    }

    /// <summary>Ends the game in progress and starts a new one in the same mode and size.</summary>
    public GamePlay RestartGame()
    {
        World.MakeCurrent();
        var play = GamePlay.Instance;
        var rows = play.TotalRows;
        var columns = play.TotalColumns;
        StackManager.Instance.DeactivateGamePlay();
        World.Step(Frame);
        return StartGame(GameController.gameMode, rows, columns);
    }

    public void Step(float seconds = Frame) => World.Step(seconds);

    /// <summary>Runs frames of a fixed step until <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds, float step = Frame) => World.Advance(seconds, step);

    /// <summary>
    /// Runs frames until the game waits for the player again with no animation left, and returns
    /// how many it took. A step longer than a frame plays the same animations in fewer frames.
    /// </summary>
    /// <exception cref="InvalidOperationException">The game did not come to rest within <paramref name="maxSeconds"/>.</exception>
    public int UntilIdle(float maxSeconds = 20f, float step = Frame)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / step);
        for (var i = 1; i <= frames; i++)
        {
            World.Step(step);
            if (IsIdle) return i;
        }
        throw new InvalidOperationException("The game did not come to rest.");
    }

    private static void ResizeBoard(int? rows, int? columns)
    {
        var generator = GamePlay.Instance.Node.GetComponentInChildren<GameBoardGenerator>(includeInactive: true)
            ?? throw new InvalidOperationException("The play screen has no board generator.");
        generator.TotalRows = rows ?? generator.TotalRows;
        generator.TotalColumns = columns ?? generator.TotalColumns;
        var cell = (int)(PlayTemplates.BoardWidth / generator.TotalColumns) - generator.blockSpace;
        var template = generator.emptyBlockTemplate ?? throw new InvalidOperationException("The board has no cell template.");
        generator.emptyBlockTemplate = w =>
        {
            var node = template(w);
            var scale = node.Size.X > 0 ? cell / node.Size.X : 1f;
            node.Size = new Vector2(cell, cell);
            foreach (var child in node.Children) child.Size *= scale;
            return node;
        };
    }
}
