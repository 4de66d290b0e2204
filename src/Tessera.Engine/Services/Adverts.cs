namespace Tessera.Engine.Services;

/// <summary>
/// An advertising network as the game uses it: started once, then banners, interstitials and one
/// shared rewarded-video object. <see cref="Initialize"/> may report from another thread; every
/// notification of an advert object is raised on the main thread.
/// </summary>
public interface IAdvertNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> is called once when it is ready,
    /// possibly from another thread.</summary>
    void Initialize(Action onComplete);

    /// <summary>Starts the mediation partner with its full-screen unit.</summary>
    void InitializeMediation(string fullscreenAdUnitId);

    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The network's one rewarded-video object; none until <see cref="Initialize"/> completed.</summary>
    IRewardedVideoAd? RewardedVideo { get; }

    /// <summary>Shows the network's own screen for checking its mediation set-up.</summary>
    void ShowMediationTestSuite(AdRequest request);
}

public enum AdSize { Banner }

public enum AdPosition { Bottom, Top }

/// <summary>What a load asks for; test devices get test adverts.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices)
{
    public static readonly AdRequest Plain = new([]);
}

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>The reward a video granted. A network may report any amount; the game decides what it pays.</summary>
public sealed class AdReward(double amount, string type) : EventArgs
{
    public double Amount { get; } = amount;
    public string Type { get; } = type;
}

public interface IBannerAd
{
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
    void Destroy();
}

public interface IInterstitialAd
{
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdClosed;
    bool IsLoaded();
    void LoadAd(AdRequest request);
    void Show();
    void Destroy();
}

public interface IRewardedVideoAd
{
    event EventHandler<AdReward>? OnAdRewarded;
    event EventHandler? OnAdLoaded;
    event EventHandler? OnAdClosed;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    bool IsLoaded();
    void LoadAd(AdRequest request, string adUnitId);
    void Show();
}
