using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

/// <summary>A straight-alpha colour with channels in 0..1, the working colour of the art code.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Transparent = new(0f, 0f, 0f, 0f);
    public static readonly Rgba TransparentWhite = new(1f, 1f, 1f, 0f);

    /// <summary>From "RRGGBB" or "RRGGBBAA" (no '#').</summary>
    public static Rgba Hex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length is not (6 or 8))
        {
            throw new ArgumentException($"A colour is six or eight hex digits, not \"{hex}\".", nameof(hex));
        }

        float Channel(int i) => Convert.ToInt32(hex.Substring(i * 2, 2), 16) / 255f;
        return new Rgba(Channel(0), Channel(1), Channel(2), hex.Length == 8 ? Channel(3) : 1f);
    }

    [MethodImpl(Hot.Step)]
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    [MethodImpl(Hot.Step)]
    public static Rgba Grey(float level, float alpha = 1f) => new(level, level, level, alpha);

    [MethodImpl(Hot.Step)]
    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Multiplies the colour channels (not alpha): below 1 darkens, above 1 lightens.</summary>
    [MethodImpl(Hot.Step)]
    public Rgba Scale(float factor) =>
        new(Math.Clamp(R * factor, 0f, 1f), Math.Clamp(G * factor, 0f, 1f), Math.Clamp(B * factor, 0f, 1f), A);

    /// <summary>Moves the colour channels towards white by <paramref name="amount"/> (0..1).</summary>
    [MethodImpl(Hot.Step)]
    public Rgba Lighten(float amount) => Lerp(this, White.WithAlpha(A), amount);

    /// <summary>Moves the colour channels towards black by <paramref name="amount"/> (0..1).</summary>
    [MethodImpl(Hot.Step)]
    public Rgba Darken(float amount) => Lerp(this, Black.WithAlpha(A), amount);

    [MethodImpl(Hot.Step)]
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + ((b.R - a.R) * t),
        a.G + ((b.G - a.G) * t),
        a.B + ((b.B - a.B) * t),
        a.A + ((b.A - a.A) * t));
}

/// <summary>An opaque 8-bit colour, the form other code uses for the fixed block colours.</summary>
public readonly record struct Rgb24(byte R, byte G, byte B)
{
    public Rgba ToRgba() => Rgba.FromBytes(R, G, B);
}
