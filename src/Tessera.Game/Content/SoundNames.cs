using System.Globalization;
using Tessera.Game.Rules;

namespace Tessera.Game.Content;

/// <summary>
/// The name of every sound the game plays. The host synthesizes a clip under each of these names;
/// a name the host does not have plays nothing, so both sides read them from here.
/// </summary>
public static class SoundNames
{
    public const string Click = "click";
    public const string Cancel = "cancel";
    public const string GameOver = "game-over";
    public const string NewBest = "new-best";
    public const string BlockSelect = "block-select";
    public const string BlockNotPlaced = "block-not-placed";
    public const string BlockPlace = "block-place";
    public const string Combo = "combo";
    public const string OutOfMoves = "out-of-moves";
    public const string CoinGain = "coin-gain";
    public const string BombTick = "bomb-tick";
    public const string Explosion = "explosion";
    public const string WheelTick = "wheel-tick";
    public const string WheelWin = "wheel-win";
    public const string PopupOpen = "popup-open";
    public const string MainMusic = "music-main";

    /// <summary>How many rising line-clear sounds there are: one for each line of a clear, the last repeating.</summary>
    public const int LineClearSteps = 5;

    /// <summary>The line-clear sound of step 1 to <see cref="LineClearSteps"/>.</summary>
    public static string LineClear(int step) => "line-clear-" + step.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many combo words' sounds there are, each higher than the last; a bigger combo repeats the top one.</summary>
    public const int ComboWordSteps = 6;

    /// <summary>The sound of a combo word of level 1 to <see cref="ComboWordSteps"/>.</summary>
    public static string ComboWord(int level) => "combo-word-" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The sound a powerup makes when it goes off.</summary>
    public static string Powerup(int powerupId) => "powerup-" + powerupId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every sound the game can ask for: the effects, then the music.</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly<string>(
    [
        Click, Cancel, GameOver, NewBest, BlockSelect, BlockNotPlaced, BlockPlace,
        .. Enumerable.Range(1, LineClearSteps).Select(LineClear),
        Combo, .. Enumerable.Range(1, ComboWordSteps).Select(ComboWord), OutOfMoves, CoinGain, BombTick, Explosion,
        .. PowerupIds.All.Select(Powerup),
        WheelTick, WheelWin, PopupOpen, MainMusic,
    ]);
}
