/*
 * Drives AdController through an AdWorld, whose scripted network and remote settings act when the
 * test tells them to. The first two tests build a bare AdWorld to see the states before the
 * network has started; the rest begin with AdWorld.Ready, which gives fresh settings, completes
 * the start and lets the controller's check pass. A test then changes w.Settings directly and
 * reads the outcome from the scripted adverts and the captured log. Two clocks matter:
 * MinutesLater moves the local date that the spacing counts in, while World.Advance moves the
 * world's time that the check and the coin credit wait for.
 */
using Tessera.Engine.Services;
using Tessera.Game.Ads;
using Tessera.Game.Board;

namespace Tessera.Game.Tests.Ads;

public sealed class AdControllerTests
{
    [Fact]
    public void The_network_starts_only_on_fresh_settings_and_the_game_hears_of_it_at_the_next_check()
    {
        var w = new AdWorld();
        var initialized = 0;
        w.Ads.OnAdsInitialized += (_, _) => initialized++;
        Assert.Contains("AdController starting... Device ID=test-device Device Name=test-machine", w.Log);
        // A full second without an answer shows that the start waits for the settings and not for
        // time to pass.
        w.World.Advance(1f);
        Assert.Equal(0, w.Network.InitializeCalls);

        w.Answer(AdWorld.AllOn);
        Assert.Equal(1, w.Network.InitializeCalls);
        w.Network.CompleteInitialization();

        // The completion only sets the flag; the listeners wait for the repeating check.
        Assert.True(w.Ads.adsInitialized);
        Assert.Equal([RemoteConfigController.DefaultAndroidMediationAdUnitId], w.Network.MediationStarts);
        Assert.Contains("Mobile Ads initialized", w.Log);
        Assert.Equal(0, initialized);
        // The extra 0.05 s carries the world just past the moment at which the check falls due, so
        // the assertion does not hang on one frame.
        w.World.Advance(AdController.InitializedCheckSeconds + 0.05f);
        Assert.Equal(1, initialized);
        Assert.Contains("Ads were initialized. Signalling listeners.", w.Log);

        // More time must not signal again: the listeners hear of the start once.
        w.World.Advance(2f);
        Assert.Equal(1, initialized);
    }

    [Fact]
    public void Without_fresh_settings_every_advert_stays_away()
    {
        var w = new AdWorld();
        // The values are the same AllOn as in the other tests and only the origin differs, so it
        // is the origin Cached that keeps the switches off.
        w.Remote.Answer(RemoteConfigOrigin.Cached, AdWorld.Values(AdWorld.AllOn));
        w.World.Advance(1f);

        Assert.False(w.Ads.CanShowAds());
        Assert.Contains("Remote setting adsEnabled is not set", w.Log);

        // Even with every switch on by hand, a network that was never started shows nothing.
        w.Settings.AdsEnabled = true;
        w.Settings.InterstitialAdsEnabled = true;
        w.Settings.BannerAdsEnabled = true;
        // With the log emptied here, the line about missing initialization has to come from the
        // calls below.
        w.Game.Log.Clear();
        Assert.False(w.Ads.ShowInterstitial());
        w.Ads.RequestInterstitial();
        w.Ads.ShowBanner();
        w.Ads.RequestRewardVideoAd();
        Assert.Empty(w.Network.Interstitials);
        Assert.Empty(w.Network.Banners);
        Assert.Contains("Ads have not been initialized yet", w.Log);
        Assert.DoesNotContain(w.Log, l => l.StartsWith("Loading reward video ad", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows lean on the clock standing at 12:00 and on launch counting as an advert at 11:55.
    /// So with no interstitial shown a spacing of 5 is already over, while 6 is refused with 5
    /// minutes gone. The limit itself is enough: 5 minutes pass a spacing of 5, and 2 games pass a
    /// need of 2. At 4.99 minutes the gate is closed, and the line cuts the fraction off and says
    /// 4.
    /// </summary>
    public static TheoryData<bool, int, double?, int, int, bool, string?> Gates => new()
    {
        // ads on, MinutesPerAd, minutes since an interstitial (none: since launch), games played, GamesPlayedBeforeAds, open, line
        { false, 0, null, 9, 0, false, "Remote setting adsEnabled is not set" },
        { true, 5, null, 9, 0, true, null },
        { true, 6, null, 9, 0, false, "Too many ads shown. Last ad shown at 01/01/2026 11:55:00. Minutes since last shown 5. Limiting ads to every + 6 minutes." },
        { true, 5, 4.99, 9, 0, false, "Too many ads shown. Last ad shown at 01/01/2026 12:00:00. Minutes since last shown 4. Limiting ads to every + 5 minutes." },
        { true, 5, 5, 9, 0, true, null },
        { true, 5, 65, 9, 0, true, null },
        { true, 0, null, 1, 2, false, "Not enough games played yet... GameController.GamesPlayed()=1 gamesPlayedBeforeAds=2" },
        { true, 0, null, 2, 2, true, null },
        { true, 0, null, 3, 2, true, null },
        { true, 0, null, 0, 0, true, null },
        { true, 0, null, 0, -1, true, null },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void One_gate_checks_the_switch_the_spacing_and_the_games_played_in_that_order(
        bool adsOn, int minutesPerAd, double? sinceAdvert, int gamesPlayed, int gamesBefore, bool open, string? line)
    {
        var w = AdWorld.Ready();
        if (sinceAdvert is { } minutes)
        {
            // The time of the last advert is set by really showing one. Ready leaves no spacing
            // and needs no games, so this one goes through whatever the row asks for.
            w.Ads.RequestInterstitial();
            Assert.True(w.Ads.ShowInterstitial());
            w.MinutesLater(minutes);
        }
        // The row's settings come only after the advert above, because with the switch off or
        // games missing the setup itself would be refused.
        w.Settings.AdsEnabled = adsOn;
        w.Settings.MinutesPerAd = minutesPerAd;
        w.Settings.GamesPlayedBeforeAds = gamesBefore;
        w.Game.Preferences.SetInt(GameController.PrefsGamesPlayed, gamesPlayed);
        w.Game.Log.Clear();

        Assert.Equal(open, w.Ads.CanShowAds());
        // The whole log is compared: an open gate says nothing, and a closed one gives its single
        // reason.
        Assert.Equal(line == null ? [] : [line], w.Log);
    }

    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(false, true, new[] { "SIMULATOR", "ABC", "DEF" })]
    [InlineData(true, false, new[] { "SIMULATOR", "ABC", "DEF" })]
    public void Requests_name_the_test_devices_in_a_debug_build_or_when_the_settings_ask(bool debugBuild, bool debugAds, string[] devices)
    {
        var w = AdWorld.Ready();
        // Both switches are set explicitly, so each row shows that either of them alone is enough
        // to add the devices.
        w.Ads.IsDebugBuild = debugBuild;
        w.Settings.DebugAds = debugAds;
        w.Settings.AndroidTestDevices = ["ABC", "DEF"];
        w.Game.Log.Clear();

        var request = w.Ads.NewAdRequest();

        Assert.Equal(devices, request.TestDevices);
        // SIMULATOR leads the list without a line of its own, hence the Skip: SIMULATOR, ABC, DEF
        // gives two lines, and the empty list gives none.
        Assert.Equal(devices.Skip(1).Select(d => "Configuring android test device " + d), w.Log);
    }

    [Fact]
    public void The_test_screen_always_gets_the_test_devices()
    {
        var w = AdWorld.Ready();
        // Neither reason for test devices holds here: AdWorld turns the debug build off and the
        // AllOn answer leaves DebugAds off. The list in the request therefore comes from the test
        // screen's own rule.
        w.Settings.AndroidTestDevices = ["ABC"];

        w.Ads.MediationTestSuiteShow();

        Assert.Equal(["SIMULATOR", "ABC"], Assert.Single(w.Network.MediationTestRequests).TestDevices);
    }

    [Fact]
    public void A_banner_goes_up_once_and_again_only_after_the_spacing_counted_from_the_last_banner()
    {
        var w = AdWorld.Ready();
        w.Settings.MinutesPerAd = 5;

        w.Ads.ShowBanner();
        // The second call finds the banner up and must not create another one at the network.
        w.Ads.ShowBanner();
        Assert.Contains("Showing banner ad: " + RemoteConfigController.DefaultBannerAdUnitId, w.Log);
        Assert.Contains("Banner is already shown", w.Log);
        var banner = Assert.Single(w.Network.Banners);
        Assert.Equal(AdPosition.Bottom, banner.Position);

        w.Ads.HideBanner();
        Assert.True(banner.Destroyed);
        // Four minutes after the banner a new one is still held back. The five further minutes
        // below make nine, and then it goes up.
        w.MinutesLater(4);
        w.Ads.ShowBanner();
        Assert.Single(w.Network.Banners);
        // A banner leaves the spacing of the full-window adverts alone.
        w.Ads.RequestInterstitial();
        // Only 4 of the 5 minutes have passed since the banner, so this would be refused if
        // banners counted for the interstitial's spacing.
        Assert.True(w.Ads.ShowInterstitial());

        w.MinutesLater(5);
        w.Ads.ShowBanner();
        Assert.Equal(2, w.Network.Banners.Count);
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_down_again_and_a_switched_off_banner_never_goes_up()
    {
        var w = AdWorld.Ready();
        w.Ads.ShowBanner();
        // A failed load must clear the visible state, or the controller would go on treating the
        // banner as already shown.
        w.Network.Banners[0].FailLoading("no fill");
        Assert.Contains("Banner ad failed to load: no fill", w.Log);
        Assert.False(w.Ads.BannerIsVisible);

        w.Settings.BannerAdsEnabled = false;
        w.Ads.ShowBanner();
        Assert.Contains("Banner is not enabled.", w.Log);
        // Still the one banner from before: the switched-off call stops before it reaches the
        // network.
        Assert.Single(w.Network.Banners);
    }

    [Fact]
    public void An_interstitial_is_shown_only_once_asked_for_and_loaded()
    {
        var w = AdWorld.Ready();
        // By default a scripted interstitial is loaded as soon as it is requested, which would
        // hide the state between asking and loading that this test needs.
        w.Network.InterstitialsLoadAtOnce = false;

        Assert.False(w.Ads.ShowInterstitial());
        Assert.Contains("interstitial was not initialized", w.Log);

        w.Ads.RequestInterstitial();
        Assert.Contains("Loading interstitial ad: " + RemoteConfigController.DefaultInterstitialAdUnitId, w.Log);
        Assert.False(w.Ads.ShowInterstitial());
        Assert.Contains("Interstitial is not loaded.", w.Log);

        w.Network.Interstitials[0].FinishLoading();
        Assert.True(w.Ads.ShowInterstitial());
        Assert.Contains("Showing interstitial", w.Log);
        Assert.Equal(1, w.Network.Interstitials[0].ShowCount);

        // A new request replaces the old advert.
        w.Ads.RequestInterstitial();
        Assert.True(w.Network.Interstitials[0].Destroyed);
        // The second request made a new advert at index 1; the first stays in the list, destroyed,
        // so that the test can still look at it.
        w.Network.Interstitials[1].FailLoading("timeout");
        Assert.Contains("Interstitial ad failed to load: timeout", w.Log);
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 10.9 pays 10 and 0.5 pays nothing. A negative amount
    /// or NaN pays nothing either, so a reward can't take coins away or spoil the balance.
    /// </summary>
    [Theory]
    [InlineData(10.9, 10)]
    [InlineData(25, 25)]
    [InlineData(0.5, 0)]
    [InlineData(0, 0)]
    [InlineData(-3.7, 0)]
    [InlineData(double.NaN, 0)]
    public void A_reward_is_credited_as_whole_coins_in_real_time_after_the_video_closes(double amount, int coins)
    {
        var w = AdWorld.Ready();
        var video = w.Network.Video!;
        video.FinishLoading();
        w.Ads.ShowRewardedVideo();
        var before = w.Coins;
        var closed = 0;
        w.Ads.OnRewardVideoClosed += (_, _) => closed++;

        // The network reports the reward before the close, and the amount has to be held until the
        // video is gone.
        video.Reward(amount);
        video.Close();
        // Game time stands still: the credit waits for real time only.
        w.World.Time.TimeScale = 0f;
        // The two steps bracket the delay: nothing is paid 0.75 s after the close, and the coins
        // are there at 0.85 s.
        w.World.Advance(0.75f);
        Assert.Equal(before, w.Coins);
        w.World.Advance(0.1f);

        Assert.Equal(before + coins, w.Coins);
        Assert.Equal(1, closed);
        Assert.Contains("HandleRewardBasedVideoClosed event received", w.Log);
        // The credit is made once; the held amount must not be paid again later.
        w.World.Advance(2f);
        Assert.Equal(before + coins, w.Coins);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 1)]
    public void Closing_a_video_asks_for_the_next_only_while_the_gate_is_open(int minutesPerAd, int loads)
    {
        var w = AdWorld.Ready();
        // Launch counts as five minutes ago, so the gate is still open for the request below.
        // Showing the video restarts the spacing: with 5 the gate is closed when the video closes
        // and no load follows, with 0 it stays open and one does.
        w.Settings.MinutesPerAd = minutesPerAd;
        var video = w.Network.Video!;
        w.Ads.RequestRewardVideoAd();
        video.FinishLoading();
        Assert.True(w.Ads.RewardVideoLoaded());

        w.Ads.ShowRewardedVideo();
        // Counted after the show, so that only a load caused by the close makes the difference.
        var before = video.Loads.Count;
        video.Close();

        Assert.Equal(1, video.ShowCount);
        Assert.Equal(loads, video.Loads.Count - before);
        Assert.All(video.Loads, l => Assert.Equal(RemoteConfigController.DefaultRewardVideoAdUnitId, l.AdUnitId));
    }

    [Fact]
    public void A_video_is_offered_only_when_switched_on_and_loaded()
    {
        var w = AdWorld.Ready();
        w.Settings.RewardVideoAdsEnabled = false;
        Assert.False(w.Ads.RewardVideoLoaded());
        Assert.Contains("Reward video is not enabled.", w.Log);

        w.Settings.RewardVideoAdsEnabled = true;
        Assert.False(w.Ads.RewardVideoLoaded());
        Assert.Contains("Reward video is not loaded.", w.Log);
        // Asking to show a video that is not loaded must do nothing at the network.
        w.Ads.ShowRewardedVideo();
        Assert.Equal(0, w.Network.Video!.ShowCount);

        w.Network.Video.FailLoading("no fill");
        Assert.Contains("Reward video ad failed to load: no fill", w.Log);
        // The same video object can load after a failure, whereas an interstitial is replaced by a
        // new object on each request.
        w.Network.Video.FinishLoading();
        Assert.Contains("HandleRewardBasedVideoLoaded event received", w.Log);
        Assert.True(w.Ads.RewardVideoLoaded());
    }
}
