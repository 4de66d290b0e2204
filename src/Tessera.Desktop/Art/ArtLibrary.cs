using Raylib_cs;

namespace Tessera.Desktop.Art;

/// <summary>
/// The generated sprites as GPU textures, looked up by name. Load after the window exists; unload
/// before it closes. Textures are mipmapped and trilinear-filtered so a sprite drawn at half size
/// or less stays smooth, and clamped at their edges so filtering never wraps the opposite side in.
/// </summary>
public sealed class ArtLibrary
{
    private readonly Dictionary<string, SpriteArt> _sprites;

    private ArtLibrary(Dictionary<string, SpriteArt> sprites) => _sprites = sprites;

    /// <summary>How many sprites are loaded (0 after <see cref="Unload"/>).</summary>
    public int Count => _sprites.Count;

    /// <summary>Draws the whole catalogue and uploads it.</summary>
    public static ArtLibrary Load() => Load(ArtCatalog.Build());

    /// <summary>
    /// Uploads sprites drawn elsewhere, for instance on a worker thread while the window opened.
    /// Must run on the thread that owns the window. Each sprite's mip chain is made in one reused
    /// buffer just before its upload, so the chains never all sit in memory at once.
    /// </summary>
    public static ArtLibrary Load(IReadOnlyList<ArtSprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Sprites are uploaded to the GPU, so the window has to exist first.");
        }

        var largest = 0;
        foreach (var sprite in sprites) largest = Math.Max(largest, MipChain.ByteCount(sprite.Image.Width, sprite.Image.Height));
        var buffer = new byte[largest];
        var loaded = new Dictionary<string, SpriteArt>(sprites.Count, StringComparer.Ordinal);
        foreach (var sprite in sprites)
        {
            if (loaded.ContainsKey(sprite.Name))
            {
                throw new ArgumentException($"Two sprites are called \"{sprite.Name}\".", nameof(sprites));
            }

            MipChain.Build(sprite.Image, buffer);
            var texture = Upload(sprite.Image, buffer);
            loaded.Add(sprite.Name, new SpriteArt(
                texture,
                sprite.Image.Width,
                sprite.Image.Height,
                sprite.BorderLeft,
                sprite.BorderTop,
                sprite.BorderRight,
                sprite.BorderBottom));
        }

        return new ArtLibrary(loaded);
    }

    /// <summary>Finds a sprite by name; false for a name that was never drawn (the caller draws a plain rectangle).</summary>
    public bool TryGet(string name, out SpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _sprites.TryGetValue(name, out art);
    }

    /// <summary>Frees every texture; afterwards every lookup answers false.</summary>
    public void Unload()
    {
        foreach (var art in _sprites.Values)
        {
            Raylib.UnloadTexture(art.Texture);
        }

        _sprites.Clear();
    }

    private static unsafe Texture2D Upload(RgbaImage image, byte[] levels)
    {
        Texture2D texture;

        // NOTE: raylib copies the pixels to the GPU inside this call, so pinning for its length is enough.
        fixed (byte* pixels = levels)
        {
            var view = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = MipChain.LevelCount(image.Width, image.Height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(view);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}

