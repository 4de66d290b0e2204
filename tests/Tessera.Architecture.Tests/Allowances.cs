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
        // The move's own folders: upward to the layers above the play.
        new("Board.GameBoardGenerator", "Persistence.GameProgressManager"),
        new("Board.GameBoardGenerator", "Persistence.PlacedBomb"),
        new("Board.GameBoardGenerator", "Persistence.PreviousSessionData"),
        new("Board.GameBoardGenerator", "Persistence.SessionDocument"),
        new("Board.GamePlay", "Ads.AdController"),
        new("Board.GamePlay", "Persistence.GameProgressManager"),
        new("Board.GamePlay", "Persistence.PreviousSessionData"),
        new("Board.GamePlay", "Screens.GameOver"),
        new("Board.GamePlay", "Screens.GamePlayUI"),
        new("Board.GamePlay", "Tutorial.InGameHelp"),
        new("Board.Timer", "Ads.RemoteConfigController"),
        new("Board.Timer", "Screens.GamePlayUI"),
        new("Persistence.GameProgressManager", "Screens.GamePlayUI"),
        new("Shapes.BlockShapeSpawner", "Persistence.PreviousSessionData"),
        // The move's own folders, round a cycle inside the play (counted upward in the order Board, Shapes, Powerups, Effects).
        new("Board.Block", "Effects.PlacementEffects"),
        new("Board.Block", "Powerups.PowerupBlockSpawn"),
        new("Board.Block", "Powerups.PowerupIcons"),
        new("Board.Block", "Shapes.BlockShapeSpawner"),
        new("Board.Block", "Shapes.ShapeInfo"),
        new("Board.GameBoardGenerator", "Shapes.BlockShapeSpawner"),
        new("Board.GamePlay", "Effects.ClearEffects"),
        new("Board.GamePlay", "Effects.LineClearEffects"),
        new("Board.GamePlay", "Effects.PlacementEffects"),
        new("Board.GamePlay", "Powerups.PowerupBlockSpawn"),
        new("Board.GamePlay", "Powerups.PowerupController"),
        new("Board.GamePlay", "Shapes.BlockShapeSpawner"),
        new("Board.GamePlay", "Shapes.ShapeBlock"),
        new("Board.GamePlay", "Shapes.ShapeInfo"),
        new("Shapes.BlockShapeSpawner", "Powerups.PowerupBlockSpawn"),
        new("Shapes.BlockShapeSpawner", "Powerups.PowerupController"),
        new("Shapes.BlockShapeSpawner", "Powerups.PowerupList"),
        new("Shapes.ShapeInfo", "Powerups.PowerupBlockSpawn"),
        new("Shapes.ShapeInfo", "Powerups.PowerupIcons"),
    ];

    public static bool Allows(string user, string used) => Upward.Contains(new Use(Short(user), Short(used)));

    /// <summary>"Board.GamePlay" for Tessera.Game.Board.GamePlay.</summary>
    public static string Short(string typeName) => typeName[(GameTypeGraph.Root.Length + 1)..];
}
