using System.Buffers.Binary;

namespace Tessera.Desktop.Text;

/// <summary>
/// The table directory of a TrueType/OpenType file (the first face of a collection). Every
/// table it lists lies inside the file: a directory that points past the end means the file
/// was cut short or is not a font, and reading it gives nothing.
/// </summary>
internal sealed class SfntDirectory
{
    private const int MaxTables = 1024;
    private readonly Dictionary<uint, (long Offset, int Length)> _tables;

    private SfntDirectory(Dictionary<uint, (long Offset, int Length)> tables, bool isCollection, bool hasCff)
    {
        _tables = tables;
        IsCollection = isCollection;
        HasCffOutlines = hasCff;
    }

    public bool IsCollection { get; }
    public bool HasCffOutlines { get; }
    public IEnumerable<uint> Tags => _tables.Keys;

    public static uint Tag(string fourChars) =>
        ((uint)fourChars[0] << 24) | ((uint)fourChars[1] << 16) | ((uint)fourChars[2] << 8) | fourChars[3];

    /// <summary>Reads the directory from the start of the stream, or null when there is none.</summary>
    public static SfntDirectory? Read(Stream stream)
    {
        var length = stream.Length;
        var header = ReadAt(stream, 0, 12, length);
        if (header == null) return null;
        long faceStart = 0;
        var isCollection = false;
        if (BinaryPrimitives.ReadUInt32BigEndian(header) == Tag("ttcf"))
        {
            var count = ReadAt(stream, 8, 8, length);
            if (count == null || BinaryPrimitives.ReadUInt32BigEndian(count) == 0) return null;
            faceStart = BinaryPrimitives.ReadUInt32BigEndian(count.AsSpan(4));
            header = ReadAt(stream, faceStart, 12, length);
            if (header == null) return null;
            isCollection = true;
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (version != 0x00010000 && version != Tag("OTTO") && version != Tag("true")) return null;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        if (numTables == 0 || numTables > MaxTables) return null;
        var records = ReadAt(stream, faceStart + 12, numTables * 16, length);
        if (records == null) return null;
        var tables = new Dictionary<uint, (long, int)>(numTables);
        for (var i = 0; i < numTables; i++)
        {
            var r = records.AsSpan(i * 16, 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(r);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(r[8..]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(r[12..]);
            if (offset + size > length || size > int.MaxValue) return null;
            tables.TryAdd(tag, (offset, (int)size));
        }
        return new SfntDirectory(tables, isCollection, version == Tag("OTTO"));
    }

    public bool Has(string tag) => _tables.ContainsKey(Tag(tag));

    public (long Offset, int Length)? Find(string tag) => Find(Tag(tag));

    public (long Offset, int Length)? Find(uint tag) => _tables.TryGetValue(tag, out var t) ? t : null;

    /// <summary>The bytes of a table, or null when it is missing or larger than <paramref name="maxBytes"/>.</summary>
    public byte[]? ReadTable(Stream stream, string tag, int maxBytes = int.MaxValue)
    {
        var t = Find(tag);
        if (t == null || t.Value.Length > maxBytes) return null;
        return ReadAt(stream, t.Value.Offset, t.Value.Length, stream.Length);
    }

    private static byte[]? ReadAt(Stream stream, long offset, int count, long length)
    {
        if (offset < 0 || count < 0 || offset + count > length) return null;
        var buffer = new byte[count];
        stream.Position = offset;
        stream.ReadExactly(buffer);
        return buffer;
    }
}
