namespace Tessera.Game.Tutorial;

/// <summary>
/// Names of the help screens and of the tutorial's own objects. They are template paths under
/// "Prefabs/UIScreens/", screen-stack entries and the back key's cases at once.
/// </summary>
public static class HelpScreens
{
    public const string Classic = "Help-Classic";
    public const string Powerups = "Help-Powerups";
    public const string TimeMode = "Help-TimeMode";
    public const string BombMode = "Help-Bomb-Mode";
    public const string AdvanceMode = "Help-Advance-Mode";
    public const string ChallengeMode = "Help-Challenge-Mode";

    /// <summary>The tapping hand: shown through the screen stack, so its name is a stack entry too.</summary>
    public const string TapHand = "Help-Tap-Hand";
    public const string DragHand = "Help-Drag-Hand";

    /// <summary>Where a replay keeps the shapes that were waiting in the containers.</summary>
    public const string SetAsideShapes = "Help-Set-Aside-Shapes";

    /// <summary>Every name the back key treats as part of the help.</summary>
    public static readonly IReadOnlyList<string> All = [Classic, Powerups, TimeMode, BombMode, AdvanceMode, ChallengeMode, TapHand, DragHand];

    /// <summary>Analytics of the tutorial, with the tutorial's name as parameter.</summary>
    public const string TutorialBeginEvent = "tutorial_begin";
    public const string TutorialCompleteEvent = "tutorial_complete";
    public const string TutorialNameParameter = "tutorial_name";
}
