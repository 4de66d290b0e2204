using System.Globalization;
using Tessera.Desktop.Text;

namespace Tessera.Desktop.Tests.Text;

public sealed class TextWrapTests
{
    // Monospace: every text element (letter with its accents, emoji, ideograph) is 10 wide.
    private static float Width(string s) => new StringInfo(s).LengthInTextElements * 10f;

    public static TheoryData<string, float, string[]> Cases() => new()
    {
        { "one two three", 70, ["one two", "three"] },
        { "one two three", 130, ["one two three"] },
        { "one two three", 69, ["one", "two", "three"] },
        { "", 50, [""] },
        { "   ", 50, [""] },
        { "  lead  trail  ", 200, ["lead  trail"] },
        { "a  b", 40, ["a  b"] },
        { "first\nsecond line", 60, ["first", "second", "line"] },
        { "gap\n\nafter", 60, ["gap", "", "after"] },
        { "crlf\r\nends", 60, ["crlf", "ends"] },
        // A word longer than the line breaks by character; what is left may take the next word.
        { "Donaudampfschiff ab", 60, ["Donaud", "ampfsc", "hiff", "ab"] },
        { "ab Donaudampfschiff cd", 70, ["ab", "Donauda", "mpfschi", "ff cd"] },
        { "abc", 0, ["a", "b", "c"] },
        // Accents and emoji stay with their letter.
        { "e\u0301e\u0301e\u0301", 20, ["e\u0301e\u0301", "e\u0301"] },
        { "a😀b", 10, ["a", "😀", "b"] },
        // A no-break space joins.
        { "10\u00A0km and", 50, ["10\u00A0km", "and"] },
        // Japanese without spaces breaks between characters, never before closing punctuation or after an opening bracket.
        { "日本語のテキスト", 30, ["日本", "語のテ", "キスト"] },
        // ... and never ends on a lone character: the one above comes down with it. Here one line
        // must hold a character alone whatever the breaks; the kanji keeps its kana.
        { "今日は。明日", 30, ["今", "日は。", "明日"] },
        { "ゆっくり遊ぼう。", 70, ["ゆっくり", "遊ぼう。"] },
        { "あいうえおかきくけこさ。", 50, ["あいうえお", "かきくけ", "こさ。"] },
        { "これは「本」です", 40, ["これは", "「本」", "です"] },
        { "スコアはScoreです", 60, ["スコアは", "Score", "です"] },
        { "ゲーム", 20, ["ゲー", "ム"] },
        // A kanji keeps the hiragana after it (its ending, its particle) while the line has room for them.
        { "形を置く", 30, ["形を", "置く"] },
        { "ブロックを置く。", 40, ["ブロック", "を置く。"] },
        { "盤面に置く", 40, ["盤面に", "置く"] },
        { "行と列を消す", 40, ["行と列を", "消す"] },
        // A word wider than the line breaks by character, still never leaving one alone.
        { "置いてください", 30, ["置いて", "くだ", "さい"] },
        // When keeping a word whole would leave a character alone, the word gives way.
        { "一。二つ目", 30, ["一。二", "つ目"] },
        // A character pulled down to keep the last one company brings its kanji when there is room.
        { "形を置く木", 40, ["形を", "置く木"] },
        // Korean keeps its words and breaks at its spaces.
        { "안녕하세요 세계", 60, ["안녕하세요", "세계"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Wraps_to_the_width(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextWrap.Wrap(text, width, Width));
    }

    [Fact]
    public void Every_line_fits_unless_it_is_a_single_character()
    {
        var random = new Random(5);
        const string alphabet = "abcdefgh   日本語ですか。";
        for (var round = 0; round < 200; round++)
        {
            var text = new string([.. Enumerable.Range(0, random.Next(0, 60)).Select(_ => alphabet[random.Next(alphabet.Length)])]);
            var width = random.Next(0, 120);
            var lines = TextWrap.Wrap(text, width, Width);
            foreach (var line in lines)
                Assert.True(Width(line) <= width || new StringInfo(line).LengthInTextElements == 1, $"'{line}' of '{text}' at {width}");
            // Nothing but spaces is lost.
            Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
        }
    }
}
