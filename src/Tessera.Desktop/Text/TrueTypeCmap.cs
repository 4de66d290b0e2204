/*
 * Finds which glyph a font draws for a code point, working on the raw bytes of the font's cmap
 * table. The Read overloads and Parse narrow a path, a byte array or a stream down to a table
 * directory, from which the cmap and the glyph count are loaded. FromTable then picks the
 * best-ranked subtable that passes its size checks. The resulting object keeps the table bytes and
 * searches them on each lookup, never touching the stream again. Failure to find a usable map
 * gives the shared Empty instance, for which every lookup answers 0.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Text;

/// <summary>
/// The character map of a TrueType/OpenType font (the first face of a .ttc): which code points
/// the font draws. Reads cmap formats 4 and 12. A file that is cut short, malformed or not a
/// font at all covers nothing; reading never throws.
/// </summary>
public sealed class TrueTypeCmap
{
    private const int MaxCmapBytes = 16 * 1024 * 1024;
    private readonly byte[] _data;
    /// <summary>
    /// Byte offset of the chosen subtable within _data; both lookups add their own header size to
    /// it.
    /// </summary>
    private readonly int _subtable;
    private readonly int _format;
    /// <summary>
    /// Number of segments in format 4, or of groups in format 12: the length of the binary search.
    /// </summary>
    private readonly int _count;
    private readonly int _numGlyphs;

    private TrueTypeCmap(byte[] data, int subtable, int format, int count, int numGlyphs)
    {
        _data = data;
        _subtable = subtable;
        _format = format;
        _count = count;
        _numGlyphs = numGlyphs;
    }

    /// <summary>
    /// Format 0 marks the empty map: IsEmpty tests it, and GlyphIndex falls to its default case, so
    /// the empty array is never read.
    /// </summary>
    public static TrueTypeCmap Empty { get; } = new([], 0, 0, 0, 0);

    public bool IsEmpty => _format == 0;

    /// <summary>Reads only the directory and the cmap of the file, so even a large collection is cheap.</summary>
    public static TrueTypeCmap Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
            return Read(stream);
        }
        catch (IOException)
        {
            return Empty;
        }
        catch (UnauthorizedAccessException)
        {
            return Empty;
        }
        catch (ArgumentException)
        {
            return Empty;
        }
        catch (NotSupportedException)
        {
            return Empty;
        }
    }

    public static TrueTypeCmap Parse(byte[] file)
    {
        using var stream = new MemoryStream(file, writable: false);
        return Read(stream);
    }

    internal static TrueTypeCmap Read(Stream stream)
    {
        try
        {
            var directory = SfntDirectory.Read(stream);
            return directory == null ? Empty : Read(stream, directory);
        }
        catch (IOException)
        {
            // Also catches the EndOfStreamException that ReadExactly throws when the stream ends
            // early.
            return Empty;
        }
    }

    internal static TrueTypeCmap Read(Stream stream, SfntDirectory directory)
    {
        var cmap = directory.ReadTable(stream, "cmap", MaxCmapBytes);
        if (cmap == null) return Empty;
        var maxp = directory.ReadTable(stream, "maxp", 64);
        // The glyph count is the word at byte 4 of maxp. When that table is missing, too short or
        // over 64 bytes, 0xFFFF stands in, so lookups still work with next to no upper limit.
        var numGlyphs = maxp is { Length: >= 6 } ? BinaryPrimitives.ReadUInt16BigEndian(maxp.AsSpan(4)) : 0xFFFF;
        return FromTable(cmap, numGlyphs);
    }

    private static TrueTypeCmap FromTable(byte[] cmap, int numGlyphs)
    {
        if (cmap.Length < 4 || numGlyphs == 0) return Empty;
        int records = U16(cmap, 2);
        if (4 + (records * 8) > cmap.Length) return Empty;
        TrueTypeCmap? best = null;
        var bestRank = int.MaxValue;
        for (var i = 0; i < records; i++)
        {
            var at = 4 + (i * 8);
            int platform = U16(cmap, at);
            int encoding = U16(cmap, at + 2);
            var offset = U32(cmap, at + 4);
            if (offset + 4 > (uint)cmap.Length) continue;
            var rank = Rank(platform, encoding, U16(cmap, (int)offset));
            // An unsupported kind ranks int.MaxValue and so stops here even when nothing is chosen
            // yet; among equal ranks the first usable record wins.
            if (rank >= bestRank) continue;
            var candidate = Subtable(cmap, (int)offset, numGlyphs);
            // bestRank stays as it was, so a malformed subtable does not shut out a lower-ranked
            // one that is sound.
            if (candidate == null) continue;
            best = candidate;
            bestRank = rank;
        }
        return best ?? Empty;
    }

    // Full-repertoire tables first; a BMP-only table is the usual answer for Latin fonts.
    private static int Rank(int platform, int encoding, int format) => (platform, encoding, format) switch
    {
        (3, 10, 12) => 0,
        (0, 4 or 6, 12) => 1,
        (0, _, 12) => 2,
        (3, 1, 4) => 3,
        (0, 3, 4) => 4,
        (0, _, 4) => 5,
        _ => int.MaxValue,
    };

    private static TrueTypeCmap? Subtable(byte[] cmap, int at, int numGlyphs)
    {
        int format = U16(cmap, at);
        if (format == 4)
        {
            if (at + 14 > cmap.Length) return null;
            int segX2 = U16(cmap, at + 6);
            if (segX2 == 0 || (segX2 & 1) != 0) return null;
            // End codes, a pad word, start codes, deltas and range offsets must all be present.
            if (at + 16 + (segX2 * 4) > cmap.Length) return null;
            return new TrueTypeCmap(cmap, at, 4, segX2 / 2, numGlyphs);
        }
        if (format == 12)
        {
            if (at + 16 > cmap.Length) return null;
            var groups = U32(cmap, at + 12);
            // Dividing the room left by the 12 bytes of a group avoids the overflow that
            // multiplying an untested count could cause, and proves the cast to int below fits.
            if (groups == 0 || groups > (uint)((cmap.Length - at - 16) / 12)) return null;
            return new TrueTypeCmap(cmap, at, 12, (int)groups, numGlyphs);
        }
        return null;
    }

    public bool Covers(int codepoint) => GlyphIndex(codepoint) > 0;

    /// <summary>
    /// An empty sequence counts as covered, except by the empty map.
    /// </summary>
    public bool CoversAll(IEnumerable<int> codepoints) => !IsEmpty && codepoints.All(Covers);

    /// <summary>The glyph the font draws for a code point; 0 (the missing glyph) when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return 0;
        var glyph = _format switch
        {
            4 => Format4(codepoint),
            12 => Format12(codepoint),
            _ => 0,
        };
        // An index at or past the font's glyph count is treated as missing.
        return glyph < _numGlyphs ? glyph : 0;
    }

    // Every code point of every text goes through here, from the first frame on.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Format4(int c)
    {
        if (c > 0xFFFF) return 0;
        var ends = _subtable + 14;
        var starts = ends + (_count * 2) + 2;
        var deltas = starts + (_count * 2);
        var ranges = deltas + (_count * 2);
        // First segment whose end code is at or above c.
        int lo = 0, hi = _count - 1, seg = -1;
        // With end codes 0x5A, 0x7A and 0xFFFF, looking up 0x61 tries 0x7A and keeps segment 1,
        // then rejects 0x5A and stops. This relies on ascending end codes.
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (U16(_data, ends + (mid * 2)) >= c)
            {
                seg = mid;
                hi = mid - 1;
            }
            else
            {
                lo = mid + 1;
            }
        }
        if (seg < 0) return 0;
        int start = U16(_data, starts + (seg * 2));
        // The code point falls in the gap before the segment.
        if (c < start) return 0;
        int delta = U16(_data, deltas + (seg * 2));
        var rangeAt = ranges + (seg * 2);
        int rangeOffset = U16(_data, rangeAt);
        // The sum wraps at 16 bits, which lets a delta act as a negative number: 0x41 + 0xFFE3
        // gives 0x24.
        if (rangeOffset == 0) return (c + delta) & 0xFFFF;
        // The range offset counts from the position of its own word, not from the start of the
        // subtable, so rangeAt is part of the sum.
        var glyphAt = (long)rangeAt + rangeOffset + (2L * (c - start));
        if (glyphAt + 2 > _data.Length) return 0;
        int glyph = U16(_data, (int)glyphAt);
        // A stored 0 means no glyph and must skip the delta, which would turn it into a real
        // index.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Format12(int c)
    {
        var groups = _subtable + 16;
        int lo = 0, hi = _count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var g = groups + (mid * 12);
            var start = U32(_data, g);
            var end = U32(_data, g + 4);
            if ((uint)c < start) hi = mid - 1;
            else if ((uint)c > end) lo = mid + 1;
            else
            {
                // Glyphs run in step with the code points of a group: one starting at 0x4E00 with
                // glyph 100 gives 105 for 0x4E05.
                var glyph = U32(_data, g + 8) + ((uint)c - start);
                return glyph > int.MaxValue ? 0 : (int)glyph;
            }
        }
        return 0;
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
