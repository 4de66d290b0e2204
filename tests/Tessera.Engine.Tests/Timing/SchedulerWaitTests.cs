/*
 * Pins down when the scheduler resumes a step, which is an iterator that yields waits, and how
 * game time and real time decide that moment. Tests build a fresh world, start iterators on its
 * scheduler, step it in frames of Dt, then compare a log or a list of frame numbers with the
 * expected order. The two data tables name their waits as text; MakeWait turns a name into the
 * yielded object and WaitThen reports the moment the scheduler comes back. The frame count is 0
 * until the first step, so work done by Start itself shows up as frame 0.
 */
using System.Collections;
using System.Numerics;
using Tessera.Engine.Tests.Support;
using Tessera.Engine.Timing;

namespace Tessera.Engine.Tests.Timing;

public sealed class SchedulerWaitTests
{
    // A quarter second is exact in binary, so every wait reaches its boundary exactly.
    private const float Dt = 0.25f;

    /// <summary>
    /// Builds the object a row of the data tables names. Calling it can have side effects: the
    /// "other step" names start a second step on the same scheduler straight away, while the
    /// "nested" names return an iterator that has not run yet and is left for the waiting step to
    /// drive. A name without an arm throws, so a typing error in a table fails the test.
    /// </summary>
    private static object? MakeWait(World world, string wait) => wait switch
    {
        "null" => null,
        "seconds 1" => Wait.Seconds(1f),
        "seconds 0" => Wait.Seconds(0f),
        "real 1" => Wait.RealSeconds(1f),
        "until frame 3" => Wait.Until(() => world.Time.FrameCount >= 3),
        "until already true" => Wait.Until(() => true),
        "while before frame 3" => Wait.While(() => world.Time.FrameCount < 3),
        "end of frame" => Wait.EndOfFrame,
        "nested one frame" => Yield(null),
        "nested no wait" => Empty(),
        "nested seconds 1" => Yield(Wait.Seconds(1f)),
        "other step seconds 1" => world.Scheduler.Start(Yield(Wait.Seconds(1f))),
        "other step finished" => world.Scheduler.Start(Empty()),
        "other object" => "anything else",
        _ => throw new ArgumentOutOfRangeException(nameof(wait), wait, null),
    };

    /// <summary>
    /// Yields one wait and ends, so a step that waits on this iterator is held exactly as long as
    /// the wait passed in.
    /// </summary>
    private static IEnumerator Yield(object? wait)
    {
        yield return wait;
    }

    private static IEnumerator Empty()
    {
        // Makes the method an iterator; it ends on its first advance without yielding, which gives
        // the "no wait" and "finished" rows a step that costs no frame.
        yield break;
    }

    private static IEnumerator WaitThen(object? wait, Action then)
    {
        // Nothing after this yield runs until the scheduler advances the iterator again, so the
        // callback marks the frame of the resume.
        yield return wait;
        then();
    }

    // Every step is started before the first frame (frame 0); null means it never resumed.
    public static TheoryData<string, float, long?> Waits => new()
    {
        { "null", 1f, 1 },
        { "seconds 1", 1f, 4 },
        { "seconds 1", 0.5f, 8 },
        { "seconds 1", 0f, null },
        { "seconds 0", 1f, 1 },
        { "real 1", 1f, 4 },
        { "real 1", 0.5f, 4 },
        { "real 1", 0f, 4 },
        { "until frame 3", 1f, 3 },
        { "until already true", 1f, 0 },
        { "while before frame 3", 1f, 3 },
        { "end of frame", 1f, 1 },
        { "end of frame", 0f, 1 },
        { "nested one frame", 1f, 1 },
        { "nested no wait", 1f, 0 },
        { "nested seconds 1", 0.5f, 8 },
        { "other step seconds 1", 1f, 4 },
        { "other step seconds 1", 0f, null },
        { "other step finished", 1f, 0 },
        { "other object", 1f, 1 },
    };

    /// <summary>
    /// At Dt a frame adds 0.25 s of real time, and 0.25 s times the scale of game time. "seconds 1"
    /// at scale 0.5 therefore gains 0.125 s a frame and ends in frame 8, while "real 1" ends in
    /// frame 4 at any scale in the table.
    /// </summary>
    [Theory, MemberData(nameof(Waits))]
    public void A_step_resumes_in_the_frame_its_wait_ends(string wait, float timeScale, long? expectedFrame)
    {
        var world = TestWorld.Create();
        world.Time.TimeScale = timeScale;
        var resumed = new List<long>();
        // The wait is built before Start is called, so a step made by the "other step" names is
        // already on the scheduler when this one begins to wait for it.
        world.Scheduler.Start(WaitThen(MakeWait(world, wait), () => resumed.Add(world.Time.FrameCount)));

        // Twelve frames go well past the latest expected frame, 8, so the rows that expect null
        // have had ample time to resume wrongly.
        world.StepFrames(12, Dt);

        // Comparing whole lists also catches a second resume, which a check of the first entry
        // alone would miss.
        Assert.Equal(expectedFrame is { } f ? [f] : [], resumed);
    }

    [Fact]
    public void A_step_runs_at_once_up_to_its_first_yield_then_a_part_per_frame()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        IEnumerator Steps()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
            yield return null;
            log.Add("c");
        }

        // Start runs the body synchronously to its first yield, so "a" is logged before any frame
        // is stepped.
        var co = world.Scheduler.Start(Steps());
        Assert.Equal(["a"], log);
        Assert.True(co.IsRunning);

        world.Step(Dt);
        Assert.Equal(["a", "b"], log);
        world.Step(Dt);
        Assert.Equal(["a", "b", "c"], log);
        // The advance that logs "c" also reaches the end of the iterator, so the step stops
        // running in that same frame and leaves the scheduler empty.
        Assert.False(co.IsRunning);
        Assert.Equal(0, world.Scheduler.RunningCount);
    }

    [Fact]
    public void A_step_that_never_yields_has_finished_when_start_returns()
    {
        var world = TestWorld.Create();
        var ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }

        var co = world.Scheduler.Start(Body());

        Assert.True(ran);
        Assert.False(co.IsRunning);
    }

    /// <summary>
    /// Both steps wait one second. Real time gains 0.25 s a frame and gets there in frame 4; game
    /// time gains 0.125 s and gets there in frame 8. Ten frames leave the clocks at 2.5 s and 1.25
    /// s.
    /// </summary>
    [Fact]
    public void Game_and_real_waits_part_when_the_game_runs_at_half_speed()
    {
        var world = TestWorld.Create();
        world.Time.TimeScale = 0.5f;
        var log = new List<string>();
        world.Scheduler.Start(WaitThen(Wait.Seconds(1f), () => log.Add($"game {world.Time.FrameCount}")));
        world.Scheduler.Start(WaitThen(Wait.RealSeconds(1f), () => log.Add($"real {world.Time.FrameCount}")));

        world.StepFrames(10, Dt);

        Assert.Equal(["real 4", "game 8"], log);
        Assert.Equal(1.25, world.Time.Time);
        Assert.Equal(2.5, world.Time.RealTime);
    }

    /// <summary>
    /// Two frames use up half of the one second wait. The twenty paused frames must add nothing,
    /// and the two frames after them supply the missing 0.5 s.
    /// </summary>
    [Fact]
    public void A_paused_game_holds_game_waits_until_time_runs_again()
    {
        var world = TestWorld.Create();
        var done = false;
        world.Scheduler.Start(WaitThen(Wait.Seconds(1f), () => done = true));
        world.StepFrames(2, Dt);

        world.Time.TimeScale = 0f;
        world.StepFrames(20, Dt);
        Assert.False(done);

        world.Time.TimeScale = 1f;
        world.StepFrames(2, Dt);
        Assert.True(done);
    }

    [Fact]
    public void A_negative_time_scale_pauses_rather_than_running_time_backwards()
    {
        var world = TestWorld.Create();
        world.Time.TimeScale = -1f;

        world.StepFrames(4, Dt);

        Assert.Equal(0, world.Time.Time);
        Assert.Equal(1, world.Time.RealTime);
    }

    /// <summary>
    /// The half second wait takes two frames. The outer step resumes in the frame its inner step
    /// ends, frame 2, and starts the next one there, which ends in frame 4; a frame lost at either
    /// hand-over would change the logged numbers.
    /// </summary>
    [Fact]
    public void A_step_waiting_for_another_resumes_after_it_and_a_nested_step_returns_to_its_caller()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        IEnumerator Inner(string name)
        {
            log.Add(name + " start");
            yield return Wait.Seconds(0.5f);
            log.Add(name + " end");
        }
        IEnumerator Outer()
        {
            yield return Inner("nested");
            log.Add($"after nested {world.Time.FrameCount}");
            // Here the inner step runs on the scheduler in its own right and the outer one waits
            // on the handle, whereas the earlier yield passes a bare iterator.
            yield return world.Scheduler.Start(Inner("other"));
            log.Add($"after other {world.Time.FrameCount}");
        }

        world.Scheduler.Start(Outer());
        world.StepFrames(6, Dt);

        Assert.Equal(["nested start", "nested end", "after nested 2", "other start", "other end", "after other 4"], log);
    }

    [Fact]
    public void End_of_frame_comes_after_the_frames_updates_and_again_only_at_the_next_frames_end()
    {
        var world = TestWorld.Create();
        var rec = world.CreateNode("n").AddComponent<Recorder>();
        IEnumerator TwoEnds()
        {
            yield return Wait.EndOfFrame;
            rec.Journal.Add($"end {world.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            rec.Journal.Add($"end {world.Time.FrameCount}");
        }
        // Drops whatever the recorder has noted so far, so the journal compared below begins with
        // the first frame.
        rec.Journal.Clear();

        world.Scheduler.Start(TwoEnds());
        world.StepFrames(3, Dt);

        // The second wait begins at the end of frame 1 and must not be satisfied by that same
        // moment, hence "end 2" after another update. The third update has no entry after it
        // because the step has finished.
        Assert.Equal(["Start", "Update", "end 1", "Update", "end 2", "Update"], rec.Journal);
    }

    /// <summary>
    /// The exception leaves through world.Step in the frame that runs the failing part. The handle
    /// belongs to the caller, so its stopped state shows that the failure ends the whole chain, and
    /// three more frames prove that the caller is not picked up later.
    /// </summary>
    [Fact]
    public void A_step_that_throws_is_stopped_and_its_caller_does_not_resume()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        IEnumerator Caller()
        {
            yield return Failing();
            log.Add("caller resumed");
        }
        var co = world.Scheduler.Start(Caller());

        var e = Assert.Throws<InvalidOperationException>(() => world.Step(Dt));
        world.StepFrames(3, Dt);

        Assert.Equal("broken step", e.Message);
        Assert.False(co.IsRunning);
        Assert.Empty(log);
    }

    // Where a step is started during frame 1, and the frame it resumes in.
    public static TheoryData<string, string, long> Starts => new()
    {
        { "input", "null", 2 },
        { "input", "seconds 0", 2 },
        { "input", "until already true", 1 },
        { "input", "end of frame", 1 },
        { "update", "null", 2 },
        { "update", "seconds 0", 2 },
        { "update", "end of frame", 1 },
        { "end of frame", "null", 2 },
        { "end of frame", "end of frame", 2 },
    };

    /// <summary>
    /// A null or zero-second wait begun in frame 1 ends in frame 2, wherever in the frame it began.
    /// A condition that already holds, or an end of frame still ahead, ends in frame 1; a wait for
    /// the end of frame begun at that very point has to last until frame 2.
    /// </summary>
    [Theory, MemberData(nameof(Starts))]
    public void A_step_started_during_a_frame_waits_at_least_into_the_next_one(string where, string wait, long expectedFrame)
    {
        var world = TestWorld.Create();
        var node = world.CreateNode("target");
        // Gives the node an area for the pointer press at zero to land on.
        node.Size = new Vector2(100, 100);
        var probe = node.AddComponent<PointerProbe>();
        var rec = node.AddComponent<Recorder>();
        var resumed = new List<long>();
        void StartIt() => world.Scheduler.Start(WaitThen(MakeWait(world, wait), () => resumed.Add(world.Time.FrameCount)));
        IEnumerator AtEndOfFrame()
        {
            yield return Wait.EndOfFrame;
            StartIt();
        }
        switch (where)
        {
            case "input":
                probe.OnDownDo = StartIt;
                world.Input.PointerDown(Vector2.Zero);
                break;
            case "update":
                // Update runs in each frame, so without the check on the frame number a new step
                // would start every time and the list would hold several entries.
                rec.OnUpdateDo = r => { if (world.Time.FrameCount == 1) StartIt(); };
                break;
            case "end of frame":
                // Started before the first frame, this helper step reaches the end of frame 1 and
                // calls StartIt from there.
                world.Scheduler.Start(AtEndOfFrame());
                break;
        }

        world.StepFrames(4, Dt);

        Assert.Equal([expectedFrame], resumed);
    }
}
