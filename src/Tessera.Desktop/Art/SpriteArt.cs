using Raylib_cs;

namespace Tessera.Desktop.Art;

/// <summary>An uploaded sprite: its texture, its size in pixels and its 9-slice borders (all 0 when not sliced).</summary>
public readonly record struct SpriteArt(
    Texture2D Texture,
    int Width,
    int Height,
    int BorderLeft,
    int BorderTop,
    int BorderRight,
    int BorderBottom);
