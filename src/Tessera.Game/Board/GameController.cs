using Tessera.Engine.Services;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Rules;

namespace Tessera.Game.Board;

/// <summary>Application-wide state: the current mode, the finished games, the UI root, quitting.</summary>
public sealed class GameController : Singleton<GameController>
{
    public const string PrefsGamesPlayed = PreferenceKeys.GamesPlayed;
    public const int TweenCapacity = 1000;
    public const int SequenceCapacity = 500;
    private const string QuitInvoke = "QuitGameWithDelay";

    private GameMode _gameMode = GameMode.TIMED;

    /// <summary>The current mode; TIMED until something sets it, kept for the whole run.</summary>
    public static GameMode gameMode
    {
        get => Instance._gameMode;
        set => Instance._gameMode = value;
    }

    /// <summary>The UI root under which screens are created.</summary>
    public Node? UICanvas;

    /// <summary>Equipped powerups enter the shape pool twice (a developer switch).</summary>
    public bool DoublePowerupSpawn;

    // A busy clear (many lines, explosions, floating texts, badges) runs hundreds of tweens at once.
    protected override void Start() => World.Tweens.SetCapacity(TweenCapacity, SequenceCapacity);

    /// <summary>Games finished so far.</summary>
    public static int GamesPlayed() => Instance.World.Preferences.GetInt(PrefsGamesPlayed, 0);

    /// <summary>One more finished game; called at every game over.</summary>
    public static void IncrementGamesPlayed() => Instance.World.Preferences.SetInt(PrefsGamesPlayed, GameLimits.Increment(GamesPlayed(), int.MaxValue));

    /// <summary>Reachable through the carrier network or a local network.</summary>
    public bool isInternetAvailable => World.Device.Reachability != NetworkReachability.NotReachable;

    /// <summary>Quits half a second later, so the button's click is heard.</summary>
    public void QuitGame() => Invoke(QuitInvoke, () => World.Device.Quit(), 0.5f);
}
