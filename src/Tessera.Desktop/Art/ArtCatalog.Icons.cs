/*
 * Builds the set of square one-colour icons from vector shapes. A table pairs each sprite name
 * with a function that returns the icon's shape, and AddIcons walks that table, paints each shape
 * in white on its own image and appends the result to the caller's list. Simple icons are composed
 * in the table itself, while parts shared by a pair and shapes that need arithmetic come from
 * small helper methods that keep no state. Coordinates are pixels with y growing downwards, so arc
 * angles in degrees run clockwise from the right and 180 to 360 is the upper half. Capsules, arcs
 * and rings take half their stroke width.
 */
using Tessera.Game.Content;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    /// <summary>
    /// The shapes are written in absolute pixels around a centre of (80, 80), so changing this
    /// alone resizes the canvas but not the drawings on it.
    /// </summary>
    private const int IconSize = 160;

    // Half the stroke width: 13 px strokes, bold enough to read at half size.
    private const float W = 6.5f;

    /// <summary>
    /// The icons, each one white shape on a 160 × 160 square, drawn to stay inside a margin of about
    /// 16 px. Paired icons (sound, music) share their common part so toggling does not shift it.
    /// </summary>
    private static readonly (string Name, Func<Shape> Draw)[] Icons =
    [
        (SpriteNames.IconSoundOn, () => Shape.Union(Speaker(), SoundWaves())),
        (SpriteNames.IconSoundOff, () => Shape.Union(
            Speaker(),
            Shape.Capsule(102, 64, 132, 94, W),
            Shape.Capsule(102, 94, 132, 64, W))),
        (SpriteNames.IconMusicOn, Notes),
        (SpriteNames.IconMusicOff, () => Shape.Union(
            Notes().Subtract(Shape.Capsule(28, 28, 132, 132, W + 6f)),
            Shape.Capsule(28, 28, 132, 132, W))),
        (SpriteNames.IconThemeDark, () => Shape.Circle(84, 82, 56).Subtract(Shape.Circle(112, 58, 46))),
        (SpriteNames.IconThemeLight, Sun),
        // A ball at rest after one short streak, or rushing past three long ones.
        (SpriteNames.IconMotionReduced, () => Shape.Union(Shape.Circle(96, 80, 30), Shape.Capsule(34, 80, 50, 80, W))),
        (SpriteNames.IconMotionFull, () => Shape.Union(
            Shape.Circle(104, 80, 30),
            Shape.Capsule(30, 56, 62, 56, W),
            Shape.Capsule(18, 80, 62, 80, W),
            Shape.Capsule(30, 104, 62, 104, W))),
        // A small letter beside a large one; the large one grows when the switch is on.
        (SpriteNames.IconTextLarger, () => Shape.Union(Letter(44, 118, 40), Letter(106, 130, 92))),
        (SpriteNames.IconTextNormal, () => Shape.Union(Letter(44, 118, 40), Letter(104, 118, 58))),
        (SpriteNames.IconLanguage, Globe),
        (SpriteNames.IconBack, () => Shape.Union(
            Shape.Capsule(30, 80, 130, 80, W),
            Shape.Polyline(W, 72, 38, 30, 80, 72, 122))),
        (SpriteNames.IconClose, () => Shape.Union(
            Shape.Capsule(36, 36, 124, 124, W + 0.5f),
            Shape.Capsule(36, 124, 124, 36, W + 0.5f))),
        (SpriteNames.IconSettings, Gear),
        (SpriteNames.IconHome, () => Shape.Union(
            Shape.Polyline(W, 24, 80, 80, 28, 136, 80),
            Shape.Polyline(W, 42, 70, 42, 134, 118, 134, 118, 70),
            Shape.RoundRect(66, 98, 28, 36, 6))),
        (SpriteNames.IconPlay, () => Shape.Polygon(56, 38, 124, 80, 56, 122).Inflate(8)),
        (SpriteNames.IconPause, () => Shape.Union(Shape.RoundRect(44, 32, 26, 96, 8), Shape.RoundRect(90, 32, 26, 96, 8))),
        (SpriteNames.IconRestart, () => Shape.Union(
            Shape.Arc(80, 86, 46, W, -40, 258),
            Shape.Polygon(82, 23, 102, 40, 82, 57).Inflate(4))),
        (SpriteNames.IconHelp, () => Shape.Union(
            Shape.Arc(80, 56, 26, W + 0.5f, 180, 405),
            Shape.Polyline(W + 0.5f, 98.4f, 74.4f, 80, 90, 80, 102),
            Shape.Circle(80, 127, 9.5f))),
        (SpriteNames.IconStar, () => Shape.Star(80, 84, 56, 24).Inflate(5)),
        (SpriteNames.IconShop, () => Shape.Union(
            Shape.Polygon(34, 62, 126, 62, 119, 132, 41, 132).Inflate(4),
            Shape.Arc(80, 60, 24, W, 180, 360))),
        (SpriteNames.IconQuit, () => Shape.Union(
            Shape.Arc(80, 84, 48, W + 0.5f, -50, 230),
            Shape.Capsule(80, 26, 80, 78, W + 0.5f))),
        (SpriteNames.IconCheck, () => Shape.Polyline(W + 0.5f, 34, 84, 66, 116, 128, 48)),
        (SpriteNames.IconModes, () => Shape.Union(
            Shape.RoundRect(24, 24, 50, 50, 12),
            Shape.RoundRect(86, 24, 50, 50, 12),
            Shape.RoundRect(24, 86, 50, 50, 12),
            Shape.RoundRect(86, 86, 50, 50, 12))),
        (SpriteNames.IconTrophy, Trophy),
        (SpriteNames.IconCrown, () => Shape.Union(
            Shape.Polygon(30, 110, 30, 60, 56, 86, 80, 48, 104, 86, 130, 60, 130, 110).Inflate(2),
            Shape.Circle(30, 52, 8),
            Shape.Circle(80, 38, 8),
            Shape.Circle(130, 52, 8),
            Shape.RoundRect(28, 118, 104, 16, 6))),
        (SpriteNames.IconLock, () => Shape.Union(
            Shape.Arc(80, 62, 28, W + 0.5f, 180, 360),
            Shape.Capsule(52, 62, 52, 76, W + 0.5f),
            Shape.Capsule(108, 62, 108, 76, W + 0.5f),
            Shape.RoundRect(32, 70, 96, 64, 14).Subtract(
                Shape.Union(Shape.Circle(80, 96, 10), Shape.Capsule(80, 96, 80, 114, 5))))),
        (SpriteNames.IconVideo, () => Shape.Union(
            Shape.RoundRect(20, 44, 84, 72, 14).Subtract(Shape.Polygon(52, 66, 74, 80, 52, 94).Inflate(3)),
            Shape.Polygon(116, 72, 136, 58, 136, 102, 116, 88).Inflate(4))),
        (SpriteNames.IconWheel, Wheel),
        (SpriteNames.IconTimer, () => Shape.Union(
            Shape.Ring(80, 88, 46, W),
            Shape.RoundRect(66, 18, 28, 12, 5),
            Shape.Rect(74, 28, 12, 10),
            Shape.Capsule(118.2f, 49.8f, 124, 44, W),
            Shape.Capsule(80, 88, 80, 62, W),
            Shape.Circle(80, 88, 9))),
        (SpriteNames.IconBomb, Bomb),
        // A solid triangle with its mark cut out: it reads at the small size of a notice line.
        (SpriteNames.IconWarning, () => Shape.Polygon(80, 30, 134, 126, 26, 126).Inflate(10).Subtract(Shape.Union(
            Shape.Capsule(80, 64, 80, 96, W),
            Shape.Circle(80, 114, 8)))),
        // Three bars rising from a base line, the tallest on the right: how the games went.
        (SpriteNames.IconChart, () => Shape.Union(
            Shape.RoundRect(30, 84, 24, 42, 6),
            Shape.RoundRect(68, 60, 24, 66, 6),
            Shape.RoundRect(106, 34, 24, 92, 6),
            Shape.Capsule(24, 136, 136, 136, W * 0.75f))),
    ];

    /// <summary>
    /// Appends one sprite per table entry, in table order, so a new icon needs only a new entry
    /// there.
    /// </summary>
    private static void AddIcons(List<ArtSprite> sprites)
    {
        foreach (var (name, draw) in Icons)
        {
            var image = new RgbaImage(IconSize, IconSize);
            // The table holds functions, so an icon's geometry is built here and not when the
            // table is initialised.
            image.Fill(draw(), Rgba.White);
            sprites.Add(new ArtSprite(name, image));
        }
    }

    /// <summary>
    /// The outline runs from the narrow back plate to the wide cone. Inflating by 4 moves its right
    /// edge from x = 80 to 84, which leaves room for the waves or the cross beside it.
    /// </summary>
    private static Shape Speaker() => Shape.Polygon(30, 62, 52, 62, 80, 38, 80, 122, 52, 98, 30, 98).Inflate(4);

    /// <summary>
    /// Both arcs share a centre on the speaker's right edge. With a half width of 6.5 they cover
    /// radii 17.5 to 30.5 and 39.5 to 52.5, so a 9 px gap separates them.
    /// </summary>
    private static Shape SoundWaves() => Shape.Union(
        Shape.Arc(84, 80, 24, W, -48, 48),
        Shape.Arc(84, 80, 46, W, -48, 48));

    /// <summary>
    /// The right note is the left one moved 60 px across and 12 px up, and the beam slants to
    /// match. The beam's corners are set in by 3 px because it is inflated by 3: its left side,
    /// 57.5 - 3 = 54.5, then meets the stem's outer edge, 61 - 6.5.
    /// </summary>
    private static Shape Notes() => Shape.Union(
        Shape.Ellipse(50, 118, 17, 13).Rotate(-20, 50, 118),
        Shape.Ellipse(110, 106, 17, 13).Rotate(-20, 110, 106),
        Shape.Capsule(61, 114, 61, 42, W),
        Shape.Capsule(121, 102, 121, 30, W),
        Shape.Polygon(57.5f, 38, 124.5f, 24, 124.5f, 42, 57.5f, 56).Inflate(3));

    /// <summary>A capital A standing on <paramref name="baseline"/>, centred on <paramref name="cx"/>.</summary>
    private static Shape Letter(float cx, float baseline, float height)
    {
        var half = height * 0.42f;
        var top = baseline - height;
        // Letters under 45.5 px high get a thinner stroke so they don't clog: a height of 40 gives
        // 40 / 7, about 5.7, while 58 and 92 keep the full 6.5.
        var stroke = MathF.Min(W, height / 7f);
        // At 0.36 of the height the legs stand 0.64 of half from the centre. The crossbar stops at
        // 0.5 of half, and its round ends bridge the rest without poking through the legs.
        return Shape.Union(
            Shape.Polyline(stroke, cx - half, baseline, cx, top, cx + half, baseline),
            Shape.Capsule(cx - (half * 0.5f), baseline - (height * 0.36f), cx + (half * 0.5f), baseline - (height * 0.36f), stroke));
    }

    private static Shape Sun()
    {
        var parts = new List<Shape> { Shape.Circle(80, 80, 24) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Rays run from radius 40 to 56, and their round ends extend that to 33.5 and 62.5.
            // That leaves 9.5 px clear of the disc of radius 24 and keeps the tips inside the
            // icon's margin.
            parts.Add(Shape.Capsule(80 + (40 * MathF.Cos(a)), 80 + (40 * MathF.Sin(a)), 80 + (56 * MathF.Cos(a)), 80 + (56 * MathF.Sin(a)), W));
        }

        return Shape.Union([.. parts]);
    }

    private static Shape Globe()
    {
        const float r = 57f, line = 5.5f;
        // Half the length of the two parallels, which lie 30 px above and below the centre: √(57²
        // - 30²) is about 48.5, so their ends fall on the globe's circle.
        float chord = MathF.Sqrt((r * r) - (30f * 30f));

        // Each side meridian is a circular arc through both poles and a point 26 px off the axis.
        float bend = ((26f * 26f) + (r * r)) / 52f;
        // Half the angle each meridian spans, seen from its own centre. Here bend is about 75.5,
        // so the centre lies 49.5 px beyond the axis and the poles are at about ±49 degrees. The
        // two meridian arcs below depend on both values; change the 26 in every place together.
        float half = MathF.Atan2(r, bend - 26f) * 180f / MathF.PI;
        var inner = Shape.Union(
            Shape.Capsule(80, 80 - r, 80, 80 + r, line),
            Shape.Capsule(80 - r, 80, 80 + r, 80, line),
            Shape.Capsule(80 - chord, 50, 80 + chord, 50, line),
            Shape.Capsule(80 - chord, 110, 80 + chord, 110, line),
            Shape.Arc(106 - bend, 80, bend, line, -half, half),
            Shape.Arc(54 + bend, 80, bend, line, 180 - half, 180 + half));
        // The lines are trimmed to the circle at the middle of the ring's stroke, so the ring,
        // added afterwards, covers their cut ends.
        return Shape.Union(Shape.Ring(80, 80, r, W), inner.Intersect(Shape.Circle(80, 80, r)));
    }

    private static Shape Gear()
    {
        var parts = new List<Shape> { Shape.Circle(80, 80, 46) };
        // The top tooth, tapering outwards. Its root starts at radius 40, inside the disc of
        // radius 46, so no gap opens between them when copies are turned about the centre.
        var tooth = Shape.Polygon(80 - 11, 80 - 40, 80 + 11, 80 - 40, 80 + 7, 80 - 59, 80 - 7, 80 - 59).Inflate(3);
        for (int i = 0; i < 8; i++)
        {
            parts.Add(tooth.Rotate(i * 45f, 80, 80));
        }

        return Shape.Union([.. parts]).Subtract(Shape.Circle(80, 80, 19));
    }

    private static Shape Trophy()
    {
        // The lower part is a circle of radius 34, as wide as the 68 px box above it. The
        // rectangle keeps only the circle from y = 60 down, which rounds the bottom and leaves the
        // rim square.
        var bowl = Shape.Union(
            Shape.RoundRect(46, 28, 68, 40, 6),
            Shape.Circle(80, 64, 34).Intersect(Shape.Rect(46, 60, 68, 40)));
        // The handles are half rings centred on the bowl's sides, x = 46 and 114. The stem
        // overlaps both the bowl and the foot by a few pixels so the cup stays in one piece.
        return Shape.Union(
            bowl,
            Shape.Arc(46, 50, 16, W - 0.5f, 90, 270),
            Shape.Arc(114, 50, 16, W - 0.5f, -90, 90),
            Shape.Rect(72, 94, 16, 24),
            Shape.RoundRect(50, 114, 60, 20, 7));
    }

    private static Shape Wheel()
    {
        var parts = new List<Shape> { Shape.Ring(80, 80, 55, W), Shape.Circle(80, 80, 13) };
        for (int i = 0; i < 8; i++)
        {
            // Half a step of 22.5 degrees puts a wedge, not a spoke, at the top of the wheel.
            float a = (i * MathF.PI / 4f) + (MathF.PI / 8f);
            // Each spoke ends on the middle of the rim's stroke. Its round end reaches radius
            // 59.5, still under the rim's outer edge at 61.5.
            parts.Add(Shape.Capsule(80, 80, 80 + (55 * MathF.Cos(a)), 80 + (55 * MathF.Sin(a)), 4.5f));
        }

        return Shape.Union([.. parts]);
    }

    private static Shape Bomb()
    {
        const float cx = 66, cy = 96, r = 42;
        float diag = MathF.Sqrt(0.5f);
        // The neck sits up and to the right at 45 degrees, 44 px from the centre and so 2 px past
        // the body's edge, at about (97.1, 64.9). Its inner part sinks into the body, which leaves
        // no gap.
        float neckX = cx + (44 * diag), neckY = cy - (44 * diag);
        // The shine is a curved slot cut out of the upper left, since an icon has just one colour
        // to draw with.
        var body = Shape.Circle(cx, cy, r).Subtract(Shape.Arc(cx, cy, 29, 4.5f, 200, 245));
        return Shape.Union(
            body,
            Shape.RoundRect(neckX - 12, neckY - 9, 24, 18, 4).Rotate(-45, neckX, neckY),
            Shape.Arc(122, 60, 18, 5, 187, 270),
            Shape.Star(126, 30, 13, 4.5f, 4));
    }
}
