using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;

namespace Tessera.Game.Automation;

/// <summary>What the self-playing demo plays: a mode and the powerups it equips.</summary>
public sealed record DemoSettings(GameMode Mode, IReadOnlyList<int> Powerups);

/// <summary>
/// The game playing itself: it lingers on the main screen for a moment, starts a game in the
/// chosen mode with the chosen powerups equipped, and hands the board to an <see cref="AutoPlayer"/>
/// slow enough to watch. When a game ends it lets the game-over screen stand for a moment and
/// plays the next one, so a long run goes through game after game.
/// </summary>
public sealed class DemoDirector : Component
{
    public const float MainScreenSeconds = 1.5f;

    /// <summary>How long the game-over screen stands before the demo plays again.</summary>
    public const float GameOverSeconds = 2f;

    private float _waited;
    private bool _started;
    private float _overFor;

    public DemoSettings Settings { get; set; } = new(GameMode.CLASSIC, []);

    public AutoPlayer? Player { get; private set; }

    /// <summary>Adds the director to a built game.</summary>
    public static DemoDirector Attach(World world, DemoSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        var node = world.CreateNode("Demo");
        var director = node.AddComponent<DemoDirector>();
        director.Settings = settings;
        return director;
    }

    protected override void Update()
    {
        if (_started)
        {
            PlayAgainAfterGameOver();
            return;
        }
        _waited += World.Time.DeltaTime;
        if (_waited < MainScreenSeconds || !PowerupController.Exists || !StackManager.Exists) return;
        _started = true;

        var powerups = PowerupController.Instance;
        foreach (var id in Settings.Powerups)
        {
            powerups.AddPurchasedPowerupId(id);
            powerups.AddEquippedPowerupId(id);
        }

        // As a player would, the demo takes up a game of its mode left unfinished.
        MainScreen.StartGame(Settings.Mode);

        Player = Node.AddComponent<AutoPlayer>();
        Player.DragFrames = 24;
        Player.PauseFrames = 30;
        // Every third move by keys, so the demo shows keyboard play too.
        Player.KeyMoveEvery = 3;
        Player.Random = World.Random;
    }

    private void PlayAgainAfterGameOver()
    {
        var over = StackManager.Exists ? StackManager.Instance.gameOverScreen : null;
        if (over is not { ActiveInHierarchy: true })
        {
            _overFor = 0;
            return;
        }
        _overFor += World.Time.DeltaTime;
        // The screen takes no press for its first moments; asked each frame, it takes it once it can.
        if (_overFor >= GameOverSeconds) over.GetComponent<GameOver>()?.OnReplayButtonPressed();
    }
}
