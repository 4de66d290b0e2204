/*
 * Checks the steps that turn a font into a glyph texture: the distance field, the packing of
 * rectangles and the finished atlas, then the measuring of text by a face without its data. The
 * field and packing tests use made-up input with known geometry; the last two load a font from the
 * system and are skippable.
 */
using Tessera.Desktop.Text;

namespace Tessera.Desktop.Tests.Text;

public sealed class GlyphAtlasTests
{
    [Fact]
    public void The_field_is_half_on_the_edge_and_rises_inward()
    {
        // A 10 × 10 square in a 20 × 20 bitmap, its left edge half covered: the outline at x = 5.5.
        const int size = 20, pad = 4;
        var coverage = new byte[size * size];
        for (var y = 5; y < 15; y++)
        {
            coverage[(y * size) + 5] = 128;
            for (var x = 6; x < 15; x++) coverage[(y * size) + x] = 255;
        }
        var field = SignedDistance.FromCoverage(coverage, size, size, pad, radius: 4);
        var w = size + (2 * pad);
        // Takes bitmap coordinates and adds the padding, so -pad is the field's first column.
        byte At(int x, int y) => field[((y + pad) * w) + x + pad];

        Assert.Equal(size + (2 * pad), (int)Math.Sqrt(field.Length));
        // Pixel 5 has its centre at 5.5, right on the outline, so it should read about 127.5.
        Assert.InRange(At(5, 10), 120, 136);
        // 0.5 outside and inside the outline, then one field step of 255/8 per pixel.
        Assert.InRange(At(4, 10), 80, 112);
        // The centre at 7.5 is two pixels inside: 127.5 + 2 × 31.875 is about 191.
        Assert.InRange(At(7, 10), 175, 207);
        // Nine pixels outside, far beyond the radius of 4, so the value is clamped to 0; the
        // centre of the square is likewise clamped to 255.
        Assert.Equal(0, At(-pad, 10));
        Assert.Equal(255, At(10, 10));
        // Equal neighbours are allowed because clamped stretches are flat. The loop stops at the
        // middle, since the values fall again towards the right side.
        for (var x = -pad; x < 10; x++) Assert.True(At(x, 10) <= At(x + 1, 10), $"not rising at x = {x}");
        // The corner is rounder than the sides: distance, not a box.
        Assert.True(At(3, 3) < At(3, 10));
    }

    [Fact]
    public void Packed_glyphs_stay_inside_the_texture_and_apart()
    {
        // A fixed seed gives the same sizes on each run, so a failure can be repeated.
        var random = new Random(3);
        var sizes = Enumerable.Range(0, 500).Select(_ => (random.Next(1, 70), random.Next(1, 90))).ToList();
        const int gap = 2;
        var layout = AtlasPacker.Pack(sizes, gap, 4096);

        Assert.NotNull(layout);
        Assert.True(IsPowerOfTwo(layout.Width) && IsPowerOfTwo(layout.Height));
        var rects = sizes.Select((s, i) => (X: layout.Positions[i].X, Y: layout.Positions[i].Y, W: s.Item1, H: s.Item2)).ToList();
        foreach (var r in rects)
        {
            // The gap is also kept along the texture's rim, not only between glyphs.
            Assert.True(r.X >= gap && r.Y >= gap && r.X + r.W + gap <= layout.Width && r.Y + r.H + gap <= layout.Height, $"{r} outside");
        }
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Two rectangles are apart if a full gap separates them on at least one axis.
                var apart = a.X + a.W + gap <= b.X || b.X + b.W + gap <= a.X || a.Y + a.H + gap <= b.Y || b.Y + b.H + gap <= a.Y;
                Assert.True(apart, $"{a} and {b} overlap");
            }
        }
        // Shelves waste some room, not most of it.
        Assert.True(sizes.Sum(s => s.Item1 * s.Item2) > layout.Width * layout.Height / 4);
    }

    [Fact]
    public void Packing_gives_up_when_the_texture_would_be_too_large()
    {
        // A single glyph wider than the limit can't be placed at all.
        Assert.Null(AtlasPacker.Pack([(300, 10)], 1, 256));
        // Each square fits alone, but 40 × 100 × 100 = 400,000 pixels exceed the 65,536 of a 256 ×
        // 256 texture.
        Assert.Null(AtlasPacker.Pack(Enumerable.Repeat((100, 100), 40).ToList(), 1, 256));
    }

    [SkippableFact]
    public void Every_covered_code_point_that_has_ink_gets_a_glyph()
    {
        var file = FontFile.TryLoad(TrueTypeCmapTests.AnySystemFont());
        Assert.NotNull(file);
        // Covers 0x20–0x7E, 0xA0–0x17F and 0x400–0x45F, plus a private-use code point that a font
        // may well lack.
        var wanted = Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0xA0, 0xE0)).Concat(Enumerable.Range(0x400, 0x60)).Append(0xE000).ToList();

        foreach (var distanceField in new[] { true, false })
        {
            var atlas = GlyphAtlas.Build(file, wanted, distanceField);
            Assert.NotNull(atlas);
            // Derived from the font's own map, so the test holds for whichever font the system
            // has.
            var expected = wanted.Where(c => file.Cmap.Covers(c) && !GlyphAtlas.IsBlank(c)).Order();
            Assert.Equal(expected, atlas.Glyphs.Keys.Order());
            // A distance field takes one byte per pixel, a plain atlas two.
            Assert.Equal(atlas.Width * atlas.Height * (distanceField ? 1 : 2), atlas.Pixels.Length);
            var a = atlas.Glyphs['A'];
            // 'A' stands on the baseline and rises above it.
            Assert.True(a.OffsetY < 0 && a.OffsetY + a.Height >= 0 && a.OffsetY + a.Height <= 1 + (distanceField ? GlyphAtlas.FieldRadius : 0), $"{a}");
            Assert.True(a.X + a.Width <= atlas.Width && a.Y + a.Height <= atlas.Height);
        }
    }

    [SkippableFact]
    public void A_face_that_let_go_of_its_bytes_still_measures_text_the_same()
    {
        var file = FontFile.TryLoad(TrueTypeCmapTests.AnySystemFont());
        Assert.NotNull(file);
        var metrics = file.WithoutData();

        Assert.True(file.HasData);
        Assert.False(metrics.HasData);
        Assert.Equal((file.Ascender, file.Descender, file.Path), (metrics.Ascender, metrics.Descender, metrics.Path));
        // Advances are compared even for characters the font does not cover, so the width of a
        // missing glyph must survive too.
        foreach (var c in "AVgj é?\u0416")
        {
            Assert.Equal(file.Cmap.Covers(c), metrics.Cmap.Covers(c));
            Assert.Equal(file.Advance(c), metrics.Advance(c));
        }
    }

    /// <summary>
    /// n &amp; (n - 1) clears the lowest set bit: 64 &amp; 63 is 0, while 96 &amp; 95 leaves 64.
    /// Zero would pass that check, hence n &gt; 0.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
