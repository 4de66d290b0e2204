/*
 * Computes the signed distance from a point to each basic shape: circle, rounded rectangle,
 * capsule, arc, ellipse and polygon. Construction fixes Bounds and, for most shapes, the values
 * that do not depend on the point, so that Distance, called for many points, does little beyond
 * arithmetic and a square root. The shapes hold no state that changes afterwards. Shape's factory
 * methods create them, and the operator shapes call their Distance with points already moved or
 * turned.
 */
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

internal sealed class CircleShape(float cx, float cy, float radius) : Shape
{
    public override ShapeBounds Bounds { get; } = new(cx - radius, cy - radius, cx + radius, cy + radius);

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx;
        float dy = y - cy;
        return MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
    }
}

internal sealed class RoundRectShape : Shape
{
    private readonly float _cx;
    private readonly float _cy;
    private readonly float _innerHalfW;
    private readonly float _innerHalfH;
    private readonly float _radius;

    public RoundRectShape(float x, float y, float w, float h, float radius)
    {
        // The radius is held to half the shorter side so the inner half sizes cannot go negative:
        // 10 × 4 with radius 6 gets radius 2 and inner halves 3 and 0. A negative width or height
        // makes Math.Clamp throw, as its upper limit falls below 0.
        _radius = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        _cx = x + (w / 2f);
        _cy = y + (h / 2f);
        _innerHalfW = (w / 2f) - _radius;
        _innerHalfH = (h / 2f) - _radius;
        Bounds = new ShapeBounds(x, y, x + w, y + h);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y)
    {
        // Abs folds the four quadrants into one, measured from an inner box that is the rectangle
        // shrunk by the radius.
        float qx = MathF.Abs(x - _cx) - _innerHalfW;
        float qy = MathF.Abs(y - _cy) - _innerHalfH;
        float ox = MathF.Max(qx, 0f);
        float oy = MathF.Max(qy, 0f);
        // The root measures outside the inner box and the Min term inside it, so at least one of
        // them is 0. For a 10 × 10 box with radius 2, the centre gives 0 - 3 - 2 = -5, and a point
        // (6, 7) off it gives 5 + 0 - 2 = 3.
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - _radius;
    }
}

internal sealed class CapsuleShape : Shape
{
    private readonly float _ax;
    private readonly float _ay;
    private readonly float _ex;
    private readonly float _ey;
    private readonly float _invLengthSquared;
    private readonly float _halfWidth;

    public CapsuleShape(float ax, float ay, float bx, float by, float halfWidth)
    {
        _ax = ax;
        _ay = ay;
        _ex = bx - ax;
        _ey = by - ay;
        float lengthSquared = (_ex * _ex) + (_ey * _ey);
        // Where both ends coincide the inverse is 0, which keeps t at 0 in Distance and turns the
        // stroke into a disc around that point.
        _invLengthSquared = lengthSquared > 0f ? 1f / lengthSquared : 0f;
        _halfWidth = halfWidth;
        Bounds = new ShapeBounds(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by)).Inflate(halfWidth);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y)
    {
        float wx = x - _ax;
        float wy = y - _ay;
        // t is how far along the segment the nearest point lies; the clamp stops it at the ends
        // and so makes the round caps. From (0, 0) to (10, 0) with half width 2, the point (13, 4)
        // gives 1.3, clamped to 1, then 5 - 2 = 3.
        float t = Math.Clamp(((wx * _ex) + (wy * _ey)) * _invLengthSquared, 0f, 1f);
        float dx = wx - (_ex * t);
        float dy = wy - (_ey * t);
        return MathF.Sqrt((dx * dx) + (dy * dy)) - _halfWidth;
    }
}

/// <summary>
/// An arc symmetric about its middle direction; outside the aperture the distance is to the nearer
/// end point, which gives the round caps for free.
/// </summary>
internal sealed class ArcShape : Shape
{
    private readonly float _cx;
    private readonly float _cy;
    private readonly float _radius;
    private readonly float _halfWidth;
    private readonly float _midCos;
    private readonly float _midSin;
    private readonly float _apertureSin;
    private readonly float _apertureCos;
    private readonly bool _full;

    public ArcShape(float cx, float cy, float radius, float halfWidth, float startDegrees, float endDegrees)
    {
        if (endDegrees < startDegrees)
        {
            throw new ArgumentException("An arc runs clockwise, so it ends after it starts.", nameof(endDegrees));
        }

        _cx = cx;
        _cy = cy;
        _radius = radius;
        _halfWidth = halfWidth;
        // A sweep of 360 degrees or more has no ends, so Distance skips the aperture test and
        // measures a plain ring.
        _full = endDegrees - startDegrees >= 360f;
        float mid = (startDegrees + endDegrees) * 0.5f * MathF.PI / 180f;
        // Half the sweep, measured from the middle direction: 0 to 90 degrees gives a middle of 45
        // and a half of 45.
        float half = MathF.Min(endDegrees - startDegrees, 360f) * 0.5f * MathF.PI / 180f;
        _midCos = MathF.Cos(mid);
        _midSin = MathF.Sin(mid);
        _apertureSin = MathF.Sin(half);
        _apertureCos = MathF.Cos(half);
        // The box is that of the whole ring whatever the sweep, so it is loose for a short arc but
        // still holds it.
        float reach = radius + halfWidth;
        Bounds = new ShapeBounds(cx - reach, cy - reach, cx + reach, cy + reach);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y)
    {
        float px = x - _cx;
        float py = y - _cy;
        float length = MathF.Sqrt((px * px) + (py * py));
        if (_full)
        {
            return MathF.Abs(length - _radius) - _halfWidth;
        }

        // Into the arc's own frame: 'along' on the middle direction, 'across' off it (mirrored).
        float along = (px * _midCos) + (py * _midSin);
        float across = MathF.Abs((py * _midCos) - (px * _midSin));
        // True when the point's angle off the middle direction exceeds the half sweep; comparing
        // products avoids an arctangent and also holds for half sweeps past 90 degrees. As
        // 'across' is mirrored, one end point serves for both.
        if (_apertureCos * across > _apertureSin * along)
        {
            float ex = across - (_apertureSin * _radius);
            float ey = along - (_apertureCos * _radius);
            return MathF.Sqrt((ex * ex) + (ey * ey)) - _halfWidth;
        }

        return MathF.Abs(length - _radius) - _halfWidth;
    }
}

internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    public override ShapeBounds Bounds { get; } = new(cx - rx, cy - ry, cx + rx, cy + ry);

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y)
    {
        // Both radii must be above zero, since they are divisors here.
        float px = (x - cx) / rx;
        float py = (y - cy) / ry;
        float k0 = MathF.Sqrt((px * px) + (py * py));
        float qx = px / rx;
        float qy = py / ry;
        float k1 = MathF.Sqrt((qx * qx) + (qy * qy));
        // k0 is 1 on the edge, and dividing by k1 scales the result to pixels: radii 10 and 5 with
        // a point 20 to the right give 2 × 1 / 0.2 = 10. At the centre k1 is 0, so the shorter
        // radius stands in for the quotient.
        return k1 > 1e-6f ? k0 * (k0 - 1f) / k1 : -MathF.Min(rx, ry);
    }
}

internal sealed class PolygonShape : Shape
{
    private readonly float[] _x;
    private readonly float[] _y;
    private readonly float[] _invEdgeLengthSquared;

    public PolygonShape(float[] xy)
    {
        ArgumentNullException.ThrowIfNull(xy);
        if (xy.Length < 6 || xy.Length % 2 != 0)
        {
            throw new ArgumentException("A polygon needs at least three (x, y) points.", nameof(xy));
        }

        int n = xy.Length / 2;
        _x = new float[n];
        _y = new float[n];
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            _x[i] = xy[i * 2];
            _y[i] = xy[(i * 2) + 1];
            left = MathF.Min(left, _x[i]);
            right = MathF.Max(right, _x[i]);
            top = MathF.Min(top, _y[i]);
            bottom = MathF.Max(bottom, _y[i]);
        }

        _invEdgeLengthSquared = new float[n];
        // Entry i belongs to the edge between point i and the one before it, with j starting at
        // the last point to close the outline. Distance walks the edges in the same order and must
        // keep doing so. A repeated point gives 0, so that edge is measured as a point.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float ex = _x[j] - _x[i], ey = _y[j] - _y[i];
            float lengthSquared = (ex * ex) + (ey * ey);
            _invEdgeLengthSquared[i] = lengthSquared > 0f ? 1f / lengthSquared : 0f;
        }

        Bounds = new ShapeBounds(left, top, right, bottom);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(Hot.Loop)]
    public override float Distance(float x, float y)
    {
        float best = float.MaxValue;
        bool inside = false;
        int n = _x.Length;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float ex = _x[j] - _x[i];
            float ey = _y[j] - _y[i];
            float wx = x - _x[i];
            float wy = y - _y[i];
            float t = Math.Clamp(((wx * ex) + (wy * ey)) * _invEdgeLengthSquared[i], 0f, 1f);
            float bx = wx - (ex * t);
            float by = wy - (ey * t);
            // Squared distances are compared, leaving a single root for the end.
            best = MathF.Min(best, (bx * bx) + (by * by));

            // Even-odd crossing test on the same edge.
            if ((_y[i] > y) != (_y[j] > y) && x < _x[i] + ((y - _y[i]) * ex / ey))
            {
                inside = !inside;
            }
        }

        float distance = MathF.Sqrt(best);
        return inside ? -distance : distance;
    }
}
