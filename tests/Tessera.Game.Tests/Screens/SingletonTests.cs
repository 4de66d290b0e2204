/*
 * Pins down how a Singleton component is found, made and replaced within one world, and how
 * WorldManagers looks one up without making it. Probe stands in for a manager and counts its
 * awakenings. Building a world also makes it the current one, and Probe.Instance, Exists and
 * InstanceOrNull answer for the current world, so the order in which a test builds worlds or calls
 * MakeCurrent decides which Probe it sees. A CapturingLog shows whether a lookup created
 * something, since creation writes a line.
 */
using Tessera.Engine.Logging;
using Tessera.Engine;
using Tessera.Game.Core;

namespace Tessera.Game.Tests.Screens;

public sealed class SingletonTests
{
    private sealed class Probe : Singleton<Probe>
    {
        /// <summary>
        /// Stays at 1 when reading Instance twice wakes the component only once.
        /// </summary>
        public int Awakened;
        protected override void OnAwake() => Awakened++;
    }

    [Fact]
    public void A_missing_instance_is_created_on_a_controller_object_with_a_log_line()
    {
        var log = new CapturingLog();
        var world = new World(TestWorld.Options() with { LogSink = log });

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
        var world = new World(TestWorld.Options() with { LogSink = log });
        var first = world.CreateNode("First").AddComponent<Probe>();
        var secondNode = world.CreateNode("Second");

        // The newcomer gives way as it is added: its whole node goes, not just the component, and
        // the first Probe stays the instance.
        secondNode.AddComponent<Probe>();

        Assert.Same(first, Probe.Instance);
        Assert.True(secondNode.IsDestroyed);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced()
    {
        var world = TestWorld.Create();
        var first = Probe.Instance;
        first.Node.Destroy();

        Assert.NotSame(first, Probe.Instance);
        Assert.False(Probe.Instance.IsDestroyed);
    }

    [Fact]
    public void Each_world_has_its_own_instance()
    {
        var a = TestWorld.Create();
        var inA = Probe.Instance;
        var b = TestWorld.Create();
        var inB = Probe.Instance;

        Assert.NotSame(inA, inB);
        a.MakeCurrent();
        Assert.Same(inA, Probe.Instance);
    }

    [Fact]
    public void The_lookup_of_a_components_own_world_never_creates_a_manager()
    {
        var log = new CapturingLog();
        var world = new World(TestWorld.Options() with { LogSink = log });

        // OrNull answers null and Of throws; the empty log and the childless root below prove that
        // neither made a node on the way.
        Assert.Null(WorldManagers.OrNull<Probe>(world));
        var e = Assert.Throws<InvalidOperationException>(() => WorldManagers.Of<Probe>(world));

        Assert.Contains(nameof(Probe), e.Message, StringComparison.Ordinal);
        Assert.Contains("where the world is built", e.Message, StringComparison.Ordinal);
        Assert.Empty(log.Lines);
        Assert.Empty(world.Root.Children);
        Assert.False(Probe.Exists);
    }

    [Fact]
    public void Every_lookup_finds_the_manager_of_its_own_world_and_forgets_a_destroyed_one()
    {
        var a = TestWorld.Create();
        var inA = a.CreateNode("A").AddComponent<Probe>();
        var b = TestWorld.Create();
        var inB = b.CreateNode("B").AddComponent<Probe>();

        Assert.Same(inB, Probe.InstanceOrNull);
        Assert.Same(inA, WorldManagers.Of<Probe>(a));
        Assert.Same(inA, WorldManagers.OrNull<Probe>(a));

        inA.Node.Destroy();

        Assert.Null(WorldManagers.OrNull<Probe>(a));
        Assert.Throws<InvalidOperationException>(() => WorldManagers.Of<Probe>(a));
        // World b is still current here, so without this switch Exists and InstanceOrNull would
        // find inB and say nothing about a.
        a.MakeCurrent();
        Assert.False(Probe.Exists);
        Assert.Null(Probe.InstanceOrNull);
    }
}
