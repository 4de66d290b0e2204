using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Tests.Support;

/// <summary>The box a node covers on the canvas (y up, origin at the centre), as the layout tests hold it.</summary>
public readonly record struct CanvasBox(Vector2 Min, Vector2 Max)
{
    /// <summary>The node's box, from its place and its scale in the world.</summary>
    public static CanvasBox Of(Node node)
    {
        var half = node.Size * new Vector2(node.LossyScale.X, node.LossyScale.Y) / 2f;
        var centre = new Vector2(node.Position.X, node.Position.Y);
        return new CanvasBox(centre - half, centre + half);
    }

    /// <summary>The box round the node's corners as drawn through <paramref name="transform"/> (turned nodes included).</summary>
    public static CanvasBox Of(Node node, Matrix3x2 transform)
    {
        var h = node.Size / 2f;
        Vector2[] corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(-h.X, h.Y), new(h.X, h.Y)];
        var moved = corners.Select(c => Vector2.Transform(c, transform)).ToArray();
        return new CanvasBox(moved.Aggregate(Vector2.Min), moved.Aggregate(Vector2.Max));
    }

    public Vector2 Size => Max - Min;

    public float Width => Max.X - Min.X;

    public Vector2 Centre => (Min + Max) / 2f;

    /// <summary>Whether the two share more than a sliver <paramref name="slack"/> wide.</summary>
    public bool Overlaps(CanvasBox other, float slack = 0f) =>
        Min.X < other.Max.X - slack && other.Min.X < Max.X - slack && Min.Y < other.Max.Y - slack && other.Min.Y < Max.Y - slack;

    /// <summary>Whether the box lies on a canvas of this size, reaching past its edges by at most <paramref name="slack"/>.</summary>
    public bool Inside(Vector2 canvas, float slack = 0f) =>
        Min.X >= (-canvas.X / 2f) - slack && Max.X <= (canvas.X / 2f) + slack && Min.Y >= (-canvas.Y / 2f) - slack && Max.Y <= (canvas.Y / 2f) + slack;

    public bool Within(CanvasBox outer, float slack = 1f) => outer.Contains(this, slack);

    public bool Contains(CanvasBox other, float slack = 0.5f) =>
        other.Min.X >= Min.X - slack && other.Max.X <= Max.X + slack && other.Min.Y >= Min.Y - slack && other.Max.Y <= Max.Y + slack;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public CanvasBox Inset(float by) => new(Min + new Vector2(by), Max - new Vector2(by));

    public override string ToString() => $"({Min.X:0}, {Min.Y:0})–({Max.X:0}, {Max.Y:0})";
}
