/*
 * Draws two pictures for each powerup, an 80 px icon and a 360 px activation picture, from one
 * motif method per powerup. PowerupJobs turns the table into deferred jobs, and the drawing
 * happens when StartPlay runs them on several cores. A motif never touches an image: it adds
 * shapes to a Sticker, back to front, and PowerupIcon or Activation then has the sticker draw them
 * all. The sticker's Frame places the 100 × 100 grid on the image, so the same coordinates serve
 * both sizes. The activation jobs share one grey disc, which is drawn once and tinted for each
 * powerup.
 */
using System.Runtime.CompilerServices;
using Tessera.Game.Content;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    private const int PowerupIconSize = 80;
    private const int ActivationSize = 360;
    private const float DiscRadius = 138f;

    /// <summary>
    /// The powerups by id: the colour of the disc behind the activation picture, and the motif, drawn
    /// on a 100 × 100 grid. The flag asks for the extra details that only the large picture has room for.
    /// Each motif has a silhouette of its own, so two powerups differ even where colours do not.
    /// </summary>
    private static readonly (int Id, string Disc, Action<Sticker, bool> Draw)[] Powerups =
    [
        (1000, "2F8FE0", FloodMotif),
        (1001, "3FBF4A", DoublerMotif),
        (1002, "7CB342", DandelionMotif),
        (1003, "F07878", BandageMotif),
        (1004, "FF8A3D", BombMotif),
        (1005, "A45CF0", PaletteMotif),
        (1006, "F0559A", SticksMotif),
        (1007, "D99A3A", HourglassMotif),
        (1008, "5468A8", StormMotif),
        (1009, "D0682E", QuakeMotif),
        (1010, "6FA8DC", AvalancheMotif),
        (1011, "F2541B", FlameMotif),
    ];

    /// <summary>
    /// Yields the large pictures first and then the icons. AddPlay keeps the order of the job list,
    /// so this is also the order in which the sprites join the catalogue.
    /// </summary>
    private static IEnumerable<PlayJob> PowerupJobs()
    {
        // Drawn by whichever activation job asks first; by the default rules of Lazy, other
        // threads that ask meanwhile wait for that one result. The jobs then read the same image
        // at once, so none may draw on it.
        var disc = new Lazy<RgbaImage>(ActivationDisc);
        foreach (var (id, colour, draw) in Powerups)
        {
            // The lambda captures this pass's own id, colour and motif, so it may run long after
            // the loop has moved on.
            yield return new PlayJob(SpriteNames.PowerupActivation(id), () => Activation(disc.Value, Rgba.Hex(colour), draw));
        }

        foreach (var (id, _, draw) in Powerups)
        {
            yield return new PlayJob(SpriteNames.Powerup(id), () => PowerupIcon(draw));
        }
    }

    private static RgbaImage PowerupIcon(Action<Sticker, bool> draw)
    {
        // The motif fills 80 − 2 × 7 px; the white halo and the ink take the rest.
        var image = new RgbaImage(PowerupIconSize, PowerupIconSize);
        // Grid 0 lands at 7 px and grid 100 at 7 + 66 = 73 px. The 7 px margin has to hold ink and
        // halo, 2.6 + 2.6 = 5.2 px, for a motif that reaches the edge of its grid; raise either
        // width and the scale may have to come down.
        var sticker = new Sticker(new Frame(7f, 7f, 0.66f));
        // The motif has to run before the sticker draws, as this call only fills the sticker and
        // leaves the image empty.
        draw(sticker, false);
        sticker.Draw(image, ink: 2.6f, halo: 2.6f, Rgba.White);
        return image;
    }

    /// <summary>
    /// The glowing disc behind every activation picture, in greys that <see cref="Tint"/> turns
    /// into one powerup's colour: grey g stands for that colour taken g of the way to white.
    /// </summary>
    private static RgbaImage ActivationDisc()
    {
        // The glow's radius equals half the picture, so it has faded to nothing just where the
        // image ends and no hard edge shows.
        const float c = ActivationSize / 2f, glow = 180f;
        // The empty pixels carry the glow's own grey at zero alpha, so the glow fades in alpha
        // alone and not in shade.
        var image = new RgbaImage(ActivationSize, ActivationSize, Rgba.Grey(0.55f, 0f));

        // Symmetric both ways, so it is drawn a quarter at a time.
        var quarter = TopLeftQuarter(image);
        image.Fill(Shape.Circle(c, c, glow).Clip(quarter), [MethodImpl(Hot.Loop)] (x, y, _) =>
        {
            float r = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c)));
            // Runs from 1 at the disc's rim to 0 at the glow's edge, and squaring it below makes
            // the fade steeper near the disc. At r = 159, t = 21 / 42 = 0.5 and the alpha is 0.75
            // × 0.25, about 0.19. Under the disc t is held at 1.
            float t = Math.Clamp((glow - r) / (glow - DiscRadius), 0f, 1f);
            return Rgba.Grey(0.55f, 0.75f * t * t);
        }, exactDepth: glow);
        // Once tinted, the middle is 45% of the way to white and the rim is the powerup's plain
        // colour.
        image.Fill(Shape.Circle(c, c, DiscRadius).Clip(quarter), Paint.Radial(Rgba.Grey(0.45f), Rgba.Grey(0f), c, c, DiscRadius));
        // Each sector is π / 8, or 22.5°, and the step of 2 skips every other one. With y running
        // down, the top left quarter holds the angles from 180° to 270°, so the rays at i = 8 and
        // i = 10 are the ones that survive the clip; mirroring makes what shows in the other
        // quarters.
        for (int i = 0; i < 16; i += 2)
        {
            // Rays behind the motif, so the picture reads as something going off.
            float a0 = i * MathF.PI / 8f, a1 = (i + 1) * MathF.PI / 8f;
            var ray = Shape.Polygon(
                c, c,
                c + (DiscRadius * MathF.Cos(a0)), c + (DiscRadius * MathF.Sin(a0)),
                c + (DiscRadius * MathF.Cos(a1)), c + (DiscRadius * MathF.Sin(a1)));
            // The triangle's outer side is a straight chord, nearest the centre at 138 × cos
            // 11.25°, about 135 px. The circle of 128 px lies inside that, so it cuts each ray to
            // a round end, short of the bright ring.
            image.Fill(ray.Intersect(Shape.Circle(c, c, DiscRadius - 10f)).Clip(quarter), Rgba.White.WithAlpha(0.14f));
        }

        image.Fill(Shape.Ring(c, c, DiscRadius - 5f, 3f).Clip(quarter), Rgba.White.WithAlpha(0.75f));
        // Copies the finished quarter over the rest, so it has to follow the fills that are
        // clipped to that quarter.
        image.MirrorQuarter();
        return image;
    }

    /// <summary>The large picture: the motif in detail over the disc in the powerup's colour.</summary>
    private static RgbaImage Activation(RgbaImage disc, Rgba colour, Action<Sticker, bool> draw)
    {
        const float c = ActivationSize / 2f;
        // The ring and the motif go on the tinted image, never on the shared disc, which other
        // jobs may be reading at the same moment.
        var image = Tint(disc, colour);
        image.Fill(Shape.Ring(c, c, DiscRadius + 0.5f, 1.5f), colour.Darken(0.35f));
        // Centres the grid: it is 236 px wide and runs from 62 to 298. Its corners lie about 167
        // px from the middle, past the disc's 138 but inside the 180 of the glow, so details
        // placed in the corners stand out over the rim.
        var sticker = new Sticker(new Frame(c - 118f, c - 118f, 2.36f));
        draw(sticker, true);
        sticker.Draw(image, ink: 6f, halo: 0f, Rgba.White);
        return image;
    }

    private static void FloodMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;

        // Rising water with a wave on top, and a drop falling into it: the cone touches the circle.
        var crest = new float[38];
        // Nineteen points, as x, y pairs, from x = 4 to 97.6. The sine makes one and a half waves
        // over 92 units, so y swings between 67 and 75. The length of 38 above, and the 42 and the
        // indices below, all follow from this count.
        for (int i = 0; i < 19; i++)
        {
            float x = 4 + (i * 5.2f);
            crest[i * 2] = x;
            crest[(i * 2) + 1] = 71 + (4f * MathF.Sin((x - 4) / 92f * MathF.PI * 3f));
        }

        // Closes the crest into an area by adding the two bottom corners of the grid.
        var below = new float[42];
        crest.CopyTo(below, 0);
        below[38] = 100;
        below[39] = 100;
        below[40] = 0;
        below[41] = 100;
        // The box spans x from 8 to 92, so the polygon's slanted sides fall outside it and are cut
        // away. Its top at 60 is above the highest crest at 67, so the wave, not the box, forms
        // the water's surface.
        var water = Shape.RoundRect(8, 60, 84, 32, 9).Intersect(Shape.Polygon(below));
        s.Inked(water, f.Vertical("5CC0FA", "1554B8", 66, 92));
        s.Plain(Shape.Polyline(2.6f, crest).Translate(0, 6).Intersect(water.Inflate(-4f)), Rgba.White.WithAlpha(0.8f));

        // The cone's base corners are the tangent points from the tip. The tip is 38 above the
        // centre, so they lie at y = 42 − 21² / 38 = 30.4 and 17.5 to each side. Move the tip or
        // change the radius and they must be worked out again, or the outline gets a kink; the
        // small drops below are built the same way.
        var drop = Shape.Union(Shape.Circle(50, 42, 21), Shape.Polygon(50, 4, 67.5f, 30.4f, 32.5f, 30.4f)).Inflate(1f);
        s.Inked(drop, f.Vertical("8FE0FF", "2C86E8", 6, 64));
        s.Plain(Shape.Arc(50, 42, 13, 3.4f, 195, 250), Rgba.White.WithAlpha(0.85f));
        if (detailed)
        {
            s.Plain(Shape.Circle(43, 24, 2.6f), Rgba.White.WithAlpha(0.85f));
            s.Inked(Shape.Union(Shape.Circle(20, 50, 5), Shape.Polygon(20, 38, 24.6f, 48, 15.4f, 48)), f.Vertical("8FE0FF", "2C8BE6", 38, 55));
            s.Inked(Shape.Union(Shape.Circle(81, 46, 4), Shape.Polygon(81, 36, 84.7f, 44.4f, 77.3f, 44.4f)), f.Vertical("8FE0FF", "2C8BE6", 36, 50));
            s.Inked(Shape.Circle(87, 22, 3), Rgba.Hex("8FE0FF"));
        }
    }

    private static void DoublerMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        // The back square goes first, because the front one covers the corner they share, from 40
        // to 60 both ways.
        s.Inked(Shape.RoundRect(10, 10, 50, 50, 11), f.Vertical("B8F28A", "58C24A", 10, 60));
        s.Plain(Shape.RoundRect(17, 16, 24, 8, 4), Rgba.White.WithAlpha(0.55f));
        s.Inked(Shape.RoundRect(40, 40, 50, 50, 11), f.Vertical("5EE07A", "1E9E48", 40, 90));
        s.Plain(Shape.RoundRect(47, 46, 24, 8, 4), Rgba.White.WithAlpha(0.5f));

        // A "2" on the front square, drawn as strokes: the top bowl, the diagonal, the base.
        s.Plain(Shape.Union(
            Shape.Arc(65, 60, 9.5f, 4.3f, 175, 385),
            Shape.Polyline(4.3f, 74.2f, 62.5f, 56, 80, 75, 80)), Rgba.White);
        // The sparkles sit in the top right and bottom left, which the two squares leave free.
        if (detailed)
        {
            s.Inked(Twinkle(80, 18, 11), Rgba.Hex("FFF4A0"));
            s.Inked(Twinkle(16, 80, 8), Rgba.Hex("FFF4A0"));
            s.Inked(Twinkle(92, 36, 5), Rgba.White);
        }
    }

    private static void DandelionMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        const float cx = 50, cy = 38;
        // The stalk bends along a circle centred well to the right, from about y = 64 down to 92.
        // It is added before the puff, which reaches down to about 72 and hides the stalk's upper
        // end.
        s.Inked(Shape.Arc(92, 78, 42, 3.2f, 160, 200), Rgba.Hex("5DB84A"));

        // The puff: a ring of tufts round a ball, so its edge is soft and scalloped.
        var tufts = new List<Shape> { Shape.Circle(cx, cy, 27) };
        // Tuft centres are about 9.1 apart and each tuft is 10.4 wide, so neighbours overlap. They
        // also reach in to 23.8, inside the ball's 27, so the union has no gaps. Fewer or smaller
        // tufts could open some.
        for (int i = 0; i < 20; i++)
        {
            float a = i * MathF.PI * 2f / 20f;
            tufts.Add(Shape.Circle(cx + (29 * MathF.Cos(a)), cy + (29 * MathF.Sin(a)), 5.2f));
        }

        s.Inked(Shape.Union([.. tufts]), f.Radial("FFFFFF", "D5DCE6", cx - 8, cy - 10, 40));
        var spokes = new List<Shape>();
        for (int i = 0; i < 14; i++)
        {
            float a = (i + 0.5f) * MathF.PI * 2f / 14f;
            spokes.Add(Shape.Capsule(cx + (8 * MathF.Cos(a)), cy + (8 * MathF.Sin(a)), cx + (24 * MathF.Cos(a)), cy + (24 * MathF.Sin(a)), 1.4f));
        }

        s.Plain(Shape.Union([.. spokes]), "A8B3C4");
        s.Plain(Shape.Circle(cx, cy, 6.5f), "8C6A3E");
        if (detailed)
        {
            // Seeds already on their way.
            foreach (var (x, y, turn) in new[] { (84f, 16f, 30f), (90f, 44f, 55f), (12f, 12f, -30f) })
            {
                // Built upright and then turned as one about the middle of its 12-unit stalk, so
                // the parts stay joined at any angle.
                s.Inked(Shape.Union(
                    Shape.Capsule(x, y, x, y + 12, 1.2f),
                    Shape.Arc(x, y + 4, 7, 1.6f, 215, 325),
                    Shape.Ellipse(x, y + 13, 1.8f, 3)).Rotate(turn, x, y + 6), Rgba.White);
            }
        }
    }

    private static void BandageMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        // Both straps are this one shape, laid flat and turned 45° each way about the grid's
        // centre. The holes are laid out flat too and take the same turn, which keeps them in
        // place on the strap.
        var strap = Shape.RoundRect(8, 37, 84, 26, 13);
        var paint = f.Vertical("FAD3A4", "E29A5C", 20, 80);
        var holes = new List<Shape>();
        // The gap between 25 and 75 leaves room for the pad, which covers 37 to 63, the same span
        // as the crossing of the two 26-wide straps.
        foreach (float x in new[] { 18f, 25f, 75f, 82f })
        {
            holes.Add(Shape.Circle(x, 45, 1.9f));
            holes.Add(Shape.Circle(x, 55, 1.9f));
        }

        var dots = Shape.Union([.. holes]);
        s.Inked(strap.Rotate(-45, 50, 50), paint);
        s.Plain(dots.Rotate(-45, 50, 50), "B56E34");
        // The second strap comes after the first one's holes, so it passes over the whole of the
        // first strap at the crossing.
        s.Inked(strap.Rotate(45, 50, 50), paint);
        s.Plain(dots.Rotate(45, 50, 50), "B56E34");
        s.Plain(Shape.RoundRect(37, 39, 26, 22, 5).Rotate(45, 50, 50), f.Vertical("FFF1DC", "F3CFA2", 36, 64));
        s.Plain(Shape.RoundRect(24, 40, 20, 4, 2).Rotate(45, 50, 50), Rgba.White.WithAlpha(0.45f));
        if (detailed)
        {
            foreach (var (x, y, r) in new[] { (84f, 16f, 9f), (14f, 84f, 7f) })
            {
                s.Inked(Shape.Union(Shape.Rect(x - (r * 0.36f), y - r, r * 0.72f, r * 2), Shape.Rect(x - r, y - (r * 0.36f), r * 2, r * 0.72f)).Inflate(1), Rgba.Hex("FF5A6E"));
            }

            s.Inked(Twinkle(86, 82, 7), Rgba.White);
        }
    }

    private static void BombMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        const float cx = 44, cy = 60, r = 31;
        // The sparks go in first, so that the star and the fuse lie over them.
        if (detailed)
        {
            for (int i = 0; i < 8; i++)
            {
                float a = (i * MathF.PI / 4f) + 0.2f;
                s.Inked(Shape.Capsule(80 + (15 * MathF.Cos(a)), 18 + (15 * MathF.Sin(a)), 80 + (22 * MathF.Cos(a)), 18 + (22 * MathF.Sin(a)), 1.8f), Rgba.Hex("FFD23F"));
            }
        }

        // Neck and fuse come before the body, which then covers the neck's lower end and makes it
        // look set into the ball.
        s.Inked(Shape.RoundRect(62, 32, 18, 13, 3).Rotate(-45, 71, 38.5f), f.Vertical("9AA0B8", "5A607A", 30, 46));
        s.Inked(Shape.Arc(88, 42, 18, 2.6f, 195, 262), Rgba.Hex("D9B47A"));
        s.Inked(Shape.Circle(cx, cy, r), f.Radial("5A6080", "191B2A", cx - 10, cy - 12, 40));
        s.Plain(Shape.Ellipse(33, 47, 9, 5).Rotate(-40, 33, 47), Rgba.White.WithAlpha(0.45f));
        s.Plain(Shape.Circle(cx, cy, r).Subtract(Shape.Circle(cx + 4, cy + 5, r)), Rgba.Black.WithAlpha(0.25f));
        s.Inked(Shape.Star(84, 20, 13, 5.5f, 8), Rgba.Hex("FF9A1F"));
        s.Plain(Shape.Star(84, 20, 7, 3.2f, 8), Rgba.Hex("FFF0A0"));
    }

    private static void PaletteMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        // The thumb hole and the notch at the rim are cut out of the shape itself, so the shine,
        // which is intersected with the board, keeps out of them too.
        var board = Shape.Ellipse(50, 52, 42, 33).Rotate(-12, 50, 52)
            .Subtract(Shape.Circle(28, 70, 6.5f))
            .Subtract(Shape.Circle(14, 80, 11));
        // The brush is added in two steps: the handle here, so that the board hides part of it,
        // and the ferrule and tip at the end, over the board.
        if (detailed)
        {
            s.Inked(Shape.Capsule(60, 96, 94, 58, 3.6f), f.Vertical("C07A3A", "8A5124", 58, 96));
        }

        s.Inked(board, f.Vertical("F2D2A2", "C98F55", 18, 86));
        s.Plain(Shape.Arc(50, 52, 34, 2.2f, 200, 280).Intersect(board), Rgba.White.WithAlpha(0.5f));
        foreach (var (x, y, hex) in new[] { (30f, 42f, "F2423C"), (47f, 30f, "FFD23F"), (66f, 33f, "43C75A"), (78f, 50f, "2F86F0"), (64f, 66f, "B05CF0") })
        {
            s.Inked(Shape.Circle(x, y, 7.5f), Rgba.Hex(hex));
            s.Plain(Shape.Circle(x - 2.5f, y - 2.5f, 2.3f), Rgba.White.WithAlpha(0.6f));
        }

        if (detailed)
        {
            s.Inked(Shape.Polygon(88, 54, 98, 60, 92, 70, 84, 64).Inflate(1.5f), Rgba.Hex("D9DEE8"));
            s.Inked(Shape.Ellipse(94, 50, 6, 9).Rotate(40, 94, 50), Rgba.Hex("2F86F0"));
        }
    }

    private static void SticksMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        for (int i = 0; i < 3; i++)
        {
            // The bars start at y = 14, 40 and 66, each 20 high with 6 between. The large picture
            // narrows them from 10–90 to 20–92, which frees the left edge for the speed lines at 2
            // to 11.
            float y = 14 + (i * 26), x = detailed ? 20 : 10, w = detailed ? 72 : 80;
            s.Inked(Shape.RoundRect(x, y, w, 20, 7), f.Vertical("FF9CC9", "E0307E", y, y + 20));

            // Seams between the squares, like a line piece of the board.
            for (int k = 1; k < 4; k++)
            {
                // Centres a 2.4-wide seam on each quarter of the bar. In the icon, w = 80 puts
                // them 20, 40 and 60 along, so the squares are 20 by 20.
                s.Plain(Shape.Rect(x + (k * w / 4f) - 1.2f, y + 3, 2.4f, 14), Rgba.Hex("9E1658").WithAlpha(0.55f));
            }

            s.Plain(Shape.RoundRect(x + 4, y + 3, w - 8, 4.5f, 2.2f), Rgba.White.WithAlpha(0.5f));
            if (detailed)
            {
                s.Inked(Shape.Capsule(2, y + 10, 11, y + 10, 2.2f), Rgba.White);
            }
        }
    }

    private static void HourglassMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        if (detailed)
        {
            // A clock's ticks round it: time, slowed.
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 6f;
                // Every third tick starts further in, so it is 7 long instead of 4, like the
                // quarter marks on a dial.
                float inner = i % 3 == 0 ? 40 : 43;
                s.Inked(Shape.Capsule(50 + (inner * MathF.Cos(a)), 50 + (inner * MathF.Sin(a)), 50 + (47 * MathF.Cos(a)), 50 + (47 * MathF.Sin(a)), 2.2f), Rgba.White);
            }
        }

        var glass = Shape.Polygon(27, 20, 73, 20, 70, 32, 54, 50, 70, 68, 73, 80, 27, 80, 30, 68, 46, 50, 30, 32).Inflate(1.5f);
        s.Inked(glass, f.Vertical("F4FBFF", "BFE3F7", 20, 80));
        s.Plain(Shape.Polygon(33, 32, 67, 32, 52, 47, 48, 47).Inflate(1), f.Vertical("FFD766", "E8A21E", 32, 47));
        // The falling sand runs down to 72, into the heap, which starts at 63 and is added next so
        // that it covers the stream's foot.
        s.Plain(Shape.Capsule(50, 47, 50, 72, 1.3f), Rgba.Hex("E8A21E"));
        s.Plain(Shape.Polygon(31, 78, 69, 78, 62, 70, 50, 63, 38, 70).Inflate(1), f.Vertical("FFD766", "E8A21E", 63, 78));
        s.Plain(Shape.Capsule(33, 26, 40, 40, 1.8f), Rgba.White.WithAlpha(0.8f));
        // Posts and then end plates come last: the plates hide the ends of the posts and the cut
        // top and bottom of the glass.
        var posts = Shape.Union(Shape.Capsule(24, 16, 24, 84, 3.2f), Shape.Capsule(76, 16, 76, 84, 3.2f));
        s.Inked(posts, f.Vertical("B7793E", "7A4A22", 10, 90));
        s.Inked(Shape.RoundRect(16, 9, 68, 11, 5), f.Vertical("C98A4A", "8A5528", 9, 20));
        s.Inked(Shape.RoundRect(16, 80, 68, 11, 5), f.Vertical("C98A4A", "8A5528", 80, 91));
    }

    private static void StormMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        if (detailed)
        {
            foreach (var (x, y) in new[] { (22f, 74f), (32f, 86f), (74f, 76f), (84f, 88f), (66f, 94f) })
            {
                s.Inked(Shape.Capsule(x, y, x - 3, y + 7, 2.2f), Rgba.Hex("7FC4FF"));
            }
        }

        // One union, so the ink follows the cloud's outer edge and not each puff; the rounded box
        // gives it a flat base at 70.
        var cloud = Shape.Union(
            Shape.Circle(30, 50, 15),
            Shape.Circle(52, 38, 21),
            Shape.Circle(72, 50, 15),
            Shape.RoundRect(15, 46, 72, 24, 12));
        s.Inked(cloud, f.Vertical("F4F7FC", "9FAEC8", 18, 70));
        s.Plain(Shape.Arc(52, 40, 14, 2.6f, 200, 260), Rgba.White);
        // The bolt starts at 54, above the cloud's base, and is added after the cloud so that it
        // strikes out from its front.
        s.Inked(Shape.Polygon(56, 54, 38, 78, 49, 78, 41, 96, 66, 68, 54, 68, 62, 54).Inflate(1.5f), f.Vertical("FFE75A", "FFA41B", 54, 96));
    }

    private static void QuakeMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        var crack = new[] { 50f, 40, 44, 52, 54, 62, 45, 74, 51, 88 };
        var slab = Shape.RoundRect(8, 42, 84, 46, 8);
        var cut = Shape.Polyline(3f, crack);
        // The right-hand edge of this area repeats the points of the crack. The two lists, and the
        // glow's line below, must change together, or the slab no longer splits along the crack.
        var west = Shape.Polygon(0, 0, 50, 0, 50, 40, 44, 52, 54, 62, 45, 74, 51, 88, 51, 100, 0, 100);
        // The slab is split and the crack's width removed while everything is still upright. Only
        // then is each half turned, by 7° in opposite directions, about its own outer bottom
        // corner.
        var left = slab.Intersect(west).Subtract(cut).Rotate(-7, 8, 88);
        var right = slab.Subtract(west).Subtract(cut).Rotate(7, 92, 88);

        // The glow in the crack, under both pieces.
        s.Plain(Shape.Polyline(5f, 50, 42, 44, 52, 54, 62, 45, 74, 50, 82), f.Vertical("FFE066", "FF6A1A", 44, 82));
        foreach (var piece in new[] { left, right })
        {
            s.Inked(piece, f.Vertical("A8784A", "6B4423", 38, 90));
            // The grass is cut from the half after its turn by a box that is not turned, so its
            // lower edge stays level at y = 50 while its top follows the tilt.
            s.Plain(piece.Intersect(Shape.Rect(0, 0, 100, 50)), f.Vertical("7FD45A", "46A83A", 36, 50));
        }

        s.Inked(Shape.Polygon(42, 24, 52, 18, 56, 28, 46, 32).Inflate(1.5f), Rgba.Hex("8A6038"));
        s.Inked(Shape.Polygon(64, 12, 73, 15, 67, 22).Inflate(1.5f), Rgba.Hex("8A6038"));
        if (detailed)
        {
            s.Inked(Shape.Polygon(26, 18, 32, 16, 33, 22).Inflate(1), Rgba.Hex("8A6038"));
            s.Inked(Shape.Polyline(2.4f, 6, 22, 12, 28, 6, 34), Rgba.White);
            s.Inked(Shape.Polyline(2.4f, 94, 20, 88, 26, 94, 32), Rgba.White);
        }
    }

    private static void AvalancheMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        var back = Shape.Polygon(46, 86, 70, 40, 94, 86).Inflate(1.5f);
        var front = Shape.Polygon(6, 86, 42, 16, 78, 86).Inflate(1.5f);
        s.Inked(back, f.Vertical("8EA0C4", "52618A", 40, 86));
        // The cap's lower corners lie on the flanks of the peak. Inflating it closes any sliver
        // along them, and the intersection trims what then spills over. The front peak's cap works
        // the same way.
        s.Plain(Shape.Polygon(70, 40, 80.5f, 60, 75, 56, 70, 62, 65, 56, 59.5f, 60).Inflate(1).Intersect(back), f.Vertical("FFFFFF", "D8E4F2", 40, 62));
        s.Inked(front, f.Vertical("7F91B8", "44527A", 16, 86));
        s.Plain(Shape.Polygon(42, 16, 56, 43, 49, 38, 42, 47, 35, 38, 28, 43).Inflate(1).Intersect(front), f.Vertical("FFFFFF", "D8E4F2", 16, 47));
        // Lightens the left face but leaves out the snow, so the cap's points are repeated here
        // from the line above; change both together.
        s.Plain(Shape.Polygon(42, 18, 44, 60, 34, 86, 14, 86).Intersect(front).Subtract(Shape.Polygon(42, 16, 56, 43, 49, 38, 42, 47, 35, 38, 28, 43).Inflate(1)), Rgba.White.WithAlpha(0.12f));

        // The snow coming down: balls rolling off the foot of the slope.
        s.Inked(Shape.Circle(84, 84, 8), f.Vertical("FFFFFF", "CFDDEE", 76, 92));
        s.Inked(Shape.Circle(68, 90, 5.5f), f.Vertical("FFFFFF", "CFDDEE", 84, 96));
        if (detailed)
        {
            s.Inked(Shape.Circle(56, 93, 4), Rgba.Hex("E8F0FA"));
            foreach (var (x, y) in new[] { (14f, 20f), (24f, 34f), (82f, 18f), (90f, 32f), (62f, 22f) })
            {
                s.Inked(Shape.Circle(x, y, 2.6f), Rgba.White);
            }
        }
    }

    private static void FlameMotif(Sticker s, bool detailed)
    {
        var f = s.Frame;
        if (detailed)
        {
            s.Inked(Twinkle(14, 26, 8), Rgba.Hex("FFE066"));
            s.Inked(Twinkle(88, 52, 7), Rgba.Hex("FFE066"));
            s.Inked(Shape.Circle(84, 12, 3), Rgba.Hex("FF9F1C"));
            s.Inked(Shape.Circle(18, 52, 2.6f), Rgba.Hex("FF9F1C"));
        }

        // Three tongues over a round base, so it is never mistaken for a drop.
        var outer = Shape.Union(
            Shape.Circle(50, 67, 25),
            Shape.Polygon(27, 62, 22, 46, 26, 28, 37, 44, 43, 30, 51, 7, 63, 28, 66, 40, 78, 24, 81, 46, 75, 64)).Inflate(1.5f);
        s.Inked(outer, f.Vertical("FF7A2A", "E0301A", 8, 92));
        // Each inner layer is smaller and sits lower: the base circles end at 92, 89 and 87.5,
        // before inflating. The colours therefore crowd together at the foot and spread out
        // towards the tips. Only the outer layer is inked, so no dark line parts the colours
        // inside the flame.
        var middle = Shape.Union(
            Shape.Circle(50, 72, 17),
            Shape.Polygon(35, 70, 34, 54, 40, 46, 45, 54, 51, 30, 59, 48, 64, 44, 67, 58, 65, 72)).Inflate(1f);
        s.Plain(middle, f.Vertical("FFC040", "FF8A1A", 30, 90));
        s.Plain(Shape.Union(Shape.Circle(50, 78, 9.5f), Shape.Polygon(41, 76, 50, 54, 59, 76)), f.Vertical("FFF6B0", "FFD84A", 54, 88));
    }
}
