/*
 * Pairs two coordinates in an immutable value that compares by content, so equal pairs match as
 * dictionary keys; adding or subtracting yields a new pair.
 */
using System.Globalization;

namespace Tessera.Game.Board;

/// <summary>A grid coordinate of two signed 16-bit numbers.</summary>
public readonly struct Index : IEquatable<Index>
{
    public static readonly Index zero = new(0, 0);

    private readonly short _x;
    private readonly short _y;

    public Index(short x, short y)
    {
        _x = x;
        _y = y;
    }

    /// <summary>
    /// Keeps only the low 16 bits of each argument and never throws: 32768 becomes -32768, and
    /// 65536 becomes 0.
    /// </summary>
    public Index(int x, int y)
    {
        _x = unchecked((short)x);
        _y = unchecked((short)y);
    }

    public Index(Index other)
    {
        _x = other._x;
        _y = other._y;
    }

    public int X => _x;
    public int Y => _y;

    public bool Equals(Index other) => _x == other._x && _y == other._y;
    public override bool Equals(object? obj) => obj is Index other && Equals(other);
    /// <summary>
    /// A plain sum ignores order, so (1, 2) and (2, 1) share a hash and Equals has to tell them
    /// apart.
    /// </summary>
    public override int GetHashCode() => _x.GetHashCode() + _y.GetHashCode();
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Index = ({0}, {1})", _x, _y);

    /// <summary>
    /// The components are added as int, then cut back to 16 bits, so 32767 + 1 wraps to -32768.
    /// </summary>
    public static Index operator +(Index a, Index b) => new(unchecked((short)(a._x + b._x)), unchecked((short)(a._y + b._y)));
    public static Index operator -(Index a, Index b) => new(unchecked((short)(a._x - b._x)), unchecked((short)(a._y - b._y)));
    public static bool operator ==(Index a, Index b) => a.Equals(b);
    public static bool operator !=(Index a, Index b) => !a.Equals(b);
}
