/*
 * Drives the engine's pointer handling through a test world and checks what comes out: clicks,
 * drag events, hover, raycast hits and the draw list. Tests queue input on the world, directly or
 * through the Tap and Gesture helpers, and input set directly takes effect when the world is
 * stepped. Scene collects the names of clicked buttons, while DragScene supplies a probe whose
 * journal shows the exact order of events. Raycasts and draw lists are asked of the world
 * directly, since both must agree on what lies on top.
 */
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Tests.Support;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.Input;

public sealed class EventSystemTests
{
    /// <summary>
    /// A fresh world for one test, with the clicks of its buttons gathered in one list, so that
    /// both the order and the number of clicks can be checked.
    /// </summary>
    private sealed class Scene
    {
        public World World { get; } = TestWorld.Create();
        public List<string> Clicks { get; } = [];

        /// <summary>A 200 × 100 button centred at <paramref name="x"/>, <paramref name="y"/>.</summary>
        public Button AddButton(string name, float x = 0, float y = 0, Node? parent = null)
        {
            var node = World.CreateNode(name, parent);
            node.LocalPosition = new Vector3(x, y, 0);
            node.Size = new Vector2(200, 100);
            node.AddComponent<Image>();
            var button = node.AddComponent<Button>();
            button.AddListener(() => Clicks.Add(name));
            return button;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The button covers x from -100 to 100 and y from -50 to 50, so (90, 40) is still on it while
    /// (300, 0) and (0, 300) are off it. Sliding to (60, 30) is about 67 units, farther than the
    /// move that starts a drag on the probe below, yet the button must still click.
    /// </summary>
    [Theory]
    [InlineData("on the button", 0, 0, null, null, 0, 0, true)]
    [InlineData("slid within the button", 0, 0, 60f, 30f, 90, 40, true)]
    [InlineData("released beside it", 0, 0, null, null, 300, 0, false)]
    [InlineData("pressed beside it", 300, 0, null, null, 0, 0, false)]
    [InlineData("left it and came back", 0, 0, 300f, 0f, 0, 0, true)]
    [InlineData("left it and was released outside", 0, 0, 0f, 300f, 0, 300, false)]
    public void A_button_clicks_only_when_pressed_and_released_on_it(
        string gesture, float px, float py, float? mx, float? my, float rx, float ry, bool clicks)
    {
        var s = new Scene();
        s.AddButton("ok");
        // The last point is where the pointer is released. A middle point is added only when both
        // of its coordinates are given; otherwise the gesture goes straight from press to release.
        Vector2[] path = mx is { } x && my is { } y ? [V(x, y), V(rx, ry)] : [V(rx, ry)];

        s.World.Gesture(V(px, py), path);

        Assert.True(clicks == (s.Clicks.Count == 1), gesture);
        // The check above would pass a double click where none is expected, since two is not one
        // either; this one rules that out.
        Assert.True(s.Clicks.Count <= 1);
    }

    [Fact]
    public void A_press_on_one_button_and_a_release_on_another_clicks_neither()
    {
        var s = new Scene();
        s.AddButton("left", x: -200);
        s.AddButton("right", x: 200);

        // The buttons cover x from -300 to -100 and from 100 to 300, so press and release each
        // land squarely on a different one.
        s.World.Gesture(V(-200, 0), V(200, 0));

        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void The_last_drawn_of_overlapping_targets_takes_the_click()
    {
        var s = new Scene();
        var under = s.AddButton("under");
        s.AddButton("over");

        s.World.Tap(Vector2.Zero);
        // Both buttons fill the same area, so sibling order alone decides. Moving the lower one to
        // the end must change the winner of the very next tap.
        under.Node.SetAsLastSibling();
        s.World.Tap(Vector2.Zero);

        Assert.Equal(["over", "under"], s.Clicks);
    }

    // The first of two overlapping buttons gets its own canvas layer (or none).
    [Theory]
    [InlineData(null, "second")]
    [InlineData(-1, "second")]
    [InlineData(0, "first")]
    [InlineData(5, "first")]
    public void A_canvas_layer_with_a_higher_sort_order_lies_above_later_siblings(int? sortOrder, string expected)
    {
        var s = new Scene();
        var holder = s.World.CreateNode("layer");
        s.AddButton("first", parent: holder);
        s.AddButton("second");
        // With no layer, tree order decides and the later "second" is on top. A layer of order 0
        // already wins, so a tie with unlayered nodes goes to the layer, while -1 puts it beneath
        // them.
        if (sortOrder is { } order) holder.AddComponent<Canvas>().SortOrder = order;

        s.World.Tap(Vector2.Zero);

        Assert.Equal([expected], s.Clicks);
    }

    /// <summary>
    /// The last row separates the two flags: a group that blocks but is not interactable still
    /// catches the tap, its button refuses it, and nothing is passed down to "under".
    /// </summary>
    [Theory]
    [InlineData(true, true, "over")]
    [InlineData(false, true, "under")]
    [InlineData(true, false, "")]
    public void A_group_that_blocks_no_raycasts_lets_clicks_through(bool blocksRaycasts, bool interactable, string expected)
    {
        var s = new Scene();
        s.AddButton("under");
        var group = s.World.CreateNode("group");
        var g = group.AddComponent<CanvasGroup>();
        g.BlocksRaycasts = blocksRaycasts;
        g.Interactable = interactable;
        s.AddButton("over", parent: group);

        s.World.Tap(Vector2.Zero);

        Assert.Equal(expected, string.Join(' ', s.Clicks));
    }

    [Fact]
    public void A_disabled_event_system_swallows_clicks_until_enabled_again()
    {
        var s = new Scene();
        s.AddButton("ok");

        s.World.EventSystem.Enabled = false;
        s.World.Tap(Vector2.Zero);
        Assert.Empty(s.Clicks);

        // The single entry expected afterwards also shows that the swallowed tap is not kept and
        // replayed on enabling.
        s.World.EventSystem.Enabled = true;
        s.World.Tap(Vector2.Zero);
        Assert.Equal(["ok"], s.Clicks);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_button_that_is_not_interactable_or_disabled_ignores_taps(bool interactable, bool componentEnabled)
    {
        var s = new Scene();
        var b = s.AddButton("ok");
        b.Interactable = interactable;
        b.Enabled = componentEnabled;

        s.World.Tap(Vector2.Zero);
        // This call does not go through the pointer, so the button itself has to refuse it.
        b.Click();

        Assert.Empty(s.Clicks);
    }

    /// <summary>
    /// The piece reaches 200 units each way from the centre, so the drag tests below press and
    /// release on it. A missing click there comes from the drag, not from letting go outside.
    /// </summary>
    private static (World World, PointerProbe Probe) DragScene()
    {
        var world = TestWorld.Create();
        var node = world.CreateNode("piece");
        node.Size = new Vector2(400, 400);
        return (world, node.AddComponent<PointerProbe>());
    }

    [Fact]
    public void A_drag_past_the_threshold_begins_drags_and_ends_without_a_click()
    {
        var (world, probe) = DragScene();

        world.Gesture(V(0, 0), V(5, 0), V(30, 0), V(60, 0));

        Assert.Equal(["piece.down", "piece.begin-drag", "piece.drag", "piece.drag", "piece.end-drag", "piece.up"], probe.Journal);
        // The move to 5 stays under the threshold and is not reported. The drag begins at 30, and
        // that same position is also its first drag event, so two positions are recorded.
        Assert.Equal([V(30, 0), V(60, 0)], probe.DragPositions);
    }

    [Fact]
    public void A_move_under_the_threshold_is_still_a_click()
    {
        var (world, probe) = DragScene();

        // One unit short of the constant, so the test keeps to the boundary if the threshold is
        // changed.
        world.Gesture(V(0, 0), V(EventSystem.DragThreshold - 1, 0));

        Assert.Equal(["piece.down", "piece.up", "piece.click"], probe.Journal);
    }

    [Fact]
    public void A_release_far_from_the_press_with_no_move_between_is_a_drag()
    {
        var (world, probe) = DragScene();

        world.Input.PointerDown(V(0, 0));
        world.Step(1f / 60f);
        // No move is sent, so the release position itself has to carry the drag: begin, one drag
        // at 100, then end, all before the up event and with no click.
        world.Input.PointerUp(V(100, 0));
        world.Step(1f / 60f);

        Assert.Equal(["piece.down", "piece.begin-drag", "piece.drag", "piece.end-drag", "piece.up"], probe.Journal);
        Assert.Equal([V(100, 0)], probe.DragPositions);
    }

    [Fact]
    public void A_drag_in_progress_still_ends_when_the_event_system_is_disabled()
    {
        var (world, probe) = DragScene();
        world.Input.PointerDown(V(0, 0));
        // Press and move are queued before a single step, and both must be handled in it, because
        // the system is shut off right after.
        world.Input.PointerMove(V(50, 0));
        world.Step(1f / 60f);

        // Shutting input off holds back new presses but must not strand a drag: the receiver still
        // gets its end and up events, or it would be left in the middle of dragging.
        world.EventSystem.Enabled = false;
        world.Input.PointerUp(V(50, 0));
        world.Step(1f / 60f);

        Assert.Equal(["piece.down", "piece.begin-drag", "piece.drag", "piece.end-drag", "piece.up"], probe.Journal);
    }

    [Fact]
    public void The_draw_list_multiplies_the_alphas_of_enclosing_groups()
    {
        var world = TestWorld.Create();
        var outer = world.CreateNode("outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = outer.AddChild("inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var off = inner.AddChild("off");
        var offGroup = off.AddComponent<CanvasGroup>();
        offGroup.Alpha = 0f;
        // A disabled group must not count, or its zero would wipe out everything below it. The
        // product therefore stays 0.5 × 0.4 = 0.2 from "inner" down to "leaf", and the canvas
        // layer in between does not reset it.
        offGroup.Enabled = false;
        var layer = off.AddChild("layer");
        layer.AddComponent<Canvas>().SortOrder = 3;
        layer.AddChild("leaf");
        world.CreateNode("plain");

        // Names serve as keys, so each node in this world needs its own; a duplicate would throw
        // here.
        var alphas = world.BuildDrawList().ToDictionary(i => i.Node.Name, i => i.Alpha);

        Assert.Equal(1f, alphas["plain"]);
        Assert.Equal(0.5f, alphas["outer"], 1e-6f);
        Assert.Equal(0.2f, alphas["inner"], 1e-6f);
        Assert.Equal(0.2f, alphas["off"], 1e-6f);
        Assert.Equal(0.2f, alphas["leaf"], 1e-6f);
        // The layer draws after everything of sort order 0, whatever its place in the tree.
        Assert.Equal(["layer", "leaf"], world.BuildDrawList().TakeLast(2).Select(i => i.Node.Name));
    }

    [Fact]
    public void Hidden_nodes_are_neither_drawn_nor_hit()
    {
        var s = new Scene();
        var b = s.AddButton("ok");
        b.Node.SetActive(false);

        s.World.Tap(Vector2.Zero);

        Assert.Empty(s.Clicks);
        Assert.DoesNotContain(s.World.BuildDrawList(), i => i.Node == b.Node);
        Assert.Null(s.World.Raycast(Vector2.Zero));
    }

    [Fact]
    public void A_raycast_leaves_the_draw_list_the_host_holds_as_it_was()
    {
        var s = new Scene();
        var b = s.AddButton("ok");
        var items = s.World.BuildDrawList();
        // The names are copied out now. Left as a lazy query, they would be read from the same
        // list at the end, and the comparison could not fail.
        var names = items.Select(i => i.Node.Name).ToList();

        b.Node.SetActive(false);
        // The hidden button changes what a raycast must see. If it rebuilt the list already handed
        // out, the names would differ afterwards.
        s.World.Raycast(Vector2.Zero);

        Assert.Equal(names, items.Select(i => i.Node.Name));
    }

    /// <summary>
    /// Each row makes one kind of change that must turn the hit from "above" to "below", either by
    /// taking the upper button out of the way or by raising the lower one.
    /// </summary>
    [Theory]
    [InlineData("moved away")]
    [InlineData("its parent moved away")]
    [InlineData("scaled to nothing")]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    [InlineData("moved under a hidden node")]
    [InlineData("sent to the back")]
    [InlineData("its group stops blocking")]
    [InlineData("the one below raised by its layer's order")]
    [InlineData("the one below made a layer")]
    [InlineData("the one below's layer enabled")]
    [InlineData("the one below given a layer of its own")]
    public void A_raycast_after_the_frame_was_drawn_sees_every_change_made_since(string change)
    {
        var s = new Scene();
        var below = s.AddButton("below");
        var layer = below.Node.AddComponent<Canvas>();
        layer.SortOrder = 1;
        // With the override off, the order of 1 has no effect, so "above" starts out on top.
        layer.OverrideSorting = false;
        var holder = s.World.CreateNode("holder");
        var above = s.AddButton("above", parent: holder);
        var group = above.Node.AddComponent<CanvasGroup>();
        var hidden = s.World.CreateNode("hidden");
        hidden.SetActive(false);
        // Drawing and hitting once before the change means that any answer kept from this state
        // would show up as a wrong hit later.
        s.World.BuildDrawList();
        Assert.Equal("above", s.World.Raycast(Vector2.Zero)?.Name);

        switch (change)
        {
            case "moved away": above.Node.LocalPosition = new Vector3(500, 0, 0); break;
            case "its parent moved away": holder.Position = new Vector3(500, 0, 0); break;
            case "scaled to nothing": above.Node.LocalScale = Vector3.Zero; break;
            case "hidden": above.Node.SetActive(false); break;
            case "destroyed": above.Node.Destroy(); break;
            case "moved under a hidden node": above.Node.SetParent(hidden); break;
            case "sent to the back": holder.SetAsFirstSibling(); break;
            case "its group stops blocking": group.BlocksRaycasts = false; break;
            case "the one below raised by its layer's order":
                // The layer is active and drawn before its order drops to -1 and returns to 1, so
                // the order is the only thing that changes. The check in between proves that
                // lowering it is noticed as well.
                layer.OverrideSorting = true;
                s.World.BuildDrawList();
                layer.SortOrder = -1;
                Assert.Equal("above", s.World.Raycast(Vector2.Zero)?.Name);
                layer.SortOrder = 1;
                break;
            case "the one below made a layer": layer.OverrideSorting = true; break;
            case "the one below's layer enabled":
                // A disabled layer does not sort, even with the override on. Everything else is
                // set and drawn first, which leaves enabling as the only change under test.
                layer.Enabled = false;
                layer.OverrideSorting = true;
                s.World.BuildDrawList();
                Assert.Equal("above", s.World.Raycast(Vector2.Zero)?.Name);
                layer.Enabled = true;
                break;
            case "the one below given a layer of its own":
                // The old layer goes before the frame is drawn, so the final hit depends on a
                // newly added component being noticed.
                below.Node.RemoveComponent(layer);
                s.World.BuildDrawList();
                below.Node.AddComponent<Canvas>().SortOrder = 1;
                break;
        }

        Assert.Equal("below", s.World.Raycast(Vector2.Zero)?.Name);
    }

    [Fact]
    public void A_node_scaled_to_nothing_is_not_hit()
    {
        var s = new Scene();
        var b = s.AddButton("ok");
        // Depth keeps its scale of 1; zero width and height are enough to leave nothing to hit.
        b.Node.LocalScale = new Vector3(0, 0, 1);

        Assert.Null(s.World.Raycast(Vector2.Zero));
    }

    /// <summary>
    /// Holding the button pressed is the one row where the two answers differ: the hand stays while
    /// the light goes out.
    /// </summary>
    public static TheoryData<string, bool, bool> PointersOverAButton => new()
    {
        // what the player did, whether the button is lit, whether a hand is shown over it
        { "rested the mouse on it", true, true },
        { "rested the mouse beside it", false, false },
        { "pressed a key since", false, false },
        { "put two fingers on a touch screen", false, false },
        { "left the window with the mouse", false, false },
        { "pressed it in and held it", false, true },
        { "rested the mouse on it while it takes no clicks", false, false },
        { "rested the mouse on its label", true, true },
    };

    [Theory]
    [MemberData(nameof(PointersOverAButton))]
    public void A_button_is_lit_and_shows_a_hand_only_under_a_hovering_mouse_and_only_when_it_takes_clicks(string what, bool lit, bool hand)
    {
        var s = new Scene();
        var button = s.AddButton("ok");
        // The label lies over the middle of the button and has an image of its own, so the pointer
        // meets the child first and the hover has to reach the button above it in the tree.
        var label = s.World.CreateNode("label", button.Node);
        label.Size = new Vector2(120, 40);
        label.AddComponent<Image>();
        var input = s.World.Input;
        input.PointerHovers = true;
        // The position is picked by words in the row's text, so rewording a row that says "beside"
        // or "label" moves the mouse. The switch below matches whole texts, and rows without a
        // case simply rest for another step.
        input.PointerMove(what.Contains("beside") ? V(300, 0) : what.Contains("label") ? V(10, 5) : V(20, 10));
        // The mouse settles in a step of its own, so the changes that follow must put out a hover
        // already in place.
        s.World.Step(1f / 60f);
        switch (what)
        {
            case "pressed a key since": input.PressKey(Key.Down); break;
            case "put two fingers on a touch screen":
                input.SetTouches([new Touch(1, V(20, 10), TouchPhase.Began), new Touch(2, V(-40, 0), TouchPhase.Began)]);
                break;
            case "left the window with the mouse": input.PointerHovers = false; break;
            case "pressed it in and held it": input.PointerDown(V(20, 10)); break;
            case "rested the mouse on it while it takes no clicks": button.Interactable = false; break;
        }
        s.World.Step(1f / 60f);
        s.World.BuildDrawList();

        Assert.True(lit == button.ShowsHover, what);
        Assert.True(hand == s.World.EventSystem.FollowStillPointer(), what);
    }

    [Fact]
    public void The_hand_and_the_light_follow_what_lies_under_a_still_mouse_and_go_while_input_is_shut()
    {
        var s = new Scene();
        var button = s.AddButton("ok");
        var input = s.World.Input;
        input.PointerHovers = true;
        // The only mouse move in this test; from here on, what changes is the scene under the
        // pointer.
        input.PointerMove(V(0, 0));
        s.World.Step(1f / 60f);
        Assert.True(s.World.EventSystem.FollowStillPointer());

        // A dialog's backdrop comes over the button: the same place now presses nothing.
        var backdrop = s.World.CreateNode("backdrop");
        backdrop.Size = new Vector2(1000, 1000);
        // An image without a button is enough to cover what lies below it.
        backdrop.AddComponent<Image>();
        s.World.Step(1f / 60f);
        Assert.False(s.World.EventSystem.FollowStillPointer());
        Assert.False(button.ShowsHover);

        backdrop.Destroy();
        // The light and the hand must return after a step alone, without the mouse stirring.
        s.World.Step(1f / 60f);
        Assert.True(s.World.EventSystem.FollowStillPointer());
        Assert.True(button.ShowsHover);
        s.World.EventSystem.Enabled = false;
        // No step is taken after disabling, so the answer has to change at once.
        Assert.False(s.World.EventSystem.FollowStillPointer());
        // The button still reports itself interactable, which shows that the hand went because of
        // the event system and not because of the button's own state.
        Assert.True(button.IsInteractable());
    }
}
