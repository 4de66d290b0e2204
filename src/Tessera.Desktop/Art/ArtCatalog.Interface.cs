/*
 * Generates the interface's building blocks: panels, buttons, rings, cells and soft overlays,
 * nearly all in white, grey or black. AddInterface builds them in turn and registers the
 * stretchable ones with a slice border. Several painters fill just the top-left quarter and let
 * MirrorQuarter complete the image, which is valid only for pictures symmetric both ways. Others
 * pass a per-pixel callback that receives the position and the signed distance d, negative inside
 * the shape.
 */
using System.Runtime.CompilerServices;
using Tessera.Game.Content;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    private const int PanelSize = 160;
    private const int PanelRadius = 48;
    /// <summary>
    /// The border must exceed the corner radius, so that the rounded corner lies wholly in a corner
    /// slice. Here 64 covers 48 and leaves a 32 px middle; the button's 48 covers 40 and also
    /// leaves 32.
    /// </summary>
    private const int PanelBorder = 64;
    private const int ButtonSize = 128;
    private const int ButtonRadius = 40;
    private const int ButtonBorder = 48;

    // NOTE: the panel body sits a shade below white so its top edge has somewhere lighter to go;
    // a panel tinted with colour C shows about 0.96 × C.
    private const float PanelBody = 0.96f;

    private static void AddInterface(List<ArtSprite> sprites)
    {
        sprites.Add(new ArtSprite(SpriteNames.Pixel, new RgbaImage(4, 4, Rgba.White)));
        sprites.Add(ArtSprite.Sliced(SpriteNames.Panel, Panel(), PanelBorder));
        // The shadow image is larger than the panel by ShadowPadding on every side, so its slice
        // border grows by the same amount to keep the slices aligned with the panel's.
        sprites.Add(ArtSprite.Sliced(SpriteNames.PanelShadow, PanelShadow(), PanelBorder + ShadowPadding));
        sprites.Add(ArtSprite.Sliced(SpriteNames.Button, Button(withBand: true), ButtonBorder));
        sprites.Add(ArtSprite.Sliced(SpriteNames.ButtonFlat, Button(withBand: false), ButtonBorder));
        sprites.Add(new ArtSprite(SpriteNames.Circle, Disc()));
        sprites.Add(new ArtSprite(SpriteNames.Ring, RingImage()));
        // The focus image is 16 px larger than a button, 8 per side, hence the border of 56. That
        // covers its corner, which ends 5 + 48 = 53 px in.
        sprites.Add(ArtSprite.Sliced(SpriteNames.FocusRing, FocusRing(), ButtonBorder + 8));
        sprites.Add(new ArtSprite(SpriteNames.FocusRingRound, FocusRingRound()));
        sprites.Add(new ArtSprite(SpriteNames.Cell, Cell(empty: false)));
        sprites.Add(new ArtSprite(SpriteNames.CellEmpty, Cell(empty: true)));
        sprites.Add(new ArtSprite(SpriteNames.Vignette, Vignette()));
        sprites.Add(new ArtSprite(SpriteNames.Glow, Glow()));
    }

    /// <summary>
    /// Painted in full instead of by quarters, because the lip is on the top edge and not on the
    /// bottom one.
    /// </summary>
    private static RgbaImage Panel()
    {
        var image = new RgbaImage(PanelSize, PanelSize);
        var shape = Shape.RoundRect(0, 0, PanelSize, PanelSize, PanelRadius);
        image.Fill(shape, [MethodImpl(Hot.Loop)] (x, y, d) =>
        {
            // A light lip on the edges that face up, fading out as the corners turn sideways.
            if (d < -2.5f)
            {
                return Rgba.Grey(PanelBody);
            }

            var (_, ny) = Normal(shape, x, y);
            // On the top edge ny is −1, giving a full lip and pure white; on the sides and bottom
            // it is clamped to 0. At 1.5 px deep the fade is one half, so the top edge shows 0.96
            // + 0.04 × 0.5 = 0.98.
            float lip = Math.Clamp(-ny, 0f, 1f) * (1f - SmoothStep(0.5f, 2.5f, -d));
            return Rgba.Grey(PanelBody + ((1f - PanelBody) * lip));
        }, exactDepth: 3f);
        return image;
    }

    private static RgbaImage PanelShadow()
    {
        int size = PanelSize + (2 * ShadowPadding);
        var image = new RgbaImage(size, size, Rgba.Transparent);
        var shape = Shape.RoundRect(ShadowPadding, ShadowPadding, PanelSize, PanelSize, PanelRadius);
        // The shape is centred in the padded image, so one quarter determines the other three.
        image.Shadow(shape.Clip(TopLeftQuarter(image)), Rgba.Black.WithAlpha(0.35f), 24f);
        image.MirrorQuarter();
        return image;
    }

    private static RgbaImage Button(bool withBand)
    {
        var image = new RgbaImage(ButtonSize, ButtonSize);
        var shape = Shape.RoundRect(0, 0, ButtonSize, ButtonSize, ButtonRadius);
        // The band starts at y = 112.64 and turns to grey 0.82 over a one-pixel ramp, which keeps
        // its edge smooth. It lies inside the 48 px bottom slice.
        float bandTop = ButtonSize * 0.88f;
        image.Fill(shape, [MethodImpl(Hot.Loop)] (_, y, _) =>
            withBand ? Rgba.Grey(1f - (0.18f * Math.Clamp(y - bandTop + 0.5f, 0f, 1f))) : Rgba.White, exactDepth: 0f);
        return image;
    }

    private static RgbaImage Disc()
    {
        var image = new RgbaImage(256, 256);
        image.Fill(Shape.Circle(128, 128, 127).Clip(TopLeftQuarter(image)), Rgba.White);
        image.MirrorQuarter();
        return image;
    }

    /// <summary>The keyboard focus around a button: a bold rounded outline that follows the button's corners.</summary>
    private static RgbaImage FocusRing()
    {
        const int size = ButtonSize + 16;
        var image = new RgbaImage(size, size);
        // The outline's centre line is inset by 5 px, which leaves room for the 4.5 px passed to
        // Outline within the image.
        var edge = Shape.RoundRect(5, 5, size - 10, size - 10, ButtonRadius + 8);
        image.Fill(edge.Outline(4.5f).Clip(TopLeftQuarter(image)), Rgba.White);
        image.MirrorQuarter();
        return image;
    }

    /// <summary>The keyboard focus around a round button.</summary>
    private static RgbaImage FocusRingRound()
    {
        var image = new RgbaImage(256, 256);
        image.Fill(Shape.Ring(128, 128, 118, 11).Clip(TopLeftQuarter(image)), Rgba.White);
        image.MirrorQuarter();
        return image;
    }

    private static RgbaImage RingImage()
    {
        var image = new RgbaImage(256, 256);
        image.Fill(Shape.Ring(128, 128, 120, 7).Clip(TopLeftQuarter(image)), Rgba.White);
        image.MirrorQuarter();
        return image;
    }

    private static RgbaImage Cell(bool empty)
    {
        var image = new RgbaImage(128, 128);
        var shape = Shape.RoundRect(0, 0, 128, 128, 18).Clip(TopLeftQuarter(image));
        if (empty)
        {
            // Deeper at the rim than in the middle, so an empty cell reads as a slight hollow.
            image.Fill(shape, [MethodImpl(Hot.Loop)] (_, _, d) => Rgba.White.WithAlpha(0.9f - (0.3f * SmoothStep(0f, 40f, -d))), exactDepth: 40f);
        }
        else
        {
            image.Fill(shape, Rgba.White);
        }

        image.MirrorQuarter();
        return image;
    }

    private static RgbaImage Vignette()
    {
        var image = new RgbaImage(256, 256, Rgba.Transparent);
        image.Fill(Shape.Rect(0, 0, 128, 128), [MethodImpl(Hot.Loop)] (x, y, _) =>
        {
            // Distance from the centre in half widths: 1 at the middle of an edge, about 1.41 in a
            // corner. The image is clear out to 38 px, and the darkening reaches its full 0.35
            // only towards the corners, past 134 px.
            float r = MathF.Sqrt(((x - 128f) * (x - 128f)) + ((y - 128f) * (y - 128f))) / 128f;
            return Rgba.Black.WithAlpha(0.35f * SmoothStep(0.3f, 1.05f, r));
        }, exactDepth: 0f);
        image.MirrorQuarter();
        return image;
    }

    private static RgbaImage Glow()
    {
        var image = new RgbaImage(256, 256);
        image.Fill(Shape.Circle(128, 128, 128).Clip(TopLeftQuarter(image)), [MethodImpl(Hot.Loop)] (x, y, _) =>
        {
            float r2 = (((x - 128f) * (x - 128f)) + ((y - 128f) * (y - 128f))) / (128f * 128f);
            // Squared distance avoids a root per pixel. Without the clamp, a pixel just beyond the
            // circle would give a negative value whose square counts as light. Halfway out, fall
            // is 0.75 and alpha 0.56.
            float fall = Math.Clamp(1f - r2, 0f, 1f);
            return Rgba.White.WithAlpha(fall * fall);
        }, exactDepth: 0f);
        image.MirrorQuarter();
        return image;
    }

    /// <summary>
    /// The region that must be painted before MirrorQuarter is called.
    /// </summary>
    private static ShapeBounds TopLeftQuarter(RgbaImage image) => new(0, 0, image.Width / 2f, image.Height / 2f);

    /// <summary>The outward unit normal of a shape's edge near (x, y), from its distance field.</summary>
    [MethodImpl(Hot.Step)]
    private static (float X, float Y) Normal(Shape shape, float x, float y)
    {
        // Samples half a pixel to either side, so each difference spans one pixel.
        const float h = 0.5f;
        float nx = shape.Distance(x + h, y) - shape.Distance(x - h, y);
        float ny = shape.Distance(x, y + h) - shape.Distance(x, y - h);
        float length = MathF.Sqrt((nx * nx) + (ny * ny));
        // Where opposite samples cancel, as at a shape's centre, there is no direction; returning
        // zero avoids a division by zero and makes the panel's lip vanish.
        return length > 1e-6f ? (nx / length, ny / length) : (0f, 0f);
    }

    /// <summary>
    /// Eases from 0 at edge0 to 1 at edge1 and holds those values outside. The two edges must
    /// differ, since their difference is the divisor. For example, edges 0.5 and 2.5 with x = 1.5
    /// give t = 0.5 and a result of 0.5.
    /// </summary>
    [MethodImpl(Hot.Step)]
    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
