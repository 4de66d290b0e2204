/*
 * Pins the order in which components receive Awake, OnEnable, Start, Update, OnDisable and
 * OnDestroy as nodes are attached, shown, hidden, removed and destroyed. Recorders write each call
 * into a journal; where several share one list, it shows the order across the tree. Awake,
 * OnEnable, OnDisable and OnDestroy come during the call that causes them, while Start and Update
 * need a stepped frame. Many tests clear the journal after setup so that only the calls under test
 * remain.
 */
using Tessera.Engine.Tests.Support;

namespace Tessera.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private const float Dt = 0.25f;

    [Fact]
    public void A_component_goes_through_awake_enable_start_update_disable_destroy_in_order()
    {
        var world = TestWorld.Create();
        var node = world.CreateNode("n");
        var rec = node.AddComponent<Recorder>();
        // On a live node both calls run inside AddComponent; Start waits for the first frame.
        Assert.Equal(["Awake", "OnEnable"], rec.Journal);

        world.StepFrames(2, Dt);
        node.SetActive(false);
        world.StepFrames(1, Dt);
        node.Destroy();
        world.StepFrames(1, Dt);

        // The frame stepped while hidden adds nothing, and destroying the already hidden node
        // gives OnDestroy without a second OnDisable.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy"], rec.Journal);
        Assert.True(rec.IsDestroyed);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_before_its_first_update()
    {
        var world = TestWorld.Create();
        var journal = new List<string>();
        var a = world.CreateNode("a").AddComponent<Recorder>();
        a.Label = "a";
        // The journal is swapped after a has woken, so a.Awake and a.OnEnable went to its first
        // list and the shared one begins with a.Start.
        a.Journal = journal;
        a.OnUpdateDo = r =>
        {
            // Frames count from 1, so b is added once, in the first frame.
            if (world.Time.FrameCount != 1) return;
            world.CreateNode("b").AddComponent(new Recorder { Label = "b", Journal = journal });
            Assert.Equal(["a.Start", "a.Update", "b.Awake", "b.OnEnable"], journal);
        };

        world.StepFrames(2, Dt);

        // b neither starts nor updates in the frame that created it. In the next frame b.Start
        // runs even before a.Update: pending starts come ahead of the updates.
        Assert.Equal(["a.Start", "a.Update", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update"], journal);
    }

    // Ways a component added outside the live scene comes into it.
    [Theory]
    [InlineData("attach a detached node")]
    [InlineData("show a hidden parent")]
    [InlineData("show the hidden node")]
    [InlineData("attach under a parent that is itself detached, then attach that")]
    public void Awake_waits_until_the_node_joins_the_live_scene_and_sees_what_the_builder_set(string way)
    {
        var world = TestWorld.Create();
        Node node;
        Action join;
        switch (way)
        {
            case "attach a detached node":
                node = new Node(world, "built");
                join = () => node.SetParent(world.Root);
                break;
            case "show a hidden parent":
                var parent = world.CreateNode("parent");
                parent.SetActive(false);
                node = parent.AddChild("built");
                join = () => parent.SetActive(true);
                break;
            case "show the hidden node":
                node = world.CreateNode("built");
                node.SetActive(false);
                join = () => node.SetActive(true);
                break;
            default:
                var top = new Node(world, "top");
                node = new Node(world, "built");
                // Joining happens in two steps. Gaining a parent is not enough while that parent
                // is itself outside the scene; the component wakes when top is attached to the
                // root.
                join = () =>
                {
                    node.SetParent(top);
                    Assert.False(node.ActiveInHierarchy);
                    top.SetParent(world.Root);
                };
                break;
        }

        var rec = node.AddComponent<Recorder>();
        // Set after AddComponent on purpose: waking any earlier would leave SeenInAwake at 0.
        rec.Configured = 7;
        Assert.Empty(rec.Journal);

        join();

        Assert.Equal(["Awake", "OnEnable"], rec.Journal);
        Assert.Equal(7, rec.SeenInAwake);
        world.StepFrames(1, Dt);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], rec.Journal);
    }

    [Fact]
    public void A_component_disabled_before_it_is_attached_wakes_but_is_enabled_only_when_asked()
    {
        var world = TestWorld.Create();
        // Disabled holds back OnEnable, Start and Update but not Awake, which runs as soon as the
        // node is live.
        var rec = new Recorder { Enabled = false };

        world.CreateNode("n").AddComponent(rec);
        world.StepFrames(1, Dt);
        Assert.Equal(["Awake"], rec.Journal);

        rec.Enabled = true;
        world.StepFrames(1, Dt);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], rec.Journal);
    }

    // p is the parent node, c its child, pe the parent's component; each has a recorder.
    [Theory]
    [InlineData("p-", "c.OnDisable p.OnDisable")]
    [InlineData("p- p-", "c.OnDisable p.OnDisable")]
    [InlineData("p- p+", "c.OnDisable p.OnDisable p.OnEnable c.OnEnable")]
    [InlineData("p+ c+", "")]
    [InlineData("c- c+", "c.OnDisable c.OnEnable")]
    [InlineData("c- p- p+", "c.OnDisable p.OnDisable p.OnEnable")]
    [InlineData("p- c- p+ c+", "c.OnDisable p.OnDisable p.OnEnable c.OnEnable")]
    [InlineData("p- c- c+ p+", "c.OnDisable p.OnDisable p.OnEnable c.OnEnable")]
    [InlineData("pe- p- p+", "p.OnDisable c.OnDisable c.OnEnable")]
    [InlineData("pe- pe- pe+", "p.OnDisable p.OnEnable")]
    public void Showing_and_hiding_tells_each_component_once_per_change_children_included(string operations, string expected)
    {
        // Hiding reports children before the parent, showing reports the parent first. A call that
        // changes nothing visible is silent: a repeated "p-", or hiding c while p is already
        // hidden. In "c- p- p+" c stays hidden by its own flag, so it gets no OnEnable. After
        // "pe-" the parent's component hears nothing of its node being hidden and shown, while the
        // child still does.
        var world = TestWorld.Create();
        var journal = new List<string>();
        var p = world.CreateNode("p");
        var c = p.AddChild("c");
        var pRec = p.AddComponent(new Recorder { Label = "p", Journal = journal });
        c.AddComponent(new Recorder { Label = "c", Journal = journal });
        // Drops the Awake and OnEnable entries from the setup, so the journal holds only what the
        // operations cause.
        journal.Clear();

        foreach (var op in operations.Split(' '))
        {
            switch (op)
            {
                case "p-": p.SetActive(false); break;
                case "p+": p.SetActive(true); break;
                case "c-": c.SetActive(false); break;
                case "c+": c.SetActive(true); break;
                case "pe-": pRec.Enabled = false; break;
                case "pe+": pRec.Enabled = true; break;
            }
        }

        Assert.Equal(expected, string.Join(' ', journal));
        // Showing a node again must not wake its components a second time.
        Assert.DoesNotContain(journal, e => e.EndsWith("Awake", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scene_root_can_be_hidden_and_shown_again()
    {
        var world = TestWorld.Create();
        var rec = world.CreateNode("n").AddComponent<Recorder>();

        world.Root.SetActive(false);
        world.Root.SetActive(true);

        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], rec.Journal);
        Assert.True(rec.Node.ActiveInHierarchy);
        // The root refuses a parent; this one lies below it and would close a loop.
        Assert.Throws<InvalidOperationException>(() => world.Root.SetParent(rec.Node));
    }

    [Fact]
    public void Destroying_a_parent_disables_the_whole_subtree_first_then_destroys_it_children_first()
    {
        var world = TestWorld.Create();
        var journal = new List<string>();
        var p = world.CreateNode("p");
        var c1 = p.AddChild("c1");
        var g = c1.AddChild("g");
        var c2 = p.AddChild("c2");
        foreach (var n in new[] { p, c1, g, c2 }) n.AddComponent(new Recorder { Label = n.Name, Journal = journal });
        var parentSawChildInDisable = false;
        // Looks down the tree from the last OnDisable of the subtree, proving that grandchildren
        // are still attached until the disabling pass is over.
        p.GetComponent<Recorder>()!.OnDisableDo = r => parentSawChildInDisable = r.Node.Find("c1/g") != null;
        journal.Clear();

        p.Destroy();

        // Two full passes, each children first in sibling order. Merging them would let a
        // component be disabled after some of its children were already destroyed.
        Assert.Equal(
            ["g.OnDisable", "c1.OnDisable", "c2.OnDisable", "p.OnDisable",
             "g.OnDestroy", "c1.OnDestroy", "c2.OnDestroy", "p.OnDestroy"],
            journal);
        Assert.True(parentSawChildInDisable);
        Assert.All(new[] { p, c1, g, c2 }, n => Assert.True(n.IsDestroyed));
        Assert.All(new[] { p, c1, g, c2 }, n => Assert.False(n.ActiveInHierarchy));
        // Destroy takes effect at once: without a stepped frame the node is gone from its parent,
        // and its own Parent is cleared.
        Assert.Null(world.Root.Find("p"));
        Assert.Null(p.Parent);
    }

    [Fact]
    public void Destroying_a_node_that_never_joined_the_scene_calls_nothing()
    {
        var world = TestWorld.Create();
        var node = new Node(world, "detached");
        var rec = node.AddComponent<Recorder>();

        node.Destroy();
        // Attaching or showing a destroyed node is ignored without an exception, so it cannot come
        // back into the scene.
        node.SetParent(world.Root);
        node.SetActive(true);

        // Since Awake never ran there is nothing to pair with OnDisable or OnDestroy, yet the
        // component still counts as destroyed.
        Assert.Empty(rec.Journal);
        Assert.True(rec.IsDestroyed);
        Assert.Null(world.Root.Find("detached"));
    }

    [Fact]
    public void A_node_destroyed_by_its_own_update_stops_updating_its_other_components_and_children()
    {
        var world = TestWorld.Create();
        var journal = new List<string>();
        var p = world.CreateNode("p");
        // The first component destroys the node in the middle of the update pass; b on the same
        // node and c below it were still due in that frame.
        p.AddComponent(new Recorder { Label = "a", Journal = journal, OnUpdateDo = r => r.Node.Destroy() });
        p.AddComponent(new Recorder { Label = "b", Journal = journal });
        p.AddChild("c").AddComponent(new Recorder { Label = "c", Journal = journal });
        journal.Clear();

        world.StepFrames(2, Dt);

        Assert.Equal(["a.Update"], journal.Where(e => e.EndsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Removing_a_component_during_update_does_not_skip_the_next_one()
    {
        var world = TestWorld.Create();
        var journal = new List<string>();
        var node = world.CreateNode("n");
        // a removes itself while the update pass is going over the components. Shifting the list
        // under a plain index would pass over b, so b.Update in the first frame is the entry to
        // watch.
        node.AddComponent(new Recorder { Label = "a", Journal = journal, OnUpdateDo = r => r.Node.RemoveComponent(r) });
        node.AddComponent(new Recorder { Label = "b", Journal = journal });
        node.AddComponent(new Recorder { Label = "c", Journal = journal });
        journal.Clear();

        world.StepFrames(2, Dt);

        Assert.Equal(["a.Update", "b.Update", "c.Update", "b.Update", "c.Update"],
            journal.Where(e => e.EndsWith("Update", StringComparison.Ordinal)));
        Assert.Equal(2, node.Components.Count);
    }

    [Fact]
    public void Deactivating_a_node_from_its_own_awake_stops_the_rest_of_its_start()
    {
        var world = TestWorld.Create();
        var node = new Node(world, "self-hiding");
        // Added while detached, so Awake, and the hiding inside it, runs during SetParent below.
        var rec = node.AddComponent(new Recorder { OnAwakeDo = r => r.Node.SetActive(false) });

        node.SetParent(world.Root);
        world.StepFrames(1, Dt);

        // The active state is looked at again after Awake, so OnEnable and Start are held back.
        // Showing the node later goes on from OnEnable and does not repeat Awake.
        Assert.Equal(["Awake"], rec.Journal);
        node.SetActive(true);
        world.StepFrames(1, Dt);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], rec.Journal);
    }
}
