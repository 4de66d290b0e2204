/*
 * Exercises the registry at world.Resources: node templates, texts and assets, each registered
 * under a path and fetched by it. Every test builds its own world, registers entries, then checks
 * what Instantiate, LoadText or Load hands back. The template tests plant a Recorder in the built
 * tree, so its journal and SeenInAwake show when the tree came alive.
 */
using Tessera.Engine.Tests.Support;

namespace Tessera.Engine.Tests.Resources;

public sealed class ResourceRegistryTests
{
    /// <summary>
    /// The root is built with no parent, so the Recorder stays asleep until Instantiate attaches
    /// the tree. That is what lets Configured be set after AddComponent and still be seen by Awake.
    /// </summary>
    private static Node BuildPanel(World world, int value)
    {
        var root = new Node(world, "Panel");
        var rec = root.AddChild("Body").AddComponent<Recorder>();
        rec.Configured = value;
        return root;
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_whose_components_wake_with_what_the_builder_set()
    {
        var world = TestWorld.Create();
        var builds = 0;
        // The counter goes up inside the builder, so a second Instantiate that reused the first
        // tree would show 1 again instead of 2.
        world.Resources.RegisterTemplate("Prefabs/Panel", w => BuildPanel(w, ++builds));
        var parent = world.CreateNode("Canvas");

        var a = world.Resources.Instantiate("Prefabs/Panel", parent)!;
        var b = world.Resources.Instantiate("Prefabs/Panel", parent)!;

        Assert.NotSame(a, b);
        Assert.Equal(parent, a.Parent);
        Assert.Equal(1, a.Find("Body")!.GetComponent<Recorder>()!.SeenInAwake);
        Assert.Equal(2, b.Find("Body")!.GetComponent<Recorder>()!.SeenInAwake);
        Assert.True(world.Resources.HasTemplate("Prefabs/Panel"));
    }

    [Fact]
    public void Instantiating_without_a_parent_puts_the_tree_in_the_scene()
    {
        var world = TestWorld.Create();
        world.Resources.RegisterTemplate("Prefabs/Panel", w => BuildPanel(w, 1));

        var panel = world.Resources.Instantiate("Prefabs/Panel", null)!;

        Assert.Equal(world.Root, panel.Parent);
        // No frame has been stepped, so Start is not in the journal yet.
        Assert.Equal(["Awake", "OnEnable"], panel.Find("Body")!.GetComponent<Recorder>()!.Journal);
    }

    [Fact]
    public void A_template_registered_again_under_the_same_path_replaces_the_first_and_unknown_paths_give_null()
    {
        var world = TestWorld.Create();
        world.Resources.RegisterTemplate("Prefabs/Panel", w => BuildPanel(w, 1));
        world.Resources.RegisterTemplate("Prefabs/Panel", w => new Node(w, "Replacement"));

        Assert.Equal("Replacement", world.Resources.Instantiate("Prefabs/Panel", null)!.Name);
        // Only the case of one letter differs from the registered path, which pins lookups as
        // case-sensitive.
        Assert.Null(world.Resources.Instantiate("Prefabs/panel", null));
        Assert.False(world.Resources.HasTemplate("Prefabs/Missing"));
    }

    [Fact]
    public void Texts_are_read_when_loaded_and_can_be_removed()
    {
        var world = TestWorld.Create();
        var reads = 0;
        world.Resources.RegisterText("Lang/en", "Play");
        // This text comes from a function that counts its runs; "Spielen 2" on the second load
        // proves that the result is not cached.
        world.Resources.RegisterText("Lang/de", () => $"Spielen {++reads}");

        Assert.Equal("Play", world.Resources.LoadText("Lang/en"));
        Assert.Equal("Spielen 1", world.Resources.LoadText("Lang/de"));
        Assert.Equal("Spielen 2", world.Resources.LoadText("Lang/de"));
        Assert.Null(world.Resources.LoadText("Lang/fr"));

        world.Resources.RemoveText("Lang/en");
        Assert.Null(world.Resources.LoadText("Lang/en"));
    }

    [Fact]
    public void Assets_load_by_name_and_type()
    {
        var world = TestWorld.Create();
        var asset = new List<int> { 1, 2 };
        world.Resources.RegisterAsset("Data/Numbers", asset);

        Assert.Same(asset, world.Resources.Load<List<int>>("Data/Numbers"));
        // Asking for the wrong type gives null, like a missing path, and does not throw a cast
        // error.
        Assert.Null(world.Resources.Load<string>("Data/Numbers"));
        Assert.Null(world.Resources.Load<List<int>>("Data/Missing"));
    }
}
