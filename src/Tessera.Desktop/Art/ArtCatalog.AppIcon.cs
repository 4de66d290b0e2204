using Tessera.Game.Content;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    /// <summary>The title mark's sprite, which the application icon is made from.</summary>
    public const string LogoSprite = SpriteNames.LogoTiles;

    /// <summary>The sizes a desktop's icon theme asks for, in pixels, for the menu entry.</summary>
    public static IReadOnlyList<int> DesktopIconSizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes handed to the window; the window manager picks what its task bar shows.</summary>
    public static IReadOnlyList<int> WindowIconSizes { get; } = [16, 32, 48, 64, 128];

    /// <summary>The title mark at full size, drawn alone (without the rest of the catalogue).</summary>
    public static RgbaImage Logo()
    {
        var blocks = new List<ArtSprite>(BlockColors.Count);
        AddBlocks(blocks);
        return LogoTiles(blocks);
    }

    /// <summary>
    /// The application icon at <paramref name="sizes"/>: the title mark on a rounded night-blue
    /// plate, so it reads on light and dark task bars alike. <paramref name="logo"/> is the title
    /// mark at any detail; the plate is drawn at the same size and every icon is reduced from it.
    /// </summary>
    public static IReadOnlyList<RgbaImage> AppIcons(RgbaImage logo, IReadOnlyList<int> sizes)
    {
        ArgumentNullException.ThrowIfNull(logo);
        ArgumentNullException.ThrowIfNull(sizes);
        int m = logo.Width;
        float u = m / 512f;
        var plate = new RgbaImage(m, m, Rgba.Hex("0E1630").WithAlpha(0f));
        var outline = Shape.RoundRect(16 * u, 16 * u, 480 * u, 480 * u, 104 * u);
        plate.Fill(outline, Paint.Vertical(Rgba.Hex("24346A"), Rgba.Hex("0E1630"), 16 * u, 496 * u));
        plate.Fill(outline.Subtract(outline.Inflate(-3f * u)), Rgba.White.WithAlpha(0.12f));

        // The mark leaves room for its shadows; a little smaller keeps the tiles off the plate's edge.
        var mark = Resample(logo, (int)MathF.Round(m * 0.86f));
        int offset = (m - mark.Width) / 2;
        plate.DrawImage(mark, offset, offset + (int)MathF.Round(6 * u));

        var icons = new List<RgbaImage>(sizes.Count);
        foreach (var size in sizes)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
            icons.Add(size >= m ? Upscaled(plate, size) : Resample(plate, size));
        }
        return icons;
    }

    /// <summary>
    /// A smaller square copy: each new pixel is the area-weighted mean of the pixels it covers,
    /// weighted by alpha too so transparent edges bring in no stray colour.
    /// </summary>
    private static RgbaImage Resample(RgbaImage source, int size)
    {
        if (size == source.Width && size == source.Height) return source;
        var rows = Shrink(ToPremultiplied(source), source.Width, source.Height, size, horizontal: true);
        var both = Shrink(rows, size, source.Height, size, horizontal: false);
        var result = new RgbaImage(size, size, Rgba.Transparent);
        for (int i = 0, o = 0; i < both.Length; i += 4, o += 4)
        {
            float a = both[i + 3];
            if (a <= 0f) continue;
            result.Pixels[o] = ToByte(both[i] / a);
            result.Pixels[o + 1] = ToByte(both[i + 1] / a);
            result.Pixels[o + 2] = ToByte(both[i + 2] / a);
            result.Pixels[o + 3] = ToByte(a);
        }
        return result;
    }

    /// <summary>A larger square copy, nearest pixel (the icon is only ever asked for at most its own size).</summary>
    private static RgbaImage Upscaled(RgbaImage source, int size)
    {
        var result = new RgbaImage(size, size, Rgba.Transparent);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                int si = (((y * source.Height / size) * source.Width) + (x * source.Width / size)) * 4;
                source.Pixels.AsSpan(si, 4).CopyTo(result.Pixels.AsSpan(((y * size) + x) * 4, 4));
            }
        }
        return result;
    }

    private static float[] ToPremultiplied(RgbaImage image)
    {
        var p = image.Pixels;
        var f = new float[p.Length];
        for (var i = 0; i < p.Length; i += 4)
        {
            float a = p[i + 3] / 255f;
            f[i] = p[i] / 255f * a;
            f[i + 1] = p[i + 1] / 255f * a;
            f[i + 2] = p[i + 2] / 255f * a;
            f[i + 3] = a;
        }
        return f;
    }

    /// <summary>Box-filters one axis of a premultiplied picture down to <paramref name="target"/> pixels.</summary>
    private static float[] Shrink(float[] from, int w, int h, int target, bool horizontal)
    {
        int length = horizontal ? w : h;
        int outW = horizontal ? target : w, outH = horizontal ? h : target;
        var to = new float[outW * outH * 4];
        float step = (float)length / target;
        for (var t = 0; t < target; t++)
        {
            float start = t * step, end = start + step;
            for (var s = (int)start; s < Math.Min(length, (int)MathF.Ceiling(end)); s++)
            {
                float weight = (MathF.Min(end, s + 1) - MathF.Max(start, s)) / step;
                if (weight <= 0f) continue;
                int lines = horizontal ? h : w;
                for (var l = 0; l < lines; l++)
                {
                    int si = horizontal ? ((l * w) + s) * 4 : ((s * w) + l) * 4;
                    int ti = horizontal ? ((l * outW) + t) * 4 : ((t * outW) + l) * 4;
                    for (var k = 0; k < 4; k++) to[ti + k] += from[si + k] * weight;
                }
            }
        }
        return to;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
