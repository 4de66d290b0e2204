using System.Globalization;
using Tessera.Game.Rules;

namespace Tessera.Game.Content;

/// <summary>
/// The name of every sprite the game draws. The host generates a picture under each of these
/// names; a name it does not have draws nothing, so both sides read them from here.
/// </summary>
public static class SpriteNames
{
    public const string Pixel = "pixel";
    public const string Panel = "panel";
    public const string PanelShadow = "panel-shadow";
    public const string Button = "button";
    public const string ButtonFlat = "button-flat";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string FocusRing = "focus-ring";
    public const string FocusRingRound = "focus-ring-round";
    public const string Cell = "cell";
    public const string CellEmpty = "cell-empty";
    public const string Vignette = "vignette";
    public const string Glow = "glow";
    public const string IconSoundOn = "icon-sound-on";
    public const string IconSoundOff = "icon-sound-off";
    public const string IconMusicOn = "icon-music-on";
    public const string IconMusicOff = "icon-music-off";
    public const string IconThemeDark = "icon-theme-dark";
    public const string IconThemeLight = "icon-theme-light";
    public const string IconMotionReduced = "icon-motion-reduced";
    public const string IconMotionFull = "icon-motion-full";
    public const string IconTextLarger = "icon-text-larger";
    public const string IconTextNormal = "icon-text-normal";
    public const string IconLanguage = "icon-language";
    public const string IconBack = "icon-back";
    public const string IconClose = "icon-close";
    public const string IconSettings = "icon-settings";
    public const string IconHome = "icon-home";
    public const string IconPlay = "icon-play";
    public const string IconPause = "icon-pause";
    public const string IconRestart = "icon-restart";
    public const string IconHelp = "icon-help";
    public const string IconStar = "icon-star";
    public const string IconShop = "icon-shop";
    public const string IconQuit = "icon-quit";
    public const string IconCheck = "icon-check";
    public const string IconModes = "icon-modes";
    public const string IconTrophy = "icon-trophy";
    public const string IconCrown = "icon-crown";
    public const string IconLock = "icon-lock";
    public const string IconVideo = "icon-video";
    public const string IconWheel = "icon-wheel";
    public const string IconTimer = "icon-timer";
    public const string IconBomb = "icon-bomb";

    /// <summary>A warning triangle: something the player should know is wrong.</summary>
    public const string IconWarning = "icon-warning";

    /// <summary>Three bars rising under a line: the player's statistics.</summary>
    public const string IconChart = "icon-chart";
    public const string Coin = "coin";
    public const string LogoTiles = "logo-tiles";
    public const string CheckMarkBadge = "check-mark-badge";
    public const string Hand = "hand";
    public const string AdvertRays = "advert-rays";
    public const string WheelRim = "wheel-rim";
    public const string WheelSector = "wheel-sector";
    public const string WheelPointer = "wheel-pointer";
    public const string BadgeCombo = "badge-combo";
    public const string BadgeMega = "badge-mega";
    public const string Explosion = "explosion";
    public const string Banner = "banner";
    public const string CellHighlight = "cell-highlight";
    public const string CellLineGlow = "cell-line-glow";
    public const string ShapeSelected = "shape-selected";
    public const string EmptyCounter = "empty-counter";
    public const string Bomb = "bomb";
    public const string ArrowDown = "arrow-down";
    public const string TimerBar = "timer-bar";
    public const string Seed = "seed";

    /// <summary>The ring that swells out from a bomb mark, and the spark on its fuse.</summary>
    public const string BombMarkGlow = "bomb-mark-glow";
    public const string FuseSpark = "fuse-spark";

    public const string GradeS = "grade-s";
    public const string GradeA = "grade-a";
    public const string GradeB = "grade-b";
    public const string GradeC = "grade-c";
    public const string GradeD = "grade-d";

    /// <summary>How many block colours there are; their sprites are named by colour id, from 1.</summary>
    public const int BlockColours = 8;

    /// <summary>The block of colour id 1 to <see cref="BlockColours"/>: its sprite is named by the number alone.</summary>
    public static string Block(int colorId) => colorId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The block of colour id 1, where a constant is needed.</summary>
    public const string FirstBlock = "1";

    /// <summary>A powerup's small icon, on its shape and in the shop.</summary>
    public static string Powerup(int powerupId) => "powerup-" + powerupId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The large picture a powerup shows when it goes off.</summary>
    public static string PowerupActivation(int powerupId) => "powerup-activation-" + powerupId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The flag of a language, by its document code ("en", "fr").</summary>
    public static string Flag(string code) => "flag-" + code.ToLowerInvariant();

    /// <summary>Every sprite the game can ask for.</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly<string>(
    [
        Pixel, Panel, PanelShadow, Button, ButtonFlat, Circle, Ring, FocusRing, FocusRingRound, Cell, CellEmpty, Vignette, Glow,
        .. Enumerable.Range(1, BlockColours).Select(Block),
        IconSoundOn, IconSoundOff, IconMusicOn, IconMusicOff, IconThemeDark, IconThemeLight, IconLanguage, IconBack, IconClose,
        IconMotionReduced, IconMotionFull, IconTextLarger, IconTextNormal,
        IconSettings, IconHome, IconPlay, IconPause, IconRestart, IconHelp, IconStar, IconShop, IconQuit, IconCheck, IconModes,
        IconTrophy, IconCrown, IconLock, IconVideo, IconWheel, IconTimer, IconBomb, IconWarning, IconChart,
        Coin, LogoTiles, CheckMarkBadge, Hand, AdvertRays,
        .. LanguageCodes.Documents.Select(Flag),
        .. PowerupIds.All.Select(PowerupActivation),
        .. PowerupIds.All.Select(Powerup),
        GradeS, GradeA, GradeB, GradeC, GradeD,
        WheelRim, WheelSector, WheelPointer, BadgeCombo, BadgeMega, Explosion, Banner, CellHighlight, CellLineGlow, ShapeSelected,
        EmptyCounter, Bomb, ArrowDown, TimerBar, Seed, BombMarkGlow, FuseSpark,
    ]);
}
