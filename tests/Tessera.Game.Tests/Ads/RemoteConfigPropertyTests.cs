/*
 * Generates random remote answers and sends 2000 of them to one controller, comparing its settings
 * and log lines with a model of the rules written out in the test. The key lists sort the settings
 * by kind, and the generators mix fitting, wrong and extreme values under them. All samples share
 * one game world, so settings carry over from answer to answer. Each sample therefore takes a
 * snapshot of the old values first, and the samples run on a single thread.
 */
using CsCheck;
using Tessera.Engine.Services;
using Tessera.Game.Ads;
using C = Tessera.Game.Ads.RemoteConfigController;

namespace Tessera.Game.Tests.Ads;

/// <summary>
/// Any answer, whatever the kinds and sizes of its values: the settings take what fits, keep (or
/// switch off) what does not with one line for each, and the game is told once. The desktop's fuzz
/// runner feeds the same controller from the answer's bytes.
/// </summary>
public sealed class RemoteConfigPropertyTests
{
    /// <summary>
    /// The names serve both as keys in the answer and as property names for Setting, so each has to
    /// stand in the list of its property's type.
    /// </summary>
    private static readonly string[] s_ints = [nameof(C.MinutesPerAd), nameof(C.MinutesPerBannerAd), nameof(C.GamesPlayedBeforeAds), nameof(C.GameLengthInSeconds)];
    private static readonly string[] s_bools = [nameof(C.AdsEnabled), nameof(C.DebugAds), nameof(C.BannerAdsEnabled), nameof(C.InterstitialAdsEnabled), nameof(C.RewardVideoAdsEnabled)];
    private static readonly string[] s_strings = [nameof(C.EnvName), nameof(C.AndroidBannerAdUnitId), nameof(C.IPhoneMediationFullscreenAdUnitID)];
    private static readonly string[] s_lists = [nameof(C.AndroidTestDevices), nameof(C.IPhoneTestDevices)];
    /// <summary>
    /// The last two match no setting: one differs from AdsEnabled only in its first letter, the
    /// other is empty.
    /// </summary>
    private static readonly string[] s_keys = [.. s_ints, .. s_bools, .. s_strings, .. s_lists, "adsEnabled", ""];

    /// <summary>
    /// Edge cases for the whole-number test: a fraction, both int limits and the first value beyond
    /// each, and numbers that are not finite. Adding 1d makes the sum a double, so it gives
    /// 2147483648 and does not overflow.
    /// </summary>
    private static readonly double[] s_numbers =
        [0, -1, 3, 2.5, -0.0, int.MaxValue, int.MinValue, int.MaxValue + 1d, int.MinValue - 1d, 1e300, double.Epsilon, double.NaN, double.PositiveInfinity];

    /// <summary>
    /// The weights add up to 7, so the chosen edge numbers make up about two values in seven. The
    /// repeated x strings are 1, 64, 4096 or 262144 characters long.
    /// </summary>
    private static readonly Gen<RemoteValue> Value = Gen.Frequency(
        (2, Gen.Int[0, s_numbers.Length - 1].Select(i => RemoteValue.Of(s_numbers[i]))),
        (1, Gen.Double.Select(RemoteValue.Of)),
        (1, Gen.Bool.Select(RemoteValue.Of)),
        (2, Gen.OneOf(Gen.String[0, 20], Gen.Const(" , ,"), Gen.Const("a, b ,,c"), Gen.Const("x\r\ny"), Gen.Int[0, 3].Select(i => new string('x', 1 << (i * 6)))).Select(RemoteValue.Of)),
        (1, Gen.Const(RemoteValue.Unsupported)));

    /// <summary>
    /// Up to twelve pairs. Repeated keys are dropped first, because ToDictionary throws on a
    /// duplicate.
    /// </summary>
    private static readonly Gen<Dictionary<string, RemoteValue>> Answers =
        Gen.Select(Gen.Int[0, s_keys.Length - 1].Select(i => s_keys[i]), Value).Array[0, 12]
            .Select(ps => ps.DistinctBy(p => p.Item1).ToDictionary(p => p.Item1, p => p.Item2));

    private static object Setting(string key) => typeof(C).GetProperty(key)!.GetValue(C.Instance)!;

    [Fact]
    public void Any_answer_sets_what_fits_and_keeps_or_switches_off_the_rest_with_a_line_for_each()
    {
        var w = new AdWorld();
        var fetched = 0;
        w.Settings.RemoteConfigFetched += (_, _) => fetched++;

        Answers.Sample(answer =>
        {
            // The switches are left out because they never keep an old value.
            var before = s_ints.Concat(s_strings).Concat(s_lists).ToDictionary(k => k, Setting);
            // Log and counter start empty for each sample, so the counts below belong to this
            // answer alone.
            w.Game.Log.Clear();
            fetched = 0;

            w.Remote.Answer(RemoteConfigOrigin.Remote, answer);

            var lines = w.Game.Log.Lines.ToList();
            Assert.Equal(1, fetched);
            Assert.Single(lines, l => l.StartsWith("New settings loaded this session; ", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Any(char.IsControl));
            foreach (var key in s_ints)
            {
                var whole = answer.TryGetValue(key, out var v) && v.Kind == RemoteValueKind.Number && double.IsFinite(v.Number)
                    && Math.Floor(v.Number) == v.Number && v.Number is >= int.MinValue and <= int.MaxValue;
                // A countdown no timed game can have counts as missing too, with a line of its own.
                var outside = whole && key == nameof(C.GameLengthInSeconds)
                    && (int)v.Number is < C.MinGameLengthInSeconds or > C.MaxGameLengthInSeconds && (int)v.Number != (int)before[key];
                // For example, 3 is taken for MinutesPerAd, but as a game length it is below the
                // minimum and the old value stays.
                Assert.Equal(whole && !outside ? (int)v.Number : before[key], Setting(key));
                // Only a value that was sent and is no whole int gets this line; a missing key is
                // passed over in silence.
                Assert.Equal(answer.ContainsKey(key) && !whole ? 1 : 0, lines.Count(l => l.StartsWith("Remote setting " + key + " is not", StringComparison.Ordinal)));
                Assert.Equal(outside ? 1 : 0, lines.Count(l => l.StartsWith("Remote setting " + key + " " + (int)v.Number + " is outside", StringComparison.Ordinal)));
            }
            // A switch that is missing or of the wrong kind ends up off, whatever it was before.
            foreach (var key in s_bools)
                Assert.Equal(answer.TryGetValue(key, out var v) && v is { Kind: RemoteValueKind.Bool, Bool: true }, Setting(key));
            foreach (var key in s_strings)
                Assert.Equal(answer.TryGetValue(key, out var v) && v.Kind == RemoteValueKind.String ? v.String : before[key], Setting(key));
            foreach (var key in s_lists)
            {
                var list = (List<string>)Setting(key);
                // " , ," holds no id, so the previous list stays, while "a, b ,,c" gives a, b and
                // c.
                Assert.NotEmpty(list);
                Assert.DoesNotContain(list, id => id.Length == 0 || id != id.Trim() || id.Contains(',', StringComparison.Ordinal));
            }
            // A key the game does not know, or one in other letters, is not a setting and says nothing.
            Assert.DoesNotContain(lines, l => l.StartsWith("Remote setting adsEnabled", StringComparison.Ordinal));
        }, iter: 2000, threads: 1, print: a => string.Join(" ", a.Select(p => p.Key + "=" + p.Value)));
    }
}
