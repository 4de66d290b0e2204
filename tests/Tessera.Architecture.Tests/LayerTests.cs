/*
 * Checks the direction of dependencies at three levels: between projects, between the layers of
 * the game, and between its folders. The project test loads assemblies by name and asks
 * NetArchTest directly. The layer and cycle tests read the type graph from the fixture instead,
 * through Crossings, which keeps only uses whose two types lie in different folders. Two further
 * tests guard the inputs: one that every type has a layer, one that the written table agrees with
 * the ranks in Layers.
 */
using System.Reflection;
using NetArchTest.Rules;

namespace Tessera.Architecture.Tests;

/// <summary>
/// xUnit makes a new LayerTests for each test but shares one fixture among them, so the costly
/// scan, one dependency query per type of the game, runs once.
/// </summary>
public sealed class GraphFixture
{
    public GameTypeGraph Graph { get; } = new();
}

public class LayerTests(GraphFixture fixture) : IClassFixture<GraphFixture>
{
    private readonly GameTypeGraph _graph = fixture.Graph;

    public static TheoryData<string, string[]> ProjectsAndWhatTheyMayNotKnow() => new()
    {
        { "Tessera.Engine", ["Tessera.Game", "Tessera.Desktop", "Raylib_cs"] },
        { "Tessera.Game", ["Tessera.Desktop", "Raylib_cs"] },
        // The engine is tested without the game: its tests and their stand-ins name nothing of it.
        { "Tessera.Testing", ["Tessera.Game", "Tessera.Desktop", "Raylib_cs"] },
        { "Tessera.Engine.Tests", ["Tessera.Game", "Tessera.Desktop", "Raylib_cs"] },
    };

    [Theory]
    [MemberData(nameof(ProjectsAndWhatTheyMayNotKnow))]
    public void A_project_knows_nothing_of_those_above_it(string project, string[] forbidden)
    {
        // Loading the desktop project proves the name matched below is the real one.
        Assert.Equal("Tessera.Desktop", typeof(Tessera.Desktop.Program).Assembly.GetName().Name);
        // A rule over no types would succeed without checking anything, so an empty assembly has
        // to fail here first.
        Assert.NotEmpty(Types.InAssembly(Assembly.Load(project)).GetTypes());
        var result = Types.InAssembly(Assembly.Load(project)).ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        Assert.True(result.IsSuccessful, $"{project} uses {string.Join(", ", forbidden)} in: {string.Join(", ", result.FailingTypeNames ?? [])}");
    }

    [Fact]
    public void Every_type_of_the_game_is_in_a_layer()
    {
        // The layer test skips a user without a layer and dereferences the layer of a used type,
        // so a forgotten folder would go unchecked there or end in a null reference. Here it is
        // reported by name.
        var outside = _graph.TypeNames.Where(t => Layers.LayerOf(t) == null).ToList();
        Assert.True(outside.Count == 0, "In no layer (add the folder to one): " + string.Join(", ", outside));
    }

    /// <summary>
    /// Each row lists the full set of layers below, not just the nearest. Layers of equal rank
    /// leave each other out, as Shapes and Effects do, so a new layer needs its own row and a
    /// mention in the row of each higher rank.
    /// </summary>
    public static TheoryData<string, string[]> LayersAndWhatTheyMayUse() => new()
    {
        { "Rules", [] },
        { "Core", [] },
        { "Content", ["Rules", "Core"] },
        { "Presentation", ["Content", "Core", "Rules"] },
        { "Kit", ["Content", "Core", "Rules", "Presentation"] },
        { "Shapes", ["Content", "Core", "Rules", "Presentation", "Kit"] },
        { "Effects", ["Content", "Core", "Rules", "Presentation", "Kit"] },
        { "Powerups", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects"] },
        { "Board", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects", "Powerups"] },
        { "Persistence", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects", "Powerups", "Board"] },
        { "Economy", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects", "Powerups", "Board"] },
        { "Tutorial", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects", "Powerups", "Board"] },
        { "Ads", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects", "Powerups", "Board", "Persistence", "Economy", "Tutorial"] },
        { "History", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects", "Powerups", "Board", "Persistence", "Economy", "Tutorial"] },
        { "Screens", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects", "Powerups", "Board", "Persistence", "Economy", "Tutorial", "Ads", "History"] },
        { "App", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects", "Powerups", "Board", "Persistence", "Economy", "Tutorial", "Ads", "History", "Screens"] },
        { "Automation", ["Content", "Core", "Rules", "Presentation", "Kit", "Shapes", "Effects", "Powerups", "Board", "Persistence", "Economy", "Tutorial", "Ads", "History", "Screens", "App"] },
    };

    [Theory]
    [MemberData(nameof(LayersAndWhatTheyMayUse))]
    public void A_layer_uses_only_the_layers_below_it(string layer, string[] mayUse)
    {
        var wrong = new List<string>();
        // Wrong uses are collected before asserting, so one run shows them all for this layer. A
        // Content type using a Board type is listed, because the Content row holds just Rules and
        // Core.
        foreach (var (user, used) in Crossings())
        {
            if (Layers.LayerOf(user)?.Name != layer) continue;
            var target = Layers.LayerOf(used)!.Name;
            // The folders of one layer may use each other; a cycle between them is the cycle test's.
            if (target != layer && !mayUse.Contains(target)) wrong.Add($"{Short(user)} -> {Short(used)} ({target})");
        }
        Assert.True(wrong.Count == 0, $"{layer} uses layers it may not:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_table_of_what_each_layer_may_use_follows_the_ranks()
    {
        // The rows above are written out for the reader; they must say what the ranks say.
        var rows = LayersAndWhatTheyMayUse().Select(r => ((string)r[0], (string[])r[1])).ToDictionary(r => r.Item1, r => r.Item2);
        // Comparing the names first means the lookup by layer name below cannot miss a row.
        Assert.Equal(Layers.All.Select(l => l.Name).Order(), rows.Keys.Order());
        // The comparison of ranks is strict, so a row naming its own layer or one of equal rank
        // fails, as does a row that omits a lower one.
        foreach (var layer in Layers.All)
            Assert.Equal(Layers.All.Where(l => l.Rank < layer.Rank).Select(l => l.Name).Order(), rows[layer.Name].Order());
    }

    [Fact]
    public void No_folders_of_the_game_use_each_other_round_a_cycle()
    {
        // The type names travel with the folder pair because the search needs only folders, while
        // the failure message must say which uses to break.
        var edges = Crossings()
            .Select(c => (From: Layers.FolderOf(c.User), To: Layers.FolderOf(c.Used), c.User, c.Used))
            .Where(e => e.From != e.To)
            .ToList();
        var cycles = FolderCycles.Find(edges.Select(e => (e.From, e.To)));
        // Only uses with both ends inside the group are printed, since those leading into or out
        // of it do not hold the cycle together.
        var described = cycles.Select(group =>
            "{" + string.Join(", ", group.Select(Shown)) + "}: " + string.Join("; ", edges
                .Where(e => group.Contains(e.From) && group.Contains(e.To))
                .Select(e => $"{Short(e.User)} -> {Short(e.Used)}").Distinct()));
        Assert.True(cycles.Count == 0, "Folders in a cycle:\n" + string.Join("\n", described));
    }

    /// <summary>
    /// The empty folder name would otherwise be invisible between the braces of the message.
    /// </summary>
    private static string Shown(string folder) => folder.Length == 0 ? "(root)" : folder;

    /// <summary>"Board.GamePlay" for Tessera.Game.Board.GamePlay.</summary>
    private static string Short(string typeName) => typeName[(GameTypeGraph.Root.Length + 1)..];

    /// <summary>Every use of a type of another folder.</summary>
    private IEnumerable<(string User, string Used)> Crossings() =>
        _graph.Uses.SelectMany(kv => kv.Value.Select(used => (User: kv.Key, Used: used)))
            .Where(u => Layers.FolderOf(u.User) != Layers.FolderOf(u.Used));
}
