namespace Tessera.Desktop.Art;

/// <summary>
/// Every sprite of the game, drawn from code at start. Sizes are in pixels of the 1080 × 1920
/// reference canvas. Sprites are white (with grey shading at most) on transparent so the renderer
/// tints them per theme; blocks, flags, the coin, the badge and the logo keep their own colours.
/// </summary>
public static partial class ArtCatalog
{
    /// <summary>
    /// "panel-shadow" is the panel's shape with this many pixels of room on every side for the blur:
    /// draw it over the panel's rectangle grown by this much (then moved down), and its slices line up.
    /// </summary>
    public const int ShadowPadding = 40;

    /// <summary>
    /// The base colour of each block colour id: index 0 holds id 1. Picked so that, besides hue,
    /// they differ in lightness and stay apart under simulated protan, deutan and tritan vision.
    /// </summary>
    public static IReadOnlyList<Rgb24> BlockColors { get; } =
    [
        new(0xF5, 0x3D, 0x09), // 1 red-orange
        new(0xF8, 0xCB, 0x2A), // 2 amber
        new(0x3F, 0xBF, 0x4A), // 3 green
        new(0x75, 0xDF, 0xFB), // 4 sky blue
        new(0x0F, 0x36, 0x9F), // 5 deep blue
        new(0x99, 0x25, 0xEC), // 6 purple
        new(0xEB, 0x6E, 0xBB), // 7 pink
        new(0x09, 0x7A, 0x62), // 8 teal
    ];

    /// <summary>The base colour of a block colour id (1 to 8).</summary>
    public static Rgb24 BlockColor(int colorId)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(colorId, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(colorId, BlockColors.Count);
        return BlockColors[colorId - 1];
    }

    /// <summary>
    /// Draws every sprite, each image <paramref name="detail"/> halvings below its size as drawn
    /// (see <see cref="ArtLibrary.DetailFor"/>). Takes a few tens of milliseconds, the play
    /// screen's pictures being drawn on other cores meanwhile; call once at start.
    /// </summary>
    /// <remarks>
    /// PERF: each group is reduced as soon as nothing else draws from it, so the full-size pixels
    /// of the whole catalogue never sit in memory together.
    /// </remarks>
    public static IReadOnlyList<ArtSprite> Build(int detail = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(detail);
        var play = StartPlay(detail);
        var sprites = new List<ArtSprite>(128);
        var settled = 0;
        void Settle()
        {
            for (; settled < sprites.Count; settled++) sprites[settled] = sprites[settled].Reduced(detail);
        }

        AddInterface(sprites);
        Settle();
        int firstBlock = sprites.Count;
        AddBlocks(sprites);
        var blocks = sprites.GetRange(firstBlock, BlockColors.Count);
        AddIcons(sprites);
        AddDecorations(sprites, blocks);
        AddAdverts(sprites);
        Settle();
        AddFlags(sprites);
        Settle();
        AddPlay(sprites, play);
        return sprites;
    }
}
