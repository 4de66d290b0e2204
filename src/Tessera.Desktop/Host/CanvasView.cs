using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop.Host;

/// <summary>
/// Maps the canvas (origin at the centre, y up) into the window: the portrait canvas letterboxed,
/// or a landscape one that fills a wide window (<see cref="World.CanvasFor"/> decides which).
/// </summary>
public readonly record struct CanvasView(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight, Vector2 Canvas)
{
    public static CanvasView For(int windowWidth, int windowHeight)
    {
        var canvas = World.CanvasFor(windowWidth, windowHeight);
        var scale = MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        var ox = (windowWidth - (canvas.X * scale)) / 2f;
        var oy = (windowHeight - (canvas.Y * scale)) / 2f;
        return new CanvasView(scale, ox, oy, windowWidth, windowHeight, canvas);
    }

    public Vector2 ToScreen(Vector2 canvas) =>
        new(OffsetX + ((canvas.X + (Canvas.X / 2f)) * Scale), OffsetY + (((Canvas.Y / 2f) - canvas.Y) * Scale));

    public Vector2 ToCanvas(Vector2 screen) =>
        new(((screen.X - OffsetX) / Scale) - (Canvas.X / 2f), (Canvas.Y / 2f) - ((screen.Y - OffsetY) / Scale));
}
