using Raylib_cs;
using Tessera.Engine;
using RColor = Raylib_cs.Color;

namespace Tessera.Desktop.Host;

/// <summary>What the still layer needs of whoever draws the items: the drawing itself and where it reaches.</summary>
internal interface IItemPainter
{
    /// <summary>The colour the window is cleared to under the frame's items.</summary>
    RColor ClearColor(IReadOnlyList<DrawItem> items);

    /// <summary>Draws one item at its place in the window.</summary>
    void DrawItem(DrawItem item, CanvasView view);

    /// <summary>Draws what is batched of a run of texts, before the target or the clip changes.</summary>
    void EndRun();

    /// <summary>Where the item can leave pixels, generously.</summary>
    Rectangle Bounds(DrawItem item, CanvasView view);
}

// The layer's one entry: each frame's items are looked at once, and that one look both decides
// whether the frame is drawn at all and sorts the items into the layer's and the moving ones.
internal sealed partial class StillLayer
{
    // Even an unchanged picture is drawn again this often, so a change the look misses shows within a second.
    internal const int RedrawFrames = 60;
    // The first frames are drawn whatever they show: the window has nothing of the game before them.
    private const int FirstFrames = 2;
    // Remembered nodes are swept for the destroyed ones every so many drawn frames.
    private const int SweepFrames = 600;

    private readonly List<long> _looks = [];
    private readonly WindowOrderTexture _frameTexture = new();
    private Func<DrawItem, CanvasView, Rectangle>? _boundsOf;
    private long _frames;
    private long _shownSignature;
    private int _shownArtVersion;
    private int _framesSinceShown;
    private int _sweep;

    /// <summary>Set false, nothing is kept: every item is drawn every frame that is drawn.</summary>
    public bool Keeps { get; init; } = true;

    /// <summary>
    /// Draws the frame and lays it over the window, unless it would show what the window shows
    /// already (then nothing is drawn and false is returned); <paramref name="force"/> draws it
    /// anyway. Needs the window; the window's own frame may begin after it.
    /// </summary>
    public bool Draw(IReadOnlyList<DrawItem> items, CanvasView view, IItemPainter drawItem, int artVersion, bool force = false)
    {
        if (!ShouldDraw(items, view, artVersion, force)) return false;
        var clear = drawItem.ClearColor(items);
        if (Keeps) SortLooked(items, view, artVersion, clear, _boundsOf ??= drawItem.Bounds);
        var layered = Keeps && Still.Count > 0;
        if (RedrawDue)
        {
            BeginRedraw(items, view);
            for (var pass = 0; pass < Passes; pass++)
            {
                BeginPass(pass, clear);
                for (var n = 0; n < Still.Count; n++)
                    if (InRedraw(n)) drawItem.DrawItem(items[Still[n]], view);
                drawItem.EndRun();
                EndPass();
            }
            EndRedraw(items);
        }
        // The frame is drawn beside the window and copied over it whole, as the layer is.
        _frameTexture.Fit(view.WindowWidth, view.WindowHeight);
        // The layer covers the whole window, so it replaces the clear as well: a copy, not a draw.
        if (layered) _texture.CopyTo(_frameTexture);
        _frameTexture.Begin();
        if (layered)
        {
            foreach (var i in Moving) drawItem.DrawItem(items[i], view);
        }
        else
        {
            Raylib.ClearBackground(clear);
            for (var i = 0; i < items.Count; i++) drawItem.DrawItem(items[i], view);
        }
        drawItem.EndRun();
        WindowOrderTexture.End();
        _frameTexture.CopyToWindow();
        if (++_sweep >= SweepFrames)
        {
            _sweep = 0;
            Forget();
        }
        return true;
    }

    /// <summary>
    /// The change check: takes the look of every item (kept for the sorting) and says whether the
    /// frame is to be drawn; counts it as drawn when it is. Needs no window.
    /// </summary>
    internal bool ShouldDraw(IReadOnlyList<DrawItem> items, CanvasView view, int artVersion, bool force)
    {
        _frames++;
        var signature = Signature(items, view, _looks);
        // PERF: an unchanged picture is not drawn again; the window keeps showing it.
        if (signature == _shownSignature && artVersion == _shownArtVersion && _framesSinceShown < RedrawFrames && !force && _frames > FirstFrames)
        {
            _framesSinceShown++;
            return false;
        }
        _shownSignature = signature;
        _shownArtVersion = artVersion;
        _framesSinceShown = 0;
        return true;
    }

    /// <summary>
    /// A cheap fingerprint of what the frame would show; equal fingerprints draw the same picture.
    /// Each item's look goes into <paramref name="looks"/> (when given) in the items' order.
    /// </summary>
    internal static long Signature(IReadOnlyList<DrawItem> items, CanvasView view, List<long>? looks = null)
    {
        looks?.Clear();
        var h = new HashCode();
        h.Add(view);
        // Indexed loops: this runs every frame, and an interface's enumerator is an allocation.
        for (var i = 0; i < items.Count; i++)
        {
            var look = Look(items[i]);
            looks?.Add(look);
            h.Add(look);
        }
        return h.ToHashCode();
    }
}
