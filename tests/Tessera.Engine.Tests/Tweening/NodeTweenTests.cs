/*
 * Checks the tweens that nodes and their graphics offer: movement, scale, rotation, size, jumps,
 * punches, shakes, fades and colours. Tests start a tween on a component or on a node, advance the
 * world by fixed frames, and read the property back both on the way and at the end. Mid-flight
 * values are compared with a tolerance, while end values are compared exactly, so a tween has to
 * write its final value rather than stop near it.
 */
using System.Numerics;
using Tessera.Engine.Services;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using static Tessera.Engine.Tests.Tweening.TweenTestKit;

namespace Tessera.Engine.Tests.Tweening;

public sealed class NodeTweenTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so the world and
    /// the node are not shared between cases.
    /// </summary>
    private readonly World _world = TestWorld.Create();
    private readonly Node _node;

    public NodeTweenTests() => _node = _world.CreateNode("Piece");

    /// <summary>
    /// The target is given in root space, so the local result has to undo the parent: (300 - 100) /
    /// 2 = 100 and 50 / 2 = 25.
    /// </summary>
    [Fact]
    public void Move_works_in_root_space_even_under_a_moved_and_scaled_parent()
    {
        var parent = _world.CreateNode("Board");
        parent.LocalPosition = new Vector3(100f, 0f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        _node.SetParent(parent);

        var tween = _node.DoMove(new Vector3(300f, 50f, 0f), 1f);
        _world.Advance(1f, 0.25f);

        Assert.Same(_node, tween.Target);
        Assert.Equal(new Vector3(300f, 50f, 0f), _node.Position);
        Assert.Equal(new Vector3(100f, 25f, 0f), _node.LocalPosition);
    }

    [Theory]
    [InlineData("DoMoveX")]
    [InlineData("DoMoveY")]
    [InlineData("DoLocalMove")]
    [InlineData("DoLocalMoveX")]
    [InlineData("DoLocalMoveY")]
    [InlineData("DoScale")]
    [InlineData("DoRotate")]
    [InlineData("DoSizeDelta")]
    public void Transform_tweens_target_the_node_and_reach_their_end(string name)
    {
        // The start is off zero on both axes so that the single-axis tweens can be seen to leave
        // the other coordinate alone: DoMoveX must end at (-40, 20), not (-40, 0).
        _node.LocalPosition = new Vector3(10f, 20f, 0f);
        (Tween tween, Func<bool> arrived) = name switch
        {
            "DoMoveX" => ((Tween)_node.DoMoveX(-40f, 0.5f), (Func<bool>)(() => _node.Position == new Vector3(-40f, 20f, 0f))),
            "DoMoveY" => (_node.DoMoveY(-40f, 0.5f), () => _node.Position == new Vector3(10f, -40f, 0f)),
            "DoLocalMove" => (_node.DoLocalMove(new Vector3(1f, 2f, 3f), 0.5f), () => _node.LocalPosition == new Vector3(1f, 2f, 3f)),
            "DoLocalMoveX" => (_node.DoLocalMoveX(5f, 0.5f), () => _node.LocalPosition == new Vector3(5f, 20f, 0f)),
            "DoLocalMoveY" => (_node.DoLocalMoveY(5f, 0.5f), () => _node.LocalPosition == new Vector3(10f, 5f, 0f)),
            "DoScale" => (_node.DoScale(1.5f, 0.5f), () => _node.LocalScale == new Vector3(1.5f)),
            "DoRotate" => (_node.DoRotate(-90f, 0.5f), () => _node.LocalRotation == -90f),
            _ => (_node.DoSizeDelta(new Vector2(64f, 32f), 0.5f), () => _node.Size == new Vector2(64f, 32f)),
        };

        // Half of the 0.5 s duration; the check after it shows that the tween does not jump to its
        // end at once.
        _world.Step(0.25f);
        Assert.False(arrived());
        _world.Step(0.25f);

        Assert.True(arrived());
        Assert.Same(_node, tween.Target);
        // The count of tweens killed is 0 because a finished tween no longer belongs to the node's
        // running ones.
        Assert.Equal(0, _world.Tweens.KillTweensOf(_node));
    }

    /// <summary>
    /// Two hops share the one second, so each lasts 0.5 s and follows a parabola of height 50 *
    /// 4p(1 - p), where p is the progress through that hop. At 0.125 s, p is 0.25 and y is 37.5; at
    /// 0.4375 s, p is 0.875 and y is 21.875. X simply grows by 100 a second.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12.5f, 37.5f)]
    [InlineData(0.25f, 25f, 50f)]
    [InlineData(0.4375f, 43.75f, 21.875f)]
    [InlineData(0.5f, 50f, 0f)]
    [InlineData(0.75f, 75f, 50f)]
    public void A_jump_moves_along_the_line_while_hopping_above_it(float time, float x, float y)
    {
        _node.DoJump(new Vector3(100f, 0f, 0f), 50f, 2, 1f);
        // Each time in the rows is a whole number of these steps, and the step is exact in binary,
        // so no error builds up in the clock.
        _world.Advance(time, 0.0625f);

        Near(x, _node.Position.X, 1e-3f);
        Near(y, _node.Position.Y, 1e-3f);
    }

    [Fact]
    public void A_jump_lands_exactly_on_its_target()
    {
        // Uneven coordinates and a frame length that has no exact float make rounding likely,
        // which is what the exact comparison at the end is meant to expose.
        _node.LocalPosition = new Vector3(-13.7f, 21.1f, 0f);
        _node.DoLocalJump(new Vector3(77.3f, -5.9f, 0f), 120f, 3, 0.7f);

        _world.Advance(1f, 1f / 60f);

        Assert.Equal(new Vector3(77.3f, -5.9f, 0f), _node.LocalPosition);
    }

    public static TheoryData<string, int, float> Punches() => new()
    {
        { "scale", 10, 1f },
        { "scale", 3, 0f },
        { "position", 10, 1f },
        { "position", 1, 0.5f },
        { "rotation", 6, 1f },
    };

    [Theory]
    [MemberData(nameof(Punches))]
    public void A_punch_swings_around_the_start_and_ends_exactly_on_it(string kind, int vibrato, float elasticity)
    {
        _node.LocalScale = new Vector3(1.1f, 0.9f, 1f);
        _node.LocalPosition = new Vector3(3.3f, -7.7f, 0f);
        _node.LocalRotation = 12.5f;
        Func<float> reading = kind switch
        {
            "scale" => () => _node.LocalScale.X,
            "position" => () => _node.LocalPosition.X,
            _ => () => _node.LocalRotation,
        };
        // Has to be read before the tween exists, since the offsets below are measured from the
        // resting value.
        var start = reading();
        var tween = kind switch
        {
            "scale" => (Tween)_node.DoPunchScale(new Vector3(0.5f, 0.5f, 0f), 0.6f, vibrato, elasticity),
            "position" => _node.DoPunchPosition(new Vector3(20f, 0f, 0f), 0.6f, vibrato, elasticity),
            _ => _node.DoPunchRotation(30f, 0.6f, vibrato, elasticity),
        };
        var punch = kind switch { "scale" => 0.5f, "position" => 20f, _ => 30f };

        var offsets = new List<float>();
        // 36 frames of 1/60 s add up to the 0.6 s duration, so the last offset is taken as the
        // punch completes.
        for (var i = 0; i < 36; i++)
        {
            _world.Step(1f / 60f);
            offsets.Add(reading() - start);
        }

        Assert.True(tween.IsComplete);
        // All three properties are compared, so a punch on one of them must also leave the other
        // two untouched.
        Assert.Equal(new Vector3(1.1f, 0.9f, 1f), _node.LocalScale);
        Assert.Equal(new Vector3(3.3f, -7.7f, 0f), _node.LocalPosition);
        Assert.Equal(12.5f, _node.LocalRotation);
        Assert.True(offsets.Max() > punch / 2f, "The punch never got going.");
        Assert.True(offsets.Max() <= punch + 1e-4f, "The punch went past its strength.");
        // The value swings below its start only when there is some elasticity and more than one
        // vibration. The rows with elasticity 0 or a vibrato of 1 must stay on the punched side.
        Assert.Equal(elasticity > 0f && vibrato > 1, offsets.Min() < -1e-3f);
    }

    /// <summary>
    /// Thirty frames of 1/60 s cover the 0.5 s duration. The distance from the start has to exceed
    /// half the strength at least once, so a shake that does nothing fails, and may pass 8 only by
    /// rounding error.
    /// </summary>
    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_exactly_at_the_start()
    {
        var start = new Vector3(40f, -12f, 0f);
        _node.LocalPosition = start;
        _node.DoShakePosition(0.5f, 8f);

        var distances = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            _world.Step(1f / 60f);
            distances.Add(Vector3.Distance(start, _node.LocalPosition));
        }

        Assert.Equal(start, _node.LocalPosition);
        Assert.True(distances.Max() > 4f, "The shake barely moved.");
        Assert.True(distances.Max() <= 8f + 1e-4f, "The shake went past its strength.");
    }

    [Fact]
    public void A_shake_draws_its_offsets_from_the_world_s_random_source()
    {
        // Builds a separate world for each call, so that the seed is the one thing that differs
        // between two paths.
        List<Vector3> Path(int seed)
        {
            var world = new World(TestWorld.Options() with { Random = new SeededRandom(seed) });
            var node = world.CreateNode("Piece");
            node.DoShakePosition(0.5f, 8f);
            var path = new List<Vector3>();
            // Ten frames last about 0.17 s of the 0.5 s shake, so the whole recorded path lies
            // within the shaking.
            for (var i = 0; i < 10; i++)
            {
                world.Step(1f / 60f);
                path.Add(node.LocalPosition);
            }
            return path;
        }

        Assert.Equal(Path(7), Path(7));
        Assert.NotEqual(Path(7), Path(8));
    }

    [Fact]
    public void Graphics_fade_and_change_colour_on_their_component()
    {
        var image = _node.AddComponent<Image>();
        var text = _world.CreateNode("Label").AddComponent<Text>();
        var group = _world.CreateNode("Panel").AddComponent<CanvasGroup>();
        // The linear ease makes the halfway alpha predictable at 0.5; the other two tweens are
        // read at their ends, where the ease does not matter.
        var fade = image.DoFade(0f, 1f).SetEase(Ease.Linear);
        text.DoColor(new Color(1f, 0f, 0f, 0.5f), 1f);
        group.DoFade(0.25f, 1f);

        _world.Step(0.5f);
        Near(0.5f, image.Alpha);
        // The expected colour borrows the alpha just read, so this line tests that red, green and
        // blue stay white without repeating the tolerance check.
        Assert.Equal(Color.White with { A = image.Alpha }, image.Color);

        _world.Step(0.5f);

        // The tween's target is the image component and not the node that carries it.
        Assert.Same(image, fade.Target);
        Assert.Equal(0f, image.Alpha);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), text.Color);
        Assert.Equal(0.25f, group.Alpha);
    }
}
