using Tessera.Desktop.Text;

namespace Tessera.Desktop.Tests.Text;

public sealed class DistanceFieldShaderTests
{
    // A straight edge at x = 20.5 in a field made as the atlas makes it, one row tall enough to read.
    private static float FieldAt(float x)
    {
        const int size = 40, pad = GlyphAtlas.FieldRadius;
        var coverage = new byte[size * size];
        for (var y = 0; y < size; y++)
        {
            coverage[(y * size) + 20] = 128;
            for (var c = 21; c < size; c++) coverage[(y * size) + c] = 255;
        }
        var field = SignedDistance.FromCoverage(coverage, size, size, pad, GlyphAtlas.FieldRadius);
        var w = size + (2 * pad);
        // Between pixel centres the texture's filter blends the two neighbours.
        var left = (int)MathF.Floor(x - 0.5f);
        var t = x - 0.5f - left;
        float At(int c) => field[((20 + pad) * w) + c + pad] / 255f;
        return (At(left) * (1 - t)) + (At(left + 1) * t);
    }

    [Theory]
    [InlineData(1.5f, 32f)] // a label: three field pixels out
    [InlineData(2.5f, 42f)] // the score that flies up after a move
    [InlineData(1f, 16f)] // small text, one window pixel: four field pixels out
    public void The_outline_reaches_as_far_past_the_edge_as_its_width_on_the_screen(float width, float pixelSize)
    {
        var edge = 0.5f;
        var depth = DistanceFieldShader.OutlineDepth(edge, width, pixelSize, GlyphAtlas.FieldBaseSize);
        var outward = width * GlyphAtlas.FieldBaseSize / pixelSize;
        // The field's value that far outside the edge is where the shader puts the ring's rim.
        Assert.Equal(FieldAt(20.5f - outward), edge - depth, 0.03f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.36f)] // the thinner edge of a thickened bold
    public void An_outline_wider_than_the_field_stops_at_its_reach_and_no_width_is_no_outline(float edge)
    {
        // One window pixel on 8-pixel text is eight field pixels: past the five the field holds.
        Assert.Equal(edge, DistanceFieldShader.OutlineDepth(edge, 1f, 8f, GlyphAtlas.FieldBaseSize));
        Assert.Equal(0f, DistanceFieldShader.OutlineDepth(edge, 0f, 32f, GlyphAtlas.FieldBaseSize));
    }

    public static TheoryData<string> Sources() => [DistanceFieldShader.Glsl330, DistanceFieldShader.Glsl100];

    [Theory]
    [MemberData(nameof(Sources))]
    public void Both_versions_of_the_shader_declare_every_value_the_library_sets(string source)
    {
        // A value the source lacks is set nowhere, and its text is drawn without it, silently.
        foreach (var (type, name) in new[]
                 {
                     ("float", DistanceFieldShader.Threshold),
                     ("vec4", DistanceFieldShader.OutlineColor),
                     ("float", DistanceFieldShader.OutlineDepthName),
                 })
            Assert.Contains($"uniform {type} {name};", source);
    }
}
