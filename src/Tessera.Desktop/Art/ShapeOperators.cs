/*
 * Wraps existing shapes to combine, cut, grow, outline, move, turn or clip them. Shape's own
 * methods create these wrappers, which nest, so one Distance call runs down to the innermost
 * shapes and the signed results are merged on the way back up. Moving and turning shift the
 * queried point the opposite way, while Bounds goes forward with the shape. Nothing is reassigned
 * after construction, and SubtractShape alone asks its shape for Bounds on each call instead of
 * working it out once.
 */
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

internal sealed class UnionShape : Shape
{
    private readonly Shape[] _parts;
    private readonly ShapeBounds[] _partBounds;

    public UnionShape(Shape[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0)
        {
            throw new ArgumentException("A union needs at least one shape.", nameof(parts));
        }

        // The array is kept, not copied, and its boxes are taken once, so a part swapped in later
        // would no longer match its box.
        _parts = parts;
        _partBounds = Array.ConvertAll(parts, p => p.Bounds);
        var bounds = _partBounds[0];
        for (int i = 1; i < _partBounds.Length; i++)
        {
            bounds = bounds.Union(_partBounds[i]);
        }

        Bounds = bounds;
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y)
    {
        // PERF: ask the part whose box is nearest first; after that, a part whose box is farther
        // than the best distance so far cannot win, and once inside a part only parts whose box
        // holds the point can.
        Span<float> boxes = stackalloc float[_partBounds.Length];
        int nearest = 0;
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = _partBounds[i].DistanceSquaredTo(x, y);
            if (boxes[i] < boxes[nearest])
            {
                nearest = i;
            }
        }

        float best = _parts[nearest].Distance(x, y);
        for (int i = 0; i < boxes.Length; i++)
        {
            // As best shrinks, later boxes face a stricter test: with best at 3, a box at squared
            // distance 16 is skipped, since 16 is not below 9. At zero or less, squaring would
            // lose the sign, so only boxes holding the point count.
            if (i != nearest && (best > 0f ? boxes[i] < best * best : boxes[i] <= 0f))
            {
                best = MathF.Min(best, _parts[i].Distance(x, y));
            }
        }

        return best;
    }
}

internal sealed class SubtractShape(Shape shape, Shape cut) : Shape
{
    public override ShapeBounds Bounds => shape.Bounds;

    /// <summary>
    /// Negative only inside the shape and outside the cut: a point 5 inside the shape and 2 inside
    /// the cut gives max(-5, 2) = 2.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y) => MathF.Max(shape.Distance(x, y), -cut.Distance(x, y));
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Boxes that do not meet give Left above Right or Top above Bottom.
    /// </summary>
    public override ShapeBounds Bounds { get; } = a.Bounds.Intersect(b.Bounds);

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
}

internal sealed class InflateShape(Shape shape, float amount) : Shape
{
    public override ShapeBounds Bounds { get; } = shape.Bounds.Inflate(amount);

    /// <summary>
    /// Subtracting moves the zero edge outward: a point 3 outside, grown by 4, reads -1.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y) => shape.Distance(x, y) - amount;
}

internal sealed class OutlineShape(Shape shape, float halfWidth) : Shape
{
    public override ShapeBounds Bounds { get; } = shape.Bounds.Inflate(halfWidth);

    /// <summary>
    /// Abs folds the inside out, which hollows the shape: 5 deep with a half width of 2 reads 3,
    /// outside the stroke.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y) => MathF.Abs(shape.Distance(x, y)) - halfWidth;
}

internal sealed class TranslateShape(Shape shape, float dx, float dy) : Shape
{
    public override ShapeBounds Bounds { get; } = new(
        shape.Bounds.Left + dx, shape.Bounds.Top + dy, shape.Bounds.Right + dx, shape.Bounds.Bottom + dy);

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y) => shape.Distance(x - dx, y - dy);
}

internal sealed class RotateShape : Shape
{
    private readonly Shape _shape;
    private readonly float _cx;
    private readonly float _cy;
    private readonly float _cos;
    private readonly float _sin;

    public RotateShape(Shape shape, float degrees, float cx, float cy)
    {
        _shape = shape;
        _cx = cx;
        _cy = cy;
        float angle = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(angle);
        _sin = MathF.Sin(angle);

        var b = shape.Bounds;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        // Turning the four corners and boxing them again holds the turned shape but may be loose:
        // a 10 pixel square turned by 45 degrees spans about 14.1.
        foreach (var (x, y) in new[] { (b.Left, b.Top), (b.Right, b.Top), (b.Left, b.Bottom), (b.Right, b.Bottom) })
        {
            float rx = cx + ((x - cx) * _cos) - ((y - cy) * _sin);
            float ry = cy + ((x - cx) * _sin) + ((y - cy) * _cos);
            left = MathF.Min(left, rx);
            right = MathF.Max(right, rx);
            top = MathF.Min(top, ry);
            bottom = MathF.Max(bottom, ry);
        }

        Bounds = new ShapeBounds(left, top, right, bottom);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y)
    {
        // Turn the point back by the angle, then ask the unturned shape.
        float dx = x - _cx;
        float dy = y - _cy;
        return _shape.Distance(_cx + (dx * _cos) + (dy * _sin), _cy - (dx * _sin) + (dy * _cos));
    }
}

internal sealed class ClipShape(Shape shape, ShapeBounds box) : Shape
{
    public override ShapeBounds Bounds { get; } = shape.Bounds.Intersect(box);

    /// <summary>
    /// The box narrows only Bounds. Distance can still be negative beyond it, so the cut relies on
    /// the caller staying within Bounds.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y) => shape.Distance(x, y);
}
