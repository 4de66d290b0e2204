/*
 * Checks the size, layout and averaging of the mip chain, a single byte array holding the full
 * image followed by its ever smaller levels at four bytes a pixel.
 */
using Tessera.Desktop.Art;

namespace Tessera.Desktop.Tests.Host;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(3, 1, 2, 16)]
    [InlineData(160, 80, 8, (160 * 80 + 80 * 40 + 40 * 20 + 20 * 10 + 10 * 5 + 5 * 2 + 2 * 1 + 1 * 1) * 4)]
    public void The_chain_is_laid_out_as_the_gpu_upload_reads_it(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height));
        Assert.Equal(bytes, MipChain.Build(new RgbaImage(width, height)).Length);
        // A destination one byte short must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(new RgbaImage(width, height), new byte[bytes - 1]));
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
        // Red is (200 + 100 + 0 + 100) / 4 = 100 and alpha (255 + 255 + 0 + 255) / 4 = 191.25, cut
        // to 191. The third column has no partner and drops out.
        Assert.Equal(new byte[] { 100, 0, 0, 191 }, level1.ToArray());
        Assert.Equal(image.Pixels, chain.AsSpan(0, 24).ToArray());
    }
}
