using Tessera.Game.Tutorial;

namespace Tessera.Game.Content;

/// <summary>
/// The names of the screens: each is the screen's node name and its entry on the screen stack, and
/// for the screens made when they are shown, their template's path under the templates' folder.
/// </summary>
public static class ScreenNames
{
    public const string MainScreen = "MainScreen";
    public const string GamePlay = "GamePlay";
    public const string GameOver = "GameOver";
    public const string Paused = "Paused";
    public const string QuitConfirmGame = "Quit-Confirm-Game";
    public const string RestartConfirm = "Restart-Confirm";
    public const string SelectMode = "SelectMode";
    public const string Settings = "Settings";
    public const string SelectLanguage = "SelectLanguage";
    public const string Shop = "Shop";
    public const string PurchaseSuccess = "PurchaseSuccess";
    public const string PurchaseFail = "PurchaseFail";
    public const string Rescue = "Rescue";
    public const string FortuneWheel = "FortuneWheel";
    public const string DeveloperMenu = "DeveloperMenu";
    public const string PowerupSelect = "PowerupSelect";
    public const string PowerupPopup = "PowerupPopup";
    public const string PowerupMenuHelp = "PowerupMenuHelp";
    public const string HowToPlay = "HowToPlay";
    public const string Statistics = "Statistics";

    /// <summary>Not a screen of the stack: the line over every screen that says progress is not being saved.</summary>
    public const string SaveNotice = "SaveNotice";

    /// <summary>Where the templates of the screens made when shown are registered.</summary>
    public const string TemplatePathPrefix = "Prefabs/UIScreens/";

    /// <summary>The screens made from a template each time they are shown.</summary>
    public static IReadOnlyList<string> FromTemplates { get; } = Array.AsReadOnly<string>(
        [GamePlay, HelpScreens.Classic, HelpScreens.Powerups, HelpScreens.TimeMode, HelpScreens.BombMode, HelpScreens.AdvanceMode,
         HelpScreens.ChallengeMode]);

    /// <summary>The screens built once, at start, under the canvas.</summary>
    public static IReadOnlyList<string> BuiltAtStart { get; } = Array.AsReadOnly<string>(
    [
        MainScreen, Settings, SelectLanguage, Shop, PurchaseSuccess, PurchaseFail, Paused, QuitConfirmGame, GameOver, PowerupSelect,
        SelectMode, Rescue, FortuneWheel, DeveloperMenu, RestartConfirm, HowToPlay, Statistics,
    ]);
}
