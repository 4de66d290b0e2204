/*
 * Checks the node tree: path lookup, sibling order, parenting rules, component searches, and the
 * conversion between local and canvas positions. Each test builds a small tree in a fresh world,
 * changes it through Node's methods and reads the result back at once, without stepping a frame.
 * The position tests compare through the AssertClose helpers, since rotation leaves small float
 * errors.
 */
using System.Numerics;

namespace Tessera.Engine.Tests.Scene;

public sealed class HierarchyTests
{
    /// <summary>
    /// Carries an Id so that a search result tells which component was found, not just that one
    /// was.
    /// </summary>
    private sealed class Target : Component
    {
        public string Id { get; init; } = "";
    }

    /// <summary>
    /// Each step of the path looks only at direct children: "b" finds nothing from top because b
    /// sits under a. Where siblings share a name, the first one wins.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("a/twin", "twin first")]
    [InlineData("b", null)]
    [InlineData("a/x", null)]
    [InlineData("a/b/c/d", null)]
    [InlineData("", null)]
    public void Find_follows_a_path_of_direct_children(string path, string? expectedTag)
    {
        var world = TestWorld.Create();
        var top = world.CreateNode("top");
        var a = top.AddChild("a");
        // Tags identify the nodes here because the two twins have the same name.
        a.Tag = "a";
        var b = a.AddChild("b");
        b.Tag = "b";
        b.AddChild("c").Tag = "c";
        a.AddChild("twin").Tag = "twin first";
        a.AddChild("twin").Tag = "twin second";

        Assert.Equal(expectedTag, top.Find(path)?.Tag);
    }

    [Fact]
    public void Sibling_moves_reorder_the_children()
    {
        var world = TestWorld.Create();
        var p = world.CreateNode("p");
        var a = p.AddChild("a");
        var b = p.AddChild("b");
        var c = p.AddChild("c");

        // Starting from a, b, c, each move takes the node out and closes the gap, so a ends at
        // index 2.
        a.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], p.Children.Select(n => n.Name));
        Assert.Equal(2, a.SiblingIndex);

        c.SetAsFirstSibling();
        Assert.Equal(["c", "b", "a"], p.Children.Select(n => n.Name));

        // An index past the end is clamped to the last place: c, b, a becomes b, a, c.
        c.SetSiblingIndex(99);
        Assert.Equal(["b", "a", "c"], p.Children.Select(n => n.Name));
        // The draw list follows sibling order, with a parent ahead of its children. Skip(1) drops
        // the one entry that comes before p.
        Assert.Equal(["p", "b", "a", "c"], world.BuildDrawList().Skip(1).Select(i => i.Node.Name));
    }

    [Fact]
    public void A_node_cannot_be_put_under_itself_or_its_descendants()
    {
        var world = TestWorld.Create();
        var a = world.CreateNode("a");
        var deep = a.AddChild("b").AddChild("c");

        // Either move would close a loop in the tree. The refusal must also leave the old parent
        // in place, as the last assert checks.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(deep));
        Assert.Equal(world.Root, a.Parent);
    }

    // p ─┬─ hidden (inactive) ── mid ── deep [Target deep]
    //    └─ shown ── leaf [Target leaf]
    [Theory]
    [InlineData("p", false, "leaf", "leaf")]
    [InlineData("p", true, "deep", "deep leaf")]
    [InlineData("hidden", false, null, "")]
    [InlineData("hidden", true, "deep", "deep")]
    [InlineData("mid", false, null, "")]
    [InlineData("mid", true, "deep", "deep")]
    [InlineData("shown", false, "leaf", "leaf")]
    public void Component_searches_skip_hidden_nodes_unless_asked(string from, bool includeInactive, string? first, string all)
    {
        var world = TestWorld.Create();
        var p = world.CreateNode("p");
        var hidden = p.AddChild("hidden");
        hidden.AddChild("mid").AddChild("deep").AddComponent(new Target { Id = "deep" });
        p.AddChild("shown").AddChild("leaf").AddComponent(new Target { Id = "leaf" });
        // Only "hidden" has its own flag cleared. "mid" counts as hidden through its ancestor, so
        // a search starting there finds nothing unless inactive nodes are included.
        hidden.SetActive(false);
        // FindDeep has to reach hidden nodes too, or the rows starting at "hidden" and "mid" would
        // have no start node.
        var start = from == "p" ? p : p.FindDeep(from)!;

        Assert.Equal(first, start.GetComponentInChildren<Target>(includeInactive)?.Id);
        // The order is depth first: "deep" comes before "leaf" although it lies one level lower,
        // because its branch is the earlier sibling.
        Assert.Equal(all, string.Join(' ', start.GetComponentsInChildren<Target>(includeInactive).Select(t => t.Id)));
    }

    [Fact]
    public void Component_lookups_skip_removed_components()
    {
        var world = TestWorld.Create();
        var node = world.CreateNode("n");
        var first = node.AddComponent(new Target { Id = "first" });
        node.AddComponent(new Target { Id = "second" });

        // The lookups below run with no frame in between, so removal must take effect at once for
        // both the node and the world searches.
        node.RemoveComponent(first);

        Assert.Equal("second", node.GetComponent<Target>()?.Id);
        Assert.Equal("second", world.FindObjectOfType<Target>()?.Id);
        Assert.Single(world.FindObjectsOfType<Target>());
    }

    // A parent under the root, a child at a local position: where the child is on the canvas.
    public static TheoryData<float, float, float, float, float, float, float, float, float> Transforms => new()
    {
        // parent x, y, scale x, scale y, rotation; child local x, y; expected x, y
        { 100, 0, 1, 1, 0, 10, 0, 110, 0 },
        { 0, 0, 2, 2, 0, 10, 5, 20, 10 },
        { 0, 0, 2, 3, 0, 1, 1, 2, 3 },
        { 0, 0, 1, 1, 90, 10, 0, 0, 10 },
        { 0, 0, 1, 1, -90, 10, 0, 0, -10 },
        { 100, 50, 2, 2, 90, 10, 0, 100, 70 },
        { -40, 20, 0.5f, 0.5f, 180, 10, 10, -45, 15 },
    };

    /// <summary>
    /// The child's local point is scaled, then rotated, then moved by the parent. In the sixth row
    /// (10, 0) becomes (20, 0), a turn of 90 degrees gives (0, 20), and adding (100, 50) gives
    /// (100, 70).
    /// </summary>
    [Theory, MemberData(nameof(Transforms))]
    public void Position_reads_and_writes_canvas_space_through_scaled_and_rotated_parents(
        float px, float py, float sx, float sy, float rotation, float lx, float ly, float ex, float ey)
    {
        var world = TestWorld.Create();
        var parent = world.CreateNode("parent");
        parent.LocalPosition = new Vector3(px, py, 0);
        parent.LocalScale = new Vector3(sx, sy, 1);
        parent.LocalRotation = rotation;
        var child = parent.AddChild("child");
        child.LocalPosition = new Vector3(lx, ly, 3);

        AssertClose(new Vector3(ex, ey, 3), child.Position);

        // Writing Position has to invert the parent's transform. Reading it back, and mapping the
        // child's own origin with LocalToWorld, must both land on the written point.
        child.Position = new Vector3(ex + 1, ey + 1, 3);
        AssertClose(new Vector3(ex + 1, ey + 1, 3), child.Position);
        AssertClose(new Vector2(ex + 1, ey + 1), child.LocalToWorld(Vector2.Zero));
    }

    [Fact]
    public void Position_goes_through_every_ancestor()
    {
        var world = TestWorld.Create();
        var grand = world.CreateNode("grand");
        grand.LocalPosition = new Vector3(100, 0, 0);
        grand.LocalRotation = 180;
        var parent = grand.AddChild("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = parent.AddChild("child");
        child.LocalPosition = new Vector3(5, 0, 0);
        child.Size = new Vector2(4, 4);

        // 5 doubled is 10, plus the parent's 10 is 20; the half turn makes it -20, and grand's 100
        // brings it to 80.
        AssertClose(new Vector3(80, 0, 0), child.Position);
        // The rect is 4 × 4 locally, 8 × 8 on the canvas.
        Assert.True(child.ContainsPoint(new Vector2(77, 3)));
        // Half of the 8 canvas units reaches from x 80 down to 76, so 77 is inside and 75 is
        // outside.
        Assert.False(child.ContainsPoint(new Vector2(75, 0)));

        child.Position = new Vector3(60, 20, 0);
        // The way back undoes each step from the outside in: (60, 20) less 100 is (-40, 20), the
        // half turn gives (40, -20), less 10 is (30, -20), and halving gives (15, -10).
        AssertClose(new Vector3(15, -10, 0), child.LocalPosition);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, because sines and cosines of right angles
    /// are not exact in floats.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
