/*
 * Builds small font files in memory from codepoint ranges, so that a parser can be checked against
 * coverage known in advance. `Font` and `Collection` both go through `Face`, which takes a
 * character map from `Cmap`, adds a glyph count table and lays the two out behind a table
 * directory. Values are written big-endian, and fields that are not written stay zero because new
 * arrays are zeroed. The ranges are taken as given: they should ascend without overlap, and the
 * format 4 layouts can hold only codepoints up to 0xFFFF.
 */
using System.Buffers.Binary;

namespace Tessera.Desktop.Tests.Text;

public enum CmapLayout
{
    /// <summary>Format 4, glyphs by delta.</summary>
    Segments,

    /// <summary>Format 4, glyphs through the glyph id array.</summary>
    SegmentsWithGlyphArray,

    /// <summary>Format 12.</summary>
    Groups,
}

/// <summary>
/// Writes tiny font files that hold only a character map and a glyph count: enough to test what
/// reads them, with exactly known coverage. Ranges map in order to glyphs 1, 2, 3, ...
/// </summary>
internal static class SfntBuilder
{
    public static byte[] Font(IReadOnlyList<(int First, int Last)> ranges, CmapLayout layout, int? numGlyphs = null) =>
        Face(ranges, layout, numGlyphs, 0);

    /// <summary>A .ttc whose faces are the given ones, in order.</summary>
    public static byte[] Collection(params (IReadOnlyList<(int First, int Last)> Ranges, CmapLayout Layout)[] faces)
    {
        // The collection header is 12 fixed bytes and one 4-byte offset per face, so with two
        // faces the first one starts at byte 20.
        var header = 12 + (4 * faces.Length);
        var parts = new List<byte[]>();
        var offset = header;
        foreach (var (ranges, layout) in faces)
        {
            // Table offsets count from the start of the whole file, not of the face, so a face has
            // to know its position before it is built.
            var face = Face(ranges, layout, null, offset);
            parts.Add(face);
            offset += face.Length;
        }
        var file = new byte[offset];
        Write32(file, 0, 0x74746366); // ttcf
        Write32(file, 4, 0x00010000);
        Write32(file, 8, (uint)faces.Length);
        var at = header;
        for (var i = 0; i < parts.Count; i++)
        {
            Write32(file, 12 + (4 * i), (uint)at);
            parts[i].CopyTo(file, at);
            at += parts[i].Length;
        }
        return file;
    }

    private static byte[] Face(IReadOnlyList<(int First, int Last)> ranges, CmapLayout layout, int? numGlyphs, int baseOffset)
    {
        var mapped = ranges.Sum(r => r.Last - r.First + 1);
        var cmap = Cmap(ranges, layout);
        var maxp = new byte[6];
        Write32(maxp, 0, 0x00005000);
        // Glyph 0 is the missing glyph, hence one more than the mapped characters: A to Z gives
        // 27. The field has 16 bits, so the default is capped.
        Write16(maxp, 4, numGlyphs ?? Math.Min(0xFFFF, mapped + 1));
        var tables = new[] { ("cmap", cmap), ("maxp", maxp) };
        var headerSize = 12 + (16 * tables.Length);
        // Tables are padded to a multiple of 4 bytes, so the 6 bytes of maxp take up 8; the
        // directory still records the unpadded length.
        var size = headerSize + tables.Sum(t => (t.Item2.Length + 3) & ~3);
        var file = new byte[size];
        Write32(file, 0, 0x00010000);
        Write16(file, 4, tables.Length);
        var position = headerSize;
        for (var i = 0; i < tables.Length; i++)
        {
            var (tag, data) = tables[i];
            var record = 12 + (16 * i);
            for (var c = 0; c < 4; c++) file[record + c] = (byte)tag[c];
            // The checksum at record + 4 stays zero, so these files suit only readers that do not
            // verify it.
            Write32(file, record + 8, (uint)(baseOffset + position));
            Write32(file, record + 12, (uint)data.Length);
            data.CopyTo(file, position);
            position += (data.Length + 3) & ~3;
        }
        return file;
    }

    private static byte[] Cmap(IReadOnlyList<(int First, int Last)> ranges, CmapLayout layout)
    {
        var sub = layout == CmapLayout.Groups ? Format12(ranges) : Format4(ranges, layout == CmapLayout.SegmentsWithGlyphArray);
        var cmap = new byte[12 + sub.Length];
        Write16(cmap, 2, 1);
        Write16(cmap, 4, 3);
        // Platform 3 uses encoding 10 for the full Unicode range and encoding 1 for the basic
        // plane, which matches what each subtable format can hold.
        Write16(cmap, 6, layout == CmapLayout.Groups ? 10 : 1);
        Write32(cmap, 8, 12);
        sub.CopyTo(cmap, 12);
        return cmap;
    }

    private static byte[] Format4(IReadOnlyList<(int First, int Last)> ranges, bool glyphArray)
    {
        // Format 4 requires a last segment that ends at 0xFFFF; it stops the search for codepoints
        // above the last real range.
        var segments = ranges.Append((0xFFFF, 0xFFFF)).ToList();
        var n = segments.Count;
        var arrayLength = glyphArray ? ranges.Sum(r => r.Last - r.First + 1) : 0;
        var data = new byte[16 + (8 * n) + (2 * arrayLength)];
        Write16(data, 0, 4);
        Write16(data, 2, Math.Min(0xFFFF, data.Length));
        Write16(data, 6, n * 2);
        // The starts lie 2 bytes further on than the end codes alone would put them, because the
        // format has a reserved field between the two arrays.
        int ends = 14, starts = 16 + (2 * n), deltas = 16 + (4 * n), offsets = 16 + (6 * n), array = 16 + (8 * n);
        var glyph = 1;
        var arrayIndex = 0;
        for (var i = 0; i < n; i++)
        {
            var (first, last) = segments[i];
            Write16(data, ends + (2 * i), last);
            Write16(data, starts + (2 * i), first);
            if (i == n - 1)
            {
                // A delta of 1 wraps 0xFFFF round to glyph 0, so the closing segment maps nothing.
                Write16(data, deltas + (2 * i), 1);
                continue;
            }
            if (glyphArray)
            {
                // The offset counts from the position of its own field. With one range and the
                // closing segment, the field is at 28 and the array at 32, so 4 is stored. The
                // delta stays 0, so the array entry is the glyph itself.
                Write16(data, offsets + (2 * i), array + (2 * arrayIndex) - (offsets + (2 * i)));
                for (var c = first; c <= last; c++) Write16(data, array + (2 * arrayIndex++), glyph++);
            }
            else
            {
                // Deltas are added modulo 65536. For 'A' (65) and glyph 1 the delta is -64, stored
                // as 0xFFC0, and 65 + 0xFFC0 wraps back to 1.
                Write16(data, deltas + (2 * i), (glyph - first) & 0xFFFF);
                glyph += last - first + 1;
            }
        }
        return data;
    }

    private static byte[] Format12(IReadOnlyList<(int First, int Last)> ranges)
    {
        var data = new byte[16 + (12 * ranges.Count)];
        Write16(data, 0, 12);
        Write32(data, 4, (uint)data.Length);
        Write32(data, 12, (uint)ranges.Count);
        var glyph = 1;
        for (var i = 0; i < ranges.Count; i++)
        {
            var at = 16 + (12 * i);
            Write32(data, at, (uint)ranges[i].First);
            Write32(data, at + 4, (uint)ranges[i].Last);
            Write32(data, at + 8, (uint)glyph);
            glyph += ranges[i].Last - ranges[i].First + 1;
        }
        return data;
    }

    private static void Write16(byte[] b, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)value);

    private static void Write32(byte[] b, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), value);
}
