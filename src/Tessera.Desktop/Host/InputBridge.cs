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

    /// <summary>The keys the game reads, by the keyboard keys that give them.</summary>
    private static readonly Dictionary<KeyboardKey, Key> GameKeys = new()
    {
        [KeyboardKey.Escape] = Key.Back,
        [KeyboardKey.Backspace] = Key.Back,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.One] = Key.Digit1,
        [KeyboardKey.Kp1] = Key.Digit1,
        [KeyboardKey.Two] = Key.Digit2,
        [KeyboardKey.Kp2] = Key.Digit2,
        [KeyboardKey.Three] = Key.Digit3,
        [KeyboardKey.Kp3] = Key.Digit3,
        [KeyboardKey.PageUp] = Key.PageUp,
        [KeyboardKey.PageDown] = Key.PageDown,
    };

    private static readonly (KeyboardKey Raylib, Key Key)[] Arrows =
        [(KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right)];

    private readonly List<KeyboardKey> _queue = [];

    // The modifiers held as the last frame ended, so still held as this frame's first keys went down.
    private KeyModifiers _heldBefore;

    /// <summary>F12 was pressed this frame: a picture of the window for the player to keep.</summary>
    public bool ScreenshotRequested { get; private set; }

    public void Feed(InputState input, CanvasView view)
    {
        // One point is the mouse (or a finger the system turns into it); more are fingers.
        input.PointerHovers = Raylib.IsCursorOnScreen() && Raylib.GetTouchPointCount() <= 1;
        var mouse = view.ToCanvas(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse);
        else if (mouse != _last) input.PointerMove(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse);
        _last = mouse;
        // Raylib reports the wheel with up as positive, as the canvas's y is.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        // The queue keeps a key pressed and released within one frame, which the key state misses.
        _queue.Clear();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            _queue.Add(key);
        var held = Modifiers();
        (FullscreenRequested, ScreenshotRequested) = ReadKeys(_queue, _heldBefore | held, input.PressKey);
        _heldBefore = held;

        // A held arrow repeats as the system repeats it (the queue above has its first press only).
        foreach (var (raylibKey, key) in Arrows)
            if (Raylib.IsKeyPressedRepeat(raylibKey)) input.PressKey(key);

        FeedTouches(input, view);
    }

    private bool _hand;

    /// <summary>The pointer becomes a hand over what it could press and the arrow elsewhere; the system is told only of a change.</summary>
    public void ShowCursor(bool overPressable)
    {
        if (overPressable == _hand) return;
        _hand = overPressable;
        Raylib.SetMouseCursor(overPressable ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>
    /// Turns one frame's queue of keys that went down, in the order they went down, into the
    /// game's presses. A modifier counts as held with a key when it was held as the frame began
    /// or as it ended (<paramref name="held"/>), or went down earlier in the same queue: a quick
    /// chord (Ctrl+Shift+D pressed and let go within one frame, or Ctrl in one frame and the
    /// rest in the next) leaves the modifiers up by the time the frame reads them.
    /// </summary>
    /// <returns>Whether F11 (fullscreen) and F12 (a picture of the window) were among them.</returns>
    internal static (bool Fullscreen, bool Screenshot) ReadKeys(IReadOnlyList<KeyboardKey> queue, KeyModifiers held,
        Action<Key, KeyModifiers> press)
    {
        var fullscreen = false;
        var screenshot = false;
        foreach (var key in queue)
        {
            held |= ModifierOf(key);
            if (key == KeyboardKey.F11) fullscreen = true;
            else if (key == KeyboardKey.F12) screenshot = true;
            else if (key == KeyboardKey.Tab) press(held.HasFlag(KeyModifiers.Shift) ? Key.TabBack : Key.Tab, KeyModifiers.None);
            else if (key == KeyboardKey.D) press(Key.D, held);
            else if (GameKeys.TryGetValue(key, out var gameKey)) press(gameKey, KeyModifiers.None);
        }
        return (fullscreen, screenshot);
    }

    private static KeyModifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    private static KeyModifiers Modifiers()
    {
        var held = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) held |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) held |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) held |= KeyModifiers.Alt;
        return held;
    }

    private readonly Dictionary<int, Vector2> _fingers = [];
    private readonly List<Touch> _touches = [];

    /// <summary>
    /// A touch screen's fingers, each new, moving, or lifted since the last frame: a finger that
    /// is gone is reported once as ended where it was last seen. One point alone is the mouse,
    /// which is never a touch.
    /// </summary>
    private void FeedTouches(InputState input, CanvasView view)
    {
        var count = Raylib.GetTouchPointCount();
        if (count <= 1 && _fingers.Count == 0) return;
        _touches.Clear();
        var seen = new HashSet<int>();
        if (count > 1)
        {
            for (var i = 0; i < count; i++)
            {
                var id = Raylib.GetTouchPointId(i);
                var at = view.ToCanvas(Raylib.GetTouchPosition(i));
                seen.Add(id);
                _touches.Add(new Touch(id, at, _fingers.ContainsKey(id) ? TouchPhase.Moved : TouchPhase.Began));
                _fingers[id] = at;
            }
        }
        foreach (var (id, at) in _fingers.ToList())
        {
            if (seen.Contains(id)) continue;
            _touches.Add(new Touch(id, at, TouchPhase.Ended));
            _fingers.Remove(id);
        }
        input.SetTouches(_touches);
    }
}
