/*
 * Covers the life of a single tween: capturing its start value, delay, easing, loops, pausing,
 * seeking, completing and killing. Each test builds a tween on the shared box, usually from 0 to
 * 10 over one second, moves the world's clock and compares the box with the value worked out by
 * hand. Exact comparisons are used where a tween must land on an end value, and Near where it is
 * between two.
 */
using Tessera.Engine.Tweening;
using static Tessera.Engine.Tests.Tweening.TweenTestKit;

namespace Tessera.Engine.Tests.Tweening;

public sealed class TweenerTests
{
    private readonly World _world = TestWorld.Create();
    private readonly Box _box = new();

    [Fact]
    public void A_linear_tween_is_halfway_at_half_its_duration()
    {
        _world.Linear(_box, 10f, 1f);

        _world.Step(0.5f);

        Near(5f, _box.Value);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        // Built without the Linear helper, which would set the ease. Out-quad at half time gives 1
        // - 0.5 * 0.5 = 0.75, hence 7.5 of 10.
        var tween = _world.Tweens.To(() => _box.Value, v => _box.Value = v, 10f, 1f);

        _world.Step(0.5f);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        Near(7.5f, _box.Value);
    }

    [Fact]
    public void A_new_tween_leaves_its_target_alone_until_the_next_update_and_starts_from_what_it_finds_then()
    {
        var tween = _world.Linear(_box, 10f, 1f);
        // Changing the box after creation shows that the start is read at the first update:
        // halfway from 4 to 10 is 7, not 5.
        _box.Value = 4f;

        Assert.Equal(4f, _box.Value);
        Assert.False(tween.HasStarted);

        _world.Step(0.5f);

        Assert.Equal(4f, tween.StartValue);
        Near(7f, _box.Value);
    }

    [Fact]
    public void The_delay_holds_the_value_and_the_start_is_captured_when_it_ends()
    {
        var starts = 0;
        var tween = _world.Linear(_box, 10f, 1f).SetDelay(0.5f).OnStart(() => starts++);

        _world.Step(0.25f);
        // The box is changed while the delay still runs. The start captured at 0.5 seconds is
        // therefore 2, and half a second later the value is 2 + 0.5 * 8 = 6.
        _box.Value = 2f;
        Assert.False(tween.HasStarted);
        Assert.Equal(0, starts);

        _world.Step(0.25f);
        Assert.Equal(1, starts);
        Assert.Equal(2f, _box.Value);

        _world.Step(0.5f);
        Near(6f, _box.Value);
        // Elapsed leaves the delay out: a full second has passed, but only half of it counts.
        Near(0.5f, tween.Elapsed);

        _world.Advance(1f, 0.25f);
        Assert.Equal(10f, _box.Value);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// A time exactly on a loop edge belongs to the next loop, so Restart shows 0 at 1 second. Yoyo
    /// runs odd passes backwards, giving 10 - 2.5 = 7.5 at 1.25. Incremental adds 10 per finished
    /// loop, giving 20 + 7.5 = 27.5 at 2.75. All times stay below the 3 second total, so the tween
    /// is still active.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 2.5f, 0)]
    [InlineData(LoopType.Restart, 1f, 0f, 1)]
    [InlineData(LoopType.Restart, 1.25f, 2.5f, 1)]
    [InlineData(LoopType.Restart, 2.75f, 7.5f, 2)]
    [InlineData(LoopType.Yoyo, 1f, 10f, 1)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f, 1)]
    [InlineData(LoopType.Yoyo, 2f, 0f, 2)]
    [InlineData(LoopType.Yoyo, 2.25f, 2.5f, 2)]
    [InlineData(LoopType.Incremental, 1f, 10f, 1)]
    [InlineData(LoopType.Incremental, 1.25f, 12.5f, 1)]
    [InlineData(LoopType.Incremental, 2.75f, 27.5f, 2)]
    public void Loops_replay_the_tween_by_their_type(LoopType type, float time, float expected, int completedLoops)
    {
        var tween = _world.Linear(_box, 10f, 1f).SetLoops(3, type);

        _world.Advance(time, 0.25f);

        Near(expected, _box.Value);
        Assert.Equal(completedLoops, tween.CompletedLoops);
        Assert.True(tween.IsActive);
    }

    /// <summary>
    /// Unlike an inner loop edge, the last one does not wrap: Restart stays on 10 instead of going
    /// back to 0. Yoyo ends on 0 after an even number of loops, and Incremental on 3 * 10 = 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void The_last_loop_ends_the_tween_on_its_final_value(LoopType type, int loops, float expected)
    {
        var completions = 0;
        var tween = _world.Linear(_box, 10f, 1f).SetLoops(loops, type).OnComplete(() => completions++);

        // Runs one second past the end, so a second completion or a further loop would be noticed.
        _world.Advance(loops + 1f, 0.25f);

        Assert.Equal(expected, _box.Value);
        Assert.True(tween.IsComplete);
        Assert.Equal(loops, tween.CompletedLoops);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void One_big_frame_lands_on_the_same_value_as_many_small_ones()
    {
        var smallSteps = TestWorld.Create();
        var other = new Box();
        _world.Linear(_box, 10f, 1f).SetLoops(5, LoopType.Yoyo);
        smallSteps.Linear(other, 10f, 1f).SetLoops(5, LoopType.Yoyo);

        // One frame crosses three loop edges and lands a quarter into the fourth pass, which runs
        // backwards: 10 - 2.5 = 7.5. The other world takes 26 frames to get there and must match
        // exactly.
        _world.Step(3.25f);
        smallSteps.Advance(3.25f, 0.125f);

        Near(7.5f, _box.Value);
        Assert.Equal(_box.Value, other.Value);
    }

    [Fact]
    public void Frame_steps_that_add_up_to_a_loop_edge_reach_it_though_float_sums_fall_short()
    {
        // Three frames of 0.1f sum to a hair under 0.3f.
        var delayed = _world.Linear(new Box(), 10f, 1f).SetDelay(0.3f);
        var looping = _world.Linear(_box, 10f, 0.3f).SetLoops(2);

        for (var i = 0; i < 3; i++) _world.Step(0.1f);

        Assert.True(delayed.HasStarted);
        // If the tiny shortfall counted, the first loop would still be open and the box would show
        // almost 10. Reaching the edge gives one completed loop and a value of exactly 0.
        Assert.Equal(1, looping.CompletedLoops);
        Assert.Equal(0f, _box.Value);

        for (var i = 0; i < 3; i++) _world.Step(0.1f);

        Assert.True(looping.IsComplete);
        Assert.Equal(10f, _box.Value);
    }

    [Fact]
    public void Endless_loops_play_until_the_tween_is_killed()
    {
        var tween = _world.Linear(_box, 10f, 1f).SetLoops(-1);

        // 100 whole loops plus half of the next, so the value is 5 and the count is 100.
        _world.Advance(100.5f, 0.25f);

        Assert.True(tween.IsActive);
        Assert.Equal(100, tween.CompletedLoops);
        Near(5f, _box.Value);

        tween.Kill();
        _world.Step(0.25f);

        Assert.False(tween.IsActive);
        Assert.Equal(0, _world.Tweens.RunningCount);
        Near(5f, _box.Value);
    }

    /// <summary>
    /// The kill callback fires exactly once in all three cases, since completing a tween also ends
    /// it. Only the plain kill leaves the value at 5 and skips the completion.
    /// </summary>
    [Theory]
    [InlineData("kill", 5f, false)]
    [InlineData("kill and complete", 10f, true)]
    [InlineData("complete", 10f, true)]
    public void Kill_stops_where_the_tween_is_while_completing_jumps_to_the_end(string action, float expected, bool completes)
    {
        var completions = 0;
        var kills = 0;
        var tween = _world.Linear(_box, 10f, 1f).OnComplete(() => completions++).OnKill(() => kills++);
        _world.Step(0.5f);

        switch (action)
        {
            case "kill": tween.Kill(); break;
            case "kill and complete": tween.Kill(complete: true); break;
            default: tween.Complete(); break;
        }
        // Gives a tween that wrongly survived time to move on or fire its callbacks again.
        _world.Advance(1f, 0.25f);

        Near(expected, _box.Value);
        Assert.Equal(completes ? 1 : 0, completions);
        Assert.Equal(completes, tween.IsComplete);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _world.Tweens.RunningCount);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_starts_it_and_lands_on_the_end()
    {
        var events = new List<string>();
        var tween = _world.Linear(_box, 10f, 1f).SetDelay(2f)
            .OnStart(() => events.Add("start")).OnComplete(() => events.Add("complete"));
        _box.Value = 3f;
        _world.Step(0.25f);

        // Completing has to start the tween first: it captures 3 as the start and fires the start
        // callback before the completion, although most of the delay is left.
        tween.Complete();

        Assert.Equal(["start", "complete"], events);
        Assert.Equal(3f, tween.StartValue);
        Assert.Equal(10f, _box.Value);
    }

    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 0f)]
    public void Completing_an_endless_tween_ends_the_loop_it_is_in(LoopType type, float expected)
    {
        var tween = _world.Linear(_box, 10f, 1f).SetLoops(-1, type);
        // At 1.5 seconds the tween is inside its second loop. Completing finishes that one, so two
        // loops count, and the second Yoyo pass ends back at 0.
        _world.Advance(1.5f, 0.25f);

        tween.Complete();

        Assert.Equal(expected, _box.Value);
        Assert.True(tween.IsComplete);
        Assert.Equal(2, tween.CompletedLoops);
    }

    [Fact]
    public void A_real_time_tween_plays_while_game_time_is_stopped()
    {
        var gameBox = new Box();
        var real = _world.Linear(_box, 10f, 1f).SetUpdate(true);
        var game = _world.Linear(gameBox, 10f, 1f);
        // Both tweens live in the same world, so the only difference is the clock: the game one
        // gets no time at all.
        _world.Time.TimeScale = 0f;

        _world.Step(0.5f);

        Near(5f, _box.Value);
        Assert.Equal(0f, gameBox.Value);
        Assert.True(real.UseRealTime);
        Assert.Equal(0f, game.Elapsed);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_carries_on()
    {
        var tween = _world.Linear(_box, 10f, 1f);
        _world.Step(0.25f);

        tween.Pause();
        // The paused second is not caught up later: after Play, one quarter-second step takes the
        // value from 2.5 to 5.
        _world.Advance(1f, 0.25f);

        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        Near(2.5f, _box.Value);

        tween.Play();
        _world.Step(0.25f);

        Near(5f, _box.Value);
    }

    [Fact]
    public void Restart_replays_from_the_captured_start_and_waits_the_delay_again()
    {
        var starts = 0;
        var tween = _world.Linear(_box, 10f, 1f).SetDelay(0.25f).OnStart(() => starts++);
        _world.Advance(0.75f, 0.25f);
        Near(5f, _box.Value);

        // The value returns to 0 at once, without a step. The delay then holds it for a quarter
        // second before it moves to 2.5, and the start callback does not fire again.
        tween.Restart();

        Assert.Equal(0f, _box.Value);
        _world.Step(0.25f);
        Assert.Equal(0f, _box.Value);
        _world.Step(0.25f);
        Near(2.5f, _box.Value);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Goto_shows_the_value_at_that_time_and_reaching_the_end_completes()
    {
        var completions = 0;
        var tween = _world.Linear(_box, 10f, 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);

        // The time counts across loops: 1.25 is a quarter into the backward pass, so 7.5. Values
        // are applied at once, and going back is allowed while the tween is unfinished.
        tween.Goto(1.25f);
        Near(7.5f, _box.Value);
        tween.Goto(0.25f);
        Near(2.5f, _box.Value);
        Assert.Equal(0, completions);

        // Past the total of 2 seconds the time is held to the end, which for two Yoyo loops is 0.
        tween.Goto(5f);
        Assert.Equal(0f, _box.Value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_its_end_in_its_first_update()
    {
        var tween = _world.Linear(_box, 10f, 0f);

        _world.Step(1f / 60f);

        Assert.Equal(10f, _box.Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void To_value_runs_from_the_given_start()
    {
        var seen = new List<float>();
        // The setter is called once per frame, and the start of 100 is never sent to it.
        _world.Tweens.ToValue(100f, 200f, 1f, seen.Add).SetEase(Ease.Linear);

        _world.Advance(1f, 0.5f);

        Assert.Equal([150f, 200f], seen);
    }

    [Fact]
    public void A_custom_interpolation_is_used_between_the_ends()
    {
        var text = "";
        // The cast truncates, so at a quarter the result is 2.5 cut to 2. Text makes the integer
        // result visible.
        _world.Tweens.To(() => 0, v => text = $"{v}", 10, 1f, (a, b, t) => (int)(a + ((b - a) * t)))
            .SetEase(Ease.Linear);

        _world.Step(0.25f);
        Assert.Equal("2", text);
        _world.Step(0.75f);
        Assert.Equal("10", text);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        // Negative times are refused when they are set, not at the first update. A duration of
        // zero is allowed.
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Linear(_box, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Linear(_box, 1f, 1f).SetDelay(-0.5f));
    }
}
