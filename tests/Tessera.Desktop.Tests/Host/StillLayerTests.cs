using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Host;
using Tessera.Engine;
using Image = Tessera.Engine.UI.Image;

namespace Tessera.Desktop.Tests.Host;

public class StillLayerTests
{
    /// <summary>
    /// The view is the same in every test and Box takes no scale from it, so a place or size given
    /// in a test is also its number in pixels.
    /// </summary>
    private static readonly CanvasView View = CanvasView.For(540, 960);
    private static readonly Raylib_cs.Color Clear = new(16, 20, 34, 255);

    private readonly World _world = TestWorld.Create();

    /// <summary>
    /// The x given is the item's centre: at 100 with a size of 100 it covers 50 to 150. All items
    /// share the same height on the canvas, so only x decides whether two of them touch.
    /// </summary>
    private DrawItem Item(string name, float x, float size = 100f)
    {
        var node = _world.CreateNode(name);
        node.Size = new Vector2(size, size);
        node.AddComponent<Image>().Sprite = "pixel";
        return new DrawItem(node, Matrix3x2.CreateTranslation(x, 0), 1f, false);
    }

    // The item's box in window pixels, straight from its place and size.
    private static Rectangle Box(DrawItem item, CanvasView view) =>
        new(item.Transform.M31 - (item.Node.Size.X / 2f), -item.Node.Size.Y / 2f, item.Node.Size.X, item.Node.Size.Y);

    private static void Frames(StillLayer layer, IReadOnlyList<DrawItem> items, int count)
    {
        for (var i = 0; i < count; i++) layer.Sort(items, View, 1, Clear, Box);
    }

    [Fact]
    public void An_item_joins_the_layer_once_it_has_looked_the_same_long_enough_and_leaves_it_the_frame_it_changes()
    {
        var layer = new StillLayer();
        var items = new List<DrawItem> { Item("backdrop", 0f, 500f), Item("cell", 400f) };
        // SettleFrames calls are not quite enough; the items join on the call after, which is why
        // other tests run SettleFrames + 1.
        Frames(layer, items, StillLayer.SettleFrames);
        Assert.Empty(layer.Still);
        Frames(layer, items, 1);
        Assert.Equal([0, 1], layer.Still);

        // A new sprite sends only this item out of the layer, and the backdrop beneath it stays.
        items[1].Node.GetComponent<Image>()!.Sprite = "cell-empty";
        Frames(layer, items, 1);
        Assert.Equal([0], layer.Still);
        Assert.Equal([1], layer.Moving);

        Frames(layer, items, StillLayer.SettleFrames + 1);
        Assert.Equal([0, 1], layer.Still);
    }

    /// <summary>
    /// The shape covers 50 to 151 as it moves. A banner centred on 150 covers 100 to 200 and
    /// overlaps it, while one centred on 400 covers 350 to 450 and does not.
    /// </summary>
    [Theory]
    [InlineData(150f, false)] // drawn over the moving item: it must keep its place above it
    [InlineData(400f, true)] // clear of it: drawing it earlier changes no pixel
    public void A_still_item_after_a_moving_one_joins_the_layer_only_where_they_do_not_touch(float x, bool joins)
    {
        var layer = new StillLayer();
        var moving = Item("shape", 100f);
        var items = new List<DrawItem> { Item("backdrop", 0f, 500f), moving, Item("banner", x) };
        for (var frame = 0; frame < StillLayer.SettleFrames * 2; frame++)
        {
            // Shifting by one pixel on odd frames means the shape never looks the same twice
            // running, so it cannot settle. The copy keeps the same node and changes only the
            // place.
            items[1] = moving with { Transform = Matrix3x2.CreateTranslation(100f + (frame % 2), 0) };
            layer.Sort(items, View, 1, Clear, Box);
        }
        Assert.Contains(1, layer.Moving);
        Assert.Equal(joins, layer.Still.Contains(2));
        Assert.Contains(0, layer.Still);
    }

    [Fact]
    public void A_transparent_image_is_left_out_and_keeps_nothing_drawn_over_it_from_the_layer()
    {
        var layer = new StillLayer();
        var area = Item("touch-area", 100f);
        // The item keeps its sprite and an alpha of 1, so the image's colour alone makes it
        // invisible.
        area.Node.GetComponent<Image>()!.Color = Tessera.Engine.Color.Clear;
        // The tray covers 70 to 170 and so overlaps the moving area. Were the area visible, the
        // tray would have to stay out of the layer, as the last check shows.
        var items = new List<DrawItem> { Item("backdrop", 0f, 500f), area, Item("tray", 120f) };
        for (var frame = 0; frame < StillLayer.SettleFrames * 2; frame++)
        {
            // The touch area follows the pointer every frame, as a dragged shape's does.
            items[1] = area with { Transform = Matrix3x2.CreateTranslation(100f + (frame % 2), 0) };
            layer.Sort(items, View, 1, Clear, Box);
        }
        Assert.Equal([0, 2], layer.Still);
        Assert.Empty(layer.Moving);

        // Shown again, it is drawn over the layer, and the tray it covers leaves the layer for its turn.
        area.Node.GetComponent<Image>()!.Color = Tessera.Engine.Color.White;
        // One frame is enough: the tray has not changed and is still settled, yet it must leave at
        // once or it would be drawn beneath the area.
        layer.Sort(items, View, 1, Clear, Box);
        Assert.Equal([0], layer.Still);
        Assert.Equal([1, 2], layer.Moving);
    }

    public static TheoryData<string, bool> FramesAfterAQuietOne => new()
    {
        { "nothing changed", false },
        { "an item moved", true },
        { "an item's text changed", true },
        { "the window was resized", true },
        { "a sprite reached the GPU", true },
        { "a picture is to be saved", true },
    };

    // Once the window shows a frame, the next is drawn only when something it shows changed or
    // when it must be; a missed change stays on the screen until the forced redraw a second later.
    [Theory]
    [MemberData(nameof(FramesAfterAQuietOne))]
    public void A_frame_is_drawn_again_only_when_what_it_shows_changed_or_it_must_be(string change, bool drawn)
    {
        var layer = new StillLayer();
        var label = Item("label", 100f);
        var text = label.Node.AddComponent<Tessera.Engine.UI.Text>();
        text.Content = "Play";
        var items = new List<DrawItem> { Item("backdrop", 0f, 500f), label };
        // The first two frames are drawn whatever they show; the third, unchanged, is not.
        Assert.True(layer.ShouldDraw(items, View, 1, force: false));
        Assert.True(layer.ShouldDraw(items, View, 1, force: false));
        Assert.False(layer.ShouldDraw(items, View, 1, force: false));

        var view = View;
        var artVersion = 1;
        var force = false;
        switch (change)
        {
            case "an item moved": items[1] = label with { Transform = Matrix3x2.CreateTranslation(101f, 0) }; break;
            case "an item's text changed": text.Content = "Play!"; break;
            case "the window was resized": view = CanvasView.For(541, 960); break;
            case "a sprite reached the GPU": artVersion = 2; break;
            case "a picture is to be saved": force = true; break;
        }
        Assert.Equal(drawn, layer.ShouldDraw(items, view, artVersion, force));
        // What was drawn is what the window shows now: the same frame again is not drawn.
        Assert.False(layer.ShouldDraw(items, view, artVersion, force: false));
    }

    [Fact]
    public void An_unchanged_frame_is_still_drawn_once_a_second()
    {
        var layer = new StillLayer();
        var items = new List<DrawItem> { Item("backdrop", 0f, 500f) };
        var drawn = new List<int>();
        for (var frame = 1; frame <= (2 * StillLayer.RedrawFrames) + 4; frame++)
            if (layer.ShouldDraw(items, View, 1, force: false)) drawn.Add(frame);
        Assert.Equal([1, 2, 3 + StillLayer.RedrawFrames, 4 + (2 * StillLayer.RedrawFrames)], drawn);
    }

    // A grid of small cells over a backdrop, as the board lays them out, taken into the layer once.
    private (StillLayer Layer, List<DrawItem> Items) SettledGrid()
    {
        var layer = new StillLayer();
        // The backdrop covers -730 to 1270 and so lies under every cell. It is item 0, which makes
        // cell i item i + 1.
        var items = new List<DrawItem> { Item("backdrop", 270f, 2000f) };
        // Cell i covers 54·i to 54·i + 40.
        for (var i = 0; i < 10; i++) items.Add(Item($"cell-{i}", 20f + (i * 54f), 40f));
        Frames(layer, items, StillLayer.SettleFrames + 1);
        // Plan and Remember make the settled grid the state that later changes are compared with.
        layer.Plan(items, View);
        layer.Remember(items);
        return (layer, items);
    }

    private static void Repaint(List<DrawItem> items, string sprite, params int[] cells)
    {
        foreach (var cell in cells) items[cell + 1].Node.GetComponent<Image>()!.Sprite = sprite;
    }

    [Fact]
    public void Changes_far_apart_are_drawn_again_each_in_its_own_part_and_neighbours_in_one()
    {
        var (layer, items) = SettledGrid();
        Repaint(items, "cell-filled", 0, 1, 8);
        // Repainted cells leave the layer and must settle again before Plan can find them in it
        // with their new look.
        Frames(layer, items, StillLayer.SettleFrames + 1);
        layer.Plan(items, View);

        // The two neighbours share one part; the far cell has its own; the cells between are left alone.
        Assert.Equal(2, layer.Clips.Count);
        var near = layer.Clips.Single(c => c.X < 100);
        var far = layer.Clips.Single(c => c.X > 400);
        // Cell 0 covers 0 to 40 and cell 1 covers 54 to 94, which gives one box from 0 to 94. Cell
        // 8 starts at 8 · 54 = 432 and ends at 472.
        Assert.Equal((0f, 94f), (near.X, near.X + near.Width));
        Assert.Equal((432f, 472f), (far.X, far.X + far.Width));
    }

    [Fact]
    public void Changes_scattered_over_more_parts_than_pay_are_drawn_again_in_one_box_or_whole()
    {
        var (layer, items) = SettledGrid();
        Repaint(items, "cell-filled", 0, 2, 4, 6);
        Frames(layer, items, StillLayer.SettleFrames + 1);
        layer.Plan(items, View);
        // With a whole cell between each changed pair the boxes are not joined, and four of them
        // just reach the limit.
        Assert.Equal(StillLayer.MaxClips, layer.Clips.Count);
        layer.Remember(items);

        Repaint(items, "cell-glow", 0, 2, 4, 6, 8);
        Frames(layer, items, StillLayer.SettleFrames + 1);
        layer.Plan(items, View);
        // A fifth separate cell goes over the limit, so one box is put round them all, from the
        // start of cell 0 to the end of cell 8.
        var box = Assert.Single(layer.Clips);
        Assert.Equal((0f, 472f), (box.X, box.X + box.Width));

        // The backdrop itself changed: the whole is drawn again.
        layer.Remember(items);
        items[0].Node.GetComponent<Image>()!.Sprite = "backdrop-dark";
        Frames(layer, items, StillLayer.SettleFrames + 1);
        layer.Plan(items, View);
        // No clips here means that the whole layer is drawn again, not that nothing is.
        Assert.Empty(layer.Clips);
    }

    [Fact]
    public void Hidden_and_empty_items_are_neither_in_the_layer_nor_drawn_over_it()
    {
        var layer = new StillLayer();
        var empty = _world.CreateNode("group");
        var faded = Item("faded", 0f);
        var items = new List<DrawItem> { new(empty, Matrix3x2.Identity, 1f, false), faded with { Alpha = 0f } };
        Frames(layer, items, StillLayer.SettleFrames);
        Assert.Empty(layer.Still);
        // An item that had merely not settled yet would be listed here, so this check shows that
        // both were passed over: the node without an image and the one with an alpha of 0.
        Assert.Empty(layer.Moving);
    }

    // A live resize as a window manager gives it: a new size every frame of the drag, then still.
    private static IEnumerable<CanvasView> Drag((int W, int H) from, (int W, int H) to, int frames) =>
        Enumerable.Range(1, frames).Select(f => CanvasView.For(from.W + ((to.W - from.W) * f / frames), from.H + ((to.H - from.H) * f / frames)));

    [Fact]
    public void A_live_resize_draws_the_layer_again_once_for_each_size_it_comes_to_rest_at_not_each_frame_of_the_drag()
    {
        var layer = new StillLayer();
        var items = new List<DrawItem> { Item("backdrop", 0f, 500f), Item("board", 100f), Item("tray", 300f) };
        var portrait = (540, 960);
        var landscape = (1920, 1080);
        IEnumerable<(CanvasView View, bool Dragged)> Rest((int W, int H) size) =>
            Enumerable.Repeat((CanvasView.For(size.W, size.H), false), 10);
        IEnumerable<(CanvasView View, bool Dragged)> Dragged((int W, int H) from, (int W, int H) to) =>
            Drag(from, to, 30).Select(v => (v, true));
        var frames = Rest(portrait).Concat(Dragged(portrait, landscape)).Concat(Rest(landscape))
            .Concat(Dragged(landscape, portrait)).Concat(Rest(portrait));
        var redraws = 0;
        var layeredWhileDragged = 0;
        var layeredAtRest = new List<bool>();
        foreach (var (view, dragged) in frames)
        {
            layer.Sort(items, view, 1, Clear, Box);
            if (dragged && layer.Still.Count > 0) layeredWhileDragged++;
            if (!dragged) layeredAtRest.Add(layer.Still.Count > 0);
            if (!layer.RedrawDue) continue;
            redraws++;
            layer.Plan(items, view);
            layer.Remember(items);
        }
        // The first size, the landscape one and the portrait one again.
        Assert.Equal(3, redraws);
        Assert.Equal(0, layeredWhileDragged);
        // Once at rest the layer serves again within a few frames, and to the end of each rest.
        Assert.All(layeredAtRest.Chunk(10), rest => Assert.True(rest.Skip(StillLayer.SettleFrames).All(l => l)));
    }
}
