namespace Tessera.Architecture.Tests;

/// <summary>
/// Uses that still cross the layers upward, each by the exact pair of types, so that a new one
/// fails at once. Each row goes when the code it names is reworked; none may be added.
/// </summary>
public static class Allowances
{
    public sealed record Use(string User, string Used);

    public static readonly Use[] Upward =
    [
        // Names that take their list from a type of the play (the modes, the powerup ids).
        new("Content.PreferenceKeys", "Board.GameMode"),
        new("Content.SoundNames", "Shapes.ShapeInfo"),
        new("Content.SpriteNames", "Shapes.ShapeInfo"),
        // The screen stack and the back key reach the canvas and the screens they close by their owners.
        new("Screens.Kit.BackKeyAction", "Board.GameController"),
        new("Screens.Kit.StackManager", "Ads.DeveloperMenu"),
        new("Screens.Kit.StackManager", "Board.GameController"),
        new("Screens.Kit.StackManager", "Economy.CustomFortuneWheelManager"),
        new("Screens.Kit.StackManager", "Tutorial.HelpBackKey"),
        new("Screens.Kit.StackManager", "Tutorial.HelpScreens"),
    ];

    public static bool Allows(string user, string used) => Upward.Contains(new Use(Short(user), Short(used)));

    /// <summary>"Board.GamePlay" for Tessera.Game.Board.GamePlay.</summary>
    public static string Short(string typeName) => typeName[(GameTypeGraph.Root.Length + 1)..];
}
