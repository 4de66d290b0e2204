/*
 * Checks when coroutines and named, delayed calls fire, and what ends them early. Owner sets up a
 * parent, a node and a component, and starts a one-second step and a one-second call on it; the
 * tests then stop, hide or destroy one of these and step the world to see what still fires. The
 * later tests pin the frame in which a call fires, and how names, owners and paused time affect
 * it.
 */
using System.Collections;
using System.Numerics;
using Tessera.Engine.Tests.Support;
using Tessera.Engine.Timing;

namespace Tessera.Engine.Tests.Timing;

public sealed class CancellationAndInvokeTests
{
    /// <summary>
    /// A quarter second is exact in binary, so four frames add up to exactly one second and the
    /// expected frame numbers hold without rounding.
    /// </summary>
    private const float Dt = 0.25f;

    private sealed class Owner
    {
        public Owner()
        {
            World = TestWorld.Create();
            Parent = World.CreateNode("parent");
            Node = Parent.AddChild("node");
            Component = Node.AddComponent<Recorder>();
        }

        public World World { get; }
        public Node Parent { get; }
        public Node Node { get; }
        public Recorder Component { get; }
        public List<string> Fired { get; } = [];
        public Coroutine? Step { get; private set; }

        /// <summary>
        /// Both fall due in the same frame, and the expected "call step" shows the named call
        /// firing first although the step was started first.
        /// </summary>
        public void StartBoth()
        {
            Step = Component.StartCoroutine(After(Wait.Seconds(1f), () => Fired.Add("step")));
            Component.Invoke("call", () => Fired.Add("call"), 1f);
        }

        /// <summary>
        /// The wait is yielded first, so the action runs only if the coroutine is resumed after it.
        /// </summary>
        private static IEnumerator After(object wait, Action then)
        {
            yield return wait;
            then();
        }
    }

    // What is done to the owner after it started a one-second step and a one-second named call,
    // what still fires, and what is done afterwards (as a screen shown again would).
    public static TheoryData<string, string, string> Cancellations => new()
    {
        { "nothing", "call step", "" },
        { "stop the step", "call", "" },
        { "stop all steps", "call", "" },
        { "cancel the call", "step", "" },
        { "cancel all calls", "step", "" },
        { "disable the component", "", "enable the component" },
        { "hide the node", "", "show the node" },
        { "hide the parent", "", "show the parent" },
        { "destroy the node", "", "" },
        { "destroy the parent", "", "" },
        { "remove the component", "", "" },
    };

    /// <summary>
    /// One frame passes before the action, so the step and the call are under way but not due. The
    /// eight frames afterwards cover two seconds, well past the delay. Showing or enabling the
    /// owner again must not revive what hiding or disabling ended.
    /// </summary>
    [Theory, MemberData(nameof(Cancellations))]
    public void Stopping_disabling_or_destroying_the_owner_ends_its_steps_and_calls(string action, string expectedFired, string afterwards)
    {
        var o = new Owner();
        o.StartBoth();
        o.World.StepFrames(1, Dt);

        Do(o, action);
        Do(o, afterwards);
        o.World.StepFrames(8, Dt);

        Assert.Equal(expectedFired, string.Join(' ', o.Fired));
        Assert.Equal(expectedFired.Contains("step", StringComparison.Ordinal) ? 1 : 0, o.Fired.Count(f => f == "step"));
        // Holds in every row, because a step that ran to its end is no longer running either.
        Assert.False(o.Step!.IsRunning);
        Assert.False(o.Component.IsInvoking("call"));
    }

    /// <summary>
    /// An unknown name throws, so a misspelt row fails instead of passing as if nothing had been
    /// done.
    /// </summary>
    private static void Do(Owner o, string action)
    {
        switch (action)
        {
            case "" or "nothing": break;
            case "stop the step": o.Component.StopCoroutine(o.Step); break;
            case "stop all steps": o.Component.StopAllCoroutines(); break;
            case "cancel the call": o.Component.CancelInvoke("call"); break;
            case "cancel all calls": o.Component.CancelAllInvokes(); break;
            case "disable the component": o.Component.Enabled = false; break;
            case "enable the component": o.Component.Enabled = true; break;
            case "hide the node": o.Node.SetActive(false); break;
            case "show the node": o.Node.SetActive(true); break;
            case "hide the parent": o.Parent.SetActive(false); break;
            case "show the parent": o.Parent.SetActive(true); break;
            case "destroy the node": o.Node.Destroy(); break;
            case "destroy the parent": o.Parent.Destroy(); break;
            case "remove the component": o.Node.RemoveComponent(o.Component); break;
            default: throw new ArgumentOutOfRangeException(nameof(action), action, null);
        }
    }

    [Fact]
    public void A_destroyed_component_starts_no_step_and_schedules_no_call()
    {
        var o = new Owner();
        o.Node.Destroy();

        // Starting on a destroyed component must not throw: StartCoroutine still returns an
        // object, one that is not running, and the scheduler holds nothing.
        o.StartBoth();
        o.World.StepFrames(8, Dt);

        Assert.Empty(o.Fired);
        Assert.False(o.Step!.IsRunning);
        Assert.Equal(0, o.World.Scheduler.RunningCount);
    }

    [Fact]
    public void A_named_call_fires_once_when_its_delay_is_over()
    {
        var o = new Owner();
        var firedAt = new List<long>();
        o.Component.Invoke("later", () => firedAt.Add(o.World.Time.FrameCount), 1f);

        Assert.True(o.Component.IsInvoking("later"));
        o.World.StepFrames(3, Dt);
        Assert.True(o.Component.IsInvoking("later"));
        o.World.StepFrames(5, Dt);

        // The delay of 1 second is over in the fourth frame (4 × 0.25). The frames after it show
        // that the call does not repeat.
        Assert.Equal([4L], firedAt);
        Assert.False(o.Component.IsInvoking("later"));
    }

    [Fact]
    public void Cancelling_by_name_leaves_other_names_and_other_owners_alone()
    {
        var o = new Owner();
        // A second component on the same node uses the name "a" too: names belong to the
        // component, not to the node.
        var other = o.Node.AddComponent<Recorder>();
        var fired = new List<string>();
        o.Component.Invoke("a", () => fired.Add("a"), 0.5f);
        o.Component.Invoke("b", () => fired.Add("b"), 0.5f);
        other.Invoke("a", () => fired.Add("other a"), 0.5f);

        o.Component.CancelInvoke("a");
        o.World.StepFrames(4, Dt);

        Assert.Equal(["b", "other a"], fired);
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_does_not_fire()
    {
        var o = new Owner();
        var fired = new List<string>();
        o.Component.Invoke("first", () =>
        {
            fired.Add("first");
            // Both calls are due in this frame, so the scheduler has to notice the cancellation
            // just before firing, not only when it gathers the due calls.
            o.Component.CancelInvoke("second");
        }, 0.5f);
        o.Component.Invoke("second", () => fired.Add("second"), 0.5f);

        o.World.StepFrames(4, Dt);

        Assert.Equal(["first"], fired);
    }

    [Fact]
    public void A_call_made_with_no_delay_fires_in_the_next_frame_even_from_another_call()
    {
        var o = new Owner();
        var fired = new List<string>();
        // With a delay of 0 the outer call fires in frame 1. The inner one, asked for during that
        // frame, waits for frame 2; otherwise a call that schedules itself again could loop
        // forever within one frame.
        o.Component.Invoke("outer", () =>
        {
            fired.Add($"outer {o.World.Time.FrameCount}");
            o.Component.Invoke("inner", () => fired.Add($"inner {o.World.Time.FrameCount}"), 0f);
        }, 0f);

        o.World.StepFrames(3, Dt);

        Assert.Equal(["outer 1", "inner 2"], fired);
    }

    [Fact]
    public void A_call_asked_for_during_input_handling_waits_for_the_next_frame()
    {
        var world = TestWorld.Create();
        var node = world.CreateNode("target");
        node.Size = new Vector2(100, 100);
        var probe = node.AddComponent<PointerProbe>();
        var fired = new List<long>();
        probe.OnDownDo = () => probe.Invoke("tap", () => fired.Add(world.Time.FrameCount), 0f);

        world.Input.PointerDown(Vector2.Zero);
        world.StepFrames(3, Dt);

        // The press is handled within frame 1, and a call made there does not join the calls of
        // that same frame.
        Assert.Equal([2L], fired);
    }

    [Theory]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 0f, 1)]
    [InlineData(false, 1f, 1)]
    public void Calls_on_game_time_stop_while_paused_and_calls_on_real_time_do_not(bool realTime, float timeScale, int expected)
    {
        var world = TestWorld.Create();
        world.Time.TimeScale = timeScale;
        var count = 0;
        // This call is made on the scheduler directly with no owner. Eight frames give two real
        // seconds, but game time stands still at a time scale of 0, so only the real-time call
        // reaches its one-second delay there.
        world.Scheduler.Invoke(null, "tick", () => count++, 1f, realTime);

        world.StepFrames(8, Dt);

        Assert.Equal(expected, count);
    }
}
