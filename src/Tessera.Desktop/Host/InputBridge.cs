using System.Numerics;
using Raylib_cs;
using Tessera.Engine.Input;

namespace Tessera.Desktop.Host;

/// <summary>Turns the mouse and keyboard of this frame into the world's input.</summary>
public sealed class InputBridge
{
    private Vector2 _last = new(float.NaN, float.NaN);

    /// <summary>F11 was pressed this frame.</summary>
    public bool FullscreenRequested { get; private set; }

    /// <summary>F12 was pressed this frame: a picture of the window for the player to keep.</summary>
    public bool ScreenshotRequested { get; private set; }

    public void Feed(InputState input, CanvasView view)
    {
        var mouse = view.ToCanvas(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse);
        else if (mouse != _last) input.PointerMove(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse);
        _last = mouse;

        // The queue keeps a key pressed and released within one frame, which the key state misses.
        FullscreenRequested = false;
        ScreenshotRequested = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape or KeyboardKey.Backspace:
                    input.PressKey(Key.Back);
                    break;
                case KeyboardKey.Enter:
                    input.PressKey(Key.Enter);
                    break;
                case KeyboardKey.Space:
                    input.PressKey(Key.Space);
                    break;
                case KeyboardKey.F11:
                    FullscreenRequested = true;
                    break;
                case KeyboardKey.F12:
                    ScreenshotRequested = true;
                    break;
            }
        }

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
