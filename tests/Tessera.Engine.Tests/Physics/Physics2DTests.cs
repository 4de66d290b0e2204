/*
 * Checks that a world's 2D queries exist only when they were added with Physics2D.AddTo, and that
 * a missing set is reported by an exception. Cell makes a 100 by 100 collider, and adding one
 * already needs the queries, so AddTo has to come first unless the exception is wanted.
 */
using System.Numerics;
using Tessera.Engine.Physics;

namespace Tessera.Engine.Tests.Physics;

public sealed class Physics2DTests
{
    private static BoxCollider2D Cell(World world, string name, float x)
    {
        var node = world.CreateNode(name);
        node.LocalPosition = new Vector3(x, 0, 0);
        node.Size = new Vector2(100, 100);
        return node.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void A_world_built_without_its_queries_fails_loudly_and_makes_none()
    {
        var world = TestWorld.Create();

        var asked = Assert.Throws<InvalidOperationException>(() => Physics2D.For(world));
        var enabled = Assert.Throws<InvalidOperationException>(() => Cell(world, "cell", 0));

        foreach (var e in new[] { asked, enabled })
        {
            Assert.Contains(nameof(Physics2D), e.Message, StringComparison.Ordinal);
            Assert.Contains("where the world is built", e.Message, StringComparison.Ordinal);
        }
        // Neither failure may leave a set behind: one made on demand would show up here as a
        // component or a named node.
        Assert.Null(world.FindObjectOfType<Physics2D>());
        Assert.DoesNotContain(world.Root.Children, n => n.Name == Physics2D.NodeName);
    }

    [Fact]
    public void Queries_added_where_the_world_is_built_find_its_colliders_and_a_second_set_is_refused()
    {
        var world = TestWorld.Create();
        var physics = Physics2D.AddTo(world);
        var left = Cell(world, "left", -200);
        var right = Cell(world, "right", 200);

        Assert.Same(physics, Physics2D.For(world));
        Assert.Same(right, physics.OverlapPoint(new Vector2(210, 10)));
        // If a cell is centred on its node, the right one starts at x = 150, exactly 250 from the
        // circle's centre, so touching counts as overlapping.
        Assert.Equal([left, right], physics.OverlapCircleAll(new Vector2(-100, 0), 250).Select(h => h.Collider));
        Assert.Throws<InvalidOperationException>(() => Physics2D.AddTo(world));
    }

    [Fact]
    public void Destroyed_queries_count_as_missing()
    {
        var world = TestWorld.Create();
        Physics2D.AddTo(world).Node.Destroy();

        // For throws when the set is gone, while FindManager answers null.
        Assert.Throws<InvalidOperationException>(() => Physics2D.For(world));
        Assert.Null(world.FindManager<Physics2D>());
    }
}
