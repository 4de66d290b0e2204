/*
 * Exercises the tween manager of a world as a whole: counting, pace, capacity, bulk completing and
 * killing, target and id lookups, and callbacks that change the set of tweens during an update.
 * Each test starts tweens, moves the clock with Step (one frame) or Advance (a span cut into
 * frames), then checks values, events and counts. Tweens are linear wherever a midway value is
 * predicted, so a value is simply the share of the duration that has passed. Frame lengths are
 * mostly quarters and halves, which floats add without rounding.
 */
using System.Numerics;
using Tessera.Engine.Logging;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using static Tessera.Engine.Tests.Tweening.TweenTestKit;

namespace Tessera.Engine.Tests.Tweening;

public sealed class TweenManagerTests
{
    private readonly CapturingLog _log = new();
    private readonly World _world;

    /// <summary>
    /// The log sink is swapped for a capturing one so the capacity tests can count warnings. xUnit
    /// builds a new instance per test, so no world or log entry carries over.
    /// </summary>
    public TweenManagerTests() => _world = new World(TestWorld.Options() with { LogSink = _log });

    [Fact]
    public void The_running_count_follows_tweens_as_they_start_and_end()
    {
        Assert.Equal(0, _world.Tweens.RunningCount);
        _world.Linear(new Box(), 1f, 0.5f);
        _world.Linear(new Box(), 1f, 1f);
        // A sequence holding nothing but an interval still counts as running, so the total of 3 is
        // 2 tweeners plus 1 sequence. They end at 0.5, 0.75 and 1 second, one per step below.
        _world.Tweens.Sequence().AppendInterval(0.75f);
        Assert.Equal(3, _world.Tweens.RunningCount);
        Assert.Equal(2, _world.Tweens.TweenerCount);
        Assert.Equal(1, _world.Tweens.SequenceCount);

        _world.Step(0.5f);
        Assert.Equal(2, _world.Tweens.RunningCount);

        _world.Step(0.25f);
        Assert.Equal(1, _world.Tweens.RunningCount);
        Assert.Equal(0, _world.Tweens.SequenceCount);

        _world.Step(0.25f);
        Assert.Equal(0, _world.Tweens.RunningCount);
    }

    [Fact]
    public void A_faster_pace_ends_tweens_and_sequences_sooner_but_keeps_endless_loops_at_theirs()
    {
        // Pace 2 turns a 0.25 second frame into 0.5 seconds for the finite tween and the sequence.
        // The endless tween ignores it and reads 0.25, then 0.5 after the second frame, when the
        // others are already done.
        _world.Tweens.Pace = 2f;
        var once = new Box();
        var looping = new Box();
        var called = false;
        _world.Linear(once, 1f, 1f);
        _world.Linear(looping, 1f, 1f).SetLoops(-1);
        _world.Tweens.Sequence().AppendInterval(1f).AppendCallback(() => called = true);

        _world.Step(0.25f);
        Near(0.5f, once.Value);
        Near(0.25f, looping.Value);
        Assert.False(called);

        _world.Step(0.25f);
        Near(1f, once.Value);
        Assert.True(called);
        Near(0.5f, looping.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_pace_that_is_not_a_positive_number_is_refused(float pace)
    {
        // The setter must throw before it stores anything, so the pace still reads its default of
        // 1 afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Tweens.Pace = pace);
        Assert.Equal(1f, _world.Tweens.Pace);
    }

    [Fact]
    public void Complete_all_sends_every_tween_to_its_end_and_fires_its_completion()
    {
        var boxes = new[] { new Box(), new Box(), new Box() };
        var completions = 0;
        _world.Linear(boxes[0], 1f, 1f).OnComplete(() => completions++);
        // After the 0.25 second step this tween is still inside its 1 second delay, so completing
        // everything has to cover tweens that have not started yet.
        _world.Linear(boxes[1], 2f, 5f).SetDelay(1f).OnComplete(() => completions++);
        // The tween appended here belongs to the sequence and is not counted on its own:
        // CompleteAll returns 3, not 4, yet the nested value still reaches 3.
        _world.Tweens.Sequence().Append(_world.Linear(boxes[2], 3f, 2f)).OnComplete(() => completions++);
        _world.Step(0.25f);

        var completed = _world.Tweens.CompleteAll();

        Assert.Equal(3, completed);
        Assert.Equal(3, completions);
        Assert.Equal([1f, 2f, 3f], boxes.Select(b => b.Value));
        Assert.Equal(0, _world.Tweens.RunningCount);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 2)]
    public void Kill_all_stops_every_tween_and_completes_them_only_when_asked(bool complete, float expected, int completions)
    {
        var first = new Box();
        var second = new Box();
        var completed = 0;
        _world.Linear(first, 1f, 1f).OnComplete(() => completed++);
        _world.Linear(second, 1f, 1f).OnComplete(() => completed++);
        _world.Step(0.5f);

        // The return value is the number of tweens killed, 2 whether or not they are completed
        // first.
        Assert.Equal(2, _world.Tweens.KillAll(complete));
        // Another half second would bring both tweens to 1 if they were still alive, so the
        // expected 0.5 in the first case proves that they stopped.
        _world.Step(0.5f);

        Near(expected, first.Value);
        Near(expected, second.Value);
        Assert.Equal(completions, completed);
        Assert.Equal(0, _world.Tweens.RunningCount);
    }

    [Fact]
    public void Running_more_tweens_than_the_capacity_grows_it_with_one_warning_and_drops_nothing()
    {
        // Growth doubles the tweener side only: the third tween takes it from 2 to 4, the fourth
        // fits, and the fifth takes it from 4 to 8. That makes two warnings, one per growth, and a
        // total capacity of 8 + 2 = 10.
        _world.Tweens.SetCapacity(2, 2);
        var boxes = Enumerable.Range(0, 5).Select(_ => new Box()).ToList();

        foreach (var box in boxes.Take(3)) _world.Linear(box, 1f, 1f);
        Assert.Single(_log.Entries);
        Assert.Equal(4, _world.Tweens.TweenerCapacity);

        _world.Linear(boxes[3], 1f, 1f);
        Assert.Single(_log.Entries);

        _world.Linear(boxes[4], 1f, 1f);
        // All five tweens have to reach their end, including those started before a growth, which
        // shows that growing loses none.
        _world.Advance(1f, 0.25f);

        Assert.Equal(2, _log.Entries.Count);
        Assert.All(_log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.Equal(
            "More tweens are running than the capacity of 2 tweeners and 2 sequences, so it grows to 4 tweeners and 2 sequences.",
            _log.Entries[0].Message);
        Assert.Equal(8, _world.Tweens.TweenerCapacity);
        Assert.Equal(10, _world.Tweens.Capacity);
        Assert.All(boxes, b => Assert.Equal(1f, b.Value));
    }

    [Fact]
    public void Tweens_below_the_capacity_log_nothing()
    {
        // Three tweeners and one sequence fill this capacity exactly, so the limit itself must not
        // trigger a warning.
        _world.Tweens.SetCapacity(3, 1);
        for (var i = 0; i < 3; i++) _world.Linear(new Box(), 1f, 1f);
        _world.Tweens.Sequence();
        _world.Advance(1f, 0.25f);
        // The first three tweeners have ended by now and given their room back, so a fourth start
        // does not exceed the capacity of 3.
        _world.Linear(new Box(), 1f, 1f);

        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Destroying_a_node_kills_its_tweens_without_completing_them()
    {
        var node = _world.CreateNode("Piece");
        var events = new List<string>();
        // Both callbacks write to one list, so a completion fired by mistake would show up next to
        // the kill.
        var move = node.DoLocalMove(new Vector3(100f, 0f, 0f), 1f).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        _world.Step(0.5f);

        node.Destroy();
        _world.Advance(1f, 0.25f);

        Assert.Equal(["kill"], events);
        Assert.False(move.IsActive);
        Assert.False(move.IsComplete);
        Assert.Equal(0, _world.Tweens.RunningCount);
    }

    [Fact]
    public void A_tween_of_a_removed_component_is_killed_on_the_next_update()
    {
        var node = _world.CreateNode("Badge");
        var image = node.AddComponent<Image>();
        var completed = false;
        var fade = image.DoFade(0f, 1f).OnComplete(() => completed = true);
        _world.Step(0.25f);
        // The alpha is noted before the component goes away. The exact comparison at the end shows
        // that no later frame wrote to it.
        var alpha = image.Alpha;

        node.RemoveComponent(image);
        // Removal alone is not expected to end the tween. The manager notices the missing target
        // during an update, so frames must run before IsKilled is checked.
        _world.Advance(1f, 0.25f);

        Assert.True(fade.IsKilled);
        Assert.False(completed);
        Assert.Equal(alpha, image.Alpha);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_is_dropped_while_the_rest_plays_on()
    {
        var doomed = _world.CreateNode("Doomed");
        var kept = _world.CreateNode("Kept");
        // Join runs the second move alongside the first, so both nodes are at 50 after half a
        // second. The destroyed one stays there while the other goes on to 100 and lets the
        // sequence complete.
        var sequence = _world.Tweens.Sequence()
            .Append(doomed.DoLocalMoveX(100f, 1f).SetEase(Ease.Linear))
            .Join(kept.DoLocalMoveX(100f, 1f).SetEase(Ease.Linear));
        _world.Step(0.5f);

        doomed.Destroy();
        _world.Advance(0.5f, 0.25f);

        Near(50f, doomed.LocalPosition.X);
        Assert.Equal(100f, kept.LocalPosition.X);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_during_an_update()
    {
        var later = new Box();
        var victim = new Box();
        var made = new Box();
        // The callback below captures these variables before they are assigned. That works because
        // it runs only inside Step, after the victim has been created.
        Tweener<float>? victimTween = null;
        Tweener<float>? madeTween = null;
        _world.Linear(new Box(), 1f, 0.5f).OnComplete(() =>
        {
            victimTween!.Kill();
            madeTween = _world.Linear(made, 1f, 1f);
        });
        // Start order matters: the tween with the callback is updated first, so the victim is
        // killed before its own turn and its box is never written, while the later one still gets
        // its full half second.
        victimTween = _world.Linear(victim, 1f, 1f);
        _world.Linear(later, 1f, 1f);

        _world.Step(0.5f);

        Assert.Equal(0f, victim.Value);
        Near(0.5f, later.Value);
        Assert.Equal(0f, made.Value);
        Assert.NotNull(madeTween);
        // A tween made during an update gets no time from that update. It begins with the next
        // step, which takes it to 0.5.
        Assert.False(madeTween.HasStarted);

        _world.Step(0.5f);

        Near(0.5f, made.Value);
        Assert.Equal(0f, victim.Value);
    }

    [Fact]
    public void A_tween_may_kill_itself_from_its_own_update_callback()
    {
        var box = new Box();
        var completed = false;
        Tweener<float>? tween = null;
        // The tween reaches 0.5 on its second quarter-second frame and kills itself there.
        // Advancing 2 seconds, twice its duration, shows that neither another value nor the
        // completion follows.
        tween = _world.Linear(box, 1f, 1f)
            .OnUpdate(() => { if (box.Value >= 0.5f) tween!.Kill(); })
            .OnComplete(() => completed = true);

        _world.Advance(2f, 0.25f);

        Near(0.5f, box.Value);
        Assert.False(completed);
        Assert.Equal(0, _world.Tweens.RunningCount);
    }

    [Fact]
    public void Target_queries_see_tweens_inside_sequences_too()
    {
        var node = _world.CreateNode("Piece");
        var other = _world.CreateNode("Other");
        node.DoScale(2f, 1f);
        var sequence = _world.Tweens.Sequence()
            .Append(node.DoRotate(90f, 1f))
            .Join(other.DoRotate(90f, 1f));

        Assert.True(_world.Tweens.IsTweening(node));
        Assert.Equal(2, _world.Tweens.TweensOf(node).Count);

        // This kills the standalone scale and the rotation nested in the sequence. The joined
        // tween of the other node survives, which keeps the sequence active.
        Assert.Equal(2, _world.Tweens.KillTweensOf(node));
        Assert.False(_world.Tweens.IsTweening(node));
        Assert.True(_world.Tweens.IsTweening(other));
        Assert.True(sequence.IsActive);
    }

    [Fact]
    public void Kill_tweens_of_can_complete_them_first()
    {
        var node = _world.CreateNode("Piece");
        node.DoLocalMoveY(300f, 1f);
        _world.Step(0.25f);

        // Only a quarter of the second has passed, so an exact 300 can come only from the jump to
        // the end.
        _world.Tweens.KillTweensOf(node, complete: true);

        Assert.Equal(300f, node.LocalPosition.Y);
    }

    [Fact]
    public void Kill_by_id_reaches_only_the_tweens_with_that_id()
    {
        var tagged = new Box();
        var untagged = new Box();
        _world.Linear(tagged, 1f, 1f).SetId("pulse");
        _world.Linear(untagged, 1f, 1f);

        // Only the tagged tween counts. It is killed before its first update, so its box keeps 0.
        Assert.Equal(1, _world.Tweens.KillById("pulse"));
        _world.Step(0.5f);

        Assert.Equal(0f, tagged.Value);
        Near(0.5f, untagged.Value);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_delay()
    {
        var calls = 0;
        _world.Tweens.DelayedCall(0.5f, () => calls++);

        _world.Step(0.25f);
        Assert.Equal(0, calls);
        // This goes to 1.25 seconds in total, far past the 0.5 second delay, to show that the call
        // does not repeat.
        _world.Advance(1f, 0.25f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_real_time_sequence_plays_while_game_time_is_stopped()
    {
        var box = new Box();
        // Real time is set on the sequence alone, and the tween inside follows its clock. With a
        // time scale of 0 it would otherwise stay at 0.
        _world.Tweens.Sequence().Append(_world.Linear(box, 1f, 1f)).SetUpdate(true);
        _world.Time.TimeScale = 0f;

        _world.Step(0.5f);

        Near(0.5f, box.Value);
    }
}
