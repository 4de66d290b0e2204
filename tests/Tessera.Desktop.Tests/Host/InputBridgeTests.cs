using Raylib_cs;
using Tessera.Desktop.Host;
using Tessera.Engine.Input;

namespace Tessera.Desktop.Tests.Host;

/// <summary>One frame's queue of keys that went down, as the game receives it.</summary>
public class InputBridgeTests
{
    private const KeyModifiers Chord = KeyModifiers.Control | KeyModifiers.Shift;

    public static TheoryData<KeyboardKey[], KeyModifiers, string> Queues() => new()
    {
        // Ctrl, Shift and D pressed and let go within one frame: nothing is held when the frame reads the keys.
        { [KeyboardKey.LeftControl, KeyboardKey.LeftShift, KeyboardKey.D], KeyModifiers.None, "D+Control, Shift" },
        { [KeyboardKey.RightShift, KeyboardKey.RightControl, KeyboardKey.D], KeyModifiers.None, "D+Control, Shift" },
        // Ctrl went down in the frame before (held as this one began), Shift and D in this one, all let go by its end.
        { [KeyboardKey.LeftShift, KeyboardKey.D], KeyModifiers.Control, "D+Control, Shift" },
        // Ctrl and Shift held down over several frames, D tapped twice within this one.
        { [KeyboardKey.D, KeyboardKey.D], Chord, "D+Control, Shift D+Control, Shift" },
        { [KeyboardKey.LeftControl, KeyboardKey.D], KeyModifiers.None, "D+Control" },
        { [KeyboardKey.D], KeyModifiers.None, "D+None" },
        { [KeyboardKey.D], Chord | KeyModifiers.Alt, "D+Control, Shift, Alt" },
        { [KeyboardKey.LeftShift, KeyboardKey.Tab], KeyModifiers.None, "TabBack+None" },
        { [KeyboardKey.Tab, KeyboardKey.Enter, KeyboardKey.Kp2, KeyboardKey.Backspace], KeyModifiers.None, "Tab+None Enter+None Digit2+None Back+None" },
        { [KeyboardKey.LeftControl, KeyboardKey.Q], KeyModifiers.Control, "" },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void Each_key_carries_the_modifiers_held_as_it_went_down(KeyboardKey[] queue, KeyModifiers held, string expected)
    {
        var presses = new List<string>();

        var (fullscreen, screenshot) = InputBridge.ReadKeys(queue, held, (key, modifiers) => presses.Add(key + "+" + modifiers));

        Assert.Equal(expected, string.Join(" ", presses));
        Assert.False(fullscreen);
        Assert.False(screenshot);
    }

    [Fact]
    public void F11_and_F12_go_to_the_window_and_not_to_the_game()
    {
        var presses = new List<Key>();

        var (fullscreen, screenshot) = InputBridge.ReadKeys([KeyboardKey.F12, KeyboardKey.Space, KeyboardKey.F11], KeyModifiers.None,
            (key, _) => presses.Add(key));

        Assert.True(fullscreen);
        Assert.True(screenshot);
        Assert.Equal([Key.Space], presses);
    }
}
