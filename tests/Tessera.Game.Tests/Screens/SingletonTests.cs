/*
 * Checks how Singleton finds, creates and replaces its instance, using a small Probe component.
 * Instance takes no world argument and works on the current world, which a newly built World
 * becomes, so each test builds its world before it reads Instance.
 */
using Tessera.Engine;
using Tessera.Engine.Logging;
using Tessera.Game.Screens;

namespace Tessera.Game.Tests.Screens;

public sealed class SingletonTests
{
    private sealed class Probe : Singleton<Probe>
    {
        /// <summary>
        /// Counts the OnAwake calls, so a test can tell that creation woke the component exactly
        /// once.
        /// </summary>
        public int Awakened;
        protected override void OnAwake() => Awakened++;
    }

    [Fact]
    public void A_missing_instance_is_created_on_a_controller_object_with_a_log_line()
    {
        var log = new CapturingLog();
        var world = new World(new WorldOptions { LogSink = log });

        var probe = Probe.Instance;

        Assert.Same(probe, Probe.Instance);
        Assert.Equal("Controller", probe.Node.Name);
        Assert.Equal(1, probe.Awakened);
        Assert.Single(log.Lines, "Singleton initialized a Probe");
    }

    [Fact]
    public void An_instance_in_the_scene_is_found_and_a_second_one_destroys_its_own_object()
    {
        var log = new CapturingLog();
        var world = new World(new WorldOptions { LogSink = log });
        var first = world.CreateNode("First").AddComponent<Probe>();
        var secondNode = world.CreateNode("Second");

        secondNode.AddComponent<Probe>();

        Assert.Same(first, Probe.Instance);
        Assert.True(secondNode.IsDestroyed);
        // The log line belongs to creation only; finding an instance that is already in the scene
        // writes nothing.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced()
    {
        var world = new World();
        var first = Probe.Instance;
        first.Node.Destroy();

        Assert.NotSame(first, Probe.Instance);
        Assert.False(Probe.Instance.IsDestroyed);
    }

    [Fact]
    public void Each_world_has_its_own_instance()
    {
        var a = new World();
        var inA = Probe.Instance;
        var b = new World();
        var inB = Probe.Instance;

        Assert.NotSame(inA, inB);
        // Going back to the first world brings back its own probe, so the instance is kept per
        // world and not replaced by the later one.
        a.MakeCurrent();
        Assert.Same(inA, Probe.Instance);
    }
}
