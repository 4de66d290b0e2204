using System.Runtime.CompilerServices;
using Tessera.Game.Content;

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
            sprites.Add(new ArtSprite(SpriteNames.Block(id), image));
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

        // PERF: only the rim needs shading per pixel; the face inside it is flat. The two overlap
        // by two pixels so that no seam of partial alpha shows between them.
        image.Fill(shape.Inflate(-(bevel - 1f)), baseColour);
        var rim = shape.Subtract(shape.Inflate(-(bevel + 1f)));
        image.Fill(rim, [MethodImpl(Hot.Loop)] (px, py, _) =>
        {
            float depth = -shape.Distance(px, py);
            var (nx, ny) = Normal(shape, px, py);
            float facing = (nx * lightX) + (ny * lightY);
            var lit = facing >= 0f ? baseColour.Lighten(0.42f * facing) : baseColour.Darken(0.34f * -facing);
            return Rgba.Lerp(lit, baseColour, SmoothStep(bevel - 1f, bevel + 1f, depth));
        });

        // A soft sheen on the upper face and a faint shade on the lower, the tile's inner gradient.
        float inner = size - (2 * bevel);
        image.Fill(
            Shape.RoundRect(x + bevel, y + bevel, inner, inner * 0.5f, 12f * s),
            Paint.Vertical(Rgba.White.WithAlpha(0.18f), Rgba.White.WithAlpha(0f), y + bevel, y + (size * 0.5f)));
        image.Fill(
            Shape.RoundRect(x + bevel, y + (size * 0.5f), inner, inner * 0.5f, 12f * s),
            Paint.Vertical(Rgba.Black.WithAlpha(0f), Rgba.Black.WithAlpha(0.08f), y + (size * 0.5f), y + size - bevel));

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
