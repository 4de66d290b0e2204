/*
 * Pins the byte layout and arithmetic of a mip chain, using small images whose averages can be
 * worked out by hand. A chain is one array holding the full image first and then each halved level
 * down to 1 × 1, with four bytes per pixel, or two (grey, alpha) when built as grey. The layout
 * cases fix the sizes, the averaging cases fix the values, and the last test ties Reduce to the
 * same levels that Build writes.
 */
using Tessera.Desktop.Art;

namespace Tessera.Desktop.Tests.Art;

public class MipChainTests
{
    /// <summary>
    /// Each side halves rounding down and stops at 1, so 3 × 1 is followed by 1 × 1: (3 + 1) pixels
    /// × 4 bytes = 16.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4, false)]
    [InlineData(2, 2, 2, 20, false)]
    [InlineData(3, 1, 2, 16, false)]
    [InlineData(160, 80, 8, (160 * 80 + 80 * 40 + 40 * 20 + 20 * 10 + 10 * 5 + 5 * 2 + 2 * 1 + 1 * 1) * 4, false)]
    [InlineData(2, 2, 2, 10, true)]
    [InlineData(160, 80, 8, (160 * 80 + 80 * 40 + 40 * 20 + 20 * 10 + 10 * 5 + 5 * 2 + 2 * 1 + 1 * 1) * 2, true)]
    public void The_chain_is_laid_out_as_the_gpu_upload_reads_it(int width, int height, int levels, int bytes, bool grey)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height, grey));
        Assert.Equal(bytes, MipChain.Build(new RgbaImage(width, height), grey).Length);
        // A caller's buffer that is one byte short must be refused, not filled partway.
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(new RgbaImage(width, height), new byte[bytes - 1], grey));
    }

    [Fact]
    public void Each_level_is_the_box_average_of_the_one_before()
    {
        var image = new RgbaImage(3, 2);
        byte[] pixels =
        [
            200, 0, 0, 255, 100, 0, 0, 255, 40, 80, 120, 255,
            0, 0, 0, 0, 100, 0, 0, 255, 40, 80, 120, 255,
        ];
        pixels.CopyTo(image.Pixels, 0);

        var chain = MipChain.Build(image);
        var level1 = chain.AsSpan(3 * 2 * 4, 4); // 1 × 1: only the left 2 × 2 block
        // Red is (200 + 100 + 0 + 100) / 4 = 100 and alpha is 765 / 4 = 191.25, stored as 191. The
        // transparent pixel counts in full, so colour is not weighted by alpha.
        Assert.Equal(new byte[] { 100, 0, 0, 191 }, level1.ToArray());
        Assert.Equal(image.Pixels, chain.AsSpan(0, 24).ToArray());
    }

    [Fact]
    public void A_grey_chain_keeps_grey_and_alpha_and_averages_them_the_same_way()
    {
        var image = new RgbaImage(2, 2);
        byte[] pixels =
        [
            200, 200, 200, 255, 100, 100, 100, 255,
            0, 0, 0, 0, 90, 90, 90, 128,
        ];
        pixels.CopyTo(image.Pixels, 0);
        Assert.True(MipChain.IsGrey(image));

        var chain = MipChain.Build(image, grey: true);
        // The last pair is the 1 × 1 level: grey 390 / 4 = 97.5 gives 98 and alpha 638 / 4 = 159.5
        // gives 160, so halves round up here.
        Assert.Equal(new byte[] { 200, 255, 100, 255, 0, 0, 90, 128, 98, 160 }, chain);
        var rgba = MipChain.Build(image);
        // Level 1 starts after four pixels: at byte 16 in RGBA, at byte 8 in grey.
        Assert.Equal(rgba[16], chain[8]);
        Assert.Equal(rgba[19], chain[9]);
    }

    [Theory]
    [InlineData(10, 10, 11, 255)]
    [InlineData(10, 11, 10, 255)]
    [InlineData(10, 10, 11, 0)]
    public void A_pixel_with_any_colour_makes_the_image_colour_even_when_transparent(byte r, byte g, byte b, byte a)
    {
        var image = new RgbaImage(3, 1);
        for (var i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = 255;
        byte[] last = [r, g, b, a];
        // Byte 8 is the third and last pixel, so a check that stops early would miss it.
        last.CopyTo(image.Pixels, 8);
        Assert.False(MipChain.IsGrey(image));
    }

    [Theory]
    [InlineData(7, 5, 0)]
    [InlineData(7, 5, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(7, 5, 9)] // past 1 × 1 it stays there
    [InlineData(1, 8, 2)]
    public void Reducing_an_image_gives_the_level_of_its_chain(int width, int height, int levels)
    {
        var image = new RgbaImage(width, height);
        var random = new Random(7);
        random.NextBytes(image.Pixels);

        var reduced = MipChain.Reduce(image, levels);

        var chain = MipChain.Build(image);
        int offset = 0, w = width, h = height;
        // Walks to the start of the wanted level: for 7 × 5 and two levels, 140 + 24 = 164 bytes,
        // leaving 1 × 1.
        for (var i = 0; i < levels && (w > 1 || h > 1); i++)
        {
            offset += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        Assert.Equal((w, h), (reduced.Width, reduced.Height));
        Assert.Equal(chain.AsSpan(offset, w * h * 4).ToArray(), reduced.Pixels);
        // With nothing to reduce, the caller gets its own image back, not a copy.
        if (levels == 0) Assert.Same(image, reduced);
    }
}
