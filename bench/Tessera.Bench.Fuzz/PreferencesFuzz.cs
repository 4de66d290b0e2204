/*
 * Generates preference files as raw bytes and checks what the preferences reader keeps of them
 * against the game's schema. The inputs mix random bytes, generated JSON, mutations of one good
 * file and that file with a single text spoilt. Check accepts a refusal in general, but it
 * recognises the single-spoilt-text case from the bytes alone and then demands that just one value
 * is lost. That recognition has to stay in step with the generator that builds such files, since
 * both rest on the quote layout of the same constant.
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

    /// <summary>
    /// Both the spoiling generator and its recogniser find texts by counting quotes here, so an
    /// escaped quote would shift their parity. The expected number of kept values is measured from
    /// this text, not written down elsewhere.
    /// </summary>
    private const string Good = """
        {
          "version": 1,
          "ints": {"coinBalance": 1250, "BestScore_CLASSIC": 98000, "isSoundEnabled": 1, "GamesPlayed": 12},
          "strings": {"currentLangCode": "FR", "purchased_powerups": "1004,1009", "powerups_equipped": "1004"}
        }
        """;

    private static readonly string[] s_snippets =
        ["1e30", "-1", "2147483648", "\"x\"", "null", "true", "[", "]", "{", "}", ",", ":", "\"coinBalance\":", "\\u0000", "\\ud800", "0.5", "\"ints\":{}", "/*", "\u00ff"];

    private static Gen<string> Key => Gen.OneOf(Gen.Int[0, s_keys.Length - 1].Select(i => s_keys[i]), Gen.String[0, 12]);

    private static Gen<string> Json(int depth)
    {
        // Leaves are finished JSON tokens, ready to be joined into objects and arrays. A double
        // that is infinite or NaN has no JSON literal, so it becomes 0.
        var leaf = Gen.OneOf(
            Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.Long.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "0"),
            Gen.String[0, 16].Select(Quote),
            Gen.OneOf("true", "false", "null"));
        if (depth == 0) return leaf;
        // The depth drops by one per level and stops at leaves, which bounds the nesting: Json(1)
        // gives at most one container holding leaves.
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

    /// <summary>A good file with one text spoilt: cut by a byte that is not UTF-8, or made longer than any key holds.</summary>
    private static Gen<byte[]> SpoiltText { get; } = Gen.Select(Gen.Int[0, 2], Gen.Byte[0x80, 0xFF], Gen.Int[1, 3], (where, bad, times) =>
    {
        var good = Encoding.UTF8.GetBytes(Good);
        // Every other quote opens a text (the good file has no escaped ones); the names of the
        // file's own parts are its shape, not values.
        var opening = good.Select((b, i) => (b, i)).Where(p => p.b == (byte)'"').Select(p => p.i).Where((_, n) => n % 2 == 0)
            .Where(i => !IsPartName(good.AsSpan(i + 1))).ToArray();
        // The product and sum spread the choices over the openings, and the remainder keeps the
        // index in range. The good file has ten openings once its three part names are left out,
        // so where = 2 and times = 1 give 15 % 10 = 5, the text FR. Adding 1 moves past the quote,
        // so the run lands inside the text. Keys count as texts here as well as values.
        var at = opening[((where * 7) + times) % opening.Length] + 1;
        // One byte from 0x80 up, repeated, cannot be valid UTF-8: a lead byte needs continuation
        // bytes after it, and no byte value is both. The other kind is valid text, and its extra
        // letter puts it past the longest limit even when times is 1.
        var inserted = where == 2
            ? Enumerable.Repeat((byte)'x', (PreferenceKeys.Schema.LongestText * times) + 1).ToArray()
            : Enumerable.Repeat(bad, times).ToArray();
        byte[] spoilt = [.. good[..at], .. inserted, .. good[at..]];
        return spoilt;
    });

    /// <summary>
    /// Static initializers run in textual order, so the tables, Section and SpoiltText have to be
    /// declared above this one. The weights add up to 10, so about four inputs in ten have the
    /// right three-part outline with generated contents.
    /// </summary>
    public static Gen<byte[]> Inputs { get; } = Gen.Frequency(
        Weighted.Of(1, Gen.Byte.Array[0, 64]),
        Weighted.Of(1, SpoiltText),
        Weighted.Of(4, Gen.Select(Section, Section, Gen.Int[0, 100], (ints, strings, v) =>
            Encoding.UTF8.GetBytes($"{{\"version\":{v},\"ints\":{ints},\"strings\":{strings}}}"))),
        Weighted.Of(1, Json(3).Select(Encoding.UTF8.GetBytes)),
        Weighted.Of(3, Mutation.Of(Good, s_snippets).Select(Encoding.UTF8.GetBytes)));

    public static FuzzOutcome Check(byte[] bytes)
    {
        if (!FilePreferences.TryRead(bytes, PreferenceKeys.Schema, out var doc))
        {
            // Refusing a whole file is a normal outcome except here, where the damage is confined
            // to one text.
            if (IsGoodWithOneSpoiltText(bytes)) throw new InvalidOperationException("a good file with one spoilt text was refused whole");
            return FuzzOutcome.Refused;
        }
        foreach (var (key, value) in doc.Ints)
        {
            // A key may end up in one of the two maps but not both. A key the schema does not know
            // has no rule to break, so its value passes the next test.
            if (doc.Strings.ContainsKey(key)) throw new InvalidOperationException($"{key} is kept as a number and as text");
            if (PreferenceKeys.Schema.Find(key) is { } rule && !rule.Allows(value)) throw new InvalidOperationException($"{key} = {value} was kept against its rule");
        }
        foreach (var (key, text) in doc.Strings)
        {
            // The rule is null for a key outside the schema; such a text is held to the default
            // length instead.
            var rule = PreferenceKeys.Schema.Find(key);
            if (rule is { Kind: PreferenceSchema.Kind.Int }) throw new InvalidOperationException($"{key} was kept as text");
            if (text.Length > (rule?.MaxLength ?? PreferenceSchema.DefaultMaxLength)) throw new InvalidOperationException($"{key} was kept at {text.Length} characters, past its limit");
        }
        // A spoilt text costs that one value: a good file with one is still read, the rest kept.
        if (IsGoodWithOneSpoiltText(bytes) && (doc.Lost.Count != 1 || doc.Ints.Count + doc.Strings.Count != s_goodValues - 1))
            throw new InvalidOperationException($"one spoilt text cost {s_goodValues - doc.Ints.Count - doc.Strings.Count} values");
        foreach (var line in doc.LeftOut.Concat(doc.Lost))
            if (line.Contains('\n', StringComparison.Ordinal) || line.Length > 300) throw new InvalidOperationException("a log line that is not one short line: " + line);
        return FuzzOutcome.Accepted;
    }

    private static readonly byte[] s_good = Encoding.UTF8.GetBytes(Good);
    /// <summary>
    /// Depends on s_good being initialized just above. It holds the number of values the reader
    /// keeps from the undamaged file, or -1 if that file were refused, and Check expects one less
    /// after a spoilt text.
    /// </summary>
    private static readonly int s_goodValues = FilePreferences.TryRead(s_good, PreferenceKeys.Schema, out var d) ? d.Ints.Count + d.Strings.Count : -1;

    /// <summary>The good file with a run of bytes put at the start of one of its texts: bytes that
    /// are not UTF-8, or more letters than any key holds.</summary>
    private static bool IsGoodWithOneSpoiltText(byte[] bytes)
    {
        // Works backwards from the bytes: it strips the longest prefix and suffix shared with the
        // good file and judges what remains in between. This lets Check recognise the case without
        // being told which generator made the input.
        var good = s_good;
        if (bytes.Length <= good.Length) return false;
        // The loop needs no bounds check on bytes, because the test above leaves it longer than
        // the good file.
        var p = 0;
        while (p < good.Length && bytes[p] == good[p]) p++;
        // The suffix may use just the part of the good file the prefix left over, so no byte is
        // counted twice. With two bad bytes put before FR, the prefix ends at the quote and the
        // suffix starts at F, and together they cover the whole good file.
        var q = 0;
        while (q < good.Length - p && bytes[^(q + 1)] == good[^(q + 1)]) q++;
        // Prefix and suffix must cover the good file entirely, which makes the input a pure
        // insertion. The insertion must follow a quote with an even number of quotes before it,
        // meaning one that opens a text, and that text must not be a part name.
        if (p + q != good.Length || p == 0 || good[p - 1] != (byte)'"' || good[..(p - 1)].Count(b => b == (byte)'"') % 2 != 0
            || IsPartName(good.AsSpan(p))) return false;
        var run = bytes.AsSpan(p, bytes.Length - good.Length);
        // And binds tighter than or, giving two accepted runs: nothing but x and longer than the
        // longest text, or no ASCII byte at all and not valid UTF-8.
        return run.Length > PreferenceKeys.Schema.LongestText && !run.ContainsAnyExcept((byte)'x')
            || !run.ContainsAnyInRange((byte)0, (byte)0x7F) && !System.Text.Unicode.Utf8.IsValid(run);
    }

    private static bool IsPartName(ReadOnlySpan<byte> text) =>
        text.StartsWith("version\""u8) || text.StartsWith("ints\""u8) || text.StartsWith("strings\""u8);

    /// <summary>
    /// Decoding replaces invalid bytes, so the hex is the form from which an input can be rebuilt
    /// exactly.
    /// </summary>
    public static string Print(byte[] bytes) => Convert.ToHexString(bytes) + " / " + Encoding.UTF8.GetString(bytes);
}
