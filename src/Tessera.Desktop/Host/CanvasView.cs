/*
 * Converts points between window pixels and canvas units with a single scale for both axes, so
 * shapes keep their proportions. For works out the scale and margins for one window size; ToScreen
 * and ToCanvas then undo each other, rounding aside.
 */
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop.Host;

/// <summary>Maps the reference canvas (origin at the centre, y up) into the window, letterboxed.</summary>
public readonly record struct CanvasView(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static CanvasView For(int windowWidth, int windowHeight)
    {
        // The smaller ratio lets the whole canvas fit; the other axis has room to spare, halved
        // below into equal margins.
        var scale = MathF.Min(windowWidth / World.CanvasWidth, windowHeight / World.CanvasHeight);
        var ox = (windowWidth - (World.CanvasWidth * scale)) / 2f;
        var oy = (windowHeight - (World.CanvasHeight * scale)) / 2f;
        return new CanvasView(scale, ox, oy, windowWidth, windowHeight);
    }

    public Vector2 ToScreen(Vector2 canvas) =>
        new(OffsetX + ((canvas.X + (World.CanvasWidth / 2f)) * Scale), OffsetY + (((World.CanvasHeight / 2f) - canvas.Y) * Scale));

    /// <summary>
    /// Points in the margins are not clamped: they land beyond the canvas's edges.
    /// </summary>
    public Vector2 ToCanvas(Vector2 screen) =>
        new(((screen.X - OffsetX) / Scale) - (World.CanvasWidth / 2f), (World.CanvasHeight / 2f) - ((screen.Y - OffsetY) / Scale));
}
