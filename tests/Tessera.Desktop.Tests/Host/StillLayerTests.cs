using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Host;
using Tessera.Engine;
using Image = Tessera.Engine.UI.Image;

namespace Tessera.Desktop.Tests.Host;

public class StillLayerTests
{
    private static readonly CanvasView View = CanvasView.For(540, 960);
    private static readonly Raylib_cs.Color Clear = new(16, 20, 34, 255);

    private readonly World _world = new();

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
        Frames(layer, items, StillLayer.SettleFrames);
        Assert.Empty(layer.Still);
        Frames(layer, items, 1);
        Assert.Equal([0, 1], layer.Still);

        items[1].Node.GetComponent<Image>()!.Sprite = "cell-empty";
        Frames(layer, items, 1);
        Assert.Equal([0], layer.Still);
        Assert.Equal([1], layer.Moving);

        Frames(layer, items, StillLayer.SettleFrames + 1);
        Assert.Equal([0, 1], layer.Still);
    }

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
        area.Node.GetComponent<Image>()!.Color = Tessera.Engine.Color.Clear;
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
        layer.Sort(items, View, 1, Clear, Box);
        Assert.Equal([0], layer.Still);
        Assert.Equal([1, 2], layer.Moving);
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
        Assert.Empty(layer.Moving);
    }
}
