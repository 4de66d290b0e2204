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

    private static readonly (KeyboardKey Raylib, Key Key)[] Arrows =
        [(KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right)];

    private static bool ShiftHeld() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    public void Feed(InputState input, CanvasView view)
    {
        var mouse = view.ToCanvas(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse);
        else if (mouse != _last) input.PointerMove(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse);
        _last = mouse;

        // The queue keeps a key pressed and released within one frame, which the key state misses.
        FullscreenRequested = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape or KeyboardKey.Backspace:
                    input.PressKey(Key.Back);
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    input.PressKey(Key.Enter);
                    break;
                case KeyboardKey.Up:
                    input.PressKey(Key.Up);
                    break;
                case KeyboardKey.Down:
                    input.PressKey(Key.Down);
                    break;
                case KeyboardKey.Left:
                    input.PressKey(Key.Left);
                    break;
                case KeyboardKey.Right:
                    input.PressKey(Key.Right);
                    break;
                case KeyboardKey.Tab:
                    input.PressKey(ShiftHeld() ? Key.TabBack : Key.Tab);
                    break;
                case KeyboardKey.One or KeyboardKey.Kp1:
                    input.PressKey(Key.Digit1);
                    break;
                case KeyboardKey.Two or KeyboardKey.Kp2:
                    input.PressKey(Key.Digit2);
                    break;
                case KeyboardKey.Three or KeyboardKey.Kp3:
                    input.PressKey(Key.Digit3);
                    break;
                case KeyboardKey.Space:
                    input.PressKey(Key.Space);
                    break;
                case KeyboardKey.F11:
                    FullscreenRequested = true;
                    break;
            }
        }

        // A held arrow repeats as the system repeats it (the queue above has its first press only).
        foreach (var (raylibKey, key) in Arrows)
            if (Raylib.IsKeyPressedRepeat(raylibKey)) input.PressKey(key);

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
