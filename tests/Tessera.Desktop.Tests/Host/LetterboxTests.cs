using System.Numerics;
using Tessera.Desktop.Host;

namespace Tessera.Desktop.Tests.Host;

public class LetterboxTests
{
    // A 1200 × 1080 window, still portrait: the canvas is 607.5 × 1080 in the middle with bars of 296.25.
    private static readonly CanvasView Wide = CanvasView.For(1200, 1080);

    [Theory]
    [InlineData(1080f, 1920f, 0f, 0f, 0f, true)] // a backdrop over the whole canvas
    [InlineData(1300f, 2100f, 0f, 0f, 0f, true)] // one that overhangs it
    [InlineData(1080f, 1920f, 0f, 0f, 5f, false)] // turned: stretching it would skew it
    [InlineData(900f, 1400f, 0f, 0f, 0f, false)] // a window's panel
    [InlineData(1080f, 1920f, 100f, 0f, 0f, false)] // moved off to one side
    [InlineData(1080f, 400f, 0f, 0f, 0f, false)] // a full-width band
    public void Only_what_covers_the_canvas_reaches_over_the_bars(float width, float height, float x, float y, float rotation, bool covers)
    {
        var size = new Vector2(width, height) * Wide.Scale;
        var center = Wide.ToScreen(new Vector2(x, y));
        Assert.Equal(covers, Renderer.CoversCanvas(center, size, rotation, Wide));
    }

    // A 1920 × 1080 window: a landscape canvas, with a screen still laid out in its portrait column.
    private static readonly CanvasView Landscape = CanvasView.For(1920, 1080);

    [Theory]
    [InlineData(1080f, 1920f, 0f, true)] // the portrait screen's backdrop
    [InlineData(3413f, 1920f, 0f, true)] // one that follows the whole canvas
    [InlineData(900f, 1400f, 0f, false)] // a window's panel
    [InlineData(1080f, 1920f, 600f, false)] // a portrait-sized panel off the middle
    public void On_a_wide_canvas_a_backdrop_of_the_portrait_column_reaches_over_the_window(float width, float height, float x, bool covers)
    {
        var size = new Vector2(width, height) * Landscape.Scale;
        Assert.Equal(covers, Renderer.CoversCanvas(Landscape.ToScreen(new Vector2(x, 0)), size, 0f, Landscape));
    }

    [Fact]
    public void Without_bars_nothing_is_stretched()
    {
        var view = CanvasView.For(540, 960);
        Assert.False(Renderer.CoversCanvas(view.ToScreen(Vector2.Zero), new Vector2(540, 960), 0f, view));
    }
}
