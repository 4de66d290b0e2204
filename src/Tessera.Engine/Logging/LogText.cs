using System.Globalization;
using System.Text;

namespace Tessera.Engine.Logging;

/// <summary>Outside text as a log line may show it.</summary>
public static class LogText
{
    /// <summary>
    /// The text with every character that could start a line of its own or change how the line
    /// reads shown as its escape: control characters, the line and paragraph separators, and the
    /// invisible format characters, the bidirectional overrides (U+202E) among them. No text from
    /// outside can then forge a line of the log a player sends in, or turn one around.
    /// </summary>
    public static string OneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(Hidden)) return text;
        var b = new StringBuilder(text.Length + 16);
        foreach (var ch in text)
        {
            if (Hidden(ch)) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:x4}");
            else b.Append(ch);
        }
        return b.ToString();
    }

    private static bool Hidden(char ch) =>
        char.IsControl(ch)
        || CharUnicodeInfo.GetUnicodeCategory(ch) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format;
}
