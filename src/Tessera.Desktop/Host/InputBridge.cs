using System.Numerics;
using Raylib_cs;
using Tessera.Engine.Input;

namespace Tessera.Desktop.Host;

/// <summary>Turns the mouse and keyboard of this frame into the world's input.</summary>
public sealed class InputBridge
{
    private Vector2 _last = new(float.NaN, float.NaN);

    public void Feed(InputState input, CanvasView view)
    {
        var mouse = view.ToCanvas(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse);
        else if (mouse != _last) input.PointerMove(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse);
        _last = mouse;

        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) input.PressKey(Key.Back);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) input.PressKey(Key.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) input.PressKey(Key.Space);

        // A touch screen reports its fingers; the mouse is never a touch.
        var count = Raylib.GetTouchPointCount();
        if (count > 1)
        {
            var touches = new List<Touch>(count);
            for (var i = 0; i < count; i++)
                touches.Add(new Touch(Raylib.GetTouchPointId(i), view.ToCanvas(Raylib.GetTouchPosition(i)), TouchPhase.Moved));
            input.SetTouches(touches);
        }
    }
}
