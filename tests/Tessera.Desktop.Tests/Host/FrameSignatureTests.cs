using System.Numerics;
using Tessera.Desktop.Host;
using Tessera.Engine;
using Tessera.Engine.UI;
using Image = Tessera.Engine.UI.Image;

namespace Tessera.Desktop.Tests.Host;

/// <summary>
/// An unchanged fingerprint means the frame is not drawn again, so a change that alters the
/// picture but not the fingerprint shows only at the next forced redraw, a second later.
/// </summary>
public sealed class FrameSignatureTests
{
    public static TheoryData<string> Changes => new() { "outline", "bold", "align", "wrap", "image type", "fill origin" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_alters_the_picture_alters_the_fingerprint(string change)
    {
        var world = TestWorld.Create();
        var node = world.CreateNode("label");
        node.Size = new Vector2(200, 60);
        var image = node.AddComponent<Image>();
        image.Sprite = "panel";
        var text = node.AddComponent<Tessera.Engine.UI.Text>();
        text.Content = "Play";
        var items = new List<DrawItem> { new(node, Matrix3x2.Identity, 1f, false) };
        var view = CanvasView.For(540, 960);
        var before = StillLayer.Signature(items, view);

        switch (change)
        {
            case "outline": text.Outline = new Color(0, 0, 0, 1); break;
            case "bold": text.Bold = true; break;
            case "align": text.Align = TextAlign.Left; break;
            case "wrap": text.Wrap = !text.Wrap; break;
            case "image type": image.Type = ImageType.Sliced; break;
            case "fill origin": image.FillOrigin = FillOrigin.Top; break;
        }

        Assert.NotEqual(before, StillLayer.Signature(items, view));
    }
}
