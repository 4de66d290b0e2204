/*
 * Checks how coroutines wait for tweens, by yielding the tween itself or its WaitForCompletion,
 * from the scheduler and from a component. Routines write to a shared list, so the tests can tell
 * on which frame they resumed and what value the box had then.
 */
using System.Collections;
using Tessera.Engine.Tweening;

namespace Tessera.Engine.Tests.Tweening;

public sealed class TweenYieldTests
{
    private readonly World _world = TestWorld.Create();
    private readonly Box _box = new();
    private readonly List<string> _log = [];

    private sealed class Animated : Component
    {
        /// <summary>
        /// Must be set before the component starts, since Start calls it without a null check.
        /// </summary>
        public Func<IEnumerator>? Routine;

        protected override void Start() => StartCoroutine(Routine!());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_timed_step_that_yields_a_tween_resumes_only_once_the_tween_has_ended(bool killMidway)
    {
        // Declared outside the routine so the test can kill it midway. Starting the routine runs
        // it to its first yield at once, which assigns this.
        Tween? tween = null;
        IEnumerator Routine()
        {
            tween = _world.Linear(_box, 1f, 1f);
            yield return tween;
            _log.Add($"resumed at {_box.Value}");
        }
        _world.Scheduler.Start(Routine());

        _world.Advance(0.5f, 0.25f);
        if (killMidway) tween!.Kill();
        _world.Advance(0.5f, 0.25f);
        // The unkilled tween ends within this very span, yet its routine has not resumed: that
        // takes one more frame. The killed one ended at 0.5 seconds and has already resumed.
        Assert.Equal(killMidway ? ["resumed at 0.5"] : [], _log);

        _world.Step(0.25f);

        Assert.Equal([killMidway ? "resumed at 0.5" : "resumed at 1"], _log);
    }

    [Fact]
    public void A_component_s_step_can_wait_for_a_sequence_through_wait_for_completion()
    {
        IEnumerator Routine()
        {
            var sequence = _world.Tweens.Sequence()
                .Append(_world.Linear(_box, 1f, 0.5f))
                .AppendInterval(0.5f);
            _log.Add("started");
            yield return sequence.WaitForCompletion();
            _log.Add($"done with {_box.Value}");
        }
        _world.CreateNode("Screen").AddComponent(new Animated { Routine = Routine });
        _world.Step(0.25f); // the component starts, and makes the sequence, at the end of this frame

        // The sequence lasts 0.5 + 0.5 seconds, so it ends on the last of these frames and the
        // routine goes on in the following step.
        _world.Advance(1f, 0.25f);
        Assert.Equal(["started"], _log);

        _world.Step(0.25f);
        Assert.Equal(["started", "done with 1"], _log);
    }

    [Fact]
    public void Yielding_a_finished_tween_does_not_wait()
    {
        var tween = _world.Linear(_box, 1f, 0.25f);
        _world.Step(0.25f);
        IEnumerator Routine()
        {
            yield return tween;
            _log.Add("went straight on");
        }

        // No step follows: the routine passes the yield and finishes inside Start because the
        // tween is already complete.
        _world.Scheduler.Start(Routine());

        Assert.Equal(["went straight on"], _log);
    }
}
