namespace Tessera.Desktop.Art;

/// <summary>
/// One generated sprite. A 9-slice sprite has non-zero borders: the corners are drawn as they
/// are, the edges stretch along one axis and the middle along both.
/// </summary>
public sealed record ArtSprite(
    string Name,
    RgbaImage Image,
    int BorderLeft = 0,
    int BorderTop = 0,
    int BorderRight = 0,
    int BorderBottom = 0)
{
    public bool IsNineSlice => BorderLeft > 0 || BorderTop > 0 || BorderRight > 0 || BorderBottom > 0;

    public static ArtSprite Sliced(string name, RgbaImage image, int border) => new(name, image, border, border, border, border);
}
