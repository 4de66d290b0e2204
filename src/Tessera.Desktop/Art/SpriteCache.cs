using Tessera.Desktop.Host;

namespace Tessera.Desktop.Art;

/// <summary>
/// The drawn sprites, kept in the cache folder with one file for each level of detail, so that a
/// start after the first reads them back instead of drawing them all again. The file is keyed by
/// the game's code and the detail: any other build draws afresh and replaces it.
/// </summary>
public sealed class SpriteCache
{
    private const string What = "sprites";

    // Far more than the catalogue holds, and larger than any sprite is drawn: beyond that a file is damaged.
    private const int MaxSprites = 4096;
    private const int MaxSide = 8192;

    private readonly CacheStore? _store;

    /// <param name="store">Where to keep them; null draws them every time.</param>
    public SpriteCache(CacheStore? store) => _store = store;

    /// <summary>The file that holds the sprites of one level of detail.</summary>
    public static string FileName(int detail) => $"sprites-{detail}.bin";

    /// <summary>
    /// The sprites with <paramref name="detail"/>, as <see cref="ArtCatalog.Build"/> draws them:
    /// read from the cache when it holds them, else drawn and then cached. Runs on any thread.
    /// </summary>
    public List<ArtSprite> LoadOrBuild(int detail)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(detail);
        if (_store == null) return [.. ArtCatalog.Build(detail)];
        var key = Key(detail);
        if (_store.Read(FileName(detail), key, What, Parse) is { } cached) return cached;
        var sprites = new List<ArtSprite>(ArtCatalog.Build(detail));
        _store.Write(FileName(detail), key, What, writer => Write(writer, sprites));
        return sprites;
    }

    private static UInt128 Key(int detail)
    {
        var key = CacheStore.StartKey(What);
        key.Append(BitConverter.GetBytes(detail));
        return key.GetCurrentHashAsUInt128();
    }

    private static void Write(CacheWriter writer, List<ArtSprite> sprites)
    {
        writer.WriteInt32(sprites.Count);
        foreach (var s in sprites)
        {
            writer.WriteString(s.Name);
            writer.WriteInt32(s.Width);
            writer.WriteInt32(s.Height);
            writer.WriteInt32(s.BorderLeft);
            writer.WriteInt32(s.BorderTop);
            writer.WriteInt32(s.BorderRight);
            writer.WriteInt32(s.BorderBottom);
            writer.WriteInt32(s.Image.Width);
            writer.WriteInt32(s.Image.Height);
        }
        foreach (var s in sprites) writer.WriteBytes(s.Image.Pixels);
    }

    // The sizes first, then every image's pixels each straight into its own array: the file is
    // never held whole beside the images made from it.
    private static List<ArtSprite> Parse(CacheReader reader)
    {
        var count = reader.ReadCount(MaxSprites);
        var heads = new (string Name, int Width, int Height, int L, int T, int R, int B, int ImageWidth, int ImageHeight)[count];
        for (var i = 0; i < count; i++)
        {
            heads[i] = (reader.ReadString(), reader.ReadCount(MaxSide), reader.ReadCount(MaxSide),
                reader.ReadCount(MaxSide), reader.ReadCount(MaxSide), reader.ReadCount(MaxSide), reader.ReadCount(MaxSide),
                reader.ReadCount(MaxSide), reader.ReadCount(MaxSide));
            if (heads[i].ImageWidth == 0 || heads[i].ImageHeight == 0) throw new InvalidDataException("a sprite has no pixels");
        }
        var sprites = new List<ArtSprite>(count);
        foreach (var h in heads)
        {
            var image = new RgbaImage(h.ImageWidth, h.ImageHeight, reader.ReadBytes(h.ImageWidth * h.ImageHeight * 4));
            sprites.Add(new ArtSprite(h.Name, image, h.L, h.T, h.R, h.B) { Width = h.Width, Height = h.Height });
        }
        return sprites;
    }
}
