/*
 * Implements the banner, interstitial and rewarded video on top of HouseLoad, which stands for the
 * network's delay and its success or failure. A finished load picks a creative; the banner then
 * appears by itself, while the other two wait for Show. Each load of those two is good for one
 * showing, so callers load again afterwards. HouseAdViews draws the advert, and its callbacks are
 * passed on as the events of the advert interfaces.
 */
using Tessera.Engine;
using Tessera.Engine.Services;

namespace Tessera.Game.Ads.House;

/// <summary>
/// A load of the house network: a short real delay, then loaded or failed. A new load cancels the
/// one still pending.
/// </summary>
internal static class HouseLoad
{
    public const string Name = "Load";
    public const string NothingToShow = "No house advert to show";

    public static void Start(HouseAdNetwork network, object owner, Action loaded, Action<string> failed)
    {
        var scheduler = network.World.Scheduler;
        // Invokes are keyed by owner and name, so different adverts can load side by side without
        // cancelling one another.
        scheduler.CancelInvoke(owner, Name);
        scheduler.Invoke(owner, Name, () =>
        {
            if (network.Settings.FailLoads) failed(NothingToShow);
            else loaded();
        }, network.Settings.LoadSeconds, realTime: true);
    }

    public static void Cancel(HouseAdNetwork network, object owner) => network.World.Scheduler.CancelInvoke(owner, Name);
}

internal sealed class HouseBanner(HouseAdNetwork network, AdPosition position) : IBannerAd
{
    private Node? _view;
    private bool _destroyed;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        HouseLoad.Start(network, this, () =>
        {
            // The old strip goes only once its replacement is ready, so a failed reload leaves it
            // on screen.
            _view?.Destroy();
            _view = HouseAdViews.Banner(network, network.PickCreative(), position);
        }, message => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    public void Destroy()
    {
        _destroyed = true;
        // Without this, a load still pending would put up a strip after the banner was destroyed.
        HouseLoad.Cancel(network, this);
        _view?.Destroy();
        _view = null;
    }

    public bool IsShowing => _view is { IsDestroyed: false };
}

internal sealed class HouseInterstitial(HouseAdNetwork network) : IInterstitialAd
{
    private bool _loaded;
    private bool _destroyed;
    private HouseCreative? _creative;
    private Node? _view;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdClosed;

    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        // Dropped as soon as a new load starts, so after a failed one there is nothing to show.
        _loaded = false;
        HouseLoad.Start(network, this, () =>
        {
            _creative = network.PickCreative();
            _loaded = true;
        }, message => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    public void Show()
    {
        if (!_loaded || _destroyed || _creative == null) return;
        _loaded = false;
        _view = HouseAdViews.Interstitial(network, _creative, Closed);
    }

    private void Closed()
    {
        // Cleared before the event, so handlers run with no view held.
        _view = null;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Forgets the advert; one on screen stays until it is closed, as a real network's would.</summary>
    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
        HouseLoad.Cancel(network, this);
    }
}

internal sealed class HouseRewardedVideo(HouseAdNetwork network) : IRewardedVideoAd
{
    private bool _loaded;
    private HouseCreative? _creative;
    private Node? _view;

    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler? OnAdLoaded;
    public event EventHandler? OnAdClosed;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        // Ignored, with no event, while a video is on screen. Otherwise an earlier loaded video
        // stays available during the new load and even if that fails.
        if (_view is { IsDestroyed: false }) return;
        HouseLoad.Start(network, this, () =>
        {
            _creative = network.PickCreative();
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, message => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    public void Show()
    {
        if (!_loaded || _creative == null || _view is { IsDestroyed: false }) return;
        _loaded = false;
        // OnAdRewarded comes when the countdown ends, with the card still up, and OnAdClosed when
        // it is closed. Leaving early raises only OnAdClosed.
        _view = HouseAdViews.RewardedVideo(network, _creative,
            () => OnAdRewarded?.Invoke(this, new AdReward(network.Settings.RewardAmount, network.Settings.RewardType)),
            () =>
            {
                // Must come before the event, so that a handler asking for the next video is not
                // turned away by LoadAd's check.
                _view = null;
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            });
    }
}
