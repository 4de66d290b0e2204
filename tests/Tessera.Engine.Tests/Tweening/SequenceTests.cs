/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline and plays them. Tests
 * build a sequence with the fluent calls, advance the world in small frames or one huge frame,
 * then compare box values and the order of names in _events. Many cases repeat the same timeline
 * with different frame lengths, because results must depend on time and not on how it is cut into
 * frames. A sequence has to be filled before the world steps it, since later additions are
 * refused.
 */
using Tessera.Engine.Tweening;
using static Tessera.Engine.Tests.Tweening.TweenTestKit;

namespace Tessera.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    private readonly World _world = TestWorld.Create();
    /// <summary>
    /// Names in the order the callbacks fired; comparing the whole list checks order, count and
    /// absence together.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// Returns a callback and logs nothing itself; the name is added when the tween or sequence
    /// invokes it.
    /// </summary>
    private Action Note(string name) => () => _events.Add(name);

    /// <summary>
    /// The timeline most tests read: A (0–1) with B joined to it (0–0.5), C appended (1–2) and D
    /// inserted at 0.25 (0.25–0.75), each a linear tween of its own box from 0 to 1 that notes
    /// when it starts and completes.
    /// </summary>
    private sealed class Timeline
    {
        /// <summary>
        /// Each part drives its own box, so overlapping parts can be read separately.
        /// </summary>
        public readonly Box A = new(), B = new(), C = new(), D = new();
        public readonly Sequence Sequence;

        /// <summary>
        /// Takes the test as an argument because a nested class has no link to an outer instance;
        /// through it the parts share the test's world and event log.
        /// </summary>
        public Timeline(SequenceTests test)
        {
            var world = test._world;
            Sequence = world.Tweens.Sequence()
                .Append(Part(test, world, A, "A", 1f))
                .Join(Part(test, world, B, "B", 0.5f))
                .Append(Part(test, world, C, "C", 1f))
                .Insert(0.25f, Part(test, world, D, "D", 0.5f))
                .OnComplete(test.Note("sequence complete"));
        }

        private static Tweener<float> Part(SequenceTests test, World world, Box box, string name, float duration) =>
            world.Linear(box, 1f, duration).OnStart(test.Note($"{name} start")).OnComplete(test.Note($"{name} complete"));
    }

    /// <summary>
    /// A box reads as progress within its own part. At 0.5 s, D has run 0.25 s of its 0.5 s and
    /// stands at 0.5, while B, which began with A, is already at 1. The duration stays 2 because
    /// neither B nor D reaches past the appended parts.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.5f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 1f, 0f, 0.5f)]
    [InlineData(0.75f, 0.75f, 1f, 0f, 1f)]
    [InlineData(1.5f, 1f, 1f, 0.5f, 1f)]
    [InlineData(2f, 1f, 1f, 1f, 1f)]
    public void Append_join_and_insert_place_each_part_on_the_timeline(float time, float a, float b, float c, float d)
    {
        var timeline = new Timeline(this);

        _world.Advance(time, 0.25f);

        Assert.Equal(2f, timeline.Sequence.Duration);
        Near(a, timeline.A.Value);
        Near(b, timeline.B.Value);
        Near(c, timeline.C.Value);
        Near(d, timeline.D.Value);
    }

    /// <summary>
    /// The 5 s step crosses the whole 2 s timeline in one frame and must still report events by
    /// their time: B ends at 0.5, D at 0.75 and A at 1. A's completion comes before C's start
    /// although both fall at 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(5f)]
    public void Parts_start_and_complete_in_time_order_whatever_the_frame_length(float step)
    {
        _ = new Timeline(this);

        _world.Advance(2f, step);

        Assert.Equal(
            ["A start", "B start", "D start", "B complete", "D complete", "A complete", "C start", "C complete", "sequence complete"],
            _events);
    }

    /// <summary>
    /// The single 10 s frame passes times 0, 0.5 and 1 together. "joined to last" shares its time
    /// with "last", and the two fire in the order they were added.
    /// </summary>
    [Fact]
    public void Callbacks_fire_once_each_in_time_order_even_when_one_frame_passes_them_all()
    {
        _world.Tweens.Sequence()
            .AppendCallback(Note("first"))
            .AppendInterval(1f)
            .InsertCallback(0.5f, Note("middle"))
            .AppendCallback(Note("last"))
            .JoinCallback(Note("joined to last"));

        _world.Step(10f);
        // More frames after the end would reveal a callback that fires again.
        _world.Advance(1f, 0.25f);

        Assert.Equal(["first", "middle", "last", "joined to last"], _events);
    }

    /// <summary>
    /// One loop lasts 1 s, with "a" at 0 and "b" at 0.5. A step of 10 s crosses three loops in one
    /// frame, which may neither skip nor merge their callbacks.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(10f)]
    public void Every_loop_fires_each_callback_once(float step)
    {
        var sequence = _world.Tweens.Sequence()
            .AppendCallback(Note("a"))
            .AppendInterval(0.5f)
            .AppendCallback(Note("b"))
            .AppendInterval(0.5f)
            .SetLoops(3);

        _world.Advance(3f, step);

        Assert.Equal(["a", "b", "a", "b", "a", "b"], _events);
        Assert.True(sequence.IsComplete);
    }

    /// <summary>
    /// The prepended interval shifts what is already there by 0.5 s: the box moves from 0.5 to 1.5,
    /// the pause lasts until 2 and the callback sits at 2. The steps stop at 0.5, 1, 1.75 and 2 to
    /// look on both sides of these limits.
    /// </summary>
    [Fact]
    public void Intervals_move_what_follows_them()
    {
        var box = new Box();
        var sequence = _world.Tweens.Sequence()
            .Append(_world.Linear(box, 1f, 1f))
            .AppendInterval(0.5f)
            .AppendCallback(Note("after the pause"))
            .PrependInterval(0.5f);

        _world.Step(0.5f);
        Assert.Equal(0f, box.Value);
        _world.Step(0.5f);
        Near(0.5f, box.Value);
        _world.Step(0.75f);
        Assert.Empty(_events);
        _world.Step(0.25f);

        Assert.Equal(2f, sequence.Duration);
        Assert.Equal(["after the pause"], _events);
    }

    [Fact]
    public void Prepend_puts_a_tween_before_everything_else()
    {
        var first = new Box();
        var second = new Box();
        _world.Tweens.Sequence()
            .Append(_world.Linear(second, 1f, 1f))
            .Prepend(_world.Linear(first, 1f, 0.5f));

        // The prepended tween takes the first 0.5 s and pushes the other to 0.5–1.5, so the second
        // box has not moved yet here and is halfway after the next step.
        _world.Step(0.5f);
        Assert.Equal(1f, first.Value);
        Assert.Equal(0f, second.Value);
        _world.Step(0.5f);
        Near(0.5f, second.Value);
    }

    /// <summary>
    /// The second tween must take its start when its turn comes, after the first has written 10, so
    /// halfway it reads 10 + (4 - 10) / 2 = 7. A start taken when the sequence was built would give
    /// 2. The 1.5 s step makes one frame finish the first part and enter the second.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(0.25f)]
    public void A_tween_after_another_on_the_same_value_starts_where_the_first_ended(float step)
    {
        var box = new Box();
        _world.Tweens.Sequence()
            .Append(_world.Linear(box, 10f, 1f))
            .Append(_world.Linear(box, 4f, 1f));

        _world.Advance(1.5f, step);

        Near(7f, box.Value);
    }

    /// <summary>
    /// A loop lasts 2 s, so 2.5 s is the middle of the first part in the second loop. It reads 5
    /// because the part runs from its captured 0 again; starting from the 4 left by the first loop
    /// would give 7.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(1.5f, 7f)]
    [InlineData(1.75f, 5.5f)]
    [InlineData(2.5f, 5f)]
    [InlineData(3.5f, 7f)]
    public void Restart_loops_replay_the_parts_from_their_captured_starts(float time, float expected)
    {
        var box = new Box();
        _world.Tweens.Sequence()
            .Append(_world.Linear(box, 10f, 1f))
            .Append(_world.Linear(box, 4f, 1f))
            .SetLoops(2);

        _world.Advance(time, 0.25f);

        Near(expected, box.Value);
    }

    /// <summary>
    /// The second loop runs the 1 s timeline in reverse, so 1.75 s corresponds to position 0.25 and
    /// the box reads 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(1.5f, 5f)]
    [InlineData(1.75f, 2.5f)]
    [InlineData(2f, 0f)]
    public void A_yoyo_sequence_plays_its_parts_backwards(float time, float expected)
    {
        var box = new Box();
        var sequence = _world.Tweens.Sequence()
            .Append(_world.Linear(box, 10f, 1f))
            .InsertCallback(0.25f, Note("quarter"))
            .SetLoops(2, LoopType.Yoyo);

        _world.Advance(time, 0.25f);

        Near(expected, box.Value);
        Assert.Equal(time >= 2f, sequence.IsComplete);
        // The callback at 0.25 fires on the way forward and again when the backward loop crosses
        // the same position, at 1.75 s.
        Assert.Equal(time >= 1.75f ? 2 : 1, _events.Count);
    }

    /// <summary>
    /// Jumping ahead to 1.5 passes the callback at 0.5 silently, and jumping back to 0.25 must
    /// restore the first part's value, 2.5. The ordinary step that follows goes from 0.25 to 0.75,
    /// crosses 0.5 and fires the callback for the first time.
    /// </summary>
    [Fact]
    public void Goto_rebuilds_the_timeline_at_that_time_without_firing_callbacks()
    {
        var box = new Box();
        var sequence = _world.Tweens.Sequence()
            .Append(_world.Linear(box, 10f, 1f))
            .Append(_world.Linear(box, 4f, 1f))
            .InsertCallback(0.5f, Note("halfway"));

        sequence.Goto(1.5f);
        Near(7f, box.Value);
        sequence.Goto(0.25f);
        Near(2.5f, box.Value);
        _world.Step(0.5f);

        Near(7.5f, box.Value);
        Assert.Equal(["halfway"], _events);
    }

    [Fact]
    public void Restarting_a_sequence_rewinds_its_parts_and_replays_its_callbacks()
    {
        var box = new Box();
        var sequence = _world.Tweens.Sequence()
            .Append(_world.Linear(box, 10f, 1f))
            .Append(_world.Linear(box, 4f, 1f))
            .AppendCallback(Note("end"));
        // Stops in the middle of the second part, before the callback at 2 s, so the log is still
        // empty at the restart.
        _world.Advance(1.5f, 0.25f);

        sequence.Restart();

        // Read without stepping: Restart itself puts the box back to the first part's start.
        Assert.Equal(0f, box.Value);
        _world.Advance(2f, 0.25f);
        Assert.Equal(4f, box.Value);
        Assert.Equal(["end"], _events);
    }

    [Fact]
    public void Tweens_in_a_sequence_leave_the_manager_s_own_list()
    {
        var first = _world.Linear(new Box(), 1f, 1f);
        var second = _world.Linear(new Box(), 1f, 1f);
        var sequence = _world.Tweens.Sequence();
        // Two loose tweens and the sequence itself. Once appended, the tweens are driven by the
        // sequence and leave the manager's count, which drops to 1; otherwise they would be
        // advanced twice.
        Assert.Equal(3, _world.Tweens.RunningCount);

        sequence.Append(first).Append(second);

        Assert.Equal(1, _world.Tweens.RunningCount);
        Assert.Equal(1, _world.Tweens.SequenceCount);
        _world.Advance(2f, 0.25f);
        Assert.Equal(0, _world.Tweens.RunningCount);
        Assert.True(first.IsComplete && second.IsComplete);
    }

    /// <summary>
    /// "early" has fired by 0.75 s and may not fire again. Complete runs "late", which was still
    /// ahead, before the sequence's own callback, and the extra step shows that nothing is left to
    /// play.
    /// </summary>
    [Fact]
    public void Completing_a_sequence_fires_the_callbacks_still_ahead_once()
    {
        var box = new Box();
        var sequence = _world.Tweens.Sequence()
            .InsertCallback(0.5f, Note("early"))
            .Append(_world.Linear(box, 1f, 2f))
            .InsertCallback(1.5f, Note("late"))
            .OnComplete(Note("complete"));
        _world.Step(0.75f);

        sequence.Complete();
        _world.Step(0.25f);

        Assert.Equal(["early", "late", "complete"], _events);
        Assert.Equal(1f, box.Value);
        Assert.Equal(0, _world.Tweens.RunningCount);
    }

    /// <summary>
    /// The kill reaches the part first and the sequence second, and "part complete" must be missing
    /// from the log. The box keeps the 0.5 it had, even after a further second.
    /// </summary>
    [Fact]
    public void Killing_a_sequence_stops_its_parts_without_completing_them()
    {
        var box = new Box();
        var part = _world.Linear(box, 1f, 1f).OnComplete(Note("part complete")).OnKill(Note("part killed"));
        var sequence = _world.Tweens.Sequence().Append(part).OnKill(Note("sequence killed"));
        _world.Step(0.5f);

        sequence.Kill();
        _world.Step(1f);

        Assert.Equal(["part killed", "sequence killed"], _events);
        Near(0.5f, box.Value);
        Assert.False(part.IsActive);
    }

    /// <summary>
    /// The killed part stays at 0.25, its value at that moment, and does not hold up its neighbour
    /// or the sequence's completion.
    /// </summary>
    [Fact]
    public void A_part_killed_on_its_own_is_skipped_while_the_sequence_plays_on()
    {
        var stopped = new Box();
        var going = new Box();
        var part = _world.Linear(stopped, 1f, 1f);
        var sequence = _world.Tweens.Sequence().Append(part).Join(_world.Linear(going, 1f, 1f));
        _world.Step(0.25f);

        part.Kill();
        _world.Advance(1f, 0.25f);

        Near(0.25f, stopped.Value);
        Assert.Equal(1f, going.Value);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_sequence_only_takes_tweens_that_have_not_played()
    {
        var started = _world.Linear(new Box(), 1f, 1f);
        var taken = _world.Linear(new Box(), 1f, 1f);
        var other = _world.Tweens.Sequence().Append(taken);
        var sequence = _world.Tweens.Sequence();
        // This frame makes the difference between played and unplayed: "started" has moved,
        // "other" is under way and "sequence" has been through a frame.
        _world.Step(0.25f);
        // Created after the step, so that the refusals below come from the tween passed in and not
        // from the state of this sequence.
        var fresh = _world.Tweens.Sequence();

        Assert.Throws<InvalidOperationException>(() => fresh.Append(started));
        Assert.Throws<InvalidOperationException>(() => fresh.Append(taken));
        Assert.Throws<InvalidOperationException>(() => fresh.Append(_world.Linear(new Box(), 1f, 1f).SetLoops(-1)));
        // Passing the sequence itself or a tween of another world is reported as a bad argument,
        // while the state of a tween or sequence gives InvalidOperationException; Assert.Throws
        // accepts the exact type alone.
        Assert.Throws<ArgumentException>(() => fresh.Append(fresh));
        Assert.Throws<ArgumentException>(() => fresh.Append(TestWorld.Create().Linear(new Box(), 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => taken.SetDelay(1f));
        Assert.True(other.IsActive);
    }

    /// <summary>
    /// The inner sequence makes one outer loop 1 s long, so 1.5 s is halfway through the second
    /// loop and the box reads 5. In each loop the inner callback, at the inner sequence's end, has
    /// to fire before the outer one appended after it, including when a 10 s frame finishes the
    /// rest.
    /// </summary>
    [Fact]
    public void Sequences_nest()
    {
        var box = new Box();
        var inner = _world.Tweens.Sequence()
            .Append(_world.Linear(box, 10f, 1f))
            .AppendCallback(Note("inner end"));
        _world.Tweens.Sequence()
            .AppendCallback(Note("outer start"))
            .Append(inner)
            .AppendCallback(Note("outer end"))
            .SetLoops(2);

        _world.Advance(1.5f, 0.25f);
        Near(5f, box.Value);

        _world.Step(10f);

        Assert.Equal(["outer start", "inner end", "outer end", "outer start", "inner end", "outer end"], _events);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Goto_past_a_nested_sequence_leaves_every_one_of_its_parts_at_the_end()
    {
        var first = new Box();
        var second = new Box();
        var inner = _world.Tweens.Sequence()
            .Append(_world.Linear(first, 1f, 0.5f))
            .Append(_world.Linear(second, 1f, 0.5f));
        var outer = _world.Tweens.Sequence().Append(inner).AppendInterval(1f);

        // Lands in the interval, past the inner sequence's end at 1 s. No frame has been played,
        // so the jump alone has to carry both inner parts to their ends and mark the inner
        // sequence complete.
        outer.Goto(1.5f);

        Assert.Equal(1f, first.Value);
        Assert.Equal(1f, second.Value);
        Assert.True(inner.IsComplete);
    }

    /// <summary>
    /// The ease bends the position on the timeline before the parts see it: halfway, InQuad gives
    /// 0.5 * 0.5 = 0.25, and the linear part shows just that.
    /// </summary>
    [Fact]
    public void A_sequence_ease_reshapes_its_whole_timeline()
    {
        var box = new Box();
        _world.Tweens.Sequence().Append(_world.Linear(box, 1f, 1f)).SetEase(Ease.InQuad);

        _world.Step(0.5f);

        Near(0.25f, box.Value);
    }
}
