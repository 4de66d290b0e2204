/*
 * Runs generated answers through decoding, parsing and the game's own settings controller, then
 * compares the resulting settings with what the answer should have caused. Check first settles
 * whether the bytes are refused, which must leave one log line, and otherwise delivers the parsed
 * values through a scripted remote configuration. The headless game is kept per thread and reused,
 * so settings carry over from one input to the next. For that reason the integer settings are read
 * before the answer is applied and serve as the expected result for values that must be ignored.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Tessera.Desktop.Host;
using Tessera.Engine.Services;
using Tessera.Game.Ads;
using Tessera.Game.Automation;
using C = Tessera.Game.Ads.RemoteConfigController;

namespace Tessera.Bench.Fuzz;

/// <summary>
/// The remote settings answer, from its bytes to the settings the game holds: the game's keys with
/// values of every kind, numbers huge, fractional and out of range, deep nesting, long texts,
/// spoilt good answers and bytes that are not text.
/// </summary>
public static class RemoteSettingsFuzz
{
    private static readonly string[] s_keys =
    [
        nameof(C.EnvName), nameof(C.AdsEnabled), nameof(C.DebugAds), nameof(C.MinutesPerAd), nameof(C.MinutesPerBannerAd), nameof(C.GamesPlayedBeforeAds), nameof(C.GameLengthInSeconds),
        nameof(C.BannerAdsEnabled), nameof(C.InterstitialAdsEnabled), nameof(C.RewardVideoAdsEnabled), nameof(C.AndroidTestDevices), nameof(C.IPhoneTestDevices),
        nameof(C.AndroidBannerAdUnitId), nameof(C.AndroidInterstitialAdUnitId), nameof(C.AndroidRewardVideoAdUnitId), nameof(C.IPhoneBannerAdUnitId),
        nameof(C.IPhoneInterstitialAdUnitId), nameof(C.IPhoneRewardVideoAdUnitId), nameof(C.AndroidMediationFullscreenAdUnitID), nameof(C.IPhoneMediationFullscreenAdUnitID),
        "adsEnabled", "", "__proto__", "\u0000",
    ];

    /// <summary>
    /// The integer settings Check compares before and after an answer. A name added here also needs
    /// its own arm in Int, whose default arm reads the game length.
    /// </summary>
    private static readonly string[] s_ints = [nameof(C.MinutesPerAd), nameof(C.MinutesPerBannerAd), nameof(C.GamesPlayedBeforeAds), nameof(C.GameLengthInSeconds)];

    /// <summary>
    /// Raw JSON number tokens, pasted in without quotes. They include both int limits with their
    /// neighbours one step outside, fractions, and exponents beyond the range of a double.
    /// </summary>
    private static readonly string[] s_numbers =
    [
        "0", "-1", "2147483647", "2147483648", "-2147483648", "-2147483649", "1e308", "1e309", "-1e400", "2.5", "-0", "0.0", "1E2",
        "4.9e-324", "123456789012345678901234567890", "1.0000000000000002", "2147483647.0000001",
    ];

    private static readonly string[] s_snippets =
        ["1e400", "NaN", "Infinity", "01", "1.", ".5", "+1", "-", "\"", "{", "}", "[", "]", ",", ":", "null", "true", "\"x\"", "\\u0000", "\\ud800", "/*", "//", "\u00ff", "\n"];

    private const string Good = """
        {"EnvName": "staging", "AdsEnabled": true, "DebugAds": false, "MinutesPerAd": 3, "GamesPlayedBeforeAds": 1,
         "GameLengthInSeconds": 60, "BannerAdsEnabled": true, "AndroidTestDevices": "A1, B2", "AndroidBannerAdUnitId": "1/2"}
        """;

    /// <summary>
    /// The upper bound of the range is inclusive, hence the minus one; the array must not be empty.
    /// </summary>
    private static Gen<string> Pick(string[] items) => Gen.Int[0, items.Length - 1].Select(i => items[i]);

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s, JsonText.Default.String);

    private static Gen<string> Json(int depth)
    {
        // A double that is not finite is replaced by 1e999, which is well-formed JSON yet too
        // large for a double. The shift gives texts of 1, 32, 1024 and 32768 letters for i from 0
        // to 3.
        var leaf = Gen.Frequency(
            Weighted.Of(2, Pick(s_numbers)),
            Weighted.Of(1, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
            Weighted.Of(1, Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "1e999")),
            Weighted.Of(2, Gen.String[0, 16].Select(Quote)),
            Weighted.Of(1, Gen.Int[0, 3].Select(i => Quote(new string('x', 1 << (i * 5))))),
            Weighted.Of(1, Gen.OneOf(Gen.Const("true"), Gen.Const("false"), Gen.Const("null"))));
        if (depth == 0) return leaf;
        // Built once and shared by the object and array branches, one level shallower, so the
        // recursion ends at depth 0.
        var inner = Json(depth - 1);
        return Gen.Frequency(
            Weighted.Of(5, leaf),
            Weighted.Of(1, Gen.Select(Pick(s_keys), inner).List[0, 4].Select(ps => "{" + string.Join(",", ps.Select(p => Quote(p.Item1) + ":" + p.Item2)) + "}")),
            Weighted.Of(1, inner.List[0, 4].Select(vs => "[" + string.Join(",", vs) + "]")));
    }

    /// <summary>
    /// Keys are drawn independently and not made distinct, so an answer can carry the same key
    /// twice. That is the case behind the one remark Check tolerates on an accepted answer.
    /// </summary>
    private static Gen<string> Answer { get; } =
        Gen.Select(Gen.OneOf(Pick(s_keys), Gen.String[0, 12]), Json(2)).List[0, 12]
            .Select(ps => "{" + string.Join(",", ps.Select(p => Quote(p.Item1) + ":" + p.Item2)) + "}");

    /// <summary>Nesting past any sensible depth, as objects or arrays, closed or not.</summary>
    private static Gen<string> Deep { get; } = Gen.Select(Gen.Int[1, 200], Gen.Bool, Gen.Bool, (depth, objects, closed) =>
    {
        // With depth 2, closed objects give {"AdsEnabled":{"a":{"a":1}}}, while unclosed arrays
        // give {"AdsEnabled":[[1}, which is malformed.
        var open = objects ? "{\"a\":" : "[";
        var close = objects ? "}" : "]";
        var text = "{\"" + nameof(C.AdsEnabled) + "\":" + string.Concat(Enumerable.Repeat(open, depth)) + "1" + (closed ? string.Concat(Enumerable.Repeat(close, depth)) : "") + "}";
        return text;
    });

    public static Gen<byte[]> Inputs { get; } = Gen.Frequency(
        Weighted.Of(1, Gen.Byte.Array[0, 64]),
        Weighted.Of(5, Answer.Select(Encoding.UTF8.GetBytes)),
        Weighted.Of(1, Json(3).Select(Encoding.UTF8.GetBytes)),
        Weighted.Of(1, Deep.Select(Encoding.UTF8.GetBytes)),
        Weighted.Of(2, Mutation.Of(Good, s_snippets).Select(Encoding.UTF8.GetBytes)));

    // The settings are applied by the game's own controller, in a headless game of the thread's own.
    private static readonly ThreadLocal<HeadlessGame> s_game = new(() => new HeadlessGame());

    public static FuzzOutcome Check(byte[] bytes)
    {
        const string what = "Remote settings from the fuzzer";
        var lines = new List<string>();
        // Decoding and parsing write to the same list, and parsing is skipped when decoding gives
        // null. The single-line test below therefore covers a refusal from either step.
        var text = RemoteSettingsService.Decode(bytes, what, lines);
        var values = text == null ? null : RemoteSettingsService.Parse(text, what, lines);
        if (values == null)
        {
            if (lines.Count != 1 || lines[0].Contains('\n', StringComparison.Ordinal)) throw new InvalidOperationException("a refusal not logged in one line");
            return FuzzOutcome.Refused;
        }
        // A key given twice is the one remark an accepted answer may carry.
        if (lines.Exists(l => !l.Contains(" more than once; the last value counts.", StringComparison.Ordinal) || l.Any(char.IsControl)))
            throw new InvalidOperationException("an accepted answer logged a refusal");

        // This game has served earlier inputs on the same thread. Its world is made current before
        // the controller is fetched, and its log is emptied so that the count of load messages
        // below concerns this answer alone.
        var game = s_game.Value!;
        game.World.MakeCurrent();
        game.Log.Clear();
        var settings = RemoteConfigController.Instance;
        // Taken before the answer is delivered; reading it afterwards would make the comparison
        // for ignored values pass trivially.
        var before = s_ints.ToDictionary(k => k, k => Int(settings, k));
        ((ScriptedRemoteConfig)game.World.RemoteConfig).Answer(RemoteConfigOrigin.Remote, values.Values);

        foreach (var key in s_ints)
        {
            var now = Int(settings, key);
            // Restates independently which numbers count: whole ones within the int range, with a
            // narrower range for the game length. For MinutesPerAd, 1E2 should become 100, while
            // 2.5 and 2147483648 should leave the setting as it was.
            var sent = values.TryGet(key, out var v) && v.Kind == RemoteValueKind.Number && v.Number == Math.Floor(v.Number)
                && v.Number is >= int.MinValue and <= int.MaxValue
                && (key != nameof(C.GameLengthInSeconds) || v.Number is >= C.MinGameLengthInSeconds and <= C.MaxGameLengthInSeconds);
            // The cast is evaluated just for numbers that passed the range test, so it cannot
            // overflow.
            if (now != (sent ? (int)v.Number : before[key])) throw new InvalidOperationException($"{key} became {now}");
        }
        // Unlike the integers, this setting does not keep its earlier value: a missing key or
        // anything other than a JSON true must leave it false.
        if (settings.AdsEnabled != (values.TryGet(nameof(C.AdsEnabled), out var ads) && ads is { Kind: RemoteValueKind.Bool, Bool: true }))
            throw new InvalidOperationException("AdsEnabled does not follow the answer");
        // Holds whatever the answer sent, including no device list or a blank one: the setting
        // must end up with at least one id and no blank entries.
        if (settings.AndroidTestDevices.Count == 0 || settings.AndroidTestDevices.Exists(string.IsNullOrWhiteSpace))
            throw new InvalidOperationException("a device list with no id in it");
        // The line must appear exactly once, so both a skipped load and a repeated one fail.
        if (game.Log.Lines.Count(l => l.StartsWith("New settings loaded this session; ", StringComparison.Ordinal)) != 1)
            throw new InvalidOperationException("the settings were not logged once");
        // Sent texts can reach the log, and a line break or other control character in one would
        // split or garble the line.
        if (game.Log.Lines.Any(l => l.Any(char.IsControl))) throw new InvalidOperationException("a sent text broke the log line");
        return FuzzOutcome.Accepted;
    }

    /// <summary>
    /// The last arm takes any remaining name as the game length, which is correct for the four
    /// names in s_ints.
    /// </summary>
    private static int Int(RemoteConfigController settings, string key) => key switch
    {
        nameof(C.MinutesPerAd) => settings.MinutesPerAd,
        nameof(C.MinutesPerBannerAd) => settings.MinutesPerBannerAd,
        nameof(C.GamesPlayedBeforeAds) => settings.GamesPlayedBeforeAds,
        _ => settings.GameLengthInSeconds,
    };

    public static string Print(byte[] bytes)
    {
        // Bytes that are not valid UTF-8 come out as replacement characters, so the printed text
        // may differ from the input.
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length <= 2000 ? text : text[..2000] + "...";
    }
}
