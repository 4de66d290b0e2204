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
public sealed partial class RgbaImage
{
    // The bits of a pixel read as one uint that hold R, G and B (alpha is the fourth byte in memory).
    private static readonly uint ColourBits = BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u;

    public RgbaImage(int width, int height)
        : this(width, height, Rgba.TransparentWhite)
    {
    }

    /// <param name="background">
    /// The starting colour. Its RGB matters even at alpha 0: the filtered, mipmapped texture
    /// blends it into the edges, so white sprites start transparent white and shadows transparent black.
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

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, four per pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    public void Clear(Rgba colour) => MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan()).Fill(Pack(colour));

    public Rgba GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Rgba.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba colour)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(colour.R);
        Pixels[i + 1] = ToByte(colour.G);
        Pixels[i + 2] = ToByte(colour.B);
        Pixels[i + 3] = ToByte(colour.A);
    }

    /// <summary>Paints the shape over what is there ("over" compositing).</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var painter = new PaintVisitor(this, paint, opacity);
        Walk(shape, Around(shape.Bounds, 1f), 0.5f, 0.5f, ref painter);
    }

    /// <summary>
    /// Paints the shape with a colour worked out per pixel (bevels, shading). The shader is told the
    /// true distance down to <paramref name="exactDepth"/> inside the edge; deeper pixels are told
    /// −<paramref name="exactDepth"/>, which spares asking the shape for each of them.
    /// </summary>
    public void Fill(Shape shape, PixelShader shader, float exactDepth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(shader);
        float depth = MathF.Max(0.5f, exactDepth);
        var shading = new ShaderVisitor(this, shader, depth);
        Walk(shape, Around(shape.Bounds, 1f), 0.5f, depth, ref shading);
    }

    /// <summary>
    /// A soft shadow of the shape: the shape blurred by a Gaussian that fades from full to none over
    /// about <paramref name="blur"/> pixels, moved by (dx, dy), painted over what is there.
    /// </summary>
    public void Shadow(Shape shape, Rgba colour, float blur, float dx = 0f, float dy = 0f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(blur);
        float sigma = blur / 2f;
        float reach = 3.2f * sigma;
        var moved = shape.Translate(dx, dy);
        var shadow = new ShadowVisitor(this, colour, 1f / (sigma * MathF.Sqrt(2f)));
        Walk(moved, Around(moved.Bounds, reach + 1f), reach, reach, ref shadow);
    }

    /// <summary>Cuts the shape out: what is under it becomes transparent ("destination out").</summary>
    public void Erase(Shape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var eraser = new EraseVisitor(this);
        Walk(shape, Around(shape.Bounds, 1f), 0.5f, 0.5f, ref eraser);
    }

    /// <summary>Keeps only what lies inside the shape ("destination in"), with an antialiased edge.</summary>
    public void Mask(Shape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var mask = new MaskVisitor(this);
        Walk(shape, (0, 0, Width, Height), 0.5f, 0.5f, ref mask);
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
                int si = source.Index(sx, sy);
                int ti = Index(x + sx, y + sy);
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

                var c = Rgba.FromBytes(source.Pixels[si], source.Pixels[si + 1], source.Pixels[si + 2], a);
                Over(ti, c, c.A * opacity);
            }
        }
    }

    /// <summary>
    /// Gives fully transparent pixels within <paramref name="reach"/> pixels of a visible one that
    /// pixel's colour (alpha stays 0), so texture filtering and mipmaps of a coloured sprite blend
    /// its edge with its own colour rather than with whatever the background held.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    public void BleedEdges(int reach)
    {
        var seen = new bool[Width * Height];
        var frontier = new List<int>();
        var pixels = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        for (int p = 0; p < seen.Length; p++)
        {
            seen[p] = Pixels[(p * 4) + 3] > 0;
        }

        for (int p = 0; p < seen.Length; p++)
        {
            if (seen[p])
            {
                Spread(p, seen, frontier, pixels);
            }
        }

        for (int step = 1; step < reach && frontier.Count > 0; step++)
        {
            var current = frontier.ToArray();
            frontier.Clear();
            foreach (int p in current)
            {
                Spread(p, seen, frontier, pixels);
            }
        }
    }

    [MethodImpl(Hot.Step)]
    private void Spread(int p, bool[] seen, List<int> frontier, Span<uint> pixels)
    {
        int x = p % Width;
        if (x > 0)
        {
            Claim(p, p - 1, seen, frontier, pixels);
        }

        if (x < Width - 1)
        {
            Claim(p, p + 1, seen, frontier, pixels);
        }

        if (p >= Width)
        {
            Claim(p, p - Width, seen, frontier, pixels);
        }

        if (p + Width < seen.Length)
        {
            Claim(p, p + Width, seen, frontier, pixels);
        }
    }

    [MethodImpl(Hot.Step)]
    private static void Claim(int from, int to, bool[] seen, List<int> frontier, Span<uint> pixels)
    {
        if (seen[to])
        {
            return;
        }

        seen[to] = true;
        frontier.Add(to);
        pixels[to] = pixels[from] & ColourBits;
    }

    private (int X0, int Y0, int X1, int Y1) Around(ShapeBounds b, float margin) => (
        Math.Max(0, (int)MathF.Floor(b.Left - margin)),
        Math.Max(0, (int)MathF.Floor(b.Top - margin)),
        Math.Min(Width, (int)MathF.Ceiling(b.Right + margin)),
        Math.Min(Height, (int)MathF.Ceiling(b.Bottom + margin)));

    [MethodImpl(Hot.Step)]
    private void Over(int i, Rgba c, float alpha)
    {
        if (alpha <= 0f)
        {
            return;
        }

        if (alpha >= 1f)
        {
            Pixels[i] = ToByte(c.R);
            Pixels[i + 1] = ToByte(c.G);
            Pixels[i + 2] = ToByte(c.B);
            Pixels[i + 3] = 255;
            return;
        }

        const float inv255 = 1f / 255f;
        byte below = Pixels[i + 3];
        if (below == 0)
        {
            // PERF: most drawing lands on transparent or opaque pixels, which need no division.
            Pixels[i] = ToByte(c.R);
            Pixels[i + 1] = ToByte(c.G);
            Pixels[i + 2] = ToByte(c.B);
            Pixels[i + 3] = ToByte(alpha);
            return;
        }

        if (below == 255)
        {
            float rest = 1f - alpha;
            Pixels[i] = ToByte((c.R * alpha) + (Pixels[i] * inv255 * rest));
            Pixels[i + 1] = ToByte((c.G * alpha) + (Pixels[i + 1] * inv255 * rest));
            Pixels[i + 2] = ToByte((c.B * alpha) + (Pixels[i + 2] * inv255 * rest));
            return;
        }

        float keep = below * inv255 * (1f - alpha);
        float outA = alpha + keep;
        float inv = 1f / outA;
        Pixels[i] = ToByte(((c.R * alpha) + (Pixels[i] * inv255 * keep)) * inv);
        Pixels[i + 1] = ToByte(((c.G * alpha) + (Pixels[i + 1] * inv255 * keep)) * inv);
        Pixels[i + 2] = ToByte(((c.B * alpha) + (Pixels[i + 2] * inv255 * keep)) * inv);
        Pixels[i + 3] = ToByte(outA);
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

    [MethodImpl(Hot.Step)]
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    [MethodImpl(Hot.Step)]
    private static byte ToByte(float value) => (byte)(int)((Math.Clamp(value, 0f, 1f) * 255f) + 0.5f);

    /// <summary>Complementary error function (Abramowitz and Stegun 7.1.26, error below 1.5e-7).</summary>
    [MethodImpl(Hot.Step)]
    private static float Erfc(float x)
    {
        float z = MathF.Abs(x);
        float t = 1f / (1f + (0.3275911f * z));
        float poly = t * (0.254829592f + (t * (-0.284496736f + (t * (1.421413741f + (t * (-1.453152027f + (t * 1.061405429f))))))));
        float erfc = poly * MathF.Exp(-z * z);
        return x >= 0f ? erfc : 2f - erfc;
    }
}
