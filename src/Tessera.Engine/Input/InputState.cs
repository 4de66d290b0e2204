using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>The keys the game reads. <see cref="TabBack"/> is Tab with Shift held.</summary>
public enum Key { Back, Enter, Space, D, Up, Down, Left, Right, Tab, TabBack, Digit1, Digit2, Digit3, PageUp, PageDown }

/// <summary>The modifier keys held with a key press.</summary>
[Flags]
public enum KeyModifiers { None = 0, Control = 1, Shift = 2, Alt = 4 }

/// <summary>What the player used last: the pointer (mouse or touch) or the keys.</summary>
public enum InputDevice { Pointer, Keyboard }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// The input of the current frame, filled by the host (or a test) before <see cref="World.Step"/>:
/// pointer events in the order they happened, keys that went down, and the touches of a touch
/// screen. Pointer events go to the UI event system; keys and touches are polled by components.
/// </summary>
public sealed class InputState
{
    // Lists, not sets: a key pressed twice within one frame went down twice.
    private readonly List<(Key, KeyModifiers)> _down = [];
    private readonly List<(Key, KeyModifiers)> _pending = [];
    private readonly List<object> _keyOwners = [];
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _pendingTouches = [];
    internal readonly Queue<PointerAction> PendingPointer = new();

    /// <summary>The last known pointer position in canvas space.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>
    /// The last of the pointer and the keys that the player used: a key press, or a press, move
    /// or lift of the pointer or a touch. Pointer first: a game starts with the mouse in mind.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>
    /// The pointer is a mouse over the window, one that moves without pressing: set by the host
    /// each frame. A touch screen, a pointer outside the window and a world without a host leave
    /// it off, and nothing shows what lies under it.
    /// </summary>
    public bool PointerHovers { get; set; }

    /// <summary>
    /// Whether what lies under the pointer shows that it would take a press: a hovering mouse, the
    /// last thing the player used, with no finger on a touch screen. The keys hide it, as they
    /// show the keyboard's focus instead, until the mouse moves again.
    /// </summary>
    public bool HoverShown => PointerHovers && LastDevice == InputDevice.Pointer && _touches.Count == 0;

    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        _pending.Add((key, modifiers));
        LastDevice = InputDevice.Keyboard;
    }

    private float _pendingScroll;

    /// <summary>Turns of the mouse wheel this frame, in notches: up (away from the player) is positive.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>The wheel turned by this many notches; several turns within a frame add up.</summary>
    public void Scroll(float notches) => _pendingScroll += notches;

    /// <summary>The key went down this frame, with whatever modifiers; never while something has captured the keys.</summary>
    public bool GetKeyDown(Key key) => _keyOwners.Count == 0 && AnyDown(key);

    /// <summary>The key went down this frame with exactly these modifiers.</summary>
    public bool GetKeyDown(Key key, KeyModifiers modifiers) => _keyOwners.Count == 0 && _down.Contains((key, modifiers));

    /// <summary>How many times the key went down this frame with exactly these modifiers (a quick
    /// typist fits two presses into one slow frame); none while something has captured the keys.</summary>
    public int KeyPresses(Key key, KeyModifiers modifiers)
    {
        if (_keyOwners.Count > 0) return 0;
        var count = 0;
        foreach (var press in _down)
            if (press == (key, modifiers)) count++;
        return count;
    }

    /// <summary>
    /// Something drawn over the whole game (a full-window advert) takes the keys for itself, so
    /// that the back key closes it rather than the screen below. The last to capture holds them.
    /// </summary>
    public void CaptureKeys(object owner)
    {
        _keyOwners.Remove(owner);
        _keyOwners.Add(owner);
    }

    public void ReleaseKeys(object owner) => _keyOwners.Remove(owner);

    /// <summary>The key went down this frame and <paramref name="owner"/> holds the keys.</summary>
    public bool GetKeyDownFor(object owner, Key key) => _keyOwners.Count > 0 && _keyOwners[^1] == owner && AnyDown(key);

    private bool AnyDown(Key key)
    {
        foreach (var (k, _) in _down)
            if (k == key) return true;
        return false;
    }

    public void PointerDown(Vector2 canvasPosition)
    {
        PendingPointer.Enqueue(new PointerAction(PointerActionKind.Down, canvasPosition));
        PointerPosition = canvasPosition;
        PointerHeld = true;
        LastDevice = InputDevice.Pointer;
    }

    public void PointerMove(Vector2 canvasPosition)
    {
        if (canvasPosition == PointerPosition) return;
        PendingPointer.Enqueue(new PointerAction(PointerActionKind.Move, canvasPosition));
        PointerPosition = canvasPosition;
        LastDevice = InputDevice.Pointer;
    }

    public void PointerUp(Vector2 canvasPosition)
    {
        PendingPointer.Enqueue(new PointerAction(PointerActionKind.Up, canvasPosition));
        PointerPosition = canvasPosition;
        PointerHeld = false;
        LastDevice = InputDevice.Pointer;
    }

    /// <summary>Touches of a touch screen for this frame (the mouse is not a touch).</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _pendingTouches.Clear();
        _pendingTouches.AddRange(touches);
        if (_pendingTouches.Count > 0) LastDevice = InputDevice.Pointer;
    }

    public int TouchCount => _touches.Count;
    public IReadOnlyList<Touch> Touches => _touches;

    internal void BeginFrame()
    {
        _down.Clear();
        _down.AddRange(_pending);
        _pending.Clear();
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0f;
        _touches.Clear();
        _touches.AddRange(_pendingTouches);
        // Ended touches are reported for one frame only.
        _pendingTouches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
    }
}

internal enum PointerActionKind { Down, Move, Up }

internal readonly record struct PointerAction(PointerActionKind Kind, Vector2 Position);
