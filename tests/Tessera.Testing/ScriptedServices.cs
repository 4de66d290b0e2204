/*
 * Simulates adverts and remote configuration without any network: calls from the engine are
 * recorded, and the test then plays the service's part by calling methods such as
 * CompleteInitialization, FinishLoading, Reward or Answer. Those methods raise the events or
 * callbacks synchronously, so handlers have run by the time they return. The network object
 * creates the banners and interstitials and keeps them in lists, which is how a test reaches the
 * ad it wants to drive. The rewarded video exists only after CompleteInitialization.
 */
namespace Tessera.Engine.Services;

/// <summary>
/// An advert network driven by hand, for tests and headless runs: it remembers what was asked of
/// it and raises a notification only when the test says so.
/// </summary>
public sealed class ScriptedAdNetwork : IAdvertNetwork
{
    /// <summary>
    /// Holds one pending callback: a second Initialize before completion replaces the first, though
    /// InitializeCalls counts both.
    /// </summary>
    private Action? _onInitialized;

    public int InitializeCalls { get; private set; }
    public List<string> MediationStarts { get; } = [];
    public List<ScriptedBanner> Banners { get; } = [];
    public List<ScriptedInterstitial> Interstitials { get; } = [];
    public List<AdRequest> MediationTestRequests { get; } = [];
    public ScriptedRewardedVideo? Video { get; private set; }

    /// <summary>Interstitials report loaded as soon as they are asked to load.</summary>
    public bool InterstitialsLoadAtOnce { get; set; } = true;

    public IRewardedVideoAd? RewardedVideo => Video;

    public void Initialize(Action onComplete)
    {
        InitializeCalls++;
        _onInitialized = onComplete;
    }

    /// <summary>The network reports that it has started.</summary>
    public void CompleteInitialization()
    {
        // Created before the callback runs, so code inside it already finds RewardedVideo
        // non-null. A repeated completion keeps the same instance, along with its subscribers and
        // recorded loads.
        Video ??= new ScriptedRewardedVideo();
        var done = _onInitialized;
        // Cleared before the call, so completing twice runs the callback once, and a callback that
        // calls Initialize again does not have its new registration wiped.
        _onInitialized = null;
        done?.Invoke();
    }

    public void InitializeMediation(string fullscreenAdUnitId) => MediationStarts.Add(fullscreenAdUnitId);

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new ScriptedBanner(adUnitId, position);
        Banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        // The ad receives the network itself so that it reads InterstitialsLoadAtOnce at each
        // load; changing the flag also affects interstitials already created.
        var ad = new ScriptedInterstitial(adUnitId, this);
        Interstitials.Add(ad);
        return ad;
    }

    public void ShowMediationTestSuite(AdRequest request) => MediationTestRequests.Add(request);
}

public sealed class ScriptedBanner(string adUnitId, AdPosition position) : IBannerAd
{
    public string AdUnitId { get; } = adUnitId;
    public AdPosition Position { get; } = position;
    public List<AdRequest> Requests { get; } = [];
    public bool Destroyed { get; private set; }

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request) => Requests.Add(request);

    public void Destroy() => Destroyed = true;

    public void FailLoading(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
}

public sealed class ScriptedInterstitial(string adUnitId, ScriptedAdNetwork network) : IInterstitialAd
{
    private bool _loaded;

    public string AdUnitId { get; } = adUnitId;
    public List<AdRequest> Requests { get; } = [];
    public int ShowCount { get; private set; }
    public bool Destroyed { get; private set; }

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdClosed;

    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request)
    {
        Requests.Add(request);
        // With the flag off, the request is recorded and the loaded state stays as it was until
        // FinishLoading.
        if (network.InterstitialsLoadAtOnce) _loaded = true;
    }

    public void FinishLoading() => _loaded = true;

    public void FailLoading(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));

    /// <summary>
    /// Showing uses up the loaded ad, so another LoadAd or FinishLoading is needed before IsLoaded
    /// is true again. It counts even when nothing is loaded, and OnAdClosed waits for the test to
    /// call Close.
    /// </summary>
    public void Show()
    {
        ShowCount++;
        _loaded = false;
    }

    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    public void Destroy() => Destroyed = true;
}

public sealed class ScriptedRewardedVideo : IRewardedVideoAd
{
    private bool _loaded;

    public List<(AdRequest Request, string AdUnitId)> Loads { get; } = [];
    public int ShowCount { get; private set; }

    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler? OnAdLoaded;
    public event EventHandler? OnAdClosed;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public bool IsLoaded() => _loaded;

    /// <summary>
    /// Only records the request; unlike an interstitial, the video never becomes loaded until
    /// FinishLoading is called.
    /// </summary>
    public void LoadAd(AdRequest request, string adUnitId) => Loads.Add((request, adUnitId));

    public void Show()
    {
        ShowCount++;
        _loaded = false;
    }

    public void FinishLoading()
    {
        // Set before the event is raised, so a handler that checks IsLoaded, or calls Show at
        // once, sees a loaded video. If the handler does call Show, the state ends up false again.
        _loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Raises the event only; the loaded state is left unchanged.
    /// </summary>
    public void FailLoading(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));

    public void Reward(double amount, string type = "coins") => OnAdRewarded?.Invoke(this, new AdReward(amount, type));

    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

/// <summary>A remote configuration service that answers when the test says so.</summary>
public sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    public int FetchCalls { get; private set; }

    public event EventHandler<RemoteConfigResponse>? FetchCompleted;

    public void FetchConfigs(IReadOnlyDictionary<string, object> userAttributes, IReadOnlyDictionary<string, object> appAttributes) =>
        FetchCalls++;

    /// <summary>
    /// Leaving out the values delivers the shared empty set, so handlers get a response with no
    /// settings rather than null. It does not require an earlier FetchConfigs, and does nothing
    /// when there are no subscribers.
    /// </summary>
    public void Answer(RemoteConfigOrigin origin, IReadOnlyDictionary<string, RemoteValue>? values = null) =>
        FetchCompleted?.Invoke(this, new RemoteConfigResponse(origin, values == null ? RemoteConfigValues.Empty : new RemoteConfigValues(values)));
}
