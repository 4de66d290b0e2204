/*
 * Checks how key presses reach their readers through a world's input. Each test makes its own
 * world, presses keys, then steps one frame, and only afterwards reads the result. Captures stack:
 * while any is held, plain reads see nothing and only the latest holder sees the keys.
 */
using Tessera.Engine.Input;

namespace Tessera.Engine.Tests.Input;

public sealed class KeyCaptureTests
{
    [Fact]
    public void A_key_is_told_apart_by_its_modifiers_only_when_asked()
    {
        var world = TestWorld.Create();
        world.Input.PressKey(Key.D, KeyModifiers.Control | KeyModifiers.Shift);
        world.Step(1f / 60f);

        Assert.True(world.Input.GetKeyDown(Key.D));
        Assert.True(world.Input.GetKeyDown(Key.D, KeyModifiers.Control | KeyModifiers.Shift));
        // Modifiers must match exactly. Control alone does not match a press made with Control and
        // Shift, and None asks for a press without modifiers, not for any press.
        Assert.False(world.Input.GetKeyDown(Key.D, KeyModifiers.Control));
        Assert.False(world.Input.GetKeyDown(Key.D, KeyModifiers.None));
    }

    [Fact]
    public void Two_presses_within_one_frame_count_twice_and_only_for_their_own_modifiers()
    {
        var world = TestWorld.Create();
        var chord = KeyModifiers.Control | KeyModifiers.Shift;
        world.Input.PressKey(Key.D, chord);
        world.Input.PressKey(Key.D, KeyModifiers.Control);
        world.Input.PressKey(Key.D, chord);
        world.Step(1f / 60f);

        Assert.Equal(2, world.Input.KeyPresses(Key.D, chord));
        Assert.Equal(1, world.Input.KeyPresses(Key.D, KeyModifiers.Control));
        var cover = new object();
        world.Input.CaptureKeys(cover);
        Assert.Equal(0, world.Input.KeyPresses(Key.D, chord));
        world.Input.ReleaseKeys(cover);

        // The capture is already released, so the zero below comes from the step: presses count
        // for one frame only.
        world.Step(1f / 60f);
        Assert.Equal(0, world.Input.KeyPresses(Key.D, chord));
    }

    [Fact]
    public void Captured_keys_reach_only_their_last_holder_until_released()
    {
        var world = TestWorld.Create();
        object cover = new(), overCover = new();
        world.Input.CaptureKeys(cover);
        world.Input.CaptureKeys(overCover);
        world.Input.PressKey(Key.Back);
        world.Step(1f / 60f);

        Assert.False(world.Input.GetKeyDown(Key.Back));
        Assert.False(world.Input.GetKeyDownFor(cover, Key.Back));
        Assert.True(world.Input.GetKeyDownFor(overCover, Key.Back));

        world.Input.ReleaseKeys(overCover);
        // No step separates the release from this read, so the same frame's press passes to the
        // holder beneath at once.
        Assert.True(world.Input.GetKeyDownFor(cover, Key.Back));
        world.Input.ReleaseKeys(cover);
        Assert.True(world.Input.GetKeyDown(Key.Back));
    }
}
