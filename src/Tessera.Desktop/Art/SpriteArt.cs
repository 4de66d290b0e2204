using Raylib_cs;

namespace Tessera.Desktop.Art;

/// <summary>
/// An uploaded sprite: its texture, its size in pixels as drawn (the sprite's own size, whatever
/// level of detail the texture holds) and its 9-slice borders (all 0 when not sliced).
/// </summary>
public readonly record struct SpriteArt(
    Texture2D Texture,
    int Width,
    int Height,
    int BorderLeft,
    int BorderTop,
    int BorderRight,
    int BorderBottom)
{
    /// <summary>
    /// A rectangle in the sprite's pixels as the same rectangle of its texture, which is smaller
    /// when the sprite was uploaded with less detail.
    /// </summary>
    public Rectangle Source(float x, float y, float width, float height)
    {
        float kx = Texture.Width / (float)Width, ky = Texture.Height / (float)Height;
        return new Rectangle(x * kx, y * ky, width * kx, height * ky);
    }
}
