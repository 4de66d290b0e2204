using Tessera.Engine.Input;
using Tessera.Engine;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The main screen's rewarded-video button and the gesture that opens the developer menu.</summary>
public sealed partial class MainScreen
{
    /// <summary>Three-finger taps (or presses of Ctrl+Shift+D) in a row that open the developer menu.</summary>
    public const int DeveloperMenuGestureCount = 5;

    /// <summary>Each gesture must follow the previous one within this time, or the count starts again.</summary>
    public const float DeveloperGestureSeconds = 0.8f;

    private const string ResetDeveloperMenuOpenKeyInvoke = "ResetDeveloperMenuOpenKey";

    private int _developerMenuOpenKey;
    private AdController? _ads;

    /// <summary>Gestures counted towards opening the developer menu.</summary>
    public int DeveloperMenuOpenKey => _developerMenuOpenKey;

    private AdController Ads => _ads ??= WorldManagers.Of<AdController>(World);

    private void RefreshAdvertsOnShow()
    {
        if (_ads == null)
        {
            Ads.OnRewardVideoLoaded += HandleAdvertsChanged;
            Ads.OnAdsInitialized += HandleAdvertsChanged;
            Ads.OnRewardVideoClosed += HandleRewardVideoClosed;
        }
        HideBanner ??= Ads.HideBanner;
        if (Ads.adsInitialized) RefreshAds();
    }

    private void UnsubscribeFromAdverts()
    {
        if (_ads is not { IsDestroyed: false } ads) return;
        ads.OnRewardVideoLoaded -= HandleAdvertsChanged;
        ads.OnAdsInitialized -= HandleAdvertsChanged;
        ads.OnRewardVideoClosed -= HandleRewardVideoClosed;
    }

    private void HandleAdvertsChanged(object? sender, EventArgs e) => RefreshAds();

    private void HandleRewardVideoClosed(object? sender, EventArgs e) => CheckIfRewardedVideoIsAvailable(false);

    /// <summary>Offers the rewarded video when one is loaded, and asks for one when none is.</summary>
    public void RefreshAds()
    {
        if (IsFirstPlay())
        {
            World.Log.Info("Not refreshing ads on main screen. User hasn't played yet.");
            return;
        }
        World.Log.Info("Refreshing ads on main screen");
        if (!Ads.CanShowAds()) return;
        if (Ads.RewardVideoLoaded())
        {
            CheckIfRewardedVideoIsAvailable(true);
            return;
        }
        CheckIfRewardedVideoIsAvailable(false);
        Ads.RequestRewardVideoAd();
    }

    /// <summary>Neither asks the input gate nor clicks: the video brings its own sound and screen.</summary>
    public void RewardedVideoButtonClicked()
    {
        if (Ads.RewardVideoLoaded()) Ads.ShowRewardedVideo();
        else CheckIfRewardedVideoIsAvailable(false);
    }

    // ---- developer gesture ---------------------------------------------------------------------

    private void CheckDeveloperGesture()
    {
        var input = World.Input;
        if (ThreeFingersLifted(input)) CountDeveloperGesture();
        // Every press counts, however fast: two of them can fall within one frame.
        for (var i = input.KeyPresses(Key.D, KeyModifiers.Control | KeyModifiers.Shift); i > 0; i--)
            CountDeveloperGesture();
    }

    /// <summary>Exactly three touches, all of them ending in this frame.</summary>
    private static bool ThreeFingersLifted(InputState input)
    {
        if (input.TouchCount != 3) return false;
        foreach (var touch in input.Touches)
            if (touch.Phase != TouchPhase.Ended) return false;
        return true;
    }

    private void CountDeveloperGesture()
    {
        CancelInvoke(ResetDeveloperMenuOpenKeyInvoke);
        _developerMenuOpenKey++;
        if (_developerMenuOpenKey < DeveloperMenuGestureCount)
        {
            Invoke(ResetDeveloperMenuOpenKeyInvoke, ResetDeveloperMenuOpenKey, DeveloperGestureSeconds);
            return;
        }
        ResetDeveloperMenuOpenKey();
        DeveloperMenuObject?.Activate();
    }

    private void ResetDeveloperMenuOpenKey()
    {
        World.Log.Info("Resetting developer menu open key");
        _developerMenuOpenKey = 0;
    }
}
