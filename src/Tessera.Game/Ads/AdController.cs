using System.Globalization;
using Tessera.Engine.Services;
using Tessera.Game.Board;
using Tessera.Game.Core;
using Tessera.Game.Economy;

namespace Tessera.Game.Ads;

/// <summary>
/// Drives the advert network: starts it once fresh remote settings arrived, keeps one gate for
/// every format (switches, spacing, games played), and shows the banner, the interstitial and the
/// rewarded video, whose reward becomes coins.
/// </summary>
public sealed class AdController : Singleton<AdController>
{
    public const string SimulatorTestDevice = "SIMULATOR";
    public const float InitializedCheckSeconds = 0.3f;
    public const float RewardCreditDelaySeconds = 0.8f;
    private const string CreditInvoke = "CreditReward";

    private DateTime _lastAdShownAt;
    private volatile bool _adsInitialized;
    private IBannerAd? _bannerView;
    private bool _bannerIsVisible;
    private DateTime _lastBannerShownAt;
    private IInterstitialAd? _interstitial;
    private IRewardedVideoAd? _rewardBasedVideo;
    private double _recentRewardAmount;

    // Coins of closed videos whose credit is still waiting out its delay.
    private int _creditsDue;
    private RemoteConfigController? _settings;
    private bool _checking;
    private double _nextCheckAt;

    /// <summary>The network has finished starting (set by its completion, which may come from elsewhere).</summary>
    public bool adsInitialized => _adsInitialized;

    /// <summary>The current interstitial, if one was asked for.</summary>
    public IInterstitialAd? interstitial => _interstitial;

    /// <summary>Requests carry test devices in a debug build, as when the settings ask for test adverts.</summary>
    public bool IsDebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Raised once, after start-up, on the main thread.</summary>
    public event EventHandler? OnAdsInitialized;
    public event EventHandler? OnRewardVideoLoaded;
    public event EventHandler? OnRewardVideoClosed;

    private RemoteConfigController Settings => _settings ??= WorldManagers.Of<RemoteConfigController>(World);

    protected override void OnAwake()
    {
        var now = World.Clock.Now;
        _lastAdShownAt = now.AddMinutes(-5);
        _lastBannerShownAt = now.AddMinutes(-5);
        // Subscribed as soon as the controller exists: an answer that is already waiting reaches the
        // game at the start of the very first frame, before anything is started.
        Settings.RemoteConfigFetched += HandleRemoteConfigFetched;
    }

    protected override void Start()
    {
        World.Log.Info("AdController starting... Device ID=" + World.Device.DeviceId + " Device Name=" + World.Device.DeviceName);
        _checking = true;
        _nextCheckAt = World.Time.Time + InitializedCheckSeconds;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_settings is { IsDestroyed: false }) _settings.RemoteConfigFetched -= HandleRemoteConfigFetched;
        if (_rewardBasedVideo != null) Unsubscribe(_rewardBasedVideo);
    }

    private void HandleRemoteConfigFetched(object? sender, EventArgs e)
    {
        if (_adsInitialized) return;
        var network = World.AdNetwork;
        var log = World.Log;
        var mediationUnit = Settings.AndroidMediationFullscreenAdUnitID;
        network.Initialize(() =>
        {
            network.InitializeMediation(mediationUnit);
            log.Info("Mobile Ads initialized");
            _adsInitialized = true;
        });
    }

    /// <summary>The network's completion only sets a flag; the rest of the game hears of it here, on the
    /// main thread, at a check every 0.3 seconds. PERF: counted in the frame rather than as a delayed
    /// call made again at every check, which would allocate for the whole of a run without adverts.</summary>
    protected override void Update()
    {
        if (!_checking || World.Time.Time < _nextCheckAt) return;
        _nextCheckAt = World.Time.Time + InitializedCheckSeconds;
        if (!_adsInitialized) return;
        _checking = false;
        World.Log.Info("Ads were initialized. Signalling listeners.");
        _rewardBasedVideo = World.AdNetwork.RewardedVideo;
        if (_rewardBasedVideo != null)
        {
            _rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
            _rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
            _rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
            _rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        }
        OnAdsInitialized?.Invoke(this, EventArgs.Empty);
    }

    private void Unsubscribe(IRewardedVideoAd video)
    {
        video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        video.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        video.OnAdClosed -= HandleRewardBasedVideoClosed;
        video.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
    }

    // ---- the gate -------------------------------------------------------------------------------

    /// <summary>Whether any advert may be shown now.</summary>
    public bool CanShowAds()
    {
        var settings = Settings;
        if (!settings.AdsEnabled)
        {
            World.Log.Info("Remote setting adsEnabled is not set");
            return false;
        }
        if (!_adsInitialized)
        {
            World.Log.Info("Ads have not been initialized yet");
            return false;
        }
        var minutes = WholeMinutesSince(_lastAdShownAt);
        if (minutes < settings.MinutesPerAd)
        {
            World.Log.Info(TooManyAdsLine(_lastAdShownAt, minutes));
            return false;
        }
        if (settings.GamesPlayedBeforeAds <= 0) return true;
        var played = GameController.GamesPlayed();
        if (played >= settings.GamesPlayedBeforeAds) return true;
        World.Log.Info("Not enough games played yet... GameController.GamesPlayed()=" + Invariant(played)
            + " gamesPlayedBeforeAds=" + Invariant(settings.GamesPlayedBeforeAds));
        return false;
    }

    private int WholeMinutesSince(DateTime then) => (int)(World.Clock.Now - then).TotalMinutes;

    private string TooManyAdsLine(DateTime lastShown, int minutes) =>
        "Too many ads shown. Last ad shown at " + lastShown.ToString(CultureInfo.InvariantCulture)
        + ". Minutes since last shown " + Invariant(minutes) + ". Limiting ads to every + " + Invariant(Settings.MinutesPerAd) + " minutes.";

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A request for real adverts, or for test adverts on the test devices.</summary>
    public AdRequest NewAdRequest() =>
        IsDebugBuild || Settings.DebugAds ? TestDeviceRequest() : AdRequest.Plain;

    private AdRequest TestDeviceRequest()
    {
        var devices = new List<string> { SimulatorTestDevice };
        foreach (var id in Settings.AndroidTestDevices)
        {
            World.Log.Info("Configuring android test device " + id);
            devices.Add(id);
        }
        return new AdRequest(devices);
    }

    public string BannerAdUnitId() => Settings.AndroidBannerAdUnitId;

    public string InterstitialAdUnitId() => Settings.AndroidInterstitialAdUnitId;

    public string RewardVideoAdUnitId() => Settings.AndroidRewardVideoAdUnitId;

    // ---- banner --------------------------------------------------------------------------------

    public void ShowBanner()
    {
        if (_bannerIsVisible)
        {
            World.Log.Info("Banner is already shown");
            return;
        }
        if (!Settings.BannerAdsEnabled)
        {
            World.Log.Info("Banner is not enabled.");
            return;
        }
        if (!CanShowAds()) return;
        var minutes = WholeMinutesSince(_lastBannerShownAt);
        if (minutes < Settings.MinutesPerAd)
        {
            World.Log.Info(TooManyAdsLine(_lastBannerShownAt, minutes));
            return;
        }

        var unitId = BannerAdUnitId();
        _bannerView = World.AdNetwork.CreateBanner(unitId, AdSize.Banner, AdPosition.Bottom);
        _bannerView.OnAdFailedToLoad += HandleBannerFailedToLoad;
        World.Log.Info("Showing banner ad: " + unitId);
        _bannerView.LoadAd(NewAdRequest());
        _bannerIsVisible = true;
        _lastBannerShownAt = World.Clock.Now;
    }

    private void HandleBannerFailedToLoad(object? sender, AdFailedToLoadEventArgs e)
    {
        World.Log.Info("Banner ad failed to load: " + e.Message);
        _bannerIsVisible = false;
    }

    public void HideBanner()
    {
        if (_bannerView != null)
        {
            _bannerView.OnAdFailedToLoad -= HandleBannerFailedToLoad;
            _bannerView.Destroy();
            _bannerView = null;
        }
        _bannerIsVisible = false;
    }

    /// <summary>A banner is up, or loading.</summary>
    public bool BannerIsVisible => _bannerIsVisible;

    // ---- interstitial --------------------------------------------------------------------------

    public void RequestInterstitial()
    {
        if (!Settings.InterstitialAdsEnabled)
        {
            World.Log.Info("Interstitial is not enabled.");
            return;
        }
        if (!CanShowAds()) return;
        if (_interstitial != null)
        {
            _interstitial.OnAdFailedToLoad -= HandleInterstitialFailedToLoad;
            _interstitial.Destroy();
        }
        var unitId = InterstitialAdUnitId();
        _interstitial = World.AdNetwork.CreateInterstitial(unitId);
        _interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        World.Log.Info("Loading interstitial ad: " + unitId);
        _interstitial.LoadAd(NewAdRequest());
    }

    private void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs e) =>
        World.Log.Info("Interstitial ad failed to load: " + e.Message);

    /// <summary>Shows the loaded interstitial; false when none was shown.</summary>
    public bool ShowInterstitial()
    {
        if (_interstitial == null)
        {
            World.Log.Info("interstitial was not initialized");
            return false;
        }
        if (!CanShowAds()) return false;
        if (!Settings.InterstitialAdsEnabled)
        {
            World.Log.Info("Interstitial is not enabled.");
            return false;
        }
        if (!_interstitial.IsLoaded())
        {
            World.Log.Info("Interstitial is not loaded.");
            return false;
        }
        World.Log.Info("Showing interstitial");
        _interstitial.Show();
        _lastAdShownAt = World.Clock.Now;
        return true;
    }

    // ---- rewarded video ------------------------------------------------------------------------

    /// <summary>Loads a video into the network's shared object; before start-up has taken that object, nothing.</summary>
    public void RequestRewardVideoAd()
    {
        if (_rewardBasedVideo == null) return;
        var unitId = RewardVideoAdUnitId();
        World.Log.Info("Loading reward video ad: " + unitId);
        _rewardBasedVideo.LoadAd(NewAdRequest(), unitId);
    }

    /// <summary>A rewarded video may be offered now.</summary>
    public bool RewardVideoLoaded()
    {
        if (!CanShowAds()) return false;
        if (!Settings.RewardVideoAdsEnabled)
        {
            World.Log.Info("Reward video is not enabled.");
            return false;
        }
        if (_rewardBasedVideo == null)
        {
            World.Log.Info("Reward video is not set.");
            return false;
        }
        if (!_rewardBasedVideo.IsLoaded())
        {
            World.Log.Info("Reward video is not loaded.");
            return false;
        }
        return true;
    }

    public void ShowRewardedVideo()
    {
        if (!Settings.RewardVideoAdsEnabled)
        {
            World.Log.Info("Reward video is not enabled.");
            return;
        }
        if (!CanShowAds()) return;
        if (_rewardBasedVideo == null)
        {
            World.Log.Info("Reward video is not set.");
            return;
        }
        if (!_rewardBasedVideo.IsLoaded())
        {
            World.Log.Info("Reward video is not loaded.");
            return;
        }
        _rewardBasedVideo.Show();
        _lastAdShownAt = World.Clock.Now;
    }

    private void HandleRewardBasedVideoRewarded(object? sender, AdReward reward)
    {
        _recentRewardAmount = reward.Amount;
        World.Log.Info("User rewarded with: " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
    }

    private void HandleRewardBasedVideoLoaded(object? sender, EventArgs e)
    {
        World.Log.Info("HandleRewardBasedVideoLoaded event received");
        OnRewardVideoLoaded?.Invoke(this, EventArgs.Empty);
    }

    private void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs e) =>
        World.Log.Info("Reward video ad failed to load: " + e.Message);

    private void HandleRewardBasedVideoClosed(object? sender, EventArgs e)
    {
        World.Log.Info("HandleRewardBasedVideoClosed event received");
        if (_recentRewardAmount > 0)
        {
            var coins = CoinsFor(_recentRewardAmount);
            _recentRewardAmount = 0;
            _creditsDue = SaturatingAdd(_creditsDue, coins);
            // Real time: the credit comes however slowly the game's own clock runs, or if it stands still.
            World.Scheduler.Invoke(this, CreditInvoke, () => Credit(coins), RewardCreditDelaySeconds, realTime: true);
        }
        if (CanShowAds()) RequestRewardVideoAd();
        OnRewardVideoClosed?.Invoke(sender, e);
    }

    /// <summary>The whole coins of a reported amount: truncated toward zero, never below nothing.</summary>
    public static int CoinsFor(double amount)
    {
        if (double.IsNaN(amount) || amount <= 0) return 0;
        return amount >= int.MaxValue ? int.MaxValue : (int)Math.Truncate(amount);
    }

    private void Credit(int coins)
    {
        coins = Math.Min(coins, _creditsDue);
        _creditsDue -= coins;
        if (coins > 0) WorldManagers.Of<CurrencyManager>(World).AddCoinBalance(coins);
    }

    /// <summary>
    /// The game is closing: a reward already earned is the player's, whether its video is still
    /// up (earned, not yet closed) or its credit is still waiting out the delay, so it is
    /// credited now, once; the waiting credit is called off.
    /// </summary>
    public void CreditOwedReward()
    {
        World.Scheduler.CancelInvoke(this, CreditInvoke);
        var coins = SaturatingAdd(_creditsDue, CoinsFor(_recentRewardAmount));
        _creditsDue = 0;
        _recentRewardAmount = 0;
        if (coins > 0) WorldManagers.Of<CurrencyManager>(World).AddCoinBalance(coins);
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);

    // ---- mediation test screen -----------------------------------------------------------------

    /// <summary>The network's own test screen, always with the test devices.</summary>
    public void MediationTestSuiteShow() => World.AdNetwork.ShowMediationTestSuite(TestDeviceRequest());
}
