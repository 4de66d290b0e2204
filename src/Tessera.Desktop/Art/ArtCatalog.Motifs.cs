using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    /// <summary>The dark line every coloured sticker is drawn with, so it reads on light and dark blocks alike.</summary>
    private static readonly Rgba Ink = Rgba.Hex("2A1B3D");

    /// <summary>
    /// Where a picture designed on a 100 × 100 grid lands in an image: its top-left corner and how
    /// many pixels one grid unit is. One drawing serves an 80 px icon and a 360 px picture alike.
    /// </summary>
    private readonly record struct Frame(float Left, float Top, float Scale)
    {
        public Shape Map(Shape unit) => new ScaledShape(unit, Scale, Left, Top);

        public float Y(float unit) => Top + (unit * Scale);

        public float X(float unit) => Left + (unit * Scale);

        public Paint Vertical(string top, string bottom, float y0, float y1) =>
            Paint.Vertical(Rgba.Hex(top), Rgba.Hex(bottom), Y(y0), Y(y1));

        public Paint Radial(string centre, string edge, float cx, float cy, float radius) =>
            Paint.Radial(Rgba.Hex(centre), Rgba.Hex(edge), X(cx), Y(cy), radius * Scale);
    }

    /// <summary>One coloured part of a sticker; an inked part gets its own dark outline, drawn just before it.</summary>
    private readonly record struct Layer(Shape Shape, Paint Paint, bool Inked);

    /// <summary>Collects the parts of a sticker in grid units, bottom first.</summary>
    private sealed class Sticker(Frame frame)
    {
        public Frame Frame { get; } = frame;

        public List<Layer> Layers { get; } = [];

        /// <summary>A part with an outline of its own: the parts that make the silhouette.</summary>
        public void Inked(Shape unit, Paint paint) => Layers.Add(new Layer(Frame.Map(unit), paint, true));

        /// <summary>A detail painted inside what is already there.</summary>
        public void Plain(Shape unit, Paint paint) => Layers.Add(new Layer(Frame.Map(unit), paint, false));

        public void Plain(Shape unit, string hex, float alpha = 1f) => Plain(unit, Rgba.Hex(hex).WithAlpha(alpha));

        /// <summary>
        /// Paints the sticker: a halo of <paramref name="halo"/> pixels round the whole silhouette
        /// (skipped at 0), then each part, inked ones over an outline of <paramref name="ink"/> pixels.
        /// </summary>
        public void Draw(RgbaImage image, float ink, float halo, Rgba haloColour)
        {
            if (halo > 0f)
            {
                var inked = new List<Shape>();
                foreach (var layer in Layers)
                {
                    if (layer.Inked)
                    {
                        inked.Add(layer.Shape);
                    }
                }

                image.Fill(Shape.Union([.. inked]).Inflate(ink + halo), haloColour);
            }

            foreach (var layer in Layers)
            {
                if (layer.Inked)
                {
                    image.Fill(layer.Shape.Inflate(ink), Ink);
                }

                image.Fill(layer.Shape, layer.Paint);
            }
        }
    }

    /// <summary>
    /// A copy of a grey picture in <paramref name="colour"/>: grey g becomes the colour taken g of
    /// the way to white, and alpha is kept. Painting white over grey and then tinting gives what
    /// painting white over the colour would, so one grey drawing serves every colour.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    private static RgbaImage Tint(RgbaImage grey, Rgba colour)
    {
        Span<byte> r = stackalloc byte[256], g = stackalloc byte[256], b = stackalloc byte[256];
        for (int i = 0; i < 256; i++)
        {
            var c = colour.Lighten(i / 255f);
            r[i] = (byte)((c.R * 255f) + 0.5f);
            g[i] = (byte)((c.G * 255f) + 0.5f);
            b[i] = (byte)((c.B * 255f) + 0.5f);
        }

        var image = new RgbaImage(grey.Width, grey.Height, Rgba.Transparent);
        var from = grey.Pixels;
        var to = image.Pixels;
        for (int i = 0; i < from.Length; i += 4)
        {
            byte level = from[i];
            to[i] = r[level];
            to[i + 1] = g[level];
            to[i + 2] = b[level];
            to[i + 3] = from[i + 3];
        }

        return image;
    }

    /// <summary>Copies the left half, mirrored, over the right: for pictures symmetric only across.</summary>
    [MethodImpl(Hot.Loop)]
    private static void MirrorLeftHalf(RgbaImage image)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(image.Pixels.AsSpan());
        int w = image.Width;
        for (int y = 0; y < image.Height; y++)
        {
            int row = y * w;
            for (int x = 0; x < w / 2; x++)
            {
                pixels[row + w - 1 - x] = pixels[row + x];
            }
        }
    }

    /// <summary>A four-pointed twinkle, the sparkle used round stickers and badges.</summary>
    private static Shape Twinkle(float cx, float cy, float radius) => Shape.Star(cx, cy, radius, radius * 0.3f, 4);

    /// <summary>The points of a burst: <paramref name="points"/> tips on an ellipse, the first straight up.</summary>
    private static Shape Burst(float cx, float cy, float outerX, float outerY, float innerX, float innerY, int points, float[]? wobble = null)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float angle = (-MathF.PI / 2f) + (i * MathF.PI / points);
            float k = wobble == null ? 1f : wobble[i % wobble.Length];
            bool tip = i % 2 == 0;
            xy[i * 2] = cx + ((tip ? outerX : innerX) * k * MathF.Cos(angle));
            xy[(i * 2) + 1] = cy + ((tip ? outerY : innerY) * k * MathF.Sin(angle));
        }

        return Shape.Polygon(xy);
    }
}

/// <summary>
/// A shape scaled by a factor about the origin, then moved. Distances scale with it, so the
/// one-per-pixel bound the painter relies on still holds.
/// </summary>
internal sealed class ScaledShape : Shape
{
    private readonly Shape _shape;
    private readonly float _scale;
    private readonly float _inverse;
    private readonly float _dx;
    private readonly float _dy;

    public ScaledShape(Shape shape, float scale, float dx, float dy)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        _shape = shape;
        _scale = scale;
        _inverse = 1f / scale;
        _dx = dx;
        _dy = dy;
        var b = shape.Bounds;
        Bounds = new ShapeBounds((b.Left * scale) + dx, (b.Top * scale) + dy, (b.Right * scale) + dx, (b.Bottom * scale) + dy);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y) => _shape.Distance((x - _dx) * _inverse, (y - _dy) * _inverse) * _scale;
}
