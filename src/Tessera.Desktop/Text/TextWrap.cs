using System.Globalization;
using System.Text;

namespace Tessera.Desktop.Text;

/// <summary>
/// Word wrap on a measured width. Lines break at spaces; a word wider than the line breaks
/// between characters; Chinese and Japanese, written without spaces, break between any two
/// characters, except before closing punctuation and small kana or after an opening bracket, and
/// a kanji keeps the hiragana that follow it (its ending, its particle: 置く, 形を) while the line
/// allows. Korean keeps its words whole, as it spaces them. Explicit newlines always break.
/// </summary>
public static class TextWrap
{
    // Never at the start of a line.
    internal const string NoBreakBefore =
        "、。，．・：；？！）］｝〕〉》」』】〙〗〟’”ー～〜…‥々〻ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ" +
        "ㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ゠–‐!%),.:;?]}";

    // Never at the end of a line.
    private const string NoBreakAfter = "（［｛〔〈《「『【〘〖〝‘“([{";

    private sealed record Piece(string Space, string Text);

    public static IReadOnlyList<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
            WrapParagraph(paragraph, maxWidth + 0.01f, measure, lines);
        return lines;
    }

    private static void WrapParagraph(string paragraph, float max, Func<string, float> measure, List<string> lines)
    {
        var kept = Fill(paragraph, max, measure, keepKana: true);
        // A kanji with its kana may be too wide to share a line and leave a character alone
        // beside it; then breaking between any two characters is the lesser fault.
        if (kept.Where((_, i) => IsLone(kept, i)).Any())
        {
            var loose = Fill(paragraph, max, measure, keepKana: false);
            if (loose.Where((_, i) => IsLone(loose, i)).Count() < kept.Where((_, i) => IsLone(kept, i)).Count()) kept = loose;
        }
        lines.AddRange(kept);
    }

    private static List<string> Fill(string paragraph, float max, Func<string, float> measure, bool keepKana)
    {
        var lines = new List<string>();
        FillParagraph(paragraph, max, measure, lines, keepKana);
        AvoidWidow(lines, 0, max, measure);
        return lines;
    }

    /// <summary>Whether a line of a paragraph of several is one character written without spaces, with at most its closing marks.</summary>
    private static bool IsLone(List<string> lines, int index)
    {
        if (lines.Count < 2) return false;
        var elements = Elements(lines[index]);
        return elements.Count > 0 && IsIdeographic(char.ConvertToUtf32(elements[0], 0))
            && elements.Count(e => !NoBreakBefore.Contains(e, StringComparison.Ordinal)) <= 1;
    }

    /// <summary>
    /// Text written without spaces must not end on a lone character (with at most its closing
    /// marks, like "う。"): the last character of the line above comes down to keep it company.
    /// </summary>
    private static void AvoidWidow(List<string> lines, int first, float max, Func<string, float> measure)
    {
        if (lines.Count - first < 2) return;
        var last = Elements(lines[^1]);
        if (last.Count == 0 || !IsIdeographic(char.ConvertToUtf32(last[0], 0))) return;
        if (last.Count(e => !NoBreakBefore.Contains(e, StringComparison.Ordinal)) > 1) return;
        var above = Elements(lines[^2]);
        // A closing mark goes down with the character before it, as it may not begin the line.
        var take = 1;
        while (take < above.Count && NoBreakBefore.Contains(above[^take], StringComparison.Ordinal)) take++;
        if (take >= above.Count) return;
        // Kana that end a kanji's word go down with the kanji, when the line below has room for them.
        var word = take;
        while (word < above.Count && IsHiragana(char.ConvertToUtf32(above[^word], 0))) word++;
        if (word > take && word < above.Count && IsHan(char.ConvertToUtf32(above[^word], 0))
            && measure(string.Concat(above.Skip(above.Count - word)) + lines[^1]) <= max)
            take = word;
        var keep = above.Take(above.Count - take).ToList();
        if (NoBreakAfter.Contains(keep[^1], StringComparison.Ordinal) || !IsIdeographic(char.ConvertToUtf32(above[^take], 0))) return;
        var widow = string.Concat(above.Skip(above.Count - take)) + lines[^1];
        if (measure(widow) > max) return;
        lines[^2] = string.Concat(keep);
        lines[^1] = widow;
    }

    private static List<string> Elements(string text)
    {
        var list = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) list.Add(e.GetTextElement());
        return list;
    }

    private static void FillParagraph(string paragraph, float max, Func<string, float> measure, List<string> lines, bool keepKana)
    {
        var line = "";
        foreach (var piece in Pieces(paragraph, keepKana))
        {
            if (line.Length > 0)
            {
                var longer = line + piece.Space + piece.Text;
                if (measure(longer) <= max)
                {
                    line = longer;
                    continue;
                }
                lines.Add(line);
            }
            line = "";
            if (measure(piece.Text) <= max)
            {
                line = piece.Text;
                continue;
            }
            var parts = BreakWord(piece.Text, max, measure);
            for (var i = 0; i < parts.Count - 1; i++) lines.Add(parts[i]);
            line = parts[^1];
        }
        lines.Add(line);
    }

    // Greedy by whole text elements, so a letter never loses its accent or an emoji its other half.
    private static List<string> BreakWord(string word, float max, Func<string, float> measure)
    {
        var parts = new List<string>();
        var current = new StringBuilder();
        var e = StringInfo.GetTextElementEnumerator(word);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (current.Length > 0 && measure(current + element) > max)
            {
                parts.Add(current.ToString());
                current.Clear();
            }
            current.Append(element);
        }
        parts.Add(current.ToString());
        return parts;
    }

    /// <summary>The paragraph cut where lines may break, each piece with the spaces before it.</summary>
    private static List<Piece> Pieces(string paragraph, bool keepKana)
    {
        var pieces = new List<Piece>();
        var space = new StringBuilder();
        var word = new StringBuilder();
        var previousIdeographic = false;
        var previousOpener = false;
        // Whether hiragana here would still belong to the word of a kanji before them.
        var inKanjiWord = false;

        void Flush()
        {
            if (word.Length == 0) return;
            pieces.Add(new Piece(space.ToString(), word.ToString()));
            space.Clear();
            word.Clear();
        }

        var e = StringInfo.GetTextElementEnumerator(paragraph);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            var first = char.ConvertToUtf32(element, 0);
            if (IsBreakingSpace(first))
            {
                Flush();
                space.Append(element);
                previousIdeographic = false;
                previousOpener = false;
                inKanjiWord = false;
                continue;
            }
            var ideographic = IsIdeographic(first);
            var hiragana = IsHiragana(first);
            var mayBreak = word.Length > 0
                && (ideographic || previousIdeographic)
                && !previousOpener
                && !(keepKana && hiragana && inKanjiWord)
                && !NoBreakBefore.Contains(element, StringComparison.Ordinal);
            inKanjiWord = IsHan(first) || (hiragana && inKanjiWord);
            if (mayBreak) Flush();
            word.Append(element);
            previousIdeographic = ideographic;
            previousOpener = NoBreakAfter.Contains(element, StringComparison.Ordinal);
        }
        Flush();
        return pieces;
    }

    private static bool IsBreakingSpace(int c) =>
        c != '\u00A0' && c != '\u202F' && c != '\u2007' && c != '\u2060' && (c == '\u200B' || (c <= 0xFFFF && char.IsWhiteSpace((char)c)));

    // Kanji, with the mark that repeats one (々).
    private static bool IsHan(int c) =>
        c is 0x3005 or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x3FFFF;

    private static bool IsHiragana(int c) => c is >= 0x3041 and <= 0x309F;

    /// <summary>Han, kana and the CJK symbols written between them, which may break anywhere.</summary>
    internal static bool IsIdeographic(int c) =>
        c is >= 0x2E80 and <= 0x2FDF
        or >= 0x3000 and <= 0x30FF
        or >= 0x3100 and <= 0x312F
        or >= 0x31A0 and <= 0x31FF
        or >= 0x3200 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFF61 and <= 0xFF9F
        or >= 0x20000 and <= 0x3FFFF;
}
