using System.IO.Hashing;
using Tessera.Desktop.Platform;

namespace Tessera.Desktop.Text;

/// <summary>
/// Glyph atlases kept in the cache folder, one file for each font file and kind of atlas, keyed
/// by the game's code, the font's bytes and the code points drawn: a start after the first reads
/// its atlases back instead of drawing every glyph again, and a font that was updated, or a
/// language that brings new characters, makes a new atlas that replaces the old.
/// </summary>
internal sealed class GlyphCache
{
    private const string What = "glyphs";
    private const int MaxGlyphs = 1 << 17;
    private const int MaxSide = 1 << 14;

    private readonly CacheStore? _store;

    /// <param name="store">Where to keep them; null draws them every time.</param>
    public GlyphCache(CacheStore? store) => _store = store;

    /// <summary>The file that holds the atlas of one font file, drawn as a distance field or as a bitmap.</summary>
    public static string FileName(string fontPath, bool distanceField) =>
        $"glyphs-{XxHash3.HashToUInt64(System.Text.Encoding.UTF8.GetBytes(fontPath)):x16}-{(distanceField ? "field" : "bitmap")}.bin";

    /// <summary>What <see cref="GlyphAtlas.Build"/> makes of these, read from the cache when it holds it, else drawn and then cached.</summary>
    public GlyphAtlas? LoadOrBuild(FontFile font, IEnumerable<int> codepoints, bool distanceField)
    {
        var drawn = GlyphAtlas.Drawn(font, codepoints);
        if (_store == null || !font.HasData) return GlyphAtlas.BuildDrawn(font, drawn, distanceField);
        var name = FileName(font.Path, distanceField);
        var key = Key(font, drawn, distanceField);
        if (_store.Read(name, key, What, Parse) is { } cached) return cached;
        var atlas = GlyphAtlas.BuildDrawn(font, drawn, distanceField);
        if (atlas != null) _store.Write(name, key, What, writer => Write(writer, atlas));
        return atlas;
    }

    private static UInt128 Key(FontFile font, List<int> drawn, bool distanceField)
    {
        var key = CacheStore.StartKey(What);
        key.Append([distanceField ? (byte)1 : (byte)0]);
        key.Append(BitConverter.GetBytes(font.Data.Length));
        key.Append(font.Data);
        foreach (var c in drawn) key.Append(BitConverter.GetBytes(c));
        return key.GetCurrentHashAsUInt128();
    }

    private static void Write(CacheWriter writer, GlyphAtlas atlas)
    {
        writer.WriteInt32(atlas.BaseSize);
        writer.WriteInt32(atlas.IsDistanceField ? 1 : 0);
        writer.WriteInt32(atlas.Width);
        writer.WriteInt32(atlas.Height);
        writer.WriteInt32(atlas.Glyphs.Count);
        foreach (var (codepoint, g) in atlas.Glyphs)
        {
            writer.WriteInt32(codepoint);
            writer.WriteInt32(g.X);
            writer.WriteInt32(g.Y);
            writer.WriteInt32(g.Width);
            writer.WriteInt32(g.Height);
            writer.WriteInt32(g.OffsetX);
            writer.WriteInt32(g.OffsetY);
        }
        writer.WriteInt32(atlas.Pixels.Length);
        writer.WriteBytes(atlas.Pixels);
    }

    private static GlyphAtlas Parse(CacheReader reader)
    {
        var baseSize = reader.ReadInt32();
        var distanceField = reader.ReadInt32() != 0;
        var width = reader.ReadCount(MaxSide);
        var height = reader.ReadCount(MaxSide);
        var count = reader.ReadCount(MaxGlyphs);
        var glyphs = new Dictionary<int, AtlasGlyph>(count);
        for (var i = 0; i < count; i++)
        {
            var codepoint = reader.ReadInt32();
            glyphs[codepoint] = new AtlasGlyph(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
        }
        var pixels = reader.ReadBytes(reader.ReadCount(int.MaxValue));
        return GlyphAtlas.FromParts(baseSize, distanceField, width, height, pixels, glyphs)
            ?? throw new InvalidDataException("the atlas's parts disagree");
    }
}
