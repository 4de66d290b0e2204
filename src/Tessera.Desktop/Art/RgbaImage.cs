using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Art;

/// <summary>Works out the colour of one pixel of a shape, given the pixel centre and its signed distance.</summary>
public delegate Rgba PixelShader(float x, float y, float distance);

/// <summary>
/// An RGBA8 picture with straight (not premultiplied) alpha, row by row from the top, and the few
/// drawing operations the generated art needs. Shapes are drawn from their signed distance with
/// one pixel of antialiasing: a pixel is covered by 0.5 − distance at its centre, clamped to 0..1.
/// </summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height)
        : this(width, height, Rgba.TransparentWhite)
    {
    }

    /// <param name="background">
    /// The starting colour. Its RGB matters even at alpha 0: the filtered, mipmapped texture
    /// blends it into the edges, so white sprites start transparent white, shadows transparent
    /// black and coloured sprites transparent in their edge colour. Antialiased edge pixels take
    /// the colour drawn on them, whatever was there.
    /// </param>
    public RgbaImage(int width, int height, Rgba background)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Clear(background);
    }

    /// <summary>A picture over pixels made elsewhere (read back from the cache): RGBA, four bytes a pixel, not copied.</summary>
    internal RgbaImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4) throw new ArgumentException("Four bytes a pixel, no more, no fewer.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, four per pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    [MethodImpl(Hot.Loop)]
    public void Clear(Rgba colour)
    {
        // NOTE: plain loops rather than Span.Fill, whose generic code would start out unoptimised.
        uint packed = Pack(colour);
        var pixels = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        for (int p = 0; p < pixels.Length; p++)
        {
            pixels[p] = packed;
        }
    }

    public Rgba GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Rgba.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Paints the shape over what is there ("over" compositing).</summary>
    [MethodImpl(Hot.Loop)]
    public void Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var area = Around(shape.Bounds, 1f);
        var pixels = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        Span<float> distances = stackalloc float[area.X1 - area.X0];
        for (int y = area.Y0; y < area.Y1; y++)
        {
            float py = y + 0.5f;
            Scan(shape, py, area.X0, distances, 0.5f, 0.5f);

            // The colour is worked out once per row unless it changes along the row.
            var c = paint.At(0f, py);
            bool opaque = paint.IsUniformAlongRows && c.A * opacity >= 1f;
            uint packed = Pack(c);
            byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B);
            for (int k = 0; k < distances.Length; k++)
            {
                float coverage = Coverage(distances[k]);
                if (coverage <= 0f)
                {
                    continue;
                }

                int x = area.X0 + k;
                if (opaque && coverage >= 1f)
                {
                    pixels[(y * Width) + x] = packed;
                }
                else if (paint.IsUniformAlongRows)
                {
                    Over(((y * Width) + x) * 4, r, g, b, c.A * coverage * opacity);
                }
                else
                {
                    var here = paint.At(x + 0.5f, py);
                    Over(((y * Width) + x) * 4, here, here.A * coverage * opacity);
                }
            }
        }
    }

    /// <summary>
    /// Paints the shape with a colour worked out per pixel (bevels, shading). The shader is told the
    /// true distance down to <paramref name="exactDepth"/> inside the edge; deeper pixels are told
    /// −<paramref name="exactDepth"/>, which spares asking the shape for each of them.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    public void Fill(Shape shape, PixelShader shader, float exactDepth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(shader);
        var area = Around(shape.Bounds, 1f);
        float depth = MathF.Max(0.5f, exactDepth);
        Span<float> distances = stackalloc float[area.X1 - area.X0];
        for (int y = area.Y0; y < area.Y1; y++)
        {
            float py = y + 0.5f;
            Scan(shape, py, area.X0, distances, 0.5f, depth);
            for (int k = 0; k < distances.Length; k++)
            {
                float d = distances[k];
                float coverage = Coverage(d);
                if (coverage > 0f)
                {
                    int x = area.X0 + k;
                    var c = shader(x + 0.5f, py, d);
                    Over(((y * Width) + x) * 4, c, c.A * coverage);
                }
            }
        }
    }

    /// <summary>
    /// A soft shadow of the shape: the shape blurred by a Gaussian that fades from full to none over
    /// about <paramref name="blur"/> pixels, moved by (dx, dy), painted over what is there.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    public void Shadow(Shape shape, Rgba colour, float blur, float dx = 0f, float dy = 0f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(blur);
        float sigma = blur / 2f;
        float reach = 3.2f * sigma;
        float scale = 1f / (sigma * MathF.Sqrt(2f));
        var moved = shape.Translate(dx, dy);
        var area = Around(moved.Bounds, reach + 1f);
        byte r = ToByte(colour.R), g = ToByte(colour.G), b = ToByte(colour.B);
        Span<float> distances = stackalloc float[area.X1 - area.X0];
        for (int y = area.Y0; y < area.Y1; y++)
        {
            Scan(moved, y + 0.5f, area.X0, distances, reach, reach);
            for (int k = 0; k < distances.Length; k++)
            {
                float d = distances[k];
                if (d < reach)
                {
                    Over(((y * Width) + area.X0 + k) * 4, r, g, b, colour.A * 0.5f * Erfc(d * scale));
                }
            }
        }
    }

    /// <summary>Keeps only what lies inside the shape ("destination in"), with an antialiased edge.</summary>
    public void Mask(Shape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ScaleAlpha(shape, (0, 0, Width, Height), keepInside: true);
    }

    /// <summary>Draws another image over this one with its top-left corner at (x, y).</summary>
    [MethodImpl(Hot.Loop)]
    public void DrawImage(RgbaImage source, int x, int y, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int sy = Math.Max(0, -y); sy < source.Height && y + sy < Height; sy++)
        {
            for (int sx = Math.Max(0, -x); sx < source.Width && x + sx < Width; sx++)
            {
                int si = ((sy * source.Width) + sx) * 4;
                int ti = (((y + sy) * Width) + x + sx) * 4;
                byte a = source.Pixels[si + 3];
                if (a == 0)
                {
                    continue;
                }

                if (a == 255 && opacity >= 1f)
                {
                    source.Pixels.AsSpan(si, 4).CopyTo(Pixels.AsSpan(ti, 4));
                    continue;
                }

                Over(ti, source.Pixels[si], source.Pixels[si + 1], source.Pixels[si + 2], a / 255f * opacity);
            }
        }
    }

    /// <summary>
    /// Copies the top-left quarter, mirrored, over the other three. PERF: a sprite symmetric about
    /// both axes is drawn a quarter at a time. Odd sizes keep their middle row and column as drawn.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    public void MirrorQuarter()
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        int halfW = (Width + 1) / 2, halfH = (Height + 1) / 2;
        for (int y = 0; y < halfH; y++)
        {
            int top = y * Width, bottom = (Height - 1 - y) * Width;
            for (int x = 0; x < halfW; x++)
            {
                uint p = pixels[top + x];
                pixels[top + Width - 1 - x] = p;
                pixels[bottom + x] = p;
                pixels[bottom + Width - 1 - x] = p;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="distances"/> with the shape's distance at the pixel centres of one row
    /// from <paramref name="x0"/>. PERF: a distance changes by at most one per pixel, so a pixel at
    /// distance d beyond a limit vouches for the next d − limit pixels as well; those get the limit
    /// itself, and the shape is asked about only a few pixels of each row.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    private static void Scan(Shape shape, float py, int x0, Span<float> distances, float outsideFrom, float insideFrom)
    {
        int k = 0;
        while (k < distances.Length)
        {
            float d = shape.Distance(x0 + k + 0.5f, py);
            if (d >= outsideFrom)
            {
                int end = Math.Min(distances.Length, k + 1 + (int)(d - outsideFrom));
                for (; k < end; k++)
                {
                    distances[k] = outsideFrom;
                }
            }
            else if (d <= -insideFrom)
            {
                int end = Math.Min(distances.Length, k + 1 + (int)(-d - insideFrom));
                for (; k < end; k++)
                {
                    distances[k] = -insideFrom;
                }
            }
            else
            {
                distances[k++] = d;
            }
        }
    }

    [MethodImpl(Hot.Loop)]
    private void ScaleAlpha(Shape shape, (int X0, int Y0, int X1, int Y1) area, bool keepInside)
    {
        Span<float> distances = stackalloc float[area.X1 - area.X0];
        for (int y = area.Y0; y < area.Y1; y++)
        {
            Scan(shape, y + 0.5f, area.X0, distances, 0.5f, 0.5f);
            for (int k = 0; k < distances.Length; k++)
            {
                float coverage = Coverage(distances[k]);
                float keep = keepInside ? coverage : 1f - coverage;
                if (keep < 1f)
                {
                    int i = (((y * Width) + area.X0 + k) * 4) + 3;
                    Pixels[i] = ToByte(Pixels[i] / 255f * keep);
                }
            }
        }
    }

    private (int X0, int Y0, int X1, int Y1) Around(ShapeBounds b, float margin)
    {
        int x0 = Math.Clamp((int)MathF.Floor(b.Left - margin), 0, Width);
        int y0 = Math.Clamp((int)MathF.Floor(b.Top - margin), 0, Height);
        return (x0, y0, Math.Clamp((int)MathF.Ceiling(b.Right + margin), x0, Width), Math.Clamp((int)MathF.Ceiling(b.Bottom + margin), y0, Height));
    }

    /// <summary>Composites a colour with straight alpha over pixel <paramref name="i"/> (a byte offset).</summary>
    [MethodImpl(Hot.Loop)]
    private void Over(int i, Rgba c, float alpha) => Over(i, ToByte(c.R), ToByte(c.G), ToByte(c.B), alpha);

    /// <summary>
    /// The "over" operator in integer arithmetic. PERF: most drawing lands on opaque or fully
    /// transparent pixels, which need no division.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    private void Over(int i, byte r, byte g, byte b, float alpha)
    {
        int a = alpha >= 1f ? 255 : (int)((alpha * 255f) + 0.5f);
        if (a <= 0)
        {
            return;
        }

        var p = Pixels;
        int below = p[i + 3];
        if (a == 255 || below == 0)
        {
            p[i] = r;
            p[i + 1] = g;
            p[i + 2] = b;
            p[i + 3] = (byte)a;
            return;
        }

        int rest = 255 - a;
        if (below == 255)
        {
            p[i] = Div255((r * a) + (p[i] * rest));
            p[i + 1] = Div255((g * a) + (p[i + 1] * rest));
            p[i + 2] = Div255((b * a) + (p[i + 2] * rest));
            return;
        }

        // Both partly transparent: weights a × 255 for the new colour, below × (255 − a) for the old.
        int mine = a * 255;
        int theirs = below * rest;
        int total = mine + theirs;
        int half = total / 2;
        p[i] = (byte)(((r * mine) + (p[i] * theirs) + half) / total);
        p[i + 1] = (byte)(((g * mine) + (p[i + 1] * theirs) + half) / total);
        p[i + 2] = (byte)(((b * mine) + (p[i + 2] * theirs) + half) / total);
        p[i + 3] = Div255(total);
    }

    /// <summary>x / 255, rounded, for x in 0..65535.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Div255(int x)
    {
        x += 128;
        return (byte)((x + (x >> 8)) >> 8);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside {Width} × {Height}.");
        }

        return ((y * Width) + x) * 4;
    }

    /// <summary>A colour as the four bytes of one pixel, read as one uint in memory order.</summary>
    private static uint Pack(Rgba colour)
    {
        Span<byte> one = [ToByte(colour.R), ToByte(colour.G), ToByte(colour.B), ToByte(colour.A)];
        return MemoryMarshal.Read<uint>(one);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float value) => (byte)(int)((Math.Clamp(value, 0f, 1f) * 255f) + 0.5f);

    /// <summary>Complementary error function (Abramowitz and Stegun 7.1.26, error below 1.5e-7).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Erfc(float x)
    {
        float z = MathF.Abs(x);
        float t = 1f / (1f + (0.3275911f * z));
        float poly = t * (0.254829592f + (t * (-0.284496736f + (t * (1.421413741f + (t * (-1.453152027f + (t * 1.061405429f))))))));
        float erfc = poly * MathF.Exp(-z * z);
        return x >= 0f ? erfc : 2f - erfc;
    }
}
