using Tessera.Engine;
using Tessera.Engine.Services;
using Tessera.Game.Screens;

namespace Tessera.Game.Board;

/// <summary>Application-wide state: the current mode, the UI root, quitting.</summary>
public sealed class GameController : Singleton<GameController>
{
    public const string PrefsGamesPlayed = "GamesPlayed";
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

    public bool DoublePowerupSpawn;

    /// <summary>Reachable through the carrier network or a local network.</summary>
    public bool isInternetAvailable => World.Device.Reachability != NetworkReachability.NotReachable;

    /// <summary>Quits half a second later, so the button's click is heard.</summary>
    public void QuitGame() => Invoke(QuitInvoke, () => World.Device.Quit(), 0.5f);
}
