using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Text;

/// <summary>
/// A font file read whole and checked before raylib sees it: stb_truetype trusts every offset in
/// the file, so a cut-short or damaged font would read out of bounds. A collection's first face
/// is rewritten as a standalone font because raylib only opens a file's first offset table.
/// Horizontal metrics are kept here so text is measured in exact font units, not the rounded
/// pixel advances of the glyph bitmaps.
/// </summary>
internal sealed class FontFile
{
    private readonly byte[] _hmtx;
    private readonly int _numberOfHMetrics;

    private FontFile(string path, byte[] data, TrueTypeCmap cmap, int ascender, int descender, byte[] hmtx, int numberOfHMetrics)
    {
        Path = path;
        Data = data;
        Cmap = cmap;
        Ascender = ascender;
        Descender = descender;
        _hmtx = hmtx;
        _numberOfHMetrics = numberOfHMetrics;
    }

    public string Path { get; }

    /// <summary>A standalone font (never a collection) that raylib can load; empty after <see cref="WithoutData"/>.</summary>
    public byte[] Data { get; }

    /// <summary>False for a copy that keeps only the metrics and the character map.</summary>
    public bool HasData => Data.Length > 0;

    /// <summary>The same face without the file's bytes, for measuring text once its glyphs are drawn.</summary>
    public FontFile WithoutData() => new(Path, [], Cmap, Ascender, Descender, _hmtx, _numberOfHMetrics);

    public TrueTypeCmap Cmap { get; }
    public int Ascender { get; }
    public int Descender { get; }

    /// <summary>Font units per pixel of size, as stb_truetype scales: the size spans ascender to descender.</summary>
    public float UnitsPerPixel => Ascender - Descender;

    /// <summary>The pen advance of a code point in font units, 0 when the font lacks it.</summary>
    public int Advance(int codepoint)
    {
        var glyph = Cmap.GlyphIndex(codepoint);
        if (glyph <= 0) return 0;
        var entry = Math.Min(glyph, _numberOfHMetrics - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(_hmtx.AsSpan(entry * 4, 2));
    }

    public static FontFile? TryLoad(string path)
    {
        try
        {
            return FromBytes(path, File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    internal static FontFile? FromBytes(string path, byte[] bytes)
    {
        using (var probe = new MemoryStream(bytes, writable: false))
        {
            var first = SfntDirectory.Read(probe);
            if (first == null) return null;
            if (first.IsCollection) bytes = Standalone(probe, first);
        }
        using var stream = new MemoryStream(bytes, writable: false);
        var dir = SfntDirectory.Read(stream);
        if (dir == null || !Usable(stream, dir)) return null;
        var cmap = TrueTypeCmap.Read(stream, dir);
        if (cmap.IsEmpty) return null;
        var hhea = dir.ReadTable(stream, "hhea")!;
        var hmtx = dir.ReadTable(stream, "hmtx")!;
        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4));
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea.AsSpan(34));
        if (ascender - descender <= 0 || metrics == 0 || hmtx.Length < metrics * 4) return null;
        return new FontFile(path, bytes, cmap, ascender, descender, hmtx, metrics);
    }

    // What stb_truetype reads without checking: the tables it needs, and glyph locations that stay
    // inside the glyph table.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Usable(Stream stream, SfntDirectory dir)
    {
        foreach (var tag in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!dir.Has(tag)) return false;
        var head = dir.ReadTable(stream, "head", 4096);
        var hhea = dir.ReadTable(stream, "hhea", 4096);
        var maxp = dir.ReadTable(stream, "maxp", 4096);
        if (head is not { Length: >= 54 } || hhea is not { Length: >= 36 } || maxp is not { Length: >= 6 }) return false;
        int numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp.AsSpan(4));
        if (numGlyphs == 0) return false;
        if (dir.HasCffOutlines) return dir.Has("CFF ");
        var glyf = dir.Find("glyf");
        var loca = dir.ReadTable(stream, "loca");
        if (glyf == null || loca == null) return false;
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head.AsSpan(50)) != 0;
        var entry = longOffsets ? 4 : 2;
        if (loca.Length < (numGlyphs + 1) * entry) return false;
        long previous = 0;
        for (var i = 0; i <= numGlyphs; i++)
        {
            long at = longOffsets
                ? BinaryPrimitives.ReadUInt32BigEndian(loca.AsSpan(i * 4))
                : BinaryPrimitives.ReadUInt16BigEndian(loca.AsSpan(i * 2)) * 2L;
            if (at < previous || at > glyf.Value.Length) return false;
            previous = at;
        }
        return true;
    }

    // Copies the first face's tables into a file of its own, with offsets rewritten.
    private static byte[] Standalone(Stream stream, SfntDirectory dir)
    {
        var tags = dir.Tags.OrderBy(t => t).ToList();
        var headerSize = 12 + (16 * tags.Count);
        long total = headerSize;
        foreach (var tag in tags) total += (dir.Find(tag)!.Value.Length + 3) & ~3;
        var output = new byte[total];
        var span = output.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, dir.HasCffOutlines ? SfntDirectory.Tag("OTTO") : 0x00010000u);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)tags.Count);
        var position = headerSize;
        for (var i = 0; i < tags.Count; i++)
        {
            var (offset, length) = dir.Find(tags[i])!.Value;
            var record = span.Slice(12 + (i * 16), 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, tags[i]);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
            stream.Position = offset;
            stream.ReadExactly(output, position, length);
            position += (length + 3) & ~3;
        }
        return output;
    }
}
