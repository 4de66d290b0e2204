/*
 * Checks how `Input` reports key presses, both by modifiers and while one or more holders have
 * captured the keys. A press is queued and becomes visible after `Step`. The queries and releases
 * that follow all look at that same frame, so no further step may come between them.
 */
using Tessera.Engine.Input;

namespace Tessera.Engine.Tests.Input;

public sealed class KeyCaptureTests
{
    [Fact]
    public void A_key_is_told_apart_by_its_modifiers_only_when_asked()
    {
        var world = new World();
        world.Input.PressKey(Key.D, KeyModifiers.Control | KeyModifiers.Shift);
        world.Step(1f / 60f);

        Assert.True(world.Input.GetKeyDown(Key.D));
        Assert.True(world.Input.GetKeyDown(Key.D, KeyModifiers.Control | KeyModifiers.Shift));
        // Modifiers must match exactly: a press with Control and Shift does not count as Control
        // alone.
        Assert.False(world.Input.GetKeyDown(Key.D, KeyModifiers.Control));
        Assert.False(world.Input.GetKeyDown(Key.D, KeyModifiers.None));
    }

    [Fact]
    public void Captured_keys_reach_only_their_last_holder_until_released()
    {
        var world = new World();
        object cover = new(), overCover = new();
        world.Input.CaptureKeys(cover);
        world.Input.CaptureKeys(overCover);
        world.Input.PressKey(Key.Back);
        world.Step(1f / 60f);

        Assert.False(world.Input.GetKeyDown(Key.Back));
        Assert.False(world.Input.GetKeyDownFor(cover, Key.Back));
        Assert.True(world.Input.GetKeyDownFor(overCover, Key.Back));

        world.Input.ReleaseKeys(overCover);
        // Captures stack up, so releasing the top one hands the same press to the holder below.
        Assert.True(world.Input.GetKeyDownFor(cover, Key.Back));
        world.Input.ReleaseKeys(cover);
        Assert.True(world.Input.GetKeyDown(Key.Back));
    }
}
