using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

/// <summary>What a shape is filled with: one colour, a vertical gradient or a radial gradient.</summary>
public readonly struct Paint
{
    private enum Kind
    {
        Solid,
        Vertical,
        Radial,
    }

    private readonly Kind _kind;
    private readonly Rgba _from;
    private readonly Rgba _to;
    private readonly float _a;
    private readonly float _b;
    private readonly float _c;

    private Paint(Kind kind, Rgba from, Rgba to, float a, float b, float c)
    {
        _kind = kind;
        _from = from;
        _to = to;
        _a = a;
        _b = b;
        _c = c;
    }

    /// <summary>Whether the colour changes only from row to row (solid or vertical).</summary>
    public bool IsUniformAlongRows => _kind != Kind.Radial;

    public static Paint Solid(Rgba colour) => new(Kind.Solid, colour, colour, 0f, 0f, 0f);

    /// <summary><paramref name="top"/> at y = <paramref name="y0"/> to <paramref name="bottom"/> at y = <paramref name="y1"/>, held beyond.</summary>
    public static Paint Vertical(Rgba top, Rgba bottom, float y0, float y1) => new(Kind.Vertical, top, bottom, y0, y1, 0f);

    /// <summary><paramref name="centre"/> at (cx, cy) to <paramref name="edge"/> at <paramref name="radius"/>, held beyond.</summary>
    public static Paint Radial(Rgba centre, Rgba edge, float cx, float cy, float radius) =>
        new(Kind.Radial, centre, edge, cx, cy, radius);

    public static implicit operator Paint(Rgba colour) => Solid(colour);

    [MethodImpl(Hot.Step)]
    public Rgba At(float x, float y)
    {
        switch (_kind)
        {
            case Kind.Vertical:
                return Rgba.Lerp(_from, _to, Math.Clamp((y - _a) / (_b - _a), 0f, 1f));
            case Kind.Radial:
                float dx = x - _a;
                float dy = y - _b;
                return Rgba.Lerp(_from, _to, Math.Clamp(MathF.Sqrt((dx * dx) + (dy * dy)) / _c, 0f, 1f));
            default:
                return _from;
        }
    }
}
