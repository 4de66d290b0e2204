using System.Numerics;

namespace Tessera.Engine.Physics;

/// <summary>A rectangle the 2D queries can find: the node's rect, unless a size is given.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2? Size { get; set; }

    protected override void OnEnable() => Physics2D.For(World).Register(this);

    protected override void OnDisable() => Physics2D.For(World).Unregister(this);

    /// <summary>The collider's corners in root space, as an axis-aligned box (colliders are not rotated).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var size = (Size ?? Node.Size) * new Vector2(Node.LossyScale.X, Node.LossyScale.Y);
        var p = Node.Position;
        var half = size / 2f;
        return (new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half);
    }
}

/// <summary>A collider hit by a query, with the point of contact nearest the query's centre.</summary>
public readonly record struct ColliderHit(BoxCollider2D Collider, Vector2 Point, float Distance);

/// <summary>Point and circle queries over the active colliders of one world, in root (canvas) space.</summary>
public sealed class Physics2D : Component
{
    private readonly List<BoxCollider2D> _colliders = [];

    /// <summary>The name of the scene object that carries a world's queries.</summary>
    public const string NodeName = "Physics";

    /// <summary>Gives a world its queries; done once, where the world is built, before any collider is enabled.</summary>
    public static Physics2D AddTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindManager<Physics2D>() != null)
            throw new InvalidOperationException("This world already has its Physics2D.");
        var physics = world.CreateNode(NodeName).AddComponent<Physics2D>();
        world.Singletons[typeof(Physics2D)] = physics;
        return physics;
    }

    /// <summary>The world's queries.</summary>
    /// <exception cref="InvalidOperationException">The world was built without them.</exception>
    public static Physics2D For(World world) =>
        world.RequireManager<Physics2D>("with Physics2D.AddTo(world) where the world is built, before any collider is enabled");

    public int Count => _colliders.Count;

    internal void Register(BoxCollider2D c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Unregister(BoxCollider2D c) => _colliders.Remove(c);

    /// <summary>The collider whose box contains the point; the latest enabled wins where boxes overlap.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 point)
    {
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            var (min, max) = c.Bounds();
            if (point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y) return c;
        }
        return null;
    }

    /// <summary>Every collider overlapping a circle, nearest contact first.</summary>
    public List<ColliderHit> OverlapCircleAll(Vector2 center, float radius)
    {
        var hits = new List<ColliderHit>();
        foreach (var c in _colliders)
        {
            var (min, max) = c.Bounds();
            var contact = Vector2.Clamp(center, min, max);
            var d = Vector2.Distance(center, contact);
            if (d <= radius) hits.Add(new ColliderHit(c, contact, d));
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }
}
