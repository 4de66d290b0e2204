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
        new("Play", 4, "Board", "Shapes", "Powerups", "Effects"),
        new("Persistence", 5, "Persistence"),
        new("Economy", 5, "Economy"),
        new("Tutorial", 5, "Tutorial"),
        new("Ads", 6, "Ads"),
        new("Screens", 7, "Screens"),
        new("App", 8, ""),
        new("Automation", 9, "Automation"),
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
