using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Presentation;

namespace Tessera.Game.Screens;

/// <summary>The main screen: play, and the buttons of its option panel.</summary>
public sealed class MainScreen : Component
{
    public const string PrefsFirstPlay = "isFirstPlay";

    public Node? showRewardedVideoButton;
    public Node? DeveloperMenuObject;
    public Node? showFortuneWheelButton;

    public void OnPlayButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
        GameController.gameMode = GameMode.TIMED;
        StackManager.Instance.ActivateGamePlay();
        StackManager.Instance.mainMenu?.Deactivate();
    }
}

/// <summary>The round buttons of the main screen.</summary>
public sealed class OptionPanel : Component
{
    public void OnSettingsButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.settingsScreen?.Activate();
    }

    public void OnShopButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.shopScreen?.Activate();
    }

    /// <summary>Neither asks nor closes the input gate.</summary>
    public void OnSelectLanguageButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.selectLanguageScreen?.Activate();
    }

    public void OnMessagesButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
    }

    public void OnShareButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
    }
}
