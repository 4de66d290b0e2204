/*
 * Checks how the remote config controller turns an answer into settings and log lines, using a
 * scripted remote service in place of a server. Each test builds a fresh world, sends an answer
 * and reads the settings and the log. Only an answer fresh from the server is applied. In such an
 * answer a switch that is missing or unusable goes off, while other settings keep their previous
 * value. The last test follows the game length on into the timer of a running game.
 */
using Tessera.Engine.Services;
using Tessera.Game.Ads;
using Tessera.Game.Board;
using Tessera.Game.Rules;

namespace Tessera.Game.Tests.Ads;

public sealed class RemoteConfigTests
{
    [Fact]
    public void The_controller_asks_for_one_fetch_when_the_game_starts_and_holds_the_defaults_until_then()
    {
        var w = new AdWorld();

        // Building the world has already started the game, and with it the one fetch.
        Assert.Equal(1, w.Remote.FetchCalls);
        var s = w.Settings;
        Assert.Equal("N/A", s.EnvName);
        Assert.False(s.AdsEnabled);
        Assert.Equal((5, 10, 2, 45), (s.MinutesPerAd, s.MinutesPerBannerAd, s.GamesPlayedBeforeAds, s.GameLengthInSeconds));
        Assert.False(s.BannerAdsEnabled || s.InterstitialAdsEnabled || s.RewardVideoAdsEnabled || s.DebugAds);
        // Checks the shape of the default ids and not their text: 32 hexadecimal digits, in
        // capitals for the Android device and in small letters for the iPhone one.
        Assert.Matches("^[0-9A-F]{32}$", Assert.Single(s.AndroidTestDevices));
        Assert.Matches("^[0-9a-f]{32}$", Assert.Single(s.IPhoneTestDevices));
        Assert.Matches("^[0-9a-f]{32}$", s.AndroidMediationFullscreenAdUnitID);
        Assert.Matches("^[0-9]{16}/[0-9]{10}$", s.AndroidBannerAdUnitId);
    }

    [Fact]
    public void An_answer_with_only_the_spacing_switches_every_advert_off_and_keeps_the_rest()
    {
        var w = new AdWorld();
        // Switched on by hand first, so that finding them off afterwards shows the answer did it.
        w.Settings.AdsEnabled = true;
        w.Settings.BannerAdsEnabled = true;
        var fetched = 0;
        w.Settings.RemoteConfigFetched += (_, _) => fetched++;

        w.Answer(("MinutesPerAd", 7));

        var s = w.Settings;
        Assert.Equal(1, fetched);
        Assert.Equal(7, s.MinutesPerAd);
        Assert.False(s.AdsEnabled || s.BannerAdsEnabled || s.InterstitialAdsEnabled || s.RewardVideoAdsEnabled || s.DebugAds);
        // Compared as one complete log line, so the order of the settings is fixed too. A setting
        // added to the line or moved within it has to be changed here as well.
        Assert.Contains(
            "New settings loaded this session; EnvName=N/A AdsEnabled=False DebugAds=False MinutesPerAd=7 MinutesPerBannerAd=10 "
            + "GamesPlayedBeforeAds=2 GameLengthInSeconds=45 BannerAdsEnabled=False AndroidTestDevices=" + RemoteConfigController.DefaultAndroidTestDevice
            + " IPhoneTestDevices=" + RemoteConfigController.DefaultIPhoneTestDevice + " InterstitialAdsEnabled=False RewardVideoAdsEnabled=False"
            + " AndroidBannerAdUnitId=" + RemoteConfigController.DefaultBannerAdUnitId
            + " IPhoneBannerAdUnitId=" + RemoteConfigController.DefaultIPhoneBannerAdUnitId
            + " AndroidInterstitialAdUnitId=" + RemoteConfigController.DefaultInterstitialAdUnitId
            + " IPhoneInterstitialAdUnitId=" + RemoteConfigController.DefaultIPhoneInterstitialAdUnitId
            + " AndroidRewardVideoAdUnitId=" + RemoteConfigController.DefaultRewardVideoAdUnitId
            + " IPhoneRewardVideoAdUnitId=" + RemoteConfigController.DefaultIPhoneRewardVideoAdUnitId
            + " AndroidMediationFullscreenAdUnitID=" + RemoteConfigController.DefaultAndroidMediationAdUnitId
            + " IPhoneMediationFullscreenAdUnitID=" + RemoteConfigController.DefaultIPhoneMediationAdUnitId,
            w.Log);
        // With the master switch off the network is never even started.
        w.World.Advance(1f);
        Assert.Equal(1, w.Network.InitializeCalls);
        Assert.False(w.Ads.CanShowAds());
    }

    /// <summary>
    /// KEPT marks the cases where no id is left and the previous list must stay. A null means that
    /// the key is not sent at all.
    /// </summary>
    public static TheoryData<string?, string[]> DeviceLists => new()
    {
        { " , ,  ,", ["KEPT"] },
        { " abc , def ", ["abc", "def"] },
        { "abc", ["abc"] },
        { null, ["KEPT"] },
    };

    [Theory]
    [MemberData(nameof(DeviceLists))]
    public void A_device_list_takes_the_trimmed_ids_or_keeps_the_previous_list_when_none_is_left(string? sent, string[] expected)
    {
        var w = new AdWorld();
        // A marker that is not the default, so a kept list can be told from one reset to its
        // default.
        w.Settings.AndroidTestDevices = ["KEPT"];

        w.Answer(sent == null ? [] : [("AndroidTestDevices", sent)]);

        Assert.Equal(expected, w.Settings.AndroidTestDevices);
    }

    [Theory]
    [InlineData(RemoteConfigOrigin.Cached, "No settings loaded this session; using cached values from a previous session.")]
    [InlineData(RemoteConfigOrigin.Default, "No settings loaded this session; using default values.")]
    public void Settings_not_fresh_from_the_server_are_logged_and_never_applied(RemoteConfigOrigin origin, string line)
    {
        var w = new AdWorld();
        var fetched = 0;
        w.Settings.RemoteConfigFetched += (_, _) => fetched++;

        // These values would switch the adverts on if they were applied, so the unchanged settings
        // below show that the whole answer was ignored.
        w.Remote.Answer(origin, AdWorld.Values(AdWorld.AllOn));
        w.World.Advance(1f);

        Assert.Contains(line, w.Log);
        Assert.Equal(0, fetched);
        Assert.False(w.Settings.AdsEnabled);
        Assert.Equal(5, w.Settings.MinutesPerAd);
        Assert.Equal(0, w.Network.InitializeCalls);
        Assert.DoesNotContain(w.Log, l => l.StartsWith("New settings", StringComparison.Ordinal));
    }

    /// <summary>
    /// A value is not converted: the text "3" is no number here. 2.5 has a fraction and 1e12 is
    /// beyond an int. The last column is the setting afterwards, which is the default, or False for
    /// the switch even though the test turned it on before.
    /// </summary>
    [Theory]
    [InlineData("AdsEnabled", "yes", "boolean", "False")]
    [InlineData("MinutesPerAd", "3", "whole number", "5")]
    [InlineData("MinutesPerAd", 2.5, "whole number", "5")]
    [InlineData("MinutesPerAd", 1e12, "whole number", "5")]
    [InlineData("EnvName", true, "string", "N/A")]
    [InlineData("AndroidTestDevices", 12, "string", RemoteConfigController.DefaultAndroidTestDevice)]
    public void A_value_of_the_wrong_kind_counts_as_missing_and_says_so(string key, object value, string kind, string after)
    {
        var w = new AdWorld();
        w.Settings.AdsEnabled = true;

        // The second setting is a good one and must still be taken: one bad value does not spoil
        // the rest of the answer.
        w.Answer((key, value), ("GamesPlayedBeforeAds", 4));

        Assert.Contains("Remote setting " + key + " is not a " + kind + "; it counts as missing.", w.Log);
        Assert.Equal(after, Read(w.Settings, key));
        Assert.Equal(4, w.Settings.GamesPlayedBeforeAds);
    }

    /// <summary>
    /// 9 and 3601 lie one step outside the range of 10 to 3600; the others are zero, negative or
    /// far too large.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(9)]
    [InlineData(3601)]
    [InlineData(int.MaxValue)]
    public void A_game_length_no_timed_game_can_have_counts_as_missing_and_says_so(int seconds)
    {
        var w = new AdWorld();

        w.Answer(("GameLengthInSeconds", seconds), ("GamesPlayedBeforeAds", 4));

        // 45 is the default, still in place because nothing else has set it.
        Assert.Equal(45, w.Settings.GameLengthInSeconds);
        Assert.Contains($"Remote setting GameLengthInSeconds {seconds} is outside 10 to 3600 seconds; it counts as missing.", w.Log);
        Assert.Equal(4, w.Settings.GamesPlayedBeforeAds);
    }

    /// <summary>
    /// Both limits belong to the range, so a check that leaves them out fails here.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(3600)]
    public void A_game_length_at_either_end_of_the_range_is_taken(int seconds)
    {
        var w = new AdWorld();
        w.Answer(("GameLengthInSeconds", seconds));
        Assert.Equal(seconds, w.Settings.GameLengthInSeconds);
    }

    [Fact]
    public void A_line_break_in_a_sent_text_cannot_add_a_line_of_its_own_to_the_log()
    {
        var w = new AdWorld();

        // Besides the ordinary line breaks, these texts carry U+0085, U+2028 and U+2029, which can
        // also end a line, and U+202E, which reverses the direction of text.
        w.Answer(("EnvName", "prod\nwarning: forged"), ("AndroidTestDevices", "A\r\nB"), ("AndroidBannerAdUnitId", "1/2\u0085x"),
            ("IPhoneBannerAdUnitId", "a\u2028b\u2029c"), ("AndroidInterstitialAdUnitId", "\u202Egnp.exe"));

        // Assert.Single shows that the settings still make one line in spite of the breaks inside
        // them.
        var line = Assert.Single(w.Log, l => l.StartsWith("New settings loaded this session; ", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log, l => l.IndexOfAny(['\n', '\r', '\u0085', '\u2028', '\u2029', '\u202E']) >= 0);
        // The separators that some viewers break lines at, and the override that turns text around.
        Assert.Contains("IPhoneBannerAdUnitId=a\\u2028b\\u2029c ", line, StringComparison.Ordinal);
        Assert.Contains("AndroidInterstitialAdUnitId=\\u202egnp.exe ", line, StringComparison.Ordinal);
        Assert.Contains("EnvName=prod\\u000awarning: forged AdsEnabled=False", line, StringComparison.Ordinal);
        Assert.Contains("AndroidTestDevices=A\\u000d\\u000aB ", line, StringComparison.Ordinal);
        Assert.Contains("AndroidBannerAdUnitId=1/2\\u0085x ", line, StringComparison.Ordinal);
        // The settings themselves are what was sent.
        Assert.Equal("prod\nwarning: forged", w.Settings.EnvName);
    }

    /// <summary>
    /// Gives any setting as text, so one theory can compare every kind: a list is joined with
    /// commas, false becomes "False" and 5 becomes "5". A string is a sequence of char and not of
    /// string, so it takes the second arm. A key that names no property throws.
    /// </summary>
    private static string Read(RemoteConfigController settings, string key) =>
        typeof(RemoteConfigController).GetProperty(key)!.GetValue(settings) switch
        {
            IEnumerable<string> list => string.Join(",", list),
            var v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
        };

    [Fact]
    public void A_timed_game_lasts_as_long_as_the_fresh_settings_say()
    {
        var w = new AdWorld();
        // Sent before the game starts, so the timer is set up with the new length and not with the
        // default 45.
        w.Answer(("GameLengthInSeconds", 30));

        w.Game.StartGame(GameMode.TIMED);

        var timer = GamePlay.Instance.Node.GetComponentInChildren<Tessera.Game.Board.Timer>()!;
        Assert.Equal(30, timer.maxTimeCounter);
        // Leaves up to half a second for time that passes while the game starts.
        Assert.InRange(timer.timeRemaining, 29.5f, 30f);
    }
}
