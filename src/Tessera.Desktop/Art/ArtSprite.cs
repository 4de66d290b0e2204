namespace Tessera.Desktop.Art;

/// <summary>
/// One generated sprite. A 9-slice sprite has non-zero borders: the corners are drawn as they
/// are, the edges stretch along one axis and the middle along both. <see cref="Width"/> and
/// <see cref="Height"/> are its size as drawn, in canvas pixels, as are the borders; the image
/// holds fewer pixels when the sprite was drawn with less detail.
/// </summary>
public sealed record ArtSprite(
    string Name,
    RgbaImage Image,
    int BorderLeft = 0,
    int BorderTop = 0,
    int BorderRight = 0,
    int BorderBottom = 0)
{
    public int Width { get; init; } = Image.Width;

    public int Height { get; init; } = Image.Height;

    public bool IsNineSlice => BorderLeft > 0 || BorderTop > 0 || BorderRight > 0 || BorderBottom > 0;

    public static ArtSprite Sliced(string name, RgbaImage image, int border) => new(name, image, border, border, border, border);

    /// <summary>The same sprite with its image <paramref name="levels"/> halvings down; its size as drawn stays.</summary>
    public ArtSprite Reduced(int levels) => levels <= 0 ? this : this with { Image = MipChain.Reduce(Image, levels) };
}
