using Tessera.Game.Economy;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The main screen's fortune-wheel button, shown while a free turn waits.</summary>
public sealed partial class MainScreen
{
    /// <summary>The wheel whose free turns the button announces; without it the button never changes.</summary>
    public CustomFortuneWheelManager? fortuneWheelManager;

    private CustomFortuneWheelManager? _wheelSubscribedTo;

    /// <summary>Subscribes to the wheel the first time the screen is shown, and brings the button
    /// up to date each time.</summary>
    private void OnShownForFortuneWheel()
    {
        if (_wheelSubscribedTo == null && fortuneWheelManager != null)
        {
            _wheelSubscribedTo = fortuneWheelManager;
            _wheelSubscribedTo.freeTurnEventHandler += UpdateFortuneWheelButton;
        }
        UpdateFortuneWheelButton(fortuneWheelManager?.isFreeTurnAvailable ?? false);
    }

    /// <summary>Shows the button while a free turn is available, once the player has played.</summary>
    public void UpdateFortuneWheelButton(bool available)
    {
        if (fortuneWheelManager == null)
        {
            World.Log.Info("Fortune wheel is not configured");
            return;
        }
        if (IsFirstPlay()) return;
        showFortuneWheelButton?.SetActive(available);
    }

    public void OnFortuneWheelButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        fortuneWheelManager?.ShowFortuneWheel();
    }

    private void UnsubscribeFromFortuneWheel()
    {
        if (_wheelSubscribedTo != null) _wheelSubscribedTo.freeTurnEventHandler -= UpdateFortuneWheelButton;
        _wheelSubscribedTo = null;
    }
}
