using System.Text.RegularExpressions;

namespace Tessera.Game.Tests.Support;

/// <summary>
/// What a game left in its preferences, ready to be compared with another run's: a game's
/// identifier is new in every run by design, and its time played counts the frames a run took
/// (which a test's extra steps add to), so both are masked; everything else stands as stored.
/// </summary>
public static partial class StoredValues
{
    [GeneratedRegex("(<Game\\b[^>]*>)[0-9a-f]{32}(</Game>)")]
    private static partial Regex GameId();

    [GeneratedRegex("(<Game\\b[^>]*\\bplayed=\")[^\"]*(\")")]
    private static partial Regex Played();

    public static string Comparable(string stored) => Played().Replace(GameId().Replace(stored, "$1id$2"), "${1}0$2");

    public static Dictionary<string, string> Strings(IEnumerable<KeyValuePair<string, string>> strings) =>
        strings.ToDictionary(e => e.Key, e => Comparable(e.Value));
}
