using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Text;
using Tessera.Engine;
using Tessera.Engine.UI;
using EColor = Tessera.Engine.Color;
using Image = Tessera.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Tessera.Desktop.Host;

/// <summary>
/// Draws the scene: every image and text of the draw list, through the canvas view. It reads the
/// scene and never changes game state. Without the still layer every item is drawn every frame.
/// </summary>
public sealed class Renderer(ArtLibrary art, FontLibrary fonts, bool stillLayer = true) : IItemPainter
{
    private readonly Dictionary<Tessera.Engine.UI.Text, TextLayout> _layouts = [];
    private readonly List<Tessera.Engine.UI.Text> _deadLayouts = [];
    private readonly StillLayer _still = new() { Keeps = stillLayer };

    /// <summary>How often the still layer was drawn again, for the timing figures.</summary>
    public long LayerRedraws => _still.Redraws;
    private int _layoutSweep;

    /// <summary>
    /// Draws the frame and lays it over the window, unless nothing it shows changed since the last
    /// one drawn (false then: the window keeps showing it); <paramref name="force"/> draws it anyway.
    /// </summary>
    public bool Draw(IReadOnlyList<DrawItem> items, CanvasView view, bool force = false)
    {
        if (!_still.Draw(items, view, this, art.Version, force)) return false;
        if (++_layoutSweep >= 600)
        {
            _layoutSweep = 0;
            foreach (var (text, _) in _layouts)
                if (text.IsDestroyed) _deadLayouts.Add(text);
            foreach (var dead in _deadLayouts) _layouts.Remove(dead);
            _deadLayouts.Clear();
        }
        return true;
    }

    /// <summary>The frame's and the layer's textures go with the window.</summary>
    public void Unload() => _still.Unload();

    RColor IItemPainter.ClearColor(IReadOnlyList<DrawItem> items) => FindClearColor(items);

    void IItemPainter.DrawItem(DrawItem item, CanvasView view) => DrawItem(item, view);

    void IItemPainter.EndRun() => fonts.EndRun();

    Rectangle IItemPainter.Bounds(DrawItem item, CanvasView view) => Bounds(item, view);

    private void DrawItem(DrawItem item, CanvasView view)
    {
        if (item.Alpha <= 0.002f) return;
        var components = item.Node.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.IsActiveAndEnabled) continue;
            // Texts in a row share the text shader; an image between them ends it, keeping the order.
            if (c is Image img)
            {
                fonts.EndRun();
                DrawImage(img, item, view);
            }
            else if (c is Tessera.Engine.UI.Text text)
            {
                fonts.BeginRun();
                DrawText(text, item, view);
            }
        }
    }

    /// <summary>
    /// Where an item can leave pixels on the screen, generously: the layer may only take an item
    /// that nothing drawn before it and left out of the layer touches.
    /// </summary>
    private Rectangle Bounds(DrawItem item, CanvasView view)
    {
        var (center, scale, rotation) = Decompose(item.Transform);
        var screen = view.ToScreen(center);
        var size = item.Node.Size * scale * view.Scale;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        var components = item.Node.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (!components[k].IsActiveAndEnabled) continue;
            if (components[k] is Image)
            {
                var half = size / 2f;
                if (CoversCanvas(screen, size, rotation, view)) half += Overhang(view);
                if (MathF.Abs(rotation) > 0.01f)
                {
                    var r = rotation * MathF.PI / 180f;
                    float cos = MathF.Abs(MathF.Cos(r)), sin = MathF.Abs(MathF.Sin(r));
                    half = new Vector2((cos * half.X) + (sin * half.Y), (sin * half.X) + (cos * half.Y));
                }
                left = MathF.Min(left, screen.X - half.X);
                right = MathF.Max(right, screen.X + half.X);
                top = MathF.Min(top, screen.Y - half.Y);
                bottom = MathF.Max(bottom, screen.Y + half.Y);
            }
            else if (components[k] is Tessera.Engine.UI.Text text && TextBlock(text, screen, size, scale, view) is var (layout, blockTop))
            {
                // Glyphs reach a little past their advances and line boxes, and outlines further.
                var pad = layout.PixelSize * 0.3f;
                for (var i = 0; i < layout.Lines.Count; i++)
                {
                    var x = LineLeft(text, screen, size, layout.Widths[i]);
                    left = MathF.Min(left, x - pad);
                    right = MathF.Max(right, x + layout.Widths[i] + pad);
                }
                top = MathF.Min(top, blockTop - pad);
                bottom = MathF.Max(bottom, blockTop + (layout.Lines.Count * layout.PixelSize * LineSpacing) + pad);
            }
        }
        if (left > right) return default;
        const float Margin = 0.5f;
        return new Rectangle(left - Margin, top - Margin, right - left + (2f * Margin), bottom - top + (2f * Margin));
    }

    private static RColor FindClearColor(IReadOnlyList<DrawItem> items)
    {
        // The letterbox bars take the colour of the last full-canvas background drawn.
        RColor found = new(16, 20, 34, 255);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var s = item.Node.Size;
            if (s.X < World.CanvasWidth || s.Y < World.CanvasHeight) continue;
            var img = item.Node.GetComponent<Image>();
            if (img is { Sprite: Tessera.Game.Content.SpriteNames.Pixel } && img.Color.A >= 0.99f && item.Alpha >= 0.99f) found = ToRaylib(img.Color, 1f);
        }
        return found;
    }

    private static (Vector2 Center, Vector2 Scale, float Rotation) Decompose(Matrix3x2 m)
    {
        var sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        var sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        var rot = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        return (new Vector2(m.M31, m.M32), new Vector2(sx, sy), rot);
    }

    private void DrawImage(Image img, DrawItem item, CanvasView view)
    {
        var (center, scale, rotation) = Decompose(item.Transform);
        var size = item.Node.Size * scale * view.Scale;
        if (size.X < 0.5f || size.Y < 0.5f) return;
        var screen = view.ToScreen(center);
        // Backgrounds, vignettes and the dimming behind windows reach over the letterbox bars too,
        // or a wide window would show the canvas as a lit or undimmed box with a seam at its sides.
        // A screen not yet laid out for a wide canvas keeps its backdrop to the portrait column in
        // the middle; that backdrop reaches over the whole window too.
        if (CoversCanvas(screen, size, rotation, view)) size += 2f * Overhang(view);
        var button = item.Node.GetComponent<Button>();
        var tint = ToRaylib(img.Color, item.Alpha, button is { IsPressed: true } ? 0.85f : 1f);
        if (button is { ShowsHover: true }) tint = Lit(tint);
        if (tint.A == 0) return;

        if (img.Sprite == null || !art.TryGet(img.Sprite, out var sprite))
        {
            Raylib.DrawRectanglePro(new Rectangle(screen.X, screen.Y, size.X, size.Y), size / 2f, -rotation, tint);
            return;
        }

        switch (img.Type)
        {
            case ImageType.Sliced when sprite.BorderLeft + sprite.BorderRight > 0:
                DrawSliced(sprite, screen - (size / 2f), size, scale * view.Scale, tint);
                break;
            case ImageType.Filled:
                DrawFilled(sprite, img, screen, size, tint);
                break;
            default:
                var dest = size;
                if (img.PreserveAspect)
                {
                    var aspect = sprite.Width / (float)sprite.Height;
                    dest = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
                }
                Raylib.DrawTexturePro(sprite.Texture, sprite.Source(0, 0, sprite.Width, sprite.Height),
                    new Rectangle(screen.X, screen.Y, dest.X, dest.Y), dest / 2f, -rotation, tint);
                break;
        }
    }

    /// <summary>How far the window reaches past the portrait column on each side.</summary>
    private static Vector2 Overhang(CanvasView view) =>
        new((view.WindowWidth - (World.CanvasWidth * view.Scale)) / 2f, (view.WindowHeight - (World.CanvasHeight * view.Scale)) / 2f);

    internal static bool CoversCanvas(Vector2 center, Vector2 size, float rotation, CanvasView view)
    {
        // The portrait column: the whole canvas in a tall window, its middle in a wide one.
        var columnWidth = World.CanvasWidth * view.Scale;
        var columnHeight = World.CanvasHeight * view.Scale;
        var overhang = Overhang(view);
        var left = overhang.X;
        var top = overhang.Y;
        if (left < 0.5f && top < 0.5f) return false;
        if (MathF.Abs(rotation) > 0.01f) return false;
        const float Slack = 1f;
        return center.X - (size.X / 2f) <= left + Slack
            && center.X + (size.X / 2f) >= left + columnWidth - Slack
            && center.Y - (size.Y / 2f) <= top + Slack
            && center.Y + (size.Y / 2f) >= top + columnHeight - Slack;
    }

    private static void DrawFilled(SpriteArt sprite, Image img, Vector2 screen, Vector2 size, RColor tint)
    {
        var f = Math.Clamp(img.FillAmount, 0f, 1f);
        if (f <= 0f) return;
        var topLeft = screen - (size / 2f);
        Rectangle src, dst;
        switch (img.FillOrigin)
        {
            case FillOrigin.Right:
                src = sprite.Source(sprite.Width * (1 - f), 0, sprite.Width * f, sprite.Height);
                dst = new Rectangle(topLeft.X + (size.X * (1 - f)), topLeft.Y, size.X * f, size.Y);
                break;
            case FillOrigin.Bottom:
                src = sprite.Source(0, sprite.Height * (1 - f), sprite.Width, sprite.Height * f);
                dst = new Rectangle(topLeft.X, topLeft.Y + (size.Y * (1 - f)), size.X, size.Y * f);
                break;
            case FillOrigin.Top:
                src = sprite.Source(0, 0, sprite.Width, sprite.Height * f);
                dst = new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y * f);
                break;
            default:
                src = sprite.Source(0, 0, sprite.Width * f, sprite.Height);
                dst = new Rectangle(topLeft.X, topLeft.Y, size.X * f, size.Y);
                break;
        }
        Raylib.DrawTexturePro(sprite.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>Nine-slice drawing with the borders scaled like the rest of the canvas.</summary>
    private static void DrawSliced(SpriteArt s, Vector2 topLeft, Vector2 size, Vector2 scale, RColor tint)
    {
        float l = s.BorderLeft * scale.X, r = s.BorderRight * scale.X, t = s.BorderTop * scale.Y, b = s.BorderBottom * scale.Y;
        // Shrink the borders proportionally when the rect is smaller than both borders together.
        if (l + r > size.X) { var k = size.X / (l + r); l *= k; r *= k; }
        if (t + b > size.Y) { var k = size.Y / (t + b); t *= k; b *= k; }
        // On the stack: a frame draws dozens of sliced panels, and none of them should leave garbage.
        Span<float> sx = [0, s.BorderLeft, s.Width - s.BorderRight, s.Width];
        Span<float> sy = [0, s.BorderTop, s.Height - s.BorderBottom, s.Height];
        Span<float> dx = [topLeft.X, topLeft.X + l, topLeft.X + size.X - r, topLeft.X + size.X];
        Span<float> dy = [topLeft.Y, topLeft.Y + t, topLeft.Y + size.Y - b, topLeft.Y + size.Y];
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                var dw = dx[ix + 1] - dx[ix];
                var dh = dy[iy + 1] - dy[iy];
                if (dw <= 0.01f || dh <= 0.01f) continue;
                Raylib.DrawTexturePro(s.Texture,
                    s.Source(sx[ix], sy[iy], sx[ix + 1] - sx[ix], sy[iy + 1] - sy[iy]),
                    new Rectangle(dx[ix], dy[iy], dw, dh), Vector2.Zero, 0f, tint);
            }
        }
    }

    private static readonly Vector2[] OutlineDirections =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f)];

    // How far an outline reaches past the glyphs, in window pixels.
    private static float OutlineWidth(float pixelSize) => MathF.Max(1f, pixelSize * 0.06f);

    // Without the text shader the outline is the text drawn eight times around its place.
    private void DrawOutline(string line, Vector2 at, float pixelSize, RColor color, bool bold)
    {
        var width = OutlineWidth(pixelSize);
        foreach (var d in OutlineDirections) fonts.Draw(line, at + (d * width), pixelSize, color, bold);
    }

    private const float LineSpacing = 1.18f;

    private void DrawText(Tessera.Engine.UI.Text text, DrawItem item, CanvasView view)
    {
        var (center, scale, _) = Decompose(item.Transform);
        var box = item.Node.Size * scale * view.Scale;
        var screen = view.ToScreen(center);
        if (TextBlock(text, screen, box, scale, view) is not var (layout, top)) return;
        var color = ToRaylib(text.Color, item.Alpha);
        if (color.A == 0) return;
        var outline = text.Outline.A > 0 ? ToRaylib(text.Outline, item.Alpha) : default;
        var lineHeight = layout.PixelSize * LineSpacing;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var x = LineLeft(text, screen, box, layout.Widths[i]);
            var y = top + (i * lineHeight) + ((lineHeight - layout.PixelSize) / 2f);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline.A > 0 && !fonts.DrawsOutlines) DrawOutline(line, at, layout.PixelSize, outline, text.Bold);
            fonts.Draw(line, at, layout.PixelSize, color, text.Bold, outline, OutlineWidth(layout.PixelSize));
        }
    }

    /// <summary>A text's lines and the top of their block on the screen; null when it shows nothing.</summary>
    private (TextLayout Layout, float Top)? TextBlock(Tessera.Engine.UI.Text text, Vector2 screen, Vector2 box, Vector2 scale, CanvasView view)
    {
        if (string.IsNullOrEmpty(text.Content)) return null;
        var pixelSize = text.FontSize * scale.Y * view.Scale;
        if (pixelSize < 1f) return null;
        var layout = Layout(text, box, pixelSize);
        var blockHeight = layout.Lines.Count * layout.PixelSize * LineSpacing;
        var top = text.VAlign switch
        {
            TextVAlign.Top => screen.Y - (box.Y / 2f),
            TextVAlign.Bottom => screen.Y + (box.Y / 2f) - blockHeight,
            _ => screen.Y - (blockHeight / 2f),
        };
        return (layout, top);
    }

    private static float LineLeft(Tessera.Engine.UI.Text text, Vector2 screen, Vector2 box, float width) => text.Align switch
    {
        TextAlign.Left => screen.X - (box.X / 2f),
        TextAlign.Right => screen.X + (box.X / 2f) - width,
        _ => screen.X - (width / 2f),
    };

    private TextLayout Layout(Tessera.Engine.UI.Text text, Vector2 box, float pixelSize)
    {
        if (_layouts.TryGetValue(text, out var cached) && cached.Matches(text, box, pixelSize)) return cached;
        var bold = text.Bold;
        float Measure(string s, float size) => fonts.Measure(s, size, bold).X;
        // Words that take turns with these start from the size at which they fit themselves.
        var start = text.AutoSize && !string.IsNullOrEmpty(text.SizeLike)
            ? MathF.Min(pixelSize, TextFit.Fit(text.SizeLike, box, pixelSize, text.Wrap, true, Measure).PixelSize)
            : pixelSize;
        var fitted = TextFit.Fit(text.Content, box, start, text.Wrap, text.AutoSize, Measure);
        var layout = new TextLayout(text.Content, text.SizeLike, box, pixelSize, text.Bold, text.Wrap, fitted.PixelSize, [.. fitted.Lines], [.. fitted.Widths]);
        _layouts[text] = layout;
        return layout;
    }

    /// <summary>How much nearer white a button under the mouse is drawn: enough to see, not to glare.</summary>
    internal const float HoverLight = 0.14f;

    /// <summary>The colour lit as a button under the mouse is: a step towards white, as bright on a dark theme as on a light one.</summary>
    internal static RColor Lit(RColor c) => new(
        (byte)(c.R + MathF.Round((255 - c.R) * HoverLight)),
        (byte)(c.G + MathF.Round((255 - c.G) * HoverLight)),
        (byte)(c.B + MathF.Round((255 - c.B) * HoverLight)),
        c.A);

    private static RColor ToRaylib(EColor c, float alpha, float shade = 1f) => new(
        (byte)Math.Clamp(c.R * shade * 255f, 0, 255),
        (byte)Math.Clamp(c.G * shade * 255f, 0, 255),
        (byte)Math.Clamp(c.B * shade * 255f, 0, 255),
        (byte)Math.Clamp(c.A * alpha * 255f, 0, 255));

    private sealed record TextLayout(string Content, string? SizeLike, Vector2 Box, float RequestedSize, bool Bold, bool Wrap, float PixelSize,
        List<string> Lines, List<float> Widths)
    {
        public bool Matches(Tessera.Engine.UI.Text t, Vector2 box, float size) =>
            t.Content == Content && t.SizeLike == SizeLike && t.Bold == Bold && t.Wrap == Wrap && Vector2.DistanceSquared(box, Box) < 0.25f
            && MathF.Abs(size - RequestedSize) < 0.01f;
    }
}
