namespace Tessera.Architecture.Tests;

/// <summary>
/// The layers of the game, bottom to top. A layer may use the layers of a lower rank only; two
/// layers of the same rank know nothing of each other. Each layer is a set of folders (a folder
/// is a namespace under Tessera.Game with its children, unless a child is a folder of its own).
/// </summary>
public static class Layers
{
    public sealed record Layer(string Name, int Rank, params string[] Folders);

    public static readonly Layer[] All =
    [
        new("Rules", 0, "Rules"),
        new("Core", 0, "Core"),
        new("Content", 1, "Content"),
        new("Presentation", 2, "Presentation"),
        new("Kit", 3, "Screens.Kit"),
        // The play: the shapes and the effects know nothing of each other; a powerup is a shape
        // with more to it; the board places both and plays the effects.
        new("Shapes", 4, "Shapes"),
        new("Effects", 4, "Effects"),
        new("Powerups", 5, "Powerups"),
        new("Board", 6, "Board"),
        new("Persistence", 7, "Persistence"),
        new("Economy", 7, "Economy"),
        new("Tutorial", 7, "Tutorial"),
        new("Ads", 8, "Ads"),
        // The record of every finished game: it hears the play, the saved game and the coins.
        new("History", 8, "History"),
        new("Screens", 9, "Screens"),
        new("App", 10, ""),
        new("Automation", 11, "Automation"),
    ];

    /// <summary>The folder of a type: "Screens.Kit" for Tessera.Game.Screens.Kit.Ui, "" for the root's own.</summary>
    public static string FolderOf(string typeName)
    {
        var ns = GameTypeGraph.NamespaceOf(typeName);
        if (ns == GameTypeGraph.Root) return "";
        var relative = ns[(GameTypeGraph.Root.Length + 1)..];
        return All.SelectMany(l => l.Folders)
            .Where(f => f.Length > 0 && (relative == f || relative.StartsWith(f + ".", StringComparison.Ordinal)))
            .OrderByDescending(f => f.Length)
            .FirstOrDefault() ?? relative;
    }

    public static Layer? LayerOf(string typeName)
    {
        var folder = FolderOf(typeName);
        return All.FirstOrDefault(l => l.Folders.Contains(folder));
    }

    public static Layer Named(string name) => All.Single(l => l.Name == name);
}
