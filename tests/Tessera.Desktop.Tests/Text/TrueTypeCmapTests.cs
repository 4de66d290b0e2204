/*
 * Checks how `TrueTypeCmap` answers which codepoints a font covers, first on fonts from
 * `SfntBuilder` whose exact coverage is known, then on an installed font, and last on cut, random
 * and damaged bytes. Unusable input is expected to give an empty map instead of an exception. The
 * random tests use fixed seeds, so a failure can be repeated. The system font tests get their path
 * from `AnySystemFont` and are skipped where no font is found.
 */
using Tessera.Desktop.Text;

namespace Tessera.Desktop.Tests.Text;

public sealed class TrueTypeCmapTests
{
    /// <summary>
    /// Three ranges of 26, 64 and 16 characters, which the builder numbers as glyphs 1 to 26, 27 to
    /// 90 and 91 to 106.
    /// </summary>
    private static readonly (int, int)[] LatinAndCyrillic = [('A', 'Z'), (0x410, 0x44F), (0x4E00, 0x4E0F)];
    private static readonly (int, int)[] WithEmoji = [('A', 'Z'), (0x1F600, 0x1F64F)];

    public static TheoryData<CmapLayout, int, bool> Lookups()
    {
        var data = new TheoryData<CmapLayout, int, bool>();
        // The same probes run against each layout, since the way a map is stored must not change
        // its answers. They sit on the edges of the ranges and just outside them, where an
        // off-by-one would show.
        foreach (var layout in new[] { CmapLayout.Segments, CmapLayout.SegmentsWithGlyphArray, CmapLayout.Groups })
        {
            data.Add(layout, 'A', true);
            data.Add(layout, 'Z', true);
            data.Add(layout, '@', false);
            data.Add(layout, '[', false);
            data.Add(layout, 'a', false);
            data.Add(layout, 0x410, true);
            data.Add(layout, 0x44F, true);
            data.Add(layout, 0x450, false);
            data.Add(layout, 0x4E0F, true);
            data.Add(layout, 0xE000, false);
            // In the format 4 layouts this codepoint does fall in a segment, the closing one, but
            // that leads to glyph 0, which must count as not covered.
            data.Add(layout, 0xFFFF, false);
            data.Add(layout, 0x1F600, false);
            // This and 0x110000 lie just outside the Unicode range on either side.
            data.Add(layout, -1, false);
            data.Add(layout, 0x110000, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Reads_format_4_and_12_maps(CmapLayout layout, int codepoint, bool covered)
    {
        var cmap = TrueTypeCmap.Parse(SfntBuilder.Font(LatinAndCyrillic, layout));
        Assert.Equal(covered, cmap.Covers(codepoint));
    }

    [Theory]
    [InlineData(CmapLayout.Segments)]
    [InlineData(CmapLayout.SegmentsWithGlyphArray)]
    [InlineData(CmapLayout.Groups)]
    public void Glyph_indices_follow_the_ranges_in_order(CmapLayout layout)
    {
        var cmap = TrueTypeCmap.Parse(SfntBuilder.Font(LatinAndCyrillic, layout));
        Assert.Equal(1, cmap.GlyphIndex('A'));
        Assert.Equal(26, cmap.GlyphIndex('Z'));
        Assert.Equal(27, cmap.GlyphIndex(0x410));
        // The 26 letters and 64 Cyrillic characters before it use up glyphs 1 to 90, so this one
        // gets 91.
        Assert.Equal(27 + 64, cmap.GlyphIndex(0x4E00));
    }

    [Fact]
    public void Only_the_full_repertoire_map_reaches_beyond_the_basic_plane()
    {
        Assert.True(TrueTypeCmap.Parse(SfntBuilder.Font(WithEmoji, CmapLayout.Groups)).Covers(0x1F642));
        // Format 4 stores 16-bit codes, so this font is built from the letters alone.
        Assert.False(TrueTypeCmap.Parse(SfntBuilder.Font([('A', 'Z')], CmapLayout.Segments)).Covers(0x1F642));
    }

    [Fact]
    public void Glyphs_past_the_fonts_glyph_count_are_not_covered()
    {
        // Eleven glyphs have the ids 0 to 10. 'J' is the tenth letter and gets glyph 10, while 'K'
        // maps to 11, which the font does not have.
        var cmap = TrueTypeCmap.Parse(SfntBuilder.Font([('A', 'Z')], CmapLayout.Groups, numGlyphs: 11));
        Assert.True(cmap.Covers('J'));
        Assert.False(cmap.Covers('K'));
    }

    [Fact]
    public void A_collection_answers_for_its_first_face()
    {
        // The faces differ in both range and format, so an answer taken from the second one would
        // show.
        var ttc = SfntBuilder.Collection(([('A', 'Z')], CmapLayout.Segments), ([(0x410, 0x44F)], CmapLayout.Groups));
        var cmap = TrueTypeCmap.Parse(ttc);
        Assert.True(cmap.Covers('Q'));
        Assert.False(cmap.Covers(0x416));
    }

    [SkippableFact]
    public void A_system_font_covers_latin_and_not_private_use()
    {
        var path = AnySystemFont();
        var cmap = TrueTypeCmap.Read(path);
        Assert.False(cmap.IsEmpty, path);
        Assert.True(cmap.Covers('A'), path);
        Assert.True(cmap.Covers('z'), path);
        Assert.False(cmap.Covers(0xE000), path);
        Assert.False(cmap.Covers(0x10FFFD), path);
    }

    [SkippableFact]
    public void A_truncated_system_font_covers_nothing_and_is_not_loaded()
    {
        var path = AnySystemFont();
        var bytes = File.ReadAllBytes(path);
        var dir = Directory.CreateTempSubdirectory("tessera-fonts-");
        try
        {
            // A length of 0 leaves no header, 11 is one byte short of the 12-byte header, and 40
            // ends inside the second table record. The fractions keep the directory of a normal
            // font but lose table data.
            foreach (var length in new[] { 0, 11, 40, bytes.Length / 4, bytes.Length / 2, bytes.Length * 9 / 10 })
            {
                var cut = Path.Combine(dir.FullName, $"cut-{length}.ttf");
                File.WriteAllBytes(cut, bytes[..length]);
                var cmap = TrueTypeCmap.Read(cut);
                Assert.True(cmap.IsEmpty, $"cut at {length} of {bytes.Length}");
                Assert.False(cmap.Covers('A'));
                Assert.Null(FontFile.TryLoad(cut));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 7)]
    [InlineData(3, 4096)]
    [InlineData(4, 100_000)]
    public void Random_bytes_cover_nothing(int seed, int length)
    {
        var random = new Random(seed);
        var bytes = new byte[length];
        random.NextBytes(bytes);
        Assert.True(TrueTypeCmap.Parse(bytes).IsEmpty);
        // Random tables behind a valid header are still no font.
        if (length >= 6)
        {
            // The bytes now start with the TrueType version and a count of 9 tables, so parsing
            // goes past the signature and meets random table records.
            bytes[0] = 0;
            bytes[1] = 1;
            bytes[2] = 0;
            bytes[3] = 0;
            bytes[4] = 0;
            bytes[5] = 9;
            Assert.True(TrueTypeCmap.Parse(bytes).IsEmpty);
        }
    }

    [Fact]
    public void Damaged_maps_never_throw()
    {
        var random = new Random(17);
        foreach (var layout in new[] { CmapLayout.Segments, CmapLayout.SegmentsWithGlyphArray, CmapLayout.Groups })
        {
            var good = SfntBuilder.Font(LatinAndCyrillic, layout);
            for (var round = 0; round < 300; round++)
            {
                var bad = (byte[])good.Clone();
                // The first 44 bytes are the header and two table records (12 + 2 × 16). Sparing
                // them puts the one to five hits in the tables themselves, so the damaged map is
                // still found and read.
                for (var hits = random.Next(1, 6); hits > 0; hits--) bad[random.Next(44, bad.Length)] = (byte)random.Next(256);
                var cmap = TrueTypeCmap.Parse(bad);
                // The answers are not checked, because a damaged map may cover anything; the test
                // fails only on an exception.
                foreach (var c in new[] { 0, 'A', 'Z', 0x416, 0x4E05, 0xFFFF, 0x1F600 }) cmap.Covers(c);
            }
        }
    }

    [Fact]
    public void A_missing_file_covers_nothing()
    {
        Assert.True(TrueTypeCmap.Read(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf")).IsEmpty);
    }

    internal static string AnySystemFont()
    {
        var choice = new FontLocator().SansChoices().FirstOrDefault();
        // `Skip.If` ends the test by throwing, so callers need `[SkippableFact]` to be reported as
        // skipped and not as failed.
        Skip.If(choice == null, "no TrueType or OpenType font is installed on this machine");
        return choice.Regular;
    }
}
