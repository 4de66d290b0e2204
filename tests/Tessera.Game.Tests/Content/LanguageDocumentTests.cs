using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Tessera.Game.Tests.Content;

/// <summary>
/// The language documents are written by hand, one per language, and a slip in any of them only
/// shows when a player picks that language: a missing tag falls back or shows nothing, a stray
/// DOCTYPE can make the loader expand entities, an untranslated line shows English. These checks
/// read the documents exactly as the game ships them, as embedded resources.
/// </summary>
public sealed class LanguageDocumentTests
{
    private const string EnglishCode = "en";

    // Names and words that are the same in both languages ("TESSERA", "OK", "Combo") may match
    // the English; more than this many means a block of lines was pasted and never translated.
    private const int MaxTextsSameAsEnglish = 5;

    // A translated label may take up to 2.2 times the room of the English one. The tiniest
    // labels ("OK", "On", "Buy") are measured as if they were four columns wide, because even
    // the smallest button holds that much and "Tamam" or "Acheter" must be allowed.
    private const int GrowthTenths = 22;
    private const int ShortestRoom = 4;

    private static readonly Assembly GameAssembly = typeof(GameApp).Assembly;

    private static readonly string[] Codes = ["en", "fr", "de", "it", "pt", "ru", "es", "sv", "tr", "ja", "ko"];

    public static TheoryData<string> AllCodes => new(Codes);

    public static TheoryData<string> TranslatedCodes => new(Codes.Where(c => c != EnglishCode));

    [Fact]
    public void The_shipped_language_list_and_the_embedded_documents_agree()
    {
        var embedded = GameAssembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("strings-", StringComparison.Ordinal))
            .Select(n => n["strings-".Length..])
            .Order(StringComparer.Ordinal);

        Assert.Equal(Codes.Order(StringComparer.Ordinal), embedded);
        Assert.Equal(Codes.Order(StringComparer.Ordinal), GameApp.DocumentCodes.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void Document_parses_without_dtd_and_holds_only_string_entries(string code)
    {
        var document = Load(code);

        Assert.Equal("Resources", document.Root!.Name.LocalName);
        Assert.Null(document.DocumentType);
        Assert.All(document.Root.Elements(), e =>
        {
            Assert.Equal("string", e.Name.LocalName);
            Assert.NotNull(e.Attribute("name"));
            Assert.NotNull(e.Attribute("text"));
        });
    }

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void Document_has_every_english_tag_once_and_no_other(string code)
    {
        var names = Entries(code).Select(e => e.Name).ToList();
        var english = Entries(EnglishCode).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);

        var twice = names.GroupBy(n => n, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key);
        var missing = english.Except(names, StringComparer.Ordinal);
        var extra = names.Except(english, StringComparer.Ordinal);

        Assert.Empty(twice);
        Assert.Empty(missing);
        Assert.Empty(extra);
    }

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void No_text_is_empty(string code)
    {
        var empty = Entries(code).Where(e => string.IsNullOrWhiteSpace(e.Text)).Select(e => e.Name);

        Assert.Empty(empty);
    }

    [Theory]
    [MemberData(nameof(TranslatedCodes))]
    public void Translation_repeats_the_english_only_for_a_handful_of_names(string code)
    {
        var english = EnglishTexts();
        var same = Entries(code)
            .Where(e => english.TryGetValue(e.Name, out var en) && en == e.Text)
            .Select(e => e.Name)
            .ToList();

        Assert.True(same.Count <= MaxTextsSameAsEnglish,
            $"{code}: {same.Count} texts equal the English: {string.Join(", ", same)}");
    }

    [Theory]
    [MemberData(nameof(TranslatedCodes))]
    public void Every_text_fits_where_the_english_fits(string code)
    {
        var english = EnglishTexts();
        var tooLong = Entries(code)
            .Where(e => english.ContainsKey(e.Name))
            .Where(e => DisplayWidth(e.Text) * 10 >= GrowthTenths * Math.Max(DisplayWidth(english[e.Name]), ShortestRoom))
            .Select(e => $"{e.Name} \"{e.Text}\" ({DisplayWidth(e.Text)} vs {DisplayWidth(english[e.Name])})")
            .ToList();

        Assert.Empty(tooLong);
    }

    [Theory]
    [InlineData("Play", 4)]
    [InlineData("Jouer !", 7)]
    [InlineData("設定", 4)]
    [InlineData("ありがとう！", 12)]
    [InlineData("계속하기", 8)]
    [InlineData("200コイン", 9)]
    public void Display_width_counts_east_asian_characters_as_two_columns(string text, int expected)
    {
        Assert.Equal(expected, DisplayWidth(text));
    }

    private static XDocument Load(string code)
    {
        using var stream = GameAssembly.GetManifestResourceStream("strings-" + code);
        Assert.NotNull(stream);
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(stream, settings);
        var document = XDocument.Load(reader);
        Assert.NotNull(document.Root);
        return document;
    }

    private static List<(string Name, string Text)> Entries(string code) =>
        Load(code).Root!.Elements("string")
            .Select(e => ((string?)e.Attribute("name") ?? "", (string?)e.Attribute("text") ?? ""))
            .ToList();

    private static Dictionary<string, string> EnglishTexts() =>
        Entries(EnglishCode)
            .GroupBy(e => e.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First().Text, StringComparer.Ordinal);

    /// <summary>Room a text takes on screen, in columns: CJK ideographs, kana and Hangul fill two.</summary>
    private static int DisplayWidth(string text)
    {
        var width = 0;
        foreach (var rune in text.EnumerateRunes()) width += IsWide(rune.Value) ? 2 : 1;
        return width;
    }

    private static bool IsWide(int c) =>
        c is (>= 0x1100 and <= 0x115F) // Hangul leading jamo
            or (>= 0x2E80 and <= 0xA4CF) // CJK radicals and punctuation, kana, Hangul jamo, ideographs
            or (>= 0xAC00 and <= 0xD7A3) // Hangul syllables
            or (>= 0xF900 and <= 0xFAFF) // CJK compatibility ideographs
            or (>= 0xFE30 and <= 0xFE4F) // CJK compatibility forms
            or (>= 0xFF00 and <= 0xFF60) // full-width forms
            or (>= 0xFFE0 and <= 0xFFE6);
}
