using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests;

public sealed class NodeCopierTests
{
    [Fact]
    public void A_copy_looks_like_its_source_down_to_hidden_children_and_outlined_text()
    {
        var world = new World(new WorldOptions());
        var source = world.CreateNode("Icon");
        source.LocalPosition = new Vector3(3, 4, 0);
        var image = source.AddComponent<Image>();
        image.Sprite = "powerup-1004";
        image.Color = new Color(1, 0.5f, 0.25f, 0.75f);
        var label = source.AddChild("Label");
        var text = label.AddComponent<Text>();
        text.Content = "3";
        text.Bold = true;
        text.Wrap = false;
        text.Outline = Color.Black;
        label.SetActive(false);
        var parent = world.CreateNode("Parent");

        var copy = NodeCopier.Copy(source, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(source.LocalPosition, copy.LocalPosition);
        Assert.Equal(("powerup-1004", image.Color), (copy.GetComponent<Image>()!.Sprite, copy.GetComponent<Image>()!.Color));
        var copiedLabel = Assert.Single(copy.Children);
        Assert.False(copiedLabel.ActiveSelf);
        var copiedText = copiedLabel.GetComponent<Text>()!;
        Assert.Equal(("3", true, false, Color.Black), (copiedText.Content, copiedText.Bold, copiedText.Wrap, copiedText.Outline));
    }
}
