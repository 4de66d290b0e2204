using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Ads;

/// <summary>The developer's switches, opened by a hidden gesture on the main screen.</summary>
public sealed class DeveloperMenu : Component
{
    public const string ScreenName = ScreenNames.DeveloperMenu;
    public const int AddedCoins = 500;
    public const string DisableAdsText = "DISABLE ADS";
    public const string EnableAdsText = "ENABLE ADS";

    public static readonly Color SwitchOnColor = Color.FromHex(0xFFD23F);
    public static readonly Color SwitchOffColor = Color.White;
    public static readonly Color AdsOffColor = Color.FromHex(0xE5484D);

    public Image? doublePowerupSpawn;
    public Image? ToggleAdsImage;
    public Text? ToggleAdsText;

    /// <summary>The button that restarts the fortune wheel's free-turn countdown; usable once <see cref="ResetFortuneWheelTimer"/> is set.</summary>
    public Button? resetFortuneWheelButton;

    /// <summary>Restarts the fortune wheel's free-turn countdown, so a free turn can be tried at once.
    /// Connected to the wheel where the game is put together.</summary>
    public Action? ResetFortuneWheelTimer { get; set; }

    // The settings can change while the menu is closed (a fetch, this menu itself), so every
    // opening shows them as they are.
    protected override void OnEnable() => ShowSwitches();

    public void ShowSwitches()
    {
        if (doublePowerupSpawn != null)
            doublePowerupSpawn.Color = GameController.Instance.DoublePowerupSpawn ? SwitchOnColor : SwitchOffColor;
        var adsOn = WorldManagers.Of<RemoteConfigController>(World).AdsEnabled;
        if (ToggleAdsImage != null) ToggleAdsImage.Color = adsOn ? SwitchOffColor : AdsOffColor;
        if (ToggleAdsText != null) ToggleAdsText.Content = adsOn ? DisableAdsText : EnableAdsText;
        if (resetFortuneWheelButton != null)
        {
            resetFortuneWheelButton.Interactable = ResetFortuneWheelTimer != null;
            if (resetFortuneWheelButton.GetComponent<CanvasGroup>() is { } group) group.Alpha = ResetFortuneWheelTimer != null ? 1f : 0.4f;
        }
    }

    private bool Pass()
    {
        if (!WorldManagers.Of<InputManager>(World).canInput()) return false;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        return true;
    }

    public void ToggleDoublePowerupSpawn()
    {
        if (!Pass()) return;
        var controller = GameController.Instance;
        controller.DoublePowerupSpawn = !controller.DoublePowerupSpawn;
        ShowSwitches();
    }

    public void AddCoins()
    {
        if (!Pass()) return;
        WorldManagers.Of<CurrencyManager>(World).AddCoinBalance(AddedCoins);
    }

    public void ShowMediationTestSuite()
    {
        if (!Pass()) return;
        WorldManagers.Of<AdController>(World).MediationTestSuiteShow();
    }

    public void ToggleAds()
    {
        if (!Pass()) return;
        var settings = WorldManagers.Of<RemoteConfigController>(World);
        settings.AdsEnabled = !settings.AdsEnabled;
        ShowSwitches();
    }

    public void ResetFortuneWheelCountdown()
    {
        if (!Pass()) return;
        if (ResetFortuneWheelTimer == null)
        {
            World.Log.Info("Fortune wheel is not configured");
            return;
        }
        ResetFortuneWheelTimer();
    }

    public void OnCloseButtonPressed()
    {
        if (!Pass()) return;
        Node.Deactivate();
    }
}
