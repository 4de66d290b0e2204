namespace Tessera.Desktop.Art;

/// <summary>
/// A sprite's pixels followed by every smaller mip level down to 1 × 1, laid out the way raylib
/// reads an image with mipmaps. Built on the CPU: asking the GL driver to generate the levels costs
/// hundreds of milliseconds at start on a software renderer.
/// </summary>
public static class MipChain
{
    /// <summary>Levels of a full chain for a size: halving each side (never below 1) until both are 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of a full chain for a size.</summary>
    public static int ByteCount(int width, int height)
    {
        var total = 0;
        for (int lw = width, lh = height; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * 4;
            if (lw == 1 && lh == 1) return total;
        }
    }

    /// <summary>The full chain: level 0 is a copy of the image, each next level a 2 × 2 box average of the one before.</summary>
    public static byte[] Build(RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var data = new byte[ByteCount(image.Width, image.Height)];
        Build(image, data);
        return data;
    }

    /// <summary>Writes the full chain into the start of <paramref name="data"/>, which must hold <see cref="ByteCount"/> bytes.</summary>
    public static void Build(RgbaImage image, Span<byte> data)
    {
        ArgumentNullException.ThrowIfNull(image);
        int w = image.Width, h = image.Height;
        ArgumentOutOfRangeException.ThrowIfLessThan(data.Length, ByteCount(w, h));
        image.Pixels.AsSpan().CopyTo(data);
        var src = 0;
        var dst = w * h * 4;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(data.Slice(src, w * h * 4), w, h, data.Slice(dst, nw * nh * 4), nw, nh);
            src = dst;
            dst += nw * nh * 4;
            w = nw;
            h = nh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh)
    {
        for (var y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                var o = (y * nw + x) * 4;
                for (var k = 0; k < 4; k++)
                    to[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
            }
        }
    }
}
