namespace Tessera.Desktop.Art;

/// <summary>An axis-aligned box in pixel coordinates (x right, y down).</summary>
public readonly record struct ShapeBounds(float Left, float Top, float Right, float Bottom)
{
    public ShapeBounds Inflate(float amount) => new(Left - amount, Top - amount, Right + amount, Bottom + amount);

    public ShapeBounds Union(ShapeBounds other) => new(
        MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));

    public ShapeBounds Intersect(ShapeBounds other) => new(
        MathF.Max(Left, other.Left), MathF.Max(Top, other.Top), MathF.Min(Right, other.Right), MathF.Min(Bottom, other.Bottom));

    /// <summary>
    /// The squared distance from a point to the box (0 inside); its root is a lower bound of the
    /// distance to any shape inside the box.
    /// </summary>
    public float DistanceSquaredTo(float x, float y)
    {
        float dx = MathF.Max(MathF.Max(Left - x, x - Right), 0f);
        float dy = MathF.Max(MathF.Max(Top - y, y - Bottom), 0f);
        return (dx * dx) + (dy * dy);
    }
}

/// <summary>
/// A signed-distance shape: negative inside, positive outside, in pixels. Every shape and every
/// combination changes by at most one per pixel moved, which is what lets the painter skip runs of
/// pixels that are clearly inside or outside.
/// </summary>
public abstract class Shape
{
    /// <summary>A box that holds every point with a negative distance.</summary>
    public abstract ShapeBounds Bounds { get; }

    public abstract float Distance(float x, float y);

    public static Shape Circle(float cx, float cy, float radius) => new CircleShape(cx, cy, radius);

    /// <summary>A rectangle from (x, y) of size w × h whose corners are rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float radius) => new RoundRectShape(x, y, w, h, radius);

    public static Shape Rect(float x, float y, float w, float h) => new RoundRectShape(x, y, w, h, 0f);

    /// <summary>A stroke from a to b of thickness 2 × <paramref name="halfWidth"/> with round caps.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float halfWidth) =>
        new CapsuleShape(ax, ay, bx, by, halfWidth);

    /// <summary>A round-capped polyline through the given (x, y) pairs.</summary>
    public static Shape Polyline(float halfWidth, params float[] xy)
    {
        ArgumentNullException.ThrowIfNull(xy);
        if (xy.Length < 4 || xy.Length % 2 != 0)
        {
            throw new ArgumentException("A polyline needs at least two (x, y) points.", nameof(xy));
        }

        var parts = new Shape[(xy.Length / 2) - 1];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = Capsule(xy[i * 2], xy[(i * 2) + 1], xy[(i * 2) + 2], xy[(i * 2) + 3], halfWidth);
        }

        return parts.Length == 1 ? parts[0] : Union(parts);
    }

    /// <summary>
    /// A circular stroke from <paramref name="startDegrees"/> clockwise to <paramref name="endDegrees"/>
    /// (0 is +x, 90 is straight down, as y points down) with round caps.
    /// </summary>
    public static Shape Arc(float cx, float cy, float radius, float halfWidth, float startDegrees, float endDegrees) =>
        new ArcShape(cx, cy, radius, halfWidth, startDegrees, endDegrees);

    public static Shape Ring(float cx, float cy, float radius, float halfWidth) =>
        new ArcShape(cx, cy, radius, halfWidth, 0f, 360f);

    /// <summary>A filled ellipse; its distance is approximate away from the edge, exact enough for edges.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    /// <summary>A filled simple polygon through the given (x, y) pairs, in either winding.</summary>
    public static Shape Polygon(params float[] xy) => new PolygonShape(xy);

    /// <summary>A regular star with <paramref name="points"/> tips, the first pointing straight up.</summary>
    public static Shape Star(float cx, float cy, float outerRadius, float innerRadius, int points = 5)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float angle = (-MathF.PI / 2f) + (i * MathF.PI / points);
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            xy[i * 2] = cx + (r * MathF.Cos(angle));
            xy[(i * 2) + 1] = cy + (r * MathF.Sin(angle));
        }

        return Polygon(xy);
    }

    public static Shape Union(params Shape[] shapes) => new UnionShape(shapes);

    /// <summary>This shape with <paramref name="cut"/> taken away.</summary>
    public Shape Subtract(Shape cut) => new SubtractShape(this, cut);

    public Shape Intersect(Shape other) => new IntersectShape(this, other);

    /// <summary>Grows the shape by <paramref name="amount"/>, rounding its convex corners.</summary>
    public Shape Inflate(float amount) => new InflateShape(this, amount);

    /// <summary>The outline of this shape as a stroke of thickness 2 × <paramref name="halfWidth"/> centred on its edge.</summary>
    public Shape Outline(float halfWidth) => new OutlineShape(this, halfWidth);

    /// <summary>This shape turned clockwise by <paramref name="degrees"/> about (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx, float cy) => new RotateShape(this, degrees, cx, cy);

    public Shape Translate(float dx, float dy) => new TranslateShape(this, dx, dy);

    /// <summary>
    /// The same shape, drawn only inside <paramref name="box"/>: distances are unchanged, so
    /// shading that reads them is too, and the cut at the box is hard.
    /// </summary>
    public Shape Clip(ShapeBounds box) => new ClipShape(this, box);
}
