using Tessera.Game.Content;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    private static void AddDecorations(List<ArtSprite> sprites, IReadOnlyList<ArtSprite> blocks)
    {
        sprites.Add(new ArtSprite(SpriteNames.Coin, Coin()));
        sprites.Add(new ArtSprite(LogoSprite, LogoTiles(blocks)));
        sprites.Add(new ArtSprite(SpriteNames.CheckMarkBadge, CheckBadge()));
        sprites.Add(new ArtSprite(SpriteNames.Hand, PointingHand()));
    }

    /// <summary>
    /// The tutorial's pointing hand, index finger up with its tip at (66, 6): white with a dark rim
    /// and a soft shade toward the wrist, so it reads over the dimmed board in both themes.
    /// </summary>
    private static RgbaImage PointingHand()
    {
        var image = new RgbaImage(160, 160, Rgba.Grey(0.25f, 0f));
        var hand = Shape.Union(
            Shape.Capsule(66, 20, 66, 84, 13),
            Shape.RoundRect(50, 74, 78, 56, 24),
            Shape.Capsule(89, 78, 89, 90, 12),
            Shape.Capsule(108, 82, 108, 94, 11.5f),
            Shape.Capsule(123, 88, 123, 98, 10),
            Shape.Capsule(54, 106, 37, 86, 11),
            Shape.RoundRect(62, 126, 58, 22, 6));
        image.Shadow(hand, Rgba.Black.WithAlpha(0.35f), 5f, 0f, 3f);
        image.Fill(hand.Inflate(5.5f), Rgba.Grey(0.25f));
        image.Fill(hand, Paint.Vertical(Rgba.White, Rgba.Grey(0.84f), 10, 150));
        // Creases between the folded fingers and the nail of the pointing one.
        image.Fill(Shape.Capsule(98.5f, 80, 98.5f, 90, 1.6f), Rgba.Grey(0.62f));
        image.Fill(Shape.Capsule(116, 86, 116, 95, 1.6f), Rgba.Grey(0.62f));
        image.Fill(Shape.RoundRect(59, 14, 14, 13, 6), Rgba.Grey(0.9f));
        image.Fill(Shape.Capsule(62, 134, 120, 134, 1.6f), Rgba.Grey(0.6f));
        return image;
    }

    private static RgbaImage Coin()
    {
        var image = new RgbaImage(160, 160, Rgba.Hex("CF8E17").WithAlpha(0f));
        image.Fill(Shape.Circle(80, 80, 76), Paint.Vertical(Rgba.Hex("EDAA22"), Rgba.Hex("B06F0C"), 4, 156));
        image.Fill(Shape.Ring(80, 80, 75.5f, 1f), Rgba.Hex("8F5708").WithAlpha(0.5f));
        image.Fill(Shape.Circle(80, 80, 65), Paint.Vertical(Rgba.Hex("FFE27E"), Rgba.Hex("F3AE24"), 15, 145));

        // Raised details: a dark lip below and a light lip above each, then the detail itself.
        var ring = Shape.Ring(80, 80, 52, 3f);
        var star = Shape.Star(80, 82, 26, 11).Inflate(2.5f);
        foreach (var detail in new[] { ring, star })
        {
            image.Fill(detail.Translate(0, 1.5f), Rgba.Hex("B97A10").WithAlpha(0.85f));
            image.Fill(detail.Translate(0, -1.2f), Rgba.Hex("FFF4C4").WithAlpha(0.9f));
            image.Fill(detail, Paint.Vertical(Rgba.Hex("FBCB4A"), Rgba.Hex("EAA21E"), 30, 130));
        }

        image.Fill(Shape.Ellipse(54, 50, 17, 7).Rotate(-42, 54, 50), Rgba.White.WithAlpha(0.55f));
        image.Fill(Shape.Star(114, 38, 11, 2.6f, 4), Rgba.White.WithAlpha(0.9f));
        return image;
    }

    /// <summary>The title mark: block tiles laid as a mosaic with one piece still missing.</summary>
    private static RgbaImage LogoTiles(IReadOnlyList<ArtSprite> blocks)
    {
        const int size = 512, gap = 24, margin = 40, blurRoom = 28;

        // Colour ids by grid position, top row first; 0 is the gap the next piece would fill.
        int[] layout = [1, 4, 0, 3, 6, 2, 5, 7, 8];
        var image = new RgbaImage(size, size, Rgba.Transparent);

        // PERF: every tile casts the same shadow, so it is blurred once and stamped.
        var shadow = new RgbaImage(BlockSize + (2 * blurRoom), BlockSize + (2 * blurRoom), Rgba.Transparent);
        shadow.Shadow(Shape.RoundRect(blurRoom, blurRoom, BlockSize, BlockSize, 18f), Rgba.Black.WithAlpha(0.3f), 16f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < layout.Length; i++)
            {
                if (layout[i] == 0)
                {
                    continue;
                }

                int x = margin + ((i % 3) * (BlockSize + gap));
                int y = margin + ((i / 3) * (BlockSize + gap));
                if (pass == 0)
                {
                    image.DrawImage(shadow, x - blurRoom, y - blurRoom + 7);
                }
                else
                {
                    image.DrawImage(blocks[layout[i] - 1].Image, x, y);
                }
            }
        }

        return image;
    }

    private static RgbaImage CheckBadge()
    {
        var image = new RgbaImage(96, 96, Rgba.Hex("38B955").WithAlpha(0f));
        image.Fill(Shape.Circle(48, 48, 46), Paint.Vertical(Rgba.Hex("4CD964"), Rgba.Hex("24A148"), 2, 94));
        image.Fill(Shape.Ring(48, 48, 41.5f, 1.5f), Rgba.White.WithAlpha(0.22f));
        image.Fill(Shape.Polyline(6f, 28, 50, 42, 64, 69, 35), Rgba.White);
        return image;
    }
}
