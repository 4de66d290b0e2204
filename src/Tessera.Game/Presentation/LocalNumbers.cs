using System.Globalization;

namespace Tessera.Game.Presentation;

/// <summary>
/// Numbers, dates and places written the way the language in use writes them: its digit
/// grouping and decimal mark, its short date, and its ordinals where the texts need one.
/// </summary>
public static class LocalNumbers
{
    /// <summary>The culture of a language document's code; the invariant one for a code the runtime does not know.</summary>
    public static CultureInfo CultureOf(string code)
    {
        try
        {
            return CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    public static string Whole(double value, string code) => Math.Round(value).ToString("N0", CultureOf(code));

    public static string ShortDate(DateTime local, string code) => local.ToString("d", CultureOf(code));

    /// <summary>A day and month without the year, as the language writes it.</summary>
    public static string DayAndMonth(DateOnly day, string code)
    {
        var culture = CultureOf(code);
        // The long month-day pattern spells the month out; its abbreviation keeps an axis short.
        var pattern = culture.DateTimeFormat.MonthDayPattern.Replace("MMMM", "MMM", StringComparison.Ordinal);
        return day.ToString(pattern, culture);
    }

    /// <summary>
    /// A place in a list (1, 2, 3 ...) as an ordinal of the language: "3rd", "3.", "3:e",
    /// "3ª", "3-е", "3位". The texts around it are written for this form.
    /// </summary>
    public static string Ordinal(int n, string code)
    {
        var digits = n.ToString(CultureInfo.InvariantCulture);
        return code.Split('-')[0].ToLowerInvariant() switch
        {
            "en" => digits + EnglishSuffix(n),
            "sv" => digits + ((n % 10 is 1 or 2) && (n % 100 is not (11 or 12)) ? ":a" : ":e"),
            "fr" => digits + "e",
            "es" or "it" or "pt" => digits + "ª",
            "ru" => digits + "-е",
            "ja" => digits + "位",
            "ko" => digits + "위",
            // German and Turkish mark an ordinal with a full stop.
            _ => digits + ".",
        };
    }

    private static string EnglishSuffix(int n) => (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };
}
