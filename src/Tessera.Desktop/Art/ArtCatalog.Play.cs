using System.Runtime.CompilerServices;
using Tessera.Game.Content;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    private const int CellMarkSize = 98;
    private const int BannerWidth = 900;
    private const int BannerHeight = 200;

    // How much of each end of the banner is its folded tail, kept whole when it is stretched.
    private const int BannerBorder = 160;

    private const int BadgeWidth = 420;
    private const int BadgeHeight = 200;
    private const int TimerBarWidth = 96;
    private const int TimerBarHeight = 48;

    // The bar's ends are round; the slices keep them so, and the 4 px between stretch.
    private const int TimerBarBorder = 22;

    /// <summary>One picture to draw, with its 9-slice borders across and down (0 when it is not sliced).</summary>
    private readonly record struct PlayJob(string Name, Func<RgbaImage> Draw, int SliceX = 0, int SliceY = 0);

    // Half the cores: the sounds are synthesised and the window opens at the same time.
    private static readonly ParallelOptions PlayCores = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>
    /// Starts drawing the play screen's pictures (board marks, banner, badges, powerups, grade
    /// medals) on other cores. PERF: they cost more than the rest of the catalogue together and
    /// are independent of it and of each other, so they are drawn in parallel while the caller
    /// draws the rest; <see cref="AddPlay"/> waits for them.
    /// </summary>
    private static Task<ArtSprite[]> StartPlay(int detail) => Task.Run(() =>
    {
        // The big pictures go first, so they start first.
        var jobs = new List<PlayJob>(PowerupJobs());
        jobs.AddRange(GradeJobs());
        jobs.AddRange(WheelJobs());
        jobs.AddRange(
        [
            new(SpriteNames.BadgeCombo, () => ComboBadge(mega: false)),
            new(SpriteNames.BadgeMega, () => ComboBadge(mega: true)),
            new(SpriteNames.Explosion, Explosion),
            new(SpriteNames.Banner, Banner, BannerBorder, 0),
            new(SpriteNames.CellHighlight, CellHighlight),
            new(SpriteNames.CellLineGlow, CellLineGlow),
            new(SpriteNames.ShapeSelected, ShapeSelected),
            new(SpriteNames.EmptyCounter, EmptyCounter),
            new(SpriteNames.Bomb, CellBomb),
            new(SpriteNames.ArrowDown, ArrowDown),
            new(SpriteNames.TimerBar, TimerBar, TimerBarBorder, TimerBarBorder),
            new(SpriteNames.Seed, Seed),
            new(SpriteNames.BombMarkGlow, BombMarkGlow),
            new(SpriteNames.FuseSpark, FuseSpark),
        ]);

        var sprites = new ArtSprite[jobs.Count];
        Parallel.For(0, jobs.Count, PlayCores, i =>
        {
            var job = jobs[i];
            sprites[i] = new ArtSprite(job.Name, job.Draw(), job.SliceX, job.SliceY, job.SliceX, job.SliceY).Reduced(detail);
        });
        return sprites;
    });

    /// <summary>Adds the play screen's pictures, in the order they are listed, once they are drawn.</summary>
    private static void AddPlay(List<ArtSprite> sprites, Task<ArtSprite[]> drawing) => sprites.AddRange(drawing.GetAwaiter().GetResult());

    /// <summary>
    /// A bright rim a few pixels in from the cell's edge that glows inwards and fades out, so the
    /// preview block below still shows through the middle.
    /// </summary>
    private static RgbaImage CellHighlight()
    {
        var image = new RgbaImage(CellMarkSize, CellMarkSize);
        var shape = Shape.RoundRect(0, 0, CellMarkSize, CellMarkSize, 18);
        image.Fill(shape.Clip(TopLeftQuarter(image)), [MethodImpl(Hot.Loop)] (_, _, d) =>
        {
            float depth = -d;
            float halo = 0.4f * SmoothStep(0f, 3f, depth);
            float rim = SmoothStep(2.5f, 3.5f, depth) * (1f - SmoothStep(8f, 9f, depth));
            float inner = 0.12f + (0.5f * MathF.Exp(-MathF.Max(depth - 8.5f, 0f) / 6f));
            float alpha = depth < 3f ? halo : MathF.Max(rim, inner);
            return Rgba.White.WithAlpha(MathF.Max(alpha, rim));
        }, exactDepth: CellMarkSize / 2f);
        image.MirrorQuarter();
        return image;
    }

    /// <summary>
    /// The glow of a cell in a line the preview would complete: a bright rim that fades towards
    /// the middle, so the block under it still shows through.
    /// </summary>
    private static RgbaImage CellLineGlow()
    {
        var image = new RgbaImage(CellMarkSize, CellMarkSize);
        var shape = Shape.RoundRect(2, 2, CellMarkSize - 4, CellMarkSize - 4, 16);
        image.Fill(shape.Clip(TopLeftQuarter(image)), [MethodImpl(Hot.Loop)] (_, _, d) =>
        {
            float depth = -d;
            float edge = SmoothStep(0f, 2f, depth);
            float fade = 0.22f + (0.68f * MathF.Exp(-depth / 14f));
            return Rgba.White.WithAlpha(edge * fade);
        }, exactDepth: CellMarkSize / 2f);
        image.MirrorQuarter();
        return image;
    }

    /// <summary>A ring over the block's bevel with a faint dark edge outside it, so it shows on light blocks too.</summary>
    private static RgbaImage ShapeSelected()
    {
        var image = new RgbaImage(CellMarkSize, CellMarkSize);
        var quarter = TopLeftQuarter(image);
        var edge = Shape.RoundRect(6, 6, CellMarkSize - 12, CellMarkSize - 12, 13);
        image.Fill(edge.Outline(5.5f).Clip(quarter), Rgba.Grey(0.15f, 0.35f));
        image.Fill(edge.Inflate(-3f).Clip(quarter), [MethodImpl(Hot.Loop)] (_, _, d) =>
            Rgba.White.WithAlpha(0.32f * (1f - SmoothStep(0f, 10f, -d))), exactDepth: 10f);
        image.Fill(edge.Outline(3.5f).Clip(quarter), Rgba.White);
        image.MirrorQuarter();
        return image;
    }

    private static RgbaImage EmptyCounter()
    {
        var image = new RgbaImage(CellMarkSize, CellMarkSize);
        var quarter = TopLeftQuarter(image);
        var slot = Shape.RoundRect(9, 9, CellMarkSize - 18, CellMarkSize - 18, 14);
        image.Fill(slot.Clip(quarter), Rgba.White.WithAlpha(0.12f));

        // A dashed rim: a slot waiting for something, not a block.
        var dashes = new List<Shape>();
        for (int i = 0; i < 4; i++)
        {
            float at = 22f + (i * 18f);
            dashes.Add(Shape.Rect(at - 5f, 0, 10f, CellMarkSize));
            dashes.Add(Shape.Rect(0, at - 5f, CellMarkSize, 10f));
        }

        image.Fill(slot.Outline(1.6f).Intersect(Shape.Union([.. dashes])).Clip(quarter), Rgba.White.WithAlpha(0.5f));
        image.MirrorQuarter();
        return image;
    }

    /// <summary>
    /// A bomb that sits low and to the left in its cell, with a plain dark body: the game writes
    /// the count of moves left on it, in white, at the middle.
    /// </summary>
    private static RgbaImage CellBomb()
    {
        const float cx = 47, cy = 56, r = 35;
        var image = new RgbaImage(CellMarkSize, CellMarkSize, Rgba.Hex("1A1C2A").WithAlpha(0f));
        var body = Shape.Circle(cx, cy, r);
        var neck = Shape.RoundRect(66, 23, 20, 14, 3).Rotate(-45, 76, 30);
        var fuse = Shape.Arc(94, 38, 17, 2.4f, 200, 262);
        image.Fill(Shape.Union(body, neck, fuse).Inflate(2f), Rgba.Hex("0E0F18").WithAlpha(0.85f));
        image.Fill(fuse, Rgba.Hex("D9B47A"));
        image.Fill(neck, Paint.Vertical(Rgba.Hex("A0A6BE"), Rgba.Hex("5A607A"), 20, 42));
        image.Fill(body, Paint.Radial(Rgba.Hex("575D7D"), Rgba.Hex("1A1C2A"), cx - 14, cy - 16, 50));
        image.Fill(Shape.Ring(cx, cy, r - 1.2f, 1.2f), Rgba.Hex("7A809E").WithAlpha(0.6f));
        // The shine keeps to the rim, clear of the count.
        image.Fill(Shape.Arc(cx, cy, r - 7f, 2.6f, 200, 240), Rgba.White.WithAlpha(0.45f));
        image.Fill(Shape.Star(88, 13, 12, 5f, 8), Rgba.Hex("FF8A1A"));
        image.Fill(Shape.Star(88, 13, 6.5f, 3f, 8), Rgba.Hex("FFF0A0"));
        return image;
    }

    /// <summary>
    /// The ring a bomb mark sends out: a soft band of light, clear in the middle so the bomb stays
    /// seen through it, in white for the theme's warm colour to tint.
    /// </summary>
    private static RgbaImage BombMarkGlow()
    {
        const float c = CellMarkSize / 2f, radius = 41f;
        var image = new RgbaImage(CellMarkSize, CellMarkSize);
        image.Fill(Shape.Circle(c, c, c).Clip(TopLeftQuarter(image)), [MethodImpl(Hot.Loop)] (x, y, _) =>
        {
            float r = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c)));
            float band = MathF.Exp(-((r - radius) * (r - radius)) / 30f);
            float inner = 0.18f * SmoothStep(radius - 22f, radius, r);
            return Rgba.White.WithAlpha(MathF.Min(1f, band + (r < radius ? inner : 0f)));
        }, exactDepth: c);
        image.MirrorQuarter();
        return image;
    }

    /// <summary>A burning fuse's spark: hot white at the heart, yellow, then orange rays.</summary>
    private static RgbaImage FuseSpark()
    {
        const int size = 64;
        const float c = size / 2f;
        var image = new RgbaImage(size, size);
        image.Fill(Shape.Circle(c, c, 30f), Paint.Radial(Rgba.Hex("FFB347").WithAlpha(0.55f), Rgba.Hex("FF7A1A").WithAlpha(0f), c, c, 30f));
        image.Fill(Shape.Star(c, c, 29f, 7f, 8), Rgba.Hex("FF8A1A"));
        image.Fill(Shape.Star(c, c, 18f, 6f, 8).Rotate(22.5f, c, c), Rgba.Hex("FFD23F"));
        image.Fill(Shape.Circle(c, c, 6.5f), Rgba.Hex("FFF8E0"));
        return image;
    }

    private static RgbaImage ArrowDown()
    {
        var image = new RgbaImage(72, 52);
        var chevron = Shape.Polyline(8.5f, 13, 12, 36, 36, 59, 12);

        // A grey lip below, which the tint turns into a darker shade of the arrow's colour.
        image.Fill(chevron.Translate(0, 3.5f), Rgba.Grey(0.62f));
        image.Fill(chevron, Rgba.White);
        return image;
    }

    /// <summary>
    /// A ribbon: the front band, and a notched tail behind each end that folds under it. The band
    /// is the same in every column between the tails so it stretches cleanly; the tails are shades
    /// of grey so the tint gives them darker shades of the banner's colour.
    /// </summary>
    private static RgbaImage Banner()
    {
        const float bandLeft = 64, bandTop = 12, bandBottom = 150, tailInner = 118, drop = 38, notch = 40;
        var image = new RgbaImage(BannerWidth, BannerHeight);
        float tailTop = bandTop + drop, tailBottom = bandBottom + drop, tailMiddle = (tailTop + tailBottom) / 2f;
        for (int side = 0; side < 2; side++)
        {
            // Draw the left end, then the same geometry flipped by mirroring the x coordinates.
            float X(float x) => side == 0 ? x : BannerWidth - x;
            var tail = Shape.Polygon(X(2), tailTop, X(tailInner), tailTop, X(tailInner), tailBottom, X(2), tailBottom, X(notch), tailMiddle);
            image.Fill(tail.Inflate(1.5f), Paint.Vertical(Rgba.Grey(0.84f), Rgba.Grey(0.7f), tailTop, tailBottom));
            image.Fill(Shape.Polygon(X(bandLeft), bandBottom, X(tailInner), bandBottom, X(tailInner), tailBottom), Rgba.Grey(0.5f));
        }

        var band = Shape.Rect(bandLeft, bandTop, BannerWidth - (2 * bandLeft), bandBottom - bandTop);
        image.Fill(band, Paint.Vertical(Rgba.Grey(1f), Rgba.Grey(0.9f), bandTop, bandBottom));
        image.Fill(Shape.Rect(bandLeft, bandTop, BannerWidth - (2 * bandLeft), 8), Rgba.White);
        image.Fill(Shape.Rect(bandLeft, bandBottom - 10, BannerWidth - (2 * bandLeft), 10), Rgba.Grey(0.8f));

        // Stitching: two thin lines along the band, held in from the ends.
        image.Fill(Shape.Rect(bandLeft + 14, bandTop + 16, BannerWidth - (2 * bandLeft) - 28, 3), Rgba.Grey(0.86f));
        image.Fill(Shape.Rect(bandLeft + 14, bandBottom - 26, BannerWidth - (2 * bandLeft) - 28, 3), Rgba.Grey(0.78f));
        return image;
    }

    /// <summary>
    /// A burst with a dark plate in the middle for the white text on it: orange and gold for a
    /// combo, spikier purple and pink with twinkles for a mega combo.
    /// </summary>
    private static RgbaImage ComboBadge(bool mega)
    {
        const float cx = BadgeWidth / 2f, cy = BadgeHeight / 2f;
        string rim = mega ? "4A1478" : "8E2A0A";
        var image = new RgbaImage(BadgeWidth, BadgeHeight, Rgba.Hex(rim).WithAlpha(0f));
        var burst = mega
            ? Burst(cx, cy, 198, 94, 150, 64, 14).Inflate(3f)
            : Burst(cx, cy, 196, 92, 170, 74, 20).Inflate(3f);
        var plate = Shape.RoundRect(cx - 128, cy - 54, 256, 108, 54);

        // PERF: all but the twinkles is symmetric across, so only the left half is drawn.
        var left = new ShapeBounds(0, 0, cx, BadgeHeight);
        image.Fill(burst.Inflate(3f).Translate(0, 5).Clip(left), Rgba.Black.WithAlpha(0.25f));
        image.Fill(burst.Inflate(3f).Clip(left), Rgba.Hex(rim));
        image.Fill(burst.Inflate(-3f).Clip(left), mega
            ? Paint.Vertical(Rgba.Hex("FF8FE0"), Rgba.Hex("B040E8"), 10, 190)
            : Paint.Vertical(Rgba.Hex("FFD84A"), Rgba.Hex("FF8A1A"), 10, 190));
        image.Fill(burst.Inflate(-14f).Clip(left), (mega ? Rgba.Hex("FFD0F4") : Rgba.Hex("FFF0A0")).WithAlpha(0.35f));
        image.Fill(plate.Inflate(5f).Clip(left), Rgba.Hex(rim));
        image.Fill(plate.Clip(left), mega
            ? Paint.Vertical(Rgba.Hex("8A2BD8"), Rgba.Hex("4E119A"), cy - 54, cy + 54)
            : Paint.Vertical(Rgba.Hex("F0561A"), Rgba.Hex("B3300C"), cy - 54, cy + 54));
        image.Fill(plate.Inflate(-5f).Outline(1.6f).Clip(left), (mega ? Rgba.Hex("FFB8F0") : Rgba.Hex("FFD36A")).WithAlpha(0.8f));
        image.Fill(Shape.RoundRect(cx - 104, cy - 46, 208, 26, 13).Clip(left), Rgba.White.WithAlpha(0.16f));
        MirrorLeftHalf(image);
        if (mega)
        {
            foreach (var (x, y, r) in new[] { (34f, 30f, 20f), (390f, 40f, 16f), (372f, 170f, 22f), (52f, 166f, 14f), (300f, 18f, 10f), (118f, 184f, 9f) })
            {
                image.Fill(Twinkle(x, y, r).Inflate(2.5f), Rgba.Hex(rim));
                image.Fill(Twinkle(x, y, r), Rgba.Hex("FFF6C8"));
            }
        }
        else
        {
            image.Fill(Twinkle(374, 36, 16).Inflate(2.5f), Rgba.Hex(rim));
            image.Fill(Twinkle(374, 36, 16), Rgba.White);
        }

        return image;
    }

    private static RgbaImage TimerBar()
    {
        var image = new RgbaImage(TimerBarWidth, TimerBarHeight);
        image.Fill(
            Shape.RoundRect(0, 0, TimerBarWidth, TimerBarHeight, 20),
            Paint.Vertical(Rgba.White, Rgba.Grey(0.86f), TimerBarHeight * 0.55f, TimerBarHeight));
        return image;
    }

    /// <summary>A ragged burst in fire colours; the unevenness comes from a fixed list so it never changes.</summary>
    private static RgbaImage Explosion()
    {
        const float c = 128;
        var image = new RgbaImage(256, 256, Rgba.Hex("E8401C").WithAlpha(0f));
        float[] wobble = [1f, 0.86f, 0.93f, 1.08f, 0.84f, 0.97f, 1.04f, 0.9f, 0.95f, 1.1f, 0.88f, 1.02f, 0.92f];
        image.Fill(Shape.Circle(c, c, 124), Paint.Radial(Rgba.Hex("FFB030").WithAlpha(0.55f), Rgba.Hex("FF5A1F").WithAlpha(0f), c, c, 124));
        image.Fill(Burst(c, c, 112, 112, 70, 70, 13, wobble).Inflate(2f), Rgba.Hex("E8401C"));
        image.Fill(Burst(c, c, 86, 86, 54, 54, 13, wobble).Rotate(10, c, c).Inflate(2f), Rgba.Hex("FF8A1A"));
        image.Fill(Burst(c, c, 58, 58, 38, 38, 11, wobble).Rotate(-8, c, c).Inflate(2f), Rgba.Hex("FFD23F"));
        image.Fill(Shape.Circle(c, c, 32), Paint.Radial(Rgba.White, Rgba.Hex("FFE27A"), c, c, 32));
        foreach (var (x, y, r) in new[] { (36f, 54f, 7f), (214f, 70f, 6f), (200f, 212f, 8f), (50f, 196f, 5f), (128f, 14f, 5f) })
        {
            image.Fill(Shape.Circle(x, y, r), Rgba.Hex("5A2A1A"));
            image.Fill(Shape.Circle(x - (r * 0.3f), y - (r * 0.3f), r * 0.4f), Rgba.Hex("A0583A"));
        }

        return image;
    }

    /// <summary>A dandelion seed: a fan of fine hairs on a stalk, white with a grey edge so it shows on light backgrounds.</summary>
    private static RgbaImage Seed()
    {
        var image = new RgbaImage(64, 64);
        var hairs = new List<Shape> { Shape.Capsule(32, 24, 32, 50, 1.3f), Shape.Ellipse(32, 54, 3f, 6.5f) };
        for (int i = 0; i < 9; i++)
        {
            float a = (200f + (i * 17.5f)) * MathF.PI / 180f;
            float tipX = 32 + (22 * MathF.Cos(a)), tipY = 24 + (22 * MathF.Sin(a));
            hairs.Add(Shape.Capsule(32, 24, tipX, tipY, 0.9f));
            hairs.Add(Shape.Circle(tipX, tipY, 2.2f));
        }

        var seed = Shape.Union([.. hairs]);
        image.Fill(seed.Inflate(1.3f), Rgba.Grey(0.55f, 0.7f));
        image.Fill(seed, Rgba.White);
        image.Fill(Shape.Ellipse(32, 55, 2f, 5f), Rgba.Grey(0.72f));
        return image;
    }
}
