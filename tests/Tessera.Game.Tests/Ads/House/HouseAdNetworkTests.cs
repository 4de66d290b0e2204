/*
 * Runs the house ad network inside a whole simulated game and follows its interstitial, rewarded
 * video and banner from loading to closing. The nested House fixture builds the game with this
 * network as the world's own and finds the advert nodes under the network's layer. Tests load an
 * advert, advance the world past the loading time, show it and then look at its nodes and events.
 * The rewarded video exists only after the network has started, so tests that take it straight
 * from the network call Started first. The last test goes through the main screen's button and
 * checks the coin balance.
 */
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Ads.House;
using Tessera.Game.Ads;
using Tessera.Game.Economy;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Ads.House;

public sealed class HouseAdNetworkTests
{
    /// <summary>
    /// Each test builds its own instance, so no advert, preference or log line carries over through
    /// it.
    /// </summary>
    private sealed class House
    {
        public House(HouseAdSettings? settings = null)
        {
            var prefs = new MemoryPreferences();
            // Has to be in the store before TestGame is built on it.
            prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
            // The factory makes this network the world's AdNetwork, which is why the cast on the
            // next line holds.
            Game = new TestGame(prefs, adNetwork: w => new HouseAdNetwork(w, settings));
            Network = (HouseAdNetwork)World.AdNetwork;
        }

        public TestGame Game { get; }
        public World World => Game.World;
        public CapturingLog Log => Game.Log;
        public ScriptedRemoteConfig Remote => (ScriptedRemoteConfig)World.RemoteConfig;
        public HouseAdNetwork Network { get; }

        public Node? Layer => World.Root.Find(HouseAdNetwork.LayerName);

        /// <summary>
        /// Searches the layer's direct children only. A destroyed node counts as gone even if it is
        /// still listed, and the result is also null when there is no layer yet.
        /// </summary>
        public Node? Shown(string name) => Layer?.Children.FirstOrDefault(c => c.Name == name && !c.IsDestroyed);

        /// <summary>
        /// Waits just past the start delay and fails if the callback has not come by then.
        /// </summary>
        public void Started()
        {
            var done = false;
            Network.Initialize(() => done = true);
            World.Advance(Network.Settings.InitializeSeconds + 0.05f);
            Assert.True(done);
        }

        public void Tap(Node node) => Game.TapAt(node.Position);

        public void Back() => Game.PressBack();
    }

    [Fact]
    public void The_network_starts_after_a_short_real_delay_and_then_offers_its_rewarded_video()
    {
        var h = new House();
        var done = false;
        h.Network.Initialize(() => done = true);
        Assert.Null(h.Network.RewardedVideo);

        // With the time scale at zero, scaled time stands still, so the callback can only come if
        // the delay is counted in real time.
        h.World.Time.TimeScale = 0f;
        h.World.Advance(h.Network.Settings.InitializeSeconds + 0.05f);

        Assert.True(done);
        Assert.NotNull(h.Network.RewardedVideo);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Adverts_take_a_short_real_time_to_load_and_can_be_set_to_fail(bool fail)
    {
        var h = new House(new HouseAdSettings { FailLoads = fail });
        var ad = h.Network.CreateInterstitial("unit");
        var failures = new List<string>();
        ad.OnAdFailedToLoad += (_, e) => failures.Add(e.Message);

        ad.LoadAd(AdRequest.Plain);
        // Looks 0.1 s before the load is due and, after another 0.2 s, 0.1 s past it, so both an
        // early and a late result fail.
        h.World.Advance(h.Network.Settings.LoadSeconds - 0.1f);
        Assert.False(ad.IsLoaded());
        Assert.Empty(failures);
        h.World.Advance(0.2f);

        Assert.Equal(!fail, ad.IsLoaded());
        Assert.Equal(fail ? ["No house advert to show"] : [], failures);
    }

    [Fact]
    public void The_interstitial_covers_the_window_and_lets_itself_be_closed_only_after_three_seconds()
    {
        var h = new House();
        var ad = h.Network.CreateInterstitial("unit");
        var closed = 0;
        ad.OnAdClosed += (_, _) => closed++;
        ad.LoadAd(AdRequest.Plain);
        h.World.Advance(1f);

        ad.Show();
        // A single frame is enough to build the card while the countdown still reads its full 3.
        h.World.Step(TestGame.Frame);
        var card = h.Shown("HouseInterstitial")!;
        Assert.Equal(Ui.Canvas, card.Size);
        Assert.Equal(HouseAdNetwork.LayerSortOrder, h.Layer!.GetComponent<Canvas>()!.SortOrder);
        Assert.False(card.Find("btn-close")!.ActiveSelf);
        Assert.Equal("3", card.Find("CloseCountdown/Seconds")!.GetComponent<Text>()!.Content);

        // The back key belongs to the advert while it is up: the main screen below offers no quit.
        h.Back();
        h.World.Advance(0.5f);
        Assert.Equal(0, closed);
        Assert.False(StackManager.Instance.quitConfirmGameScreen!.ActiveSelf);

        // Together with the 0.5 s above this makes 3.1 s, just past the three seconds, so the
        // cross appears and the back key now closes the advert.
        h.World.Advance(2.6f);
        Assert.True(card.Find("btn-close")!.ActiveSelf);
        h.Back();

        Assert.Equal(1, closed);
        Assert.True(card.IsDestroyed);
        // An interstitial is used up by being shown, so it no longer counts as loaded.
        Assert.False(ad.IsLoaded());
        Assert.False(StackManager.Instance.quitConfirmGameScreen.ActiveSelf);
        // With the advert gone, the same key reaches the main screen again and brings up its quit
        // question.
        h.Back();
        Assert.True(StackManager.Instance.quitConfirmGameScreen.ActiveSelf);
    }

    /// <summary>
    /// The two times lie on either side of the reward, which falls due after more than 4.5 s and by
    /// 5.1 s.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 0)]
    [InlineData(5.1f, 1)]
    public void The_rewarded_video_pays_only_when_watched_to_the_end(float watched, int rewards)
    {
        var h = new House();
        h.Started();
        var video = h.Network.RewardedVideo!;
        var log = new List<string>();
        video.OnAdLoaded += (_, _) => log.Add("loaded");
        video.OnAdRewarded += (_, r) => log.Add("rewarded " + r.Amount + " " + r.Type);
        video.OnAdClosed += (_, _) => log.Add("closed");
        video.LoadAd(AdRequest.Plain, "unit");
        h.World.Advance(1f);

        video.Show();
        h.World.Advance(watched);
        var card = h.Shown("HouseRewardedVideo")!;
        // The cross is there in both cases: the player may leave early, but without the reward.
        Assert.True(card.Find("btn-close")!.ActiveSelf);
        Assert.Equal(rewards == 1, card.Find("Earned")!.ActiveSelf);
        h.Tap(card.Find("btn-close")!);

        // The order counts as well: the reward is reported before the close, and an early close
        // reports no reward at all.
        Assert.Equal(rewards == 1 ? ["loaded", "rewarded 25 coins", "closed"] : ["loaded", "closed"], log);
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void The_video_counts_down_its_reward_in_the_players_language()
    {
        var h = new House();
        h.Started();
        var video = h.Network.RewardedVideo!;
        video.LoadAd(AdRequest.Plain, "unit");
        h.World.Advance(1f);

        video.Show();
        h.World.Advance(1.2f);

        var text = h.Shown("HouseRewardedVideo")!.Find("Playing/RewardIn")!.GetComponent<Text>()!;
        // The seconds are rounded up. A reward due between 4.5 and 5.1 s has 3.3 to 3.9 s left
        // after 1.2 s, which shows as 4.
        Assert.Equal("Reward in 4 s", text.Content);
    }

    [Fact]
    public void A_banner_shows_as_a_strip_at_the_bottom_once_loaded_and_never_after_it_was_destroyed()
    {
        var h = new House();
        var banner = h.Network.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Plain);
        h.World.Advance(1f);

        var strip = h.Shown("HouseBanner")!;
        // The position is that of the strip's middle, measured from the canvas's middle. On a
        // canvas 1000 high, a strip 100 high touches the bottom edge at -(1000 - 100) / 2 = -450.
        Assert.Equal(-(World.CanvasHeight - strip.Size.Y) / 2f, strip.LocalPosition.Y, 3);
        Assert.Equal(World.CanvasWidth, strip.Size.X);
        banner.Destroy();
        Assert.Null(h.Shown("HouseBanner"));

        var late = h.Network.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        late.LoadAd(AdRequest.Plain);
        // Destroyed while its load is still running. The second that follows lets the load time
        // pass, and the strip must still not appear.
        late.Destroy();
        h.World.Advance(1f);
        Assert.Null(h.Shown("HouseBanner"));
    }

    [Fact]
    public void Through_the_game_a_watched_video_pays_its_coins()
    {
        var h = new House();
        // A fresh answer with the adverts on. The two seconds after it cover the network's start
        // and the video's load, and only then is the button expected.
        h.Remote.Answer(RemoteConfigOrigin.Remote, AdWorld.Values(AdWorld.AllOn));
        h.World.Advance(2f);
        var button = h.World.Root.Find(GameApp.CanvasName + "/MainScreen/btn-rewarded-video")!;
        Assert.True(button.ActiveSelf);
        var before = CurrencyManager.Instance.GetCoinBalance();

        h.Tap(button);
        h.World.Advance(5.2f);
        // Leaves by the collect button under Earned, which is reachable because 5.2 s is past the
        // end of the video.
        h.Tap(h.Shown("HouseRewardedVideo")!.Find("Earned/btn-collect")!);
        h.World.Advance(1f);

        Assert.Equal(before + 25, CurrencyManager.Instance.GetCoinBalance());
        Assert.Contains("User rewarded with: 25 coins", h.Log.Lines);
    }
}
