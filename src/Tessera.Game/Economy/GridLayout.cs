using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Economy;

/// <summary>
/// Lays the children out in rows of <see cref="Columns"/> cells from the top of the rect, each row
/// centred. Hidden children keep their cell, so an empty slot leaves its place empty. A child
/// given a starting place glides from there to its cell, so a grid that re-flows never jumps
/// under the pointer.
/// </summary>
public sealed class GridLayout : Component
{
    public int Columns = 4;
    public Vector2 CellSize = new(200, 200);
    public Vector2 Spacing = new(20, 20);

    /// <summary>How long a child takes to glide from its starting place to its cell.</summary>
    public float GlideSeconds = 0.4f;

    private readonly Dictionary<Node, (Vector3 From, double Start)> _glides = [];

    protected override void Update() => Arrange();

    /// <summary>Starts a child at a place (in this node's space) from which it glides to its cell.</summary>
    public void GlideFrom(Node child, Vector3 from)
    {
        _glides[child] = (from, World.Time.Time);
        child.LocalPosition = from;
    }

    /// <summary>True while a child is still on its way to its cell.</summary>
    public bool IsMoving(Node child) =>
        _glides.TryGetValue(child, out var g) && World.Time.Time - g.Start < GlideSeconds;

    public void Arrange()
    {
        var children = Node.Children;
        var columns = Math.Max(1, Columns);
        var top = Node.Size.Y / 2f;
        for (var i = 0; i < children.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, children.Count - (row * columns));
            var column = i % columns;
            var rowWidth = (inRow * CellSize.X) + ((inRow - 1) * Spacing.X);
            var x = (-rowWidth / 2f) + (CellSize.X / 2f) + (column * (CellSize.X + Spacing.X));
            var y = top - (CellSize.Y / 2f) - (row * (CellSize.Y + Spacing.Y));
            var child = children[i];
            var cell = new Vector3(x, y, child.LocalPosition.Z);
            child.LocalPosition = _glides.TryGetValue(child, out var g) ? Glide(child, g.From, g.Start, cell) : cell;
        }
        if (_glides.Count > 0)
            foreach (var gone in _glides.Keys.Where(n => n.IsDestroyed || n.Parent != Node).ToList()) _glides.Remove(gone);
    }

    private Vector3 Glide(Node child, Vector3 from, double start, Vector3 cell)
    {
        var t = GlideSeconds <= 0f ? 1f : (float)((World.Time.Time - start) / GlideSeconds);
        if (t >= 1f)
        {
            _glides.Remove(child);
            return cell;
        }
        var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
        return Vector3.Lerp(from, cell, Math.Clamp(eased, 0f, 1f));
    }
}
