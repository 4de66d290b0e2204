/*
 * Checks FilePreferences.TryRead against the game's preference schema. Inputs mixes raw bytes, a
 * document envelope filled from two Sections, free JSON and mutations of Good, in the ratio
 * 1:4:1:3. Check counts a false return as a refusal and otherwise goes through the number, text
 * and left-out collections of the result, throwing on a broken rule. Static initialisers run from
 * top to bottom, so s_keys has to precede Section, and Section and s_snippets have to precede
 * Inputs.
 */
using Tessera.Game.Content;
using System.Text;
using CsCheck;
using Tessera.Engine.Preferences;
using Tessera.Game;

namespace Tessera.Bench.Fuzz;

/// <summary>The preferences file: bytes of every kind, JSON of every shape, and spoilt good files.</summary>
public static class PreferencesFuzz
{
    private static readonly string[] s_keys =
        [.. PreferenceKeys.Schema.Rules.Select(r => r.Key), "ints", "strings", "version", "", "k", "é", "\u0000", "__proto__"];

    private const string Good = """
        {
          "version": 1,
          "ints": {"coinBalance": 1250, "BestScore_CLASSIC": 98000, "isSoundEnabled": 1, "GamesPlayed": 12},
          "strings": {"currentLangCode": "FR", "purchased_powerups": "1004,1009", "powerups_equipped": "1004"}
        }
        """;

    private static readonly string[] s_snippets =
        ["1e30", "-1", "2147483648", "\"x\"", "null", "true", "[", "]", "{", "}", ",", ":", "\"coinBalance\":", "\\u0000", "\\ud800", "0.5", "\"ints\":{}", "/*", "\u00ff"];

    /// <summary>
    /// Keys are drawn independently of each other, so one object can hold the same key twice.
    /// </summary>
    private static Gen<string> Key => Gen.OneOf(Gen.Int[0, s_keys.Length - 1].Select(i => s_keys[i]), Gen.String[0, 12]);

    /// <summary>
    /// Builds generators from the leaves up, one nesting level per call. Depth counts down to 0,
    /// where only leaves remain, so it must not start negative.
    /// </summary>
    private static Gen<string> Json(int depth)
    {
        // JSON has no literal for NaN or infinity, so non-finite doubles are written as 0.
        var leaf = Gen.OneOf(
            Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.Long.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "0"),
            Gen.String[0, 16].Select(Quote),
            Gen.OneOf("true", "false", "null"));
        if (depth == 0) return leaf;
        var inner = Json(depth - 1);
        return Gen.Frequency(
            Weighted.Of(4, leaf),
            Weighted.Of(2, Gen.Select(Key, inner).List[0, 6].Select(ps => "{" + string.Join(",", ps.Select(p => Quote(p.Item1) + ":" + p.Item2)) + "}")),
            Weighted.Of(1, inner.List[0, 4].Select(vs => "[" + string.Join(",", vs) + "]")));
    }

    /// <summary>An object of keys, mostly the game's own, and values of any kind.</summary>
    private static Gen<string> Section { get; } =
        Gen.Select(Key, Json(1)).List[0, 8].Select(ps => "{" + string.Join(",", ps.Select(p => Quote(p.Item1) + ":" + p.Item2)) + "}");

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s, Tessera.Bench.Fuzz.JsonText.Default.String);

    /// <summary>
    /// The same Section fills ints and strings, so a key can turn up in both or under the wrong
    /// one.
    /// </summary>
    public static Gen<byte[]> Inputs { get; } = Gen.Frequency(
        Weighted.Of(1, Gen.Byte.Array[0, 64]),
        Weighted.Of(4, Gen.Select(Section, Section, Gen.Int[0, 100], (ints, strings, v) =>
            Encoding.UTF8.GetBytes($"{{\"version\":{v},\"ints\":{ints},\"strings\":{strings}}}"))),
        Weighted.Of(1, Json(3).Select(Encoding.UTF8.GetBytes)),
        Weighted.Of(3, Mutation.Of(Good, s_snippets).Select(Encoding.UTF8.GetBytes)));

    public static FuzzOutcome Check(byte[] bytes)
    {
        if (!FilePreferences.TryRead(bytes, PreferenceKeys.Schema, out var doc)) return FuzzOutcome.Refused;
        foreach (var (key, value) in doc.Ints)
        {
            if (doc.Strings.ContainsKey(key)) throw new InvalidOperationException($"{key} is kept as a number and as text");
            // A key without a rule in the schema passes here with any value.
            if (PreferenceKeys.Schema.Find(key) is { } rule && !rule.Allows(value)) throw new InvalidOperationException($"{key} = {value} was kept against its rule");
        }
        foreach (var key in doc.Strings.Keys)
            if (PreferenceKeys.Schema.Find(key) is { Kind: PreferenceSchema.Kind.Int }) throw new InvalidOperationException($"{key} was kept as text");
        foreach (var line in doc.LeftOut)
            if (line.Contains('\n', StringComparison.Ordinal) || line.Length > 300) throw new InvalidOperationException("a log line that is not one short line: " + line);
        return FuzzOutcome.Accepted;
    }

    /// <summary>
    /// Hex comes first because decoding replaces invalid UTF-8, which would hide the failing bytes.
    /// </summary>
    public static string Print(byte[] bytes) => Convert.ToHexString(bytes) + " / " + Encoding.UTF8.GetString(bytes);
}
