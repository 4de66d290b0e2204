namespace Tessera.Desktop.Art;

/// <summary>
/// A sprite's pixels followed by every smaller mip level down to 1 × 1, laid out the way raylib
/// reads an image with mipmaps. Built on the CPU: asking the GL driver to generate the levels costs
/// hundreds of milliseconds at start on a software renderer. A grey sprite (every pixel has
/// R = G = B, as the tinted ones are) can be laid out as grey-alpha, two bytes a pixel instead of
/// four, which halves what the texture holds on the GPU and in a software driver's memory.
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

    /// <summary>Bytes of a full chain for a size: RGBA, or grey-alpha when <paramref name="grey"/>.</summary>
    public static int ByteCount(int width, int height, bool grey = false)
    {
        var bytesPerPixel = grey ? 2 : 4;
        var total = 0;
        for (int lw = width, lh = height; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * bytesPerPixel;
            if (lw == 1 && lh == 1) return total;
        }
    }

    /// <summary>
    /// The image <paramref name="levels"/> halvings down: the very pixels that level of its chain
    /// holds (never smaller than 1 × 1). Zero levels answer the image itself.
    /// </summary>
    public static RgbaImage Reduce(RgbaImage image, int levels)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentOutOfRangeException.ThrowIfNegative(levels);
        var current = image;
        for (var i = 0; i < levels && (current.Width > 1 || current.Height > 1); i++)
        {
            var next = new RgbaImage(Math.Max(1, current.Width / 2), Math.Max(1, current.Height / 2));
            Halve(current.Pixels, current.Width, current.Height, next.Pixels, next.Width, next.Height, 4);
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Whether every pixel, transparent ones included, has equal red, green and blue, so that
    /// grey-alpha keeps the image exactly (filtering blends in the colour of transparent pixels too).
    /// </summary>
    public static bool IsGrey(RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return IsGrey(image.Pixels);
    }

    /// <summary><see cref="IsGrey(RgbaImage)"/> for RGBA pixels, four bytes each.</summary>
    public static bool IsGrey(ReadOnlySpan<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            if (rgba[i] != rgba[i + 1] || rgba[i] != rgba[i + 2]) return false;
        }
        return true;
    }

    /// <summary>The full chain: level 0 is a copy of the image, each next level a 2 × 2 box average of the one before.</summary>
    public static byte[] Build(RgbaImage image, bool grey = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        var data = new byte[ByteCount(image.Width, image.Height, grey)];
        Build(image, data, grey);
        return data;
    }

    /// <summary>
    /// Writes the full chain into the start of <paramref name="data"/>, which must hold
    /// <see cref="ByteCount"/> bytes. Grey-alpha takes each pixel's red as its grey, so it is
    /// only faithful for an image that <see cref="IsGrey(RgbaImage)"/>.
    /// </summary>
    public static void Build(RgbaImage image, Span<byte> data, bool grey = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        int w = image.Width, h = image.Height;
        ArgumentOutOfRangeException.ThrowIfLessThan(data.Length, ByteCount(w, h, grey));
        if (grey)
        {
            var p = image.Pixels;
            for (int i = 0, o = 0; i < p.Length; i += 4, o += 2)
            {
                data[o] = p[i];
                data[o + 1] = p[i + 3];
            }
        }
        else
        {
            image.Pixels.AsSpan().CopyTo(data);
        }
        Levels(data, w, h, grey ? 2 : 4);
    }

    /// <summary>
    /// <see cref="Build(RgbaImage, Span{byte}, bool)"/> for an image whose RGBA pixels already
    /// start <paramref name="data"/>, read there straight from a file: level 0 is made where they
    /// lie, so no copy of the image is needed. <paramref name="data"/> must hold the RGBA chain's
    /// <see cref="ByteCount"/>, grey or not, since the RGBA pixels come first.
    /// </summary>
    public static void BuildInPlace(Span<byte> data, int width, int height, bool grey = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(data.Length, ByteCount(width, height));
        if (grey)
        {
            // Front to back: each grey-alpha pair lands at or before the pixel it is taken from.
            for (int i = 0, o = 0, end = width * height * 4; i < end; i += 4, o += 2)
            {
                data[o] = data[i];
                data[o + 1] = data[i + 3];
            }
        }
        Levels(data, width, height, grey ? 2 : 4);
    }

    // Every level after the first, each from the one before it.
    private static void Levels(Span<byte> data, int w, int h, int bytesPerPixel)
    {
        var src = 0;
        var dst = w * h * bytesPerPixel;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(data.Slice(src, w * h * bytesPerPixel), w, h, data.Slice(dst, nw * nh * bytesPerPixel), nw, nh, bytesPerPixel);
            src = dst;
            dst += nw * nh * bytesPerPixel;
            w = nw;
            h = nh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh, int bytesPerPixel)
    {
        for (var y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = ((y0 * w) + x0) * bytesPerPixel, b = ((y0 * w) + x1) * bytesPerPixel;
                int c = ((y1 * w) + x0) * bytesPerPixel, d = ((y1 * w) + x1) * bytesPerPixel;
                var o = ((y * nw) + x) * bytesPerPixel;
                for (var k = 0; k < bytesPerPixel; k++)
                    to[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
            }
        }
    }
}
