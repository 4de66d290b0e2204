using Tessera.Game.Content;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    /// <summary>The disc's diameter on the reference canvas; the rim reaches this far beyond it on every side.</summary>
    private const int WheelDisc = 820;
    private const int WheelRimReach = 40;
    private const int WheelStuds = 16;

    /// <summary>The fortune wheel's pictures, drawn on other cores with the play screen's.</summary>
    private static IEnumerable<PlayJob> WheelJobs() =>
    [
        new(SpriteNames.WheelRim, WheelRim),
        new(SpriteNames.WheelSector, WheelSector),
        new(SpriteNames.WheelPointer, WheelPointer),
    ];

    /// <summary>
    /// One eighth of the disc, its tip at the bottom centre, tinted per sector. Its straight edges
    /// stop short of the next sector's, so the disc beneath shows as a thin divider between them.
    /// </summary>
    private static RgbaImage WheelSector()
    {
        const float radius = WheelDisc / 2f;
        float half = MathF.PI / 8f;
        int width = (int)MathF.Ceiling(2f * radius * MathF.Sin(half));
        int height = (int)radius;
        float cx = width / 2f, tipY = height;
        float far = radius * 1.3f;
        float lx = cx - (far * MathF.Sin(half)), rx = cx + (far * MathF.Sin(half)), fy = tipY - (far * MathF.Cos(half));
        var wedge = Shape.Circle(cx, tipY, radius - 1f)
            .Intersect(Shape.Polygon(cx, tipY, lx, fy, rx, fy))
            .Subtract(Shape.Union(Shape.Capsule(cx, tipY, lx, fy, 3f), Shape.Capsule(cx, tipY, rx, fy, 3f)));

        var image = new RgbaImage(width, height);
        // Deeper towards the hub, bright at the rim, with a pale band just inside the edge.
        image.Fill(wedge, Paint.Radial(Rgba.Grey(0.7f), Rgba.Grey(1f), cx, tipY, radius));
        image.Fill(Shape.Arc(cx, tipY, radius - 22f, 4f, 0f, 360f).Intersect(wedge), Rgba.White.WithAlpha(0.35f));
        return image;
    }

    /// <summary>The ring round the disc with its studs, tinted gold; drawn a quarter and mirrored.</summary>
    private static RgbaImage WheelRim()
    {
        const int size = WheelDisc + (2 * WheelRimReach);
        const float c = size / 2f;
        var image = new RgbaImage(size, size);
        var quarter = TopLeftQuarter(image);
        // Only the band outside the disc: the disc covers the rest.
        const float inner = (WheelDisc / 2f) - 10f, outer = c - 2f;
        image.Fill(Shape.Ring(c, c, (inner + outer) / 2f, (outer - inner) / 2f).Clip(quarter),
            Paint.Radial(Rgba.Grey(0.62f), Rgba.Grey(0.82f), c, c, c));
        image.Fill(Shape.Ring(c, c, c - 5f, 2.5f).Clip(quarter), Rgba.Grey(0.45f));
        image.Fill(Shape.Ring(c, c, (WheelDisc / 2f) + 6f, 3f).Clip(quarter), Rgba.Grey(0.95f));

        // PERF: each stud is filled on its own, so only its own few pixels are looked at.
        var studRadius = (WheelDisc / 2f) + (WheelRimReach / 2f);
        for (int i = 0; i < WheelStuds; i++)
        {
            float a = (i + 0.5f) * 2f * MathF.PI / WheelStuds;
            float x = c + (studRadius * MathF.Cos(a)), y = c + (studRadius * MathF.Sin(a));
            if (x > c || y > c)
            {
                continue;
            }

            var stud = Shape.Circle(x, y, 9f);
            image.Fill(stud.Translate(0, 2f), Rgba.Grey(0.35f, 0.6f));
            image.Fill(stud, Paint.Radial(Rgba.White, Rgba.Grey(0.88f), x - 3f, y - 3f, 12f));
        }

        image.MirrorQuarter();
        return image;
    }

    /// <summary>A pin pointing down onto the disc, tinted by the theme, with a soft shadow of its own.</summary>
    private static RgbaImage WheelPointer()
    {
        const int width = 120, height = 150;
        var pin = Shape.Union(
            Shape.Circle(60, 52, 44),
            Shape.Polygon(20, 70, 100, 70, 60, 138).Inflate(4f));
        var image = new RgbaImage(width, height, Rgba.Transparent);
        image.Shadow(pin, Rgba.Black.WithAlpha(0.35f), 6f, 0f, 5f);
        image.Fill(pin, Paint.Vertical(Rgba.White, Rgba.Grey(0.78f), 8, 140));
        image.Fill(pin.Outline(1.5f), Rgba.Grey(0.6f));
        image.Fill(Shape.Circle(60, 52, 16), Rgba.Grey(0.55f));
        image.Fill(Shape.Ellipse(44, 34, 12, 6).Rotate(-35, 44, 34), Rgba.White.WithAlpha(0.6f));
        return image;
    }
}
