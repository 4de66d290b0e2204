/*
 * Draws one small picture per language as flat geometry and appends it to a caller's sprite list.
 * The table pairs a sprite name with a drawing delegate, so no pixels are made until AddFlags runs
 * a delegate on a fresh image. A delegate paints a square-cornered flag over the full canvas;
 * AddFlags then adds the shared glaze and rim and cuts the rounded corners last. Within a drawing
 * the order of fills matters, because later shapes cover earlier ones.
 */
using Tessera.Game.Content;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    /// <summary>
    /// The 3 : 2 canvas in pixels. Some drawings derive their positions from these two values, but
    /// others hold literal centres such as (96, 64), so a new size means revisiting those too.
    /// </summary>
    private const float FlagW = 192f;
    private const float FlagH = 128f;

    /// <summary>Language flags, simplified to plain geometry and drawn here.</summary>
    private static readonly (string Name, Action<RgbaImage> Draw)[] Flags =
    [
        (SpriteNames.Flag("en"), DrawUnionFlag),
        (SpriteNames.Flag("fr"), image => VerticalBands(image, "0055A4", "FFFFFF", "EF4135")),
        (SpriteNames.Flag("de"), image => HorizontalBands(image, "000000", "DD0000", "FFCE00")),
        (SpriteNames.Flag("it"), image => VerticalBands(image, "009246", "FFFFFF", "CE2B37")),
        (SpriteNames.Flag("pt"), DrawPortugal),
        (SpriteNames.Flag("ru"), image => HorizontalBands(image, "FFFFFF", "0039A6", "D52B1E")),
        (SpriteNames.Flag("es"), image =>
        {
            image.Fill(Shape.Rect(0, 0, FlagW, FlagH), Rgba.Hex("AA151B"));
            // The middle band runs from y = 32 to 96 over a red ground, which leaves 32 px of red
            // above and below: 1 : 2 : 1.
            image.Fill(Shape.Rect(0, FlagH / 4f, FlagW, FlagH / 2f), Rgba.Hex("F1BF00"));
        }),
        (SpriteNames.Flag("sv"), image =>
        {
            // The Nordic cross sits towards the hoist: 5 : 2 : 9 across, 4 : 2 : 4 down.
            image.Fill(Shape.Rect(0, 0, FlagW, FlagH), Rgba.Hex("006AA7"));
            // The upright arm covers x = 60 to 84, leaving 108 px on the fly side.
            image.Fill(Shape.Rect(FlagW * 5f / 16f, 0, FlagW * 2f / 16f, FlagH), Rgba.Hex("FECC02"));
            image.Fill(Shape.Rect(0, FlagH * 4f / 10f, FlagW, FlagH * 2f / 10f), Rgba.Hex("FECC02"));
        }),
        (SpriteNames.Flag("tr"), image =>
        {
            image.Fill(Shape.Rect(0, 0, FlagW, FlagH), Rgba.Hex("E30A17"));
            // The crescent is what remains of the larger disc. The cutting disc sits 8 px to the
            // right and reaches x = 97.6, past the outer disc's edge at 96, so the crescent is
            // open on that side and 14.4 px thick on the left.
            image.Fill(Shape.Circle(64, 64, 32).Subtract(Shape.Circle(72, 64, 25.6f)), Rgba.White);
            // Turning about the star's own centre changes where its tips point without moving it
            // from (106, 64).
            image.Fill(Shape.Star(106, 64, 16, 6.4f).Rotate(-90, 106, 64), Rgba.White);
        }),
        (SpriteNames.Flag("ja"), image =>
        {
            image.Fill(Shape.Rect(0, 0, FlagW, FlagH), Rgba.White);
            // The radius is 38.4 px, so the disc is three fifths of the flag's height across.
            image.Fill(Shape.Circle(96, 64, FlagH * 0.3f), Rgba.Hex("BC002D"));
        }),
        (SpriteNames.Flag("ko"), DrawKorea),
    ];

    private static void AddFlags(List<ArtSprite> sprites)
    {
        // One outline serves as the mask for the whole set, so the flags share the same corners.
        var outline = Shape.RoundRect(0, 0, FlagW, FlagH, 16);
        foreach (var (name, draw) in Flags)
        {
            var image = new RgbaImage((int)FlagW, (int)FlagH);
            // The delegate gets a new image and must cover it fully, since the steps below only
            // tint it and trim its corners.
            draw(image);

            // A light glaze and a faint rim, so white flags still show their shape on white panels.
            image.Fill(Shape.Rect(0, 0, FlagW, FlagH * 0.45f), Paint.Vertical(Rgba.White.WithAlpha(0.16f), Rgba.White.WithAlpha(0f), 0, FlagH * 0.45f));
            // Insetting by 1 px and reducing the radius from 16 to 15 keeps the rim concentric
            // with the mask, so it follows the rounded corners instead of being cut by them.
            image.Fill(Shape.RoundRect(1, 1, FlagW - 2, FlagH - 2, 15).Outline(1f), Rgba.Black.WithAlpha(0.14f));

            // The corners keep their colour at alpha 0, so filtering shows no dark fringe there.
            image.Mask(outline);
            sprites.Add(new ArtSprite(name, image));
        }
    }

    /// <summary>
    /// Takes the colours from left to right, 64 px each.
    /// </summary>
    private static void VerticalBands(RgbaImage image, string a, string b, string c)
    {
        image.Fill(Shape.Rect(0, 0, FlagW / 3f, FlagH), Rgba.Hex(a));
        image.Fill(Shape.Rect(FlagW / 3f, 0, FlagW / 3f, FlagH), Rgba.Hex(b));
        image.Fill(Shape.Rect(FlagW * 2f / 3f, 0, FlagW / 3f, FlagH), Rgba.Hex(c));
    }

    /// <summary>
    /// Takes the colours from top to bottom. A band is 42.67 px high, so the joins at y = 42.67 and
    /// 85.33 fall inside a pixel row; the next band starts at exactly the height where the last one
    /// ends.
    /// </summary>
    private static void HorizontalBands(RgbaImage image, string a, string b, string c)
    {
        image.Fill(Shape.Rect(0, 0, FlagW, FlagH / 3f), Rgba.Hex(a));
        image.Fill(Shape.Rect(0, FlagH / 3f, FlagW, FlagH / 3f), Rgba.Hex(b));
        image.Fill(Shape.Rect(0, FlagH * 2f / 3f, FlagW, FlagH / 3f), Rgba.Hex(c));
    }

    private static void DrawUnionFlag(RgbaImage image)
    {
        var white = Rgba.White;
        var red = Rgba.Hex("C8102E");
        // Stroke widths are counted in thirtieths of the height, about 4.27 px each.
        float unit = FlagH / 30f;
        image.Fill(Shape.Rect(0, 0, FlagW, FlagH), Rgba.Hex("012169"));

        // The diagonals run past the corners so their round caps fall outside the flag.
        float ex = 20f, ey = 20f * FlagH / FlagW;
        var down = (Ax: -ex, Ay: -ey, Bx: FlagW + ex, By: FlagH + ey);
        var up = (Ax: -ex, Ay: FlagH + ey, Bx: FlagW + ex, By: -ey);
        // Both white diagonals go down before the red ones; finishing one diagonal at a time would
        // let the second white stroke cut the first red one at the centre.
        foreach (var (halfWidth, colour) in new[] { (3f * unit, white), (1f * unit, red) })
        {
            image.Fill(Shape.Capsule(down.Ax, down.Ay, down.Bx, down.By, halfWidth), colour);
            image.Fill(Shape.Capsule(up.Ax, up.Ay, up.Bx, up.By, halfWidth), colour);
        }

        // The upright cross is painted after the diagonals so that it hides their crossing. White
        // is 10 units wide and red 6, which leaves a white edge of 2 units, about 8.5 px.
        foreach (var (halfWidth, colour) in new[] { (5f * unit, white), (3f * unit, red) })
        {
            image.Fill(Shape.Rect((FlagW / 2f) - halfWidth, 0, 2f * halfWidth, FlagH), colour);
            image.Fill(Shape.Rect(0, (FlagH / 2f) - halfWidth, FlagW, 2f * halfWidth), colour);
        }
    }

    private static void DrawPortugal(RgbaImage image)
    {
        // The colour boundary at x = 76.8 is also the centre line of the emblem, so moving it
        // carries the disc, ring and shield along.
        float border = FlagW * 2f / 5f;
        image.Fill(Shape.Rect(0, 0, border, FlagH), Rgba.Hex("046A38"));
        image.Fill(Shape.Rect(border, 0, FlagW - border, FlagH), Rgba.Hex("DA291C"));
        image.Fill(Shape.Circle(border, 64, 30), Rgba.Hex("FFE000"));
        image.Fill(Shape.Ring(border, 64, 30, 1.2f), Rgba.Hex("C9A400"));
        image.Fill(Shape.RoundRect(border - 12, 64 - 14, 24, 28, 8), Rgba.Hex("DA291C"));
        image.Fill(Shape.RoundRect(border - 6.5f, 64 - 8, 13, 16, 4.5f), Rgba.White);
    }

    private static void DrawKorea(RgbaImage image)
    {
        const float cx = 96f, cy = 64f, r = 32f;
        // The angle of the flag's diagonal, about 33.7°. Angles grow clockwise here because y
        // points down.
        float tilt = MathF.Atan2(FlagH, FlagW) * 180f / MathF.PI;
        image.Fill(Shape.Rect(0, 0, FlagW, FlagH), Rgba.White);

        // Red above, blue below, the line between them an S: the red swells on the hoist side.
        var disc = Shape.Circle(cx, cy, r);
        // Built level first: the upper half of the disc, plus a half-radius circle on the left,
        // minus an equal one on the right. The two 16 px circles meet at the centre and form the
        // S.
        var red = disc.Intersect(Shape.Union(Shape.Rect(cx - r, cy - r, 2 * r, r), Shape.Circle(cx - (r / 2f), cy, r / 2f)))
            .Subtract(Shape.Circle(cx + (r / 2f), cy, r / 2f));
        // Blue fills the whole disc and red then covers its part, so only the red shape has to be
        // constructed and turned.
        image.Fill(disc, Rgba.Hex("0047A0"));
        image.Fill(red.Rotate(tilt, cx, cy), Rgba.Hex("CD2E3A"));

        // Four trigrams on the diagonals; true = an unbroken bar. All four read the same either way up.
        var trigrams = new (float Angle, bool[] Bars)[]
        {
            (180f + tilt, [true, true, true]),
            (-tilt, [false, true, false]),
            (180f - tilt, [true, false, true]),
            (tilt, [false, false, false]),
        };
        // A bar is 5.33 px thick, the pitch is 8 px and a bar is 32 px long. The centre distance
        // of 58.67 px puts the inner edge of the nearest bar 48 px from the flag's centre, 16 px
        // clear of the disc.
        float bar = FlagH / 24f, step = bar + (FlagH / 48f), length = FlagH / 4f, centre = (FlagH * 3f / 8f) + step + (bar / 2f);
        foreach (var (angle, bars) in trigrams)
        {
            float rad = angle * MathF.PI / 180f;
            float tx = cx + (centre * MathF.Cos(rad)), ty = cy + (centre * MathF.Sin(rad));
            var parts = new List<Shape>();
            for (int i = 0; i < 3; i++)
            {
                // Index 0 is the bar nearest the flag's centre, because the turn below points the
                // stack's downward direction outwards. The middle bar is centred on (tx, ty).
                float y = ty + ((i - 1) * step) - (bar / 2f);
                if (bars[i])
                {
                    parts.Add(Shape.Rect(tx - (length / 2f), y, length, bar));
                }
                else
                {
                    // A broken bar is two pieces of 13.33 px with a gap of one bar thickness, 5.33
                    // px, so its overall length matches an unbroken one.
                    float piece = (length - (FlagH / 24f)) / 2f;
                    parts.Add(Shape.Rect(tx - (length / 2f), y, piece, bar));
                    parts.Add(Shape.Rect(tx + (length / 2f) - piece, y, piece, bar));
                }
            }

            // The stack is laid out level, with its axis at 90°, so turning it by angle − 90 lines
            // that axis up with the ray from the centre and sets the bars across it.
            image.Fill(Shape.Union([.. parts]).Rotate(angle - 90f, tx, ty), Rgba.Black);
        }
    }
}
