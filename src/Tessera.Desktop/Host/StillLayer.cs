using System.Runtime.CompilerServices;
using Raylib_cs;
using Tessera.Engine;
using Tessera.Engine.UI;
using Image = Tessera.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Tessera.Desktop.Host;

/// <summary>
/// What has stopped changing (the backdrop, the glow, the board and its empty cells, the trays) kept
/// in a texture the size of the window, and drawn again only when one of those changes or the window
/// is resized. Without a graphics card every pixel is filled by the processor, so a frame that lays
/// one texture where it would lay a dozen overlapping ones costs a fraction of it.
/// </summary>
/// <remarks>
/// An item joins the layer once it has looked the same for a number of frames and nothing drawn
/// before it, and left out, touches it: it is then drawn earlier than its turn, which only shows
/// where the two overlap. The layer's pixels are exactly those the screen would have had, so it
/// replaces the screen's pixels when laid down rather than blending over them.
/// </remarks>
internal sealed partial class StillLayer
{
    // An item this long unchanged is worth keeping; an animation's items never get there.
    internal const int SettleFrames = 3;

    private readonly Dictionary<Node, (long Hash, long Since)> _seen = [];
    private readonly List<Node> _gone = [];
    private readonly List<Rectangle> _movingBounds = [];
    private readonly WindowOrderTexture _texture = new();
    // The texture is there and shows a drawn layer.
    private bool _loaded;
    private long _drawnKey;
    private long _drawnScene;
    private long _key;
    private long _scene;
    private long _frame;
    // The window's size as last drawn, and the drawn frame it took that size.
    private CanvasView _view;
    private long _viewSince;
    // What the texture shows, item by item, so a change redraws only the part of it it touches.
    private readonly Dictionary<Node, (long Hash, Rectangle Bounds)> _drawn = [];
    private readonly List<long> _stillHashes = [];
    private readonly List<Rectangle> _stillBounds = [];
    private readonly HashSet<Node> _stillNodes = [];
    // The parts of the window a partial redraw clears and draws again, one pass each; none: the whole.
    private readonly List<Rectangle> _clips = [];
    private int _pass;

    public List<int> Still { get; } = [];
    public List<int> Moving { get; } = [];

    /// <summary>The layer's texture no longer shows what the still items would draw.</summary>
    public bool NeedsRedraw => !_loaded || _key != _drawnKey;

    /// <summary>This frame draws the layer again before laying it down: it keeps items, and they changed.</summary>
    internal bool RedrawDue => Keeps && Still.Count > 0 && NeedsRedraw;

    /// <summary>How often the layer was drawn again, whole or in part, for the timing figures.</summary>
    public long Redraws { get; private set; }

    /// <summary>Looks at the frame's items, then splits them as <see cref="Draw"/> does; needs no window.</summary>
    internal void Sort(IReadOnlyList<DrawItem> items, CanvasView view, int artVersion, RColor clear,
        Func<DrawItem, CanvasView, Rectangle> boundsOf)
    {
        Signature(items, view, _looks);
        SortLooked(items, view, artVersion, clear, boundsOf);
    }

    // Splits the frame's items into the layer's and those drawn over it each frame, in order, by
    // the looks the change check took of them this frame.
    private void SortLooked(IReadOnlyList<DrawItem> items, CanvasView view, int artVersion, RColor clear,
        Func<DrawItem, CanvasView, Rectangle> boundsOf)
    {
        _frame++;
        Still.Clear();
        Moving.Clear();
        _movingBounds.Clear();
        _stillHashes.Clear();
        _stillBounds.Clear();
        _scene = HashCode.Combine(view, artVersion, clear.R, clear.G, clear.B);
        if (view != _view) (_view, _viewSince) = (view, _frame);
        // While the window is being resized every frame has a new size, and a layer drawn for it
        // would be thrown away at the next: the frame is drawn whole until the size holds.
        var resizing = _frame - _viewSince < SettleFrames;
        var key = new HashCode();
        key.Add(_scene);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Alpha <= 0.002f || !Draws(item)) continue;
            var hash = _looks[i];
            long since;
            if (_seen.TryGetValue(item.Node, out var seen) && seen.Hash == hash) since = seen.Since;
            else _seen[item.Node] = (hash, since = _frame);
            var bounds = boundsOf(item, view);
            if (!resizing && _frame - since >= SettleFrames && !TouchesMoving(bounds))
            {
                Still.Add(i);
                _stillHashes.Add(hash);
                _stillBounds.Add(bounds);
                key.Add(RuntimeHelpers.GetHashCode(item.Node));
                key.Add(hash);
            }
            else
            {
                Moving.Add(i);
                _movingBounds.Add(bounds);
            }
        }
        key.Add(Still.Count);
        _key = key.ToHashCode();
    }

    /// <summary>
    /// Points drawing at the layer's texture, sized to the window, and finds what is to be drawn
    /// again: the whole of it, or only the parts that the items come, gone or changed cover, in
    /// <see cref="Passes"/> passes.
    /// </summary>
    private void BeginRedraw(IReadOnlyList<DrawItem> items, CanvasView view)
    {
        if (_texture.Fit(view.WindowWidth, view.WindowHeight)) _drawn.Clear();
        Plan(items, view);
        _texture.Begin();
    }

    /// <summary>Finds the parts of the window to draw again (<see cref="Clips"/>); needs no window.</summary>
    internal void Plan(IReadOnlyList<DrawItem> items, CanvasView view)
    {
        _clips.Clear();
        if (_scene == _drawnScene && _drawn.Count > 0) Changed(items, view);
    }

    /// <summary>How many passes the redraw takes: one for each part of the window drawn again.</summary>
    private int Passes => Math.Max(1, _clips.Count);

    /// <summary>Clears the part of the layer that pass <paramref name="pass"/> draws again.</summary>
    private void BeginPass(int pass, RColor clear)
    {
        _pass = pass;
        if (_clips.Count > 0) WindowOrderTexture.BeginClip(_clips[pass]);
        Raylib.ClearBackground(clear);
    }

    /// <summary>Whether the pass must draw the <paramref name="n"/>th still item.</summary>
    private bool InRedraw(int n) => _clips.Count == 0 || Overlap(_stillBounds[n], _clips[_pass]);

    private void EndPass()
    {
        if (_clips.Count > 0) WindowOrderTexture.EndClip();
    }

    private void EndRedraw(IReadOnlyList<DrawItem> items)
    {
        WindowOrderTexture.End();
        Remember(items);
        Redraws++;
    }

    /// <summary>Takes note of what the texture now shows, item by item.</summary>
    internal void Remember(IReadOnlyList<DrawItem> items)
    {
        _drawn.Clear();
        for (var n = 0; n < Still.Count; n++) _drawn[items[Still[n]].Node] = (_stillHashes[n], _stillBounds[n]);
        _drawnKey = _key;
        _drawnScene = _scene;
        _loaded = true;
    }

    // The window's pixels that the change touches, whole pixels outward, as a few apart parts in
    // _clips; none when the whole is cheaper or needed.
    private void Changed(IReadOnlyList<DrawItem> items, CanvasView view)
    {
        _stillNodes.Clear();
        for (var n = 0; n < Still.Count; n++)
        {
            var node = items[Still[n]].Node;
            _stillNodes.Add(node);
            if (_drawn.TryGetValue(node, out var was) && was.Hash == _stillHashes[n] && Same(was.Bounds, _stillBounds[n])) continue;
            AddClip(_stillBounds[n], view);
            if (_drawn.ContainsKey(node)) AddClip(was.Bounds, view);
        }
        foreach (var (node, was) in _drawn)
            if (!_stillNodes.Contains(node)) AddClip(was.Bounds, view);
        // Nothing came, went or changed, yet the layer differs: its order did. Draw it whole.
        if (_clips.Count == 0) return;
        if (_clips.Count > MaxClips)
        {
            // Scattered all over: one box around them all.
            var all = _clips[0];
            for (var i = 1; i < _clips.Count; i++) all = Union(all, _clips[i]);
            _clips.Clear();
            _clips.Add(all);
        }
        var area = 0f;
        foreach (var c in _clips) area += c.Width * c.Height;
        if (area > 0.6f * view.WindowWidth * view.WindowHeight) _clips.Clear();
    }

    // More parts than this and each pass's share of drawing the backdrop again costs more than it saves.
    internal const int MaxClips = 4;

    // Adds a changed box, whole pixels outward, merged with any part it overlaps or nearly adjoins.
    private void AddClip(Rectangle r, CanvasView view)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(r.X));
        var y0 = Math.Max(0, (int)MathF.Floor(r.Y));
        var x1 = Math.Min(view.WindowWidth, (int)MathF.Ceiling(r.X + r.Width));
        var y1 = Math.Min(view.WindowHeight, (int)MathF.Ceiling(r.Y + r.Height));
        if (x1 <= x0 || y1 <= y0) return;
        var box = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        for (var i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            var union = Union(c, box);
            // Two parts go together where drawing their box costs little more than drawing both.
            if (!Overlap(c, box) && union.Width * union.Height > 1.25f * ((c.Width * c.Height) + (box.Width * box.Height))) continue;
            _clips.RemoveAt(i);
            box = union;
            i = -1;
        }
        _clips.Add(box);
    }

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    /// <summary>The parts of the window the redraw under way draws again; empty when it draws the whole.</summary>
    internal IReadOnlyList<Rectangle> Clips => _clips;

    // Field by field: the library's rectangle would be boxed to compare.
    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static bool Overlap(Rectangle r, Rectangle m) =>
        r.X < m.X + m.Width && m.X < r.X + r.Width && r.Y < m.Y + m.Height && m.Y < r.Y + r.Height;

    /// <summary>Drops what it remembers of nodes that are gone.</summary>
    private void Forget()
    {
        foreach (var (node, _) in _seen)
            if (node.IsDestroyed) _gone.Add(node);
        foreach (var node in _gone) _seen.Remove(node);
        _gone.Clear();
    }

    /// <summary>The layer's and the frame's textures go with the window.</summary>
    public void Unload()
    {
        _texture.Unload();
        _frameTexture.Unload();
        _loaded = false;
        _drawn.Clear();
    }

    private bool TouchesMoving(Rectangle r)
    {
        foreach (var m in _movingBounds)
            if (Overlap(r, m)) return true;
        return false;
    }

    // A fully transparent image (a shape's touch area, say) leaves no pixel: it neither joins the
    // layer nor, as something drawn over it, keeps what it covers out of it.
    private static bool Draws(DrawItem item)
    {
        var components = item.Node.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Tessera.Engine.UI.Text) return true;
            if (c is Image img && img.Color.A * item.Alpha * 255f >= 1f) return true;
        }
        return false;
    }

    /// <summary>Everything about an item that changes its pixels.</summary>
    internal static long Look(DrawItem item)
    {
        var h = new HashCode();
        h.Add(item.Transform);
        h.Add(item.Alpha);
        h.Add(item.Node.Size);
        var components = item.Node.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            h.Add(c.IsActiveAndEnabled);
            switch (c)
            {
                case Image img:
                    h.Add(img.Sprite);
                    h.Add(img.Color);
                    h.Add(img.Type);
                    h.Add(img.FillAmount);
                    h.Add(img.FillOrigin);
                    h.Add(img.PreserveAspect);
                    break;
                case Tessera.Engine.UI.Text t:
                    h.Add(t.Content);
                    h.Add(t.Color);
                    h.Add(t.FontSize);
                    h.Add(t.Align);
                    h.Add(t.VAlign);
                    h.Add(t.Bold);
                    h.Add(t.Outline);
                    h.Add(t.Wrap);
                    h.Add(t.AutoSize);
                    h.Add(t.SizeLike);
                    break;
                case Button b:
                    h.Add(b.IsPressed);
                    h.Add(b.ShowsHover);
                    break;
            }
        }
        return h.ToHashCode();
    }
}
