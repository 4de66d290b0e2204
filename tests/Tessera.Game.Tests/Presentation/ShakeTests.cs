/*
 * Checks that a shaking screen stays within its radius, uses up its time and returns exactly to
 * where it stood. ShakenScreen places a node, adds the shake and runs one frame; a test then
 * raises shakeDuration, steps the world and compares LocalPosition with Start. The last test plays
 * the same shake in two fresh worlds, with and without reduced motion, and compares what is left
 * of it.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Presentation;

namespace Tessera.Game.Tests.Presentation;

public sealed class ShakeTests
{
    /// <summary>
    /// Not zero, so that a shake ending at the parent's origin instead of the start would be
    /// noticed.
    /// </summary>
    private static readonly Vector3 Start = new(12f, -40f, 0f);

    private static (PresentationWorld World, Node Screen, ShakeSceneObject Shake) ShakenScreen()
    {
        var w = new PresentationWorld();
        var screen = w.Screen("GamePlay");
        screen.LocalPosition = Start;
        var shake = screen.AddComponent<ShakeSceneObject>();
        w.Step();
        return (w, screen, shake);
    }

    [Fact]
    public void Two_quakes_shake_for_about_two_seconds_inside_the_radius_and_end_exactly_at_the_start()
    {
        var (w, screen, shake) = ShakenScreen();
        // shakeAmount is in world units, so it is scaled to the units of LocalPosition before
        // offsets are compared with it.
        var radius = shake.shakeAmount * World.UnitsPerWorldUnit;
        // Quakes add up: 1 + 1 = 2 s. The loop uses about 1.9 s, leaving some time on the clock,
        // and the 0.2 s afterwards runs past the end.
        shake.shakeDuration += 1f;
        shake.shakeDuration += 1f;

        var moved = 0;
        for (var t = 0f; t < 1.9f; t += PresentationWorld.Frame)
        {
            w.Step();
            var offset = screen.LocalPosition - Start;
            Assert.True(offset.Length() <= radius + 1e-3f);
            if (offset != Vector3.Zero) moved++;
        }
        // 1.9 s at sixty frames a second is about 114 steps, so this allows a few frames whose
        // offset happens to be zero.
        Assert.True(moved > 100);
        Assert.True(shake.shakeDuration > 0f);

        w.World.Advance(0.2f);

        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(Start, screen.LocalPosition);
    }

    [Fact]
    public void A_screen_hidden_mid_shake_is_put_back_and_takes_its_origin_again_when_shown()
    {
        var (w, screen, shake) = ShakenScreen();
        shake.shakeDuration = 1f;
        w.World.Advance(0.3f);

        screen.SetActive(false);
        Assert.Equal(Start, screen.LocalPosition);

        // Expecting this place at the end, not Start, shows that the origin is read again on
        // showing. The final 1 s outlasts the roughly 0.7 s of shake that could remain.
        var moved = Start + new Vector3(100f, 0f, 0f);
        screen.LocalPosition = moved;
        screen.SetActive(true);
        w.World.Advance(1f);

        Assert.Equal(moved, screen.LocalPosition);
        Assert.Equal(moved, shake.originalPos);
    }

    [Fact]
    public void A_still_shake_leaves_the_object_to_others_who_move_it()
    {
        var (w, screen, _) = ShakenScreen();

        // shakeDuration was not raised here, so the component must not write its remembered
        // position over this one.
        screen.LocalPosition = Start + new Vector3(0f, 300f, 0f);
        w.World.Advance(0.1f);

        Assert.Equal(Start + new Vector3(0f, 300f, 0f), screen.LocalPosition);
    }

    [Fact]
    public void With_less_motion_a_quake_keeps_its_time_but_the_screen_stays_put_and_the_games_numbers_run_alike()
    {
        // The same shake with and without the switch: same time taken, same random numbers drawn.
        (float Left, float Next, bool Moved) Shake(bool reduceMotion)
        {
            var w = new PresentationWorld();
            // Stored before DisplayOptions is added, so the value is there whenever that component
            // reads it.
            if (reduceMotion) w.Preferences.SetInt(Tessera.Game.Content.PreferenceKeys.IsReduceMotionEnabled, 1);
            w.Managers.AddComponent<DisplayOptions>();
            var screen = w.Screen("GamePlay");
            screen.LocalPosition = Start;
            var shake = screen.AddComponent<ShakeSceneObject>();
            w.Step();
            shake.shakeDuration = 1f;
            var moved = false;
            for (var t = 0f; t < 0.5f; t += PresentationWorld.Frame)
            {
                w.Step();
                moved |= screen.LocalPosition != Start;
            }
            // The extra draw is a probe: both worlds give the same number only if the shake drew
            // equally often in each. Skipping the draws when motion is reduced would show here.
            return (shake.shakeDuration, w.World.Random.Value(), moved);
        }

        var still = Shake(reduceMotion: true);
        var shaken = Shake(reduceMotion: false);

        Assert.False(still.Moved);
        Assert.True(shaken.Moved);
        Assert.Equal(shaken.Left, still.Left);
        Assert.Equal(shaken.Next, still.Next);
    }
}
