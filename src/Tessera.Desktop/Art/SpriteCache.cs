using System.IO.Hashing;
using System.Runtime.CompilerServices;
using Tessera.Desktop.Platform;

namespace Tessera.Desktop.Art;

/// <summary>
/// The drawn sprites, kept in the cache folder with one file for each level of detail, so that a
/// start after the first reads them back instead of drawing them all again. The file is keyed by
/// the game's code and the detail: any other build draws afresh and replaces it. A set read from
/// the file keeps it open and reads each sprite's pixels only as it goes to the GPU.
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
    /// served from the cache file when it holds them, else drawn, written to the cache and then
    /// served from the file just written, so the drawn images are let go at once. Only where the
    /// cache cannot keep them are they held in memory. Runs on any thread.
    /// </summary>
    public SpriteSet LoadOrBuild(int detail)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(detail);
        if (_store == null) return SpriteSet.InMemory(ArtCatalog.Build(detail), detail);
        if (TryLoad(detail) is { } cached) return cached;
        var set = DrawAndKeep(_store, detail);
        // PERF: the drawn images and the drawing's own working pictures are garbage from here on,
        // megabytes of it, and nothing else at start collects them before the first frames.
        if (set.FromFile) Memory.GiveBack();
        return set;
    }

    // Its own method, so nothing holds the drawn images once the set from the file is had.
    // PERF: the file is served as written, not read and checked whole once more (most of ten
    // milliseconds on the first start's longest path): its header is checked, and each sprite's
    // own checksum as it is read.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private SpriteSet DrawAndKeep(CacheStore store, int detail)
    {
        var drawn = ArtCatalog.Build(detail);
        var offsets = new long[drawn.Count];
        var checksums = new ulong[drawn.Count];
        long length = 0;
        var written = store.Write(FileName(detail), Key(detail), What, writer =>
        {
            Write(writer, drawn, offsets, checksums);
            length = writer.Length;
        });
        if (written && store.OpenWritten(FileName(detail), Key(detail), length) is { } file)
            return SpriteSet.InFile(detail, [.. drawn.Select(SpriteHead.Of)], file, offsets, checksums, Path.Combine(store.Folder, FileName(detail)));
        return SpriteSet.InMemory(drawn, detail);
    }

    /// <summary>The sprites in the cache file, or null when it is missing, stale or damaged.</summary>
    public SpriteSet? TryLoad(int detail)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(detail);
        if (_store == null) return null;
        var path = Path.Combine(_store.Folder, FileName(detail));
        return _store.Read(FileName(detail), Key(detail), What, reader => Parse(reader, detail, path));
    }

    private static UInt128 Key(int detail)
    {
        var key = CacheStore.StartKey(What);
        key.Append(BitConverter.GetBytes(detail));
        return key.GetCurrentHashAsUInt128();
    }

    private static void Write(CacheWriter writer, IReadOnlyList<ArtSprite> sprites, long[] offsets, ulong[] checksums)
    {
        writer.WriteInt32(sprites.Count);
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            writer.WriteString(s.Name);
            writer.WriteInt32(s.Width);
            writer.WriteInt32(s.Height);
            writer.WriteInt32(s.BorderLeft);
            writer.WriteInt32(s.BorderTop);
            writer.WriteInt32(s.BorderRight);
            writer.WriteInt32(s.BorderBottom);
            writer.WriteInt32(s.Image.Width);
            writer.WriteInt32(s.Image.Height);
            // Each sprite's own checksum, for when it is read long after the whole file was checked.
            checksums[i] = XxHash3.HashToUInt64(s.Image.Pixels);
            writer.WriteInt64((long)checksums[i]);
        }
        for (var i = 0; i < sprites.Count; i++)
        {
            offsets[i] = writer.FilePosition;
            writer.WriteBytes(sprites[i].Image.Pixels);
        }
    }

    // The heads first, then every image's pixels, checked and left where they are: the set reads
    // each one when it is uploaded.
    private static SpriteSet Parse(CacheReader reader, int detail, string path)
    {
        var count = reader.ReadCount(MaxSprites);
        var heads = new SpriteHead[count];
        var checksums = new ulong[count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            heads[i] = new SpriteHead(reader.ReadString(), reader.ReadCount(MaxSide), reader.ReadCount(MaxSide),
                reader.ReadCount(MaxSide), reader.ReadCount(MaxSide), reader.ReadCount(MaxSide), reader.ReadCount(MaxSide),
                reader.ReadCount(MaxSide), reader.ReadCount(MaxSide));
            checksums[i] = (ulong)reader.ReadInt64();
            // The checksum is only known at the end: until then, what would make the library throw is damage.
            if (heads[i].ImageWidth == 0 || heads[i].ImageHeight == 0) throw new InvalidDataException("a sprite has no pixels");
            if (!names.Add(heads[i].Name)) throw new InvalidDataException("two sprites have one name");
        }
        var offsets = new long[count];
        for (var i = 0; i < count; i++) offsets[i] = reader.SkipBytes(heads[i].PixelBytes);
        // Handed over only once the whole file has checked out; the set closes it.
        return SpriteSet.InFile(detail, heads, reader.KeepFile(), offsets, checksums, path);
    }
}
