using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    private const int BlockSize = 128;

    private static void AddBlocks(List<ArtSprite> sprites)
    {
        for (int id = 1; id <= BlockColors.Count; id++)
        {
            var image = new RgbaImage(BlockSize, BlockSize, BlockColor(id).ToRgba().WithAlpha(0f));
            DrawBlock(image, 0, 0, BlockSize, id);
            image.BleedEdges(4);
            sprites.Add(new ArtSprite(id.ToString(System.Globalization.CultureInfo.InvariantCulture), image));
        }
    }

    /// <summary>A bevelled block of colour <paramref name="colorId"/> in a square of side <paramref name="size"/> at (x, y).</summary>
    private static void DrawBlock(RgbaImage image, float x, float y, float size, int colorId)
    {
        float s = size / BlockSize;
        var baseColour = BlockColor(colorId).ToRgba();
        var shape = Shape.RoundRect(x, y, size, size, 18f * s);
        float bevel = 9f * s;

        // Light from the top left, a little more from above than from the side.
        const float lightX = -0.6f, lightY = -0.8f;
        var top = baseColour.Lighten(0.10f);
        var bottom = baseColour.Darken(0.08f);
        image.Fill(shape, [MethodImpl(Hot.Loop)] (px, py, d) =>
        {
            var face = Rgba.Lerp(top, bottom, Math.Clamp((py - y) / size, 0f, 1f));
            float depth = -d;
            if (depth >= bevel + 1f)
            {
                return face;
            }

            var (nx, ny) = Normal(shape, px, py);
            float facing = (nx * lightX) + (ny * lightY);
            var rim = facing >= 0f ? baseColour.Lighten(0.42f * facing) : baseColour.Darken(0.34f * -facing);
            float onRim = 1f - SmoothStep(bevel - 1f, bevel + 1f, depth);
            return Rgba.Lerp(face, rim, onRim);
        }, exactDepth: bevel + 1f);

        // A soft sheen on the upper face, as if the tile were slightly glazed.
        var sheen = Shape.RoundRect(x + bevel, y + bevel, size - (2 * bevel), (size - (2 * bevel)) * 0.5f, 12f * s);
        image.Fill(sheen, Paint.Vertical(Rgba.White.WithAlpha(0.16f), Rgba.White.WithAlpha(0f), y + bevel, y + (size * 0.5f)));

        var mark = BlockMark(colorId, x + (size / 2f), y + (size / 2f), s);
        image.Fill(mark, MarkColour(baseColour).WithAlpha(0.18f));
    }

    /// <summary>A small symbol per colour, so two blocks differ even where their colours look alike.</summary>
    private static Shape BlockMark(int colorId, float cx, float cy, float s)
    {
        float w = 5f * s;
        float r = 20f * s;
        return colorId switch
        {
            1 => Shape.Circle(cx, cy, 13f * s),
            2 => Shape.Ring(cx, cy, r, w),
            3 => Shape.Capsule(cx - r, cy + r, cx + r, cy - r, w),
            4 => Shape.Union(Shape.Capsule(cx - r, cy, cx + r, cy, w), Shape.Capsule(cx, cy - r, cx, cy + r, w)),
            5 => Shape.Polygon(cx, cy - r, cx + r, cy, cx, cy + r, cx - r, cy).Inflate(1f * s),
            6 => Shape.Polygon(cx, cy - (r * 0.95f), cx + r, cy + (r * 0.75f), cx - r, cy + (r * 0.75f)).Inflate(2f * s),
            7 => Shape.Union(
                Shape.Capsule(cx - (r * 0.8f), cy - (r * 0.8f), cx + (r * 0.8f), cy + (r * 0.8f), w),
                Shape.Capsule(cx - (r * 0.8f), cy + (r * 0.8f), cx + (r * 0.8f), cy - (r * 0.8f), w)),
            _ => Shape.Union(
                Shape.Capsule(cx - r, cy - (9f * s), cx + r, cy - (9f * s), w),
                Shape.Capsule(cx - r, cy + (9f * s), cx + r, cy + (9f * s), w)),
        };
    }

    /// <summary>White marks on dark colours, black marks on light ones, so every mark is about as faint.</summary>
    private static Rgba MarkColour(Rgba colour)
    {
        float luminance = (0.2126f * colour.R) + (0.7152f * colour.G) + (0.0722f * colour.B);
        return luminance > 0.5f ? Rgba.Black : Rgba.White;
    }
}
