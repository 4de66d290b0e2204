using Tessera.Game.Board;
using Tessera.Game.Core;
using Tessera.Game.Rules;

namespace Tessera.Game.Screens;

/// <summary>One game mode as the mode selection offers it.</summary>
public sealed class GameModesInfo
{
    public GameMode gameMode;

    /// <summary>The mode's button is shown on the mode selection screen.</summary>
    public bool isActive = true;

    public int modeIndex;
    public string modeName = "";
}

/// <summary>Facts about the game that the menus show: the review address and the modes offered.</summary>
public sealed class GameInfo : Singleton<GameInfo>
{
    public string AboutURL = "";
    public string ReviewURL_Google = "";
    public string ReviewURL_iOS = "";

    /// <summary>The address the review button opens; empty where the game has no store page.</summary>
    public string ReviewURL { get; set; } = "";

    public List<GameModesInfo> gameModesInfo = AllModes();

    /// <summary>Every mode, each offered.</summary>
    public static List<GameModesInfo> AllModes() =>
    [
        .. Enum.GetValues<GameMode>().Select((mode, i) => new GameModesInfo
        {
            gameMode = mode,
            isActive = true,
            modeIndex = i,
            modeName = mode.ToString(),
        }),
    ];

    protected override void Start() => ReviewURL = ReviewURL_Google;
}
