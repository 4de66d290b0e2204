using System.Diagnostics.CodeAnalysis;
using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Desktop.Art;

/// <summary>What a sprite is without its pixels: its name, its size and borders as drawn, and the size of its image.</summary>
public readonly record struct SpriteHead(
    string Name,
    int Width,
    int Height,
    int BorderLeft,
    int BorderTop,
    int BorderRight,
    int BorderBottom,
    int ImageWidth,
    int ImageHeight)
{
    /// <summary>The image's RGBA bytes, four a pixel.</summary>
    public int PixelBytes => ImageWidth * ImageHeight * 4;

    public static SpriteHead Of(ArtSprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return new(sprite.Name, sprite.Width, sprite.Height, sprite.BorderLeft, sprite.BorderTop, sprite.BorderRight, sprite.BorderBottom,
            sprite.Image.Width, sprite.Image.Height);
    }
}

/// <summary>
/// Every sprite of one level of detail, for the GPU: the heads of all of them, and their pixels
/// either held in memory (just drawn, where no cache can keep them) or left in the cache file,
/// which was checked whole when it was opened and stays open until the set is disposed. Each
/// sprite's pixels are then read only when it is uploaded, so they never all sit in memory at
/// once. A file that fails later (cut or written over under the running game, a disk gone) gives
/// no pixels for the sprites it can no longer give; each sprite carries its own checksum, so
/// changed pixels are told from good ones. One reader at a time.
/// </summary>
public sealed class SpriteSet : IDisposable
{
    private readonly SpriteHead[] _heads;
    private readonly ArtSprite?[]? _drawn;
    private readonly SafeFileHandle? _file;
    private readonly long[]? _offsets;
    private readonly ulong[]? _checksums;

    private SpriteSet(int detail, SpriteHead[] heads, ArtSprite?[]? drawn, SafeFileHandle? file, long[]? offsets, ulong[]? checksums, string? path)
    {
        Detail = detail;
        _heads = heads;
        _drawn = drawn;
        _file = file;
        _offsets = offsets;
        _checksums = checksums;
        FilePath = path;
    }

    /// <summary>Sprites drawn with <paramref name="detail"/>, held in memory until each is let go (<see cref="Release"/>).</summary>
    public static SpriteSet InMemory(IEnumerable<ArtSprite> sprites, int detail)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArtSprite?[] drawn = [.. sprites];
        return new(detail, [.. drawn.Select(s => SpriteHead.Of(s!))], drawn, null, null, null, null);
    }

    /// <summary>Sprites whose pixels lie in <paramref name="file"/>, which the set now owns, at the offsets given.</summary>
    internal static SpriteSet InFile(int detail, SpriteHead[] heads, SafeFileHandle file, long[] offsets, ulong[] checksums, string path) =>
        new(detail, heads, null, file, offsets, checksums, path);

    /// <summary>How many halvings below their size as drawn the images are (<see cref="ArtLibrary.DetailFor"/>).</summary>
    public int Detail { get; }

    public int Count => _heads.Length;

    public SpriteHead this[int index] => _heads[index];

    public IEnumerable<SpriteHead> Heads => _heads;

    /// <summary>Whether the pixels are read from the cache file rather than held in memory.</summary>
    public bool FromFile => _file != null;

    /// <summary>The cache file the pixels are read from; null for a set in memory.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// The RGBA pixels of sprite <paramref name="index"/> into <paramref name="into"/>, which holds
    /// exactly <see cref="SpriteHead.PixelBytes"/>. False, with the reason, when they cannot be had.
    /// </summary>
    public bool TryRead(int index, Span<byte> into, [NotNullWhen(false)] out string? why)
    {
        var head = _heads[index];
        if (into.Length != head.PixelBytes) throw new ArgumentException("The pixels of one sprite, no more, no fewer.", nameof(into));
        if (_file == null)
        {
            if (_drawn![index] is not { } sprite)
            {
                why = "its pixels were let go";
                return false;
            }
            sprite.Image.Pixels.CopyTo(into);
            why = null;
            return true;
        }
        try
        {
            var done = 0;
            while (done < into.Length)
            {
                var n = RandomAccess.Read(_file, into[done..], _offsets![index] + done);
                if (n <= 0)
                {
                    why = "the file was cut short";
                    return false;
                }
                done += n;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            why = e.Message.TrimEnd('.');
            return false;
        }
        if (XxHash3.HashToUInt64(into) != _checksums![index])
        {
            why = "the file was changed";
            return false;
        }
        why = null;
        return true;
    }

    /// <summary>The sprite called <paramref name="name"/> with an image of its own; null when there is none or it cannot be read.</summary>
    public ArtSprite? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var index = Array.FindIndex(_heads, h => h.Name == name);
        if (index < 0) return null;
        if (_drawn != null) return _drawn[index];
        var h = _heads[index];
        var pixels = GC.AllocateUninitializedArray<byte>(h.PixelBytes);
        if (!TryRead(index, pixels, out _)) return null;
        return new ArtSprite(h.Name, new RgbaImage(h.ImageWidth, h.ImageHeight, pixels), h.BorderLeft, h.BorderTop, h.BorderRight, h.BorderBottom)
        {
            Width = h.Width,
            Height = h.Height,
        };
    }

    /// <summary>
    /// Lets sprite <paramref name="index"/>'s pixels go once they are uploaded, and answers the
    /// bytes that frees: those of a drawn image, nothing for pixels that stay in the file.
    /// </summary>
    public int Release(int index)
    {
        if (_drawn?[index] is not { } sprite) return 0;
        _drawn[index] = null;
        return sprite.Image.Pixels.Length;
    }

    /// <summary>Closes the file; its sprites cannot be read after.</summary>
    public void Dispose() => _file?.Dispose();
}
