using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The main screen: play, and the buttons of its option panel.</summary>
public sealed partial class MainScreen : Component
{
    public const string PrefsFirstPlay = PreferenceKeys.IsFirstPlay;

    /// <summary>The mode the play button starts (through the loadout, or at once the first time).</summary>
    public const GameMode PlayMode = GameMode.TIMED;

    public Node? showRewardedVideoButton;
    public Node? DeveloperMenuObject;
    public Node? showFortuneWheelButton;

    /// <summary>Hides the banner advert before the loadout opens; connected by the advert controller.</summary>
    public Action? HideBanner { get; set; }

    protected override void OnEnable()
    {
        RefreshAdvertsOnShow();
        OnShownForFortuneWheel();
    }

    protected override void Update() => CheckDeveloperGesture();

    protected override void OnDestroy()
    {
        UnsubscribeFromAdverts();
        UnsubscribeFromFortuneWheel();
    }

    /// <summary>True until the play button has been pressed once on this installation.</summary>
    public bool IsFirstPlay() => World.Preferences.GetInt(PrefsFirstPlay, 0) == 0;

    public void MarkFirstPlay() => World.Preferences.SetInt(PrefsFirstPlay, 1);

    public void OnPlayButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        // A game left unfinished is taken up again, without the loadout in between.
        if (GameProgressManager.HasStoredSession(World, GameMode.TIMED, log: true))
        {
            StartGame(GameMode.TIMED);
            return;
        }
        if (IsFirstPlay())
        {
            // The very first game starts at once, without the loadout in between.
            MarkFirstPlay();
            var powerups = PowerupController.Instance;
            powerups.LoadSavedPurchasedPowerups();
            powerups.LoadSavedEquippedPowerups();
            StartGame(PlayMode);
            return;
        }
        HideBanner?.Invoke();
        OpenLoadout();
    }

    /// <summary>
    /// The loadout screen starts the game from here on. Until a loadout screen is wired into the
    /// stack, the game starts as the loadout's own play button would start it.
    /// </summary>
    public void OpenLoadout()
    {
        var loadout = StackManager.Instance.powerupSelectScreen;
        if (loadout == null)
        {
            StartGame(GameMode.TIMED);
            return;
        }
        loadout.Activate();
    }

    /// <summary>Shows or hides the rewarded-video button. NOTE: plain activation: a button on the
    /// screen stack would sit on top of the main screen and leave the back key nothing to do.</summary>
    public void CheckIfRewardedVideoIsAvailable(bool show) => showRewardedVideoButton?.SetActive(show);

    /// <summary>Starts a game in a mode, the mode's saved game if it has one, and leaves the main screen.</summary>
    public static void StartGame(GameMode mode)
    {
        GameController.gameMode = mode;
        var stack = StackManager.Instance;
        stack.ActivateGamePlay();
        GameProgressManager.InstanceOrNull?.ResumeStoredSession();
        stack.mainMenu?.Deactivate();
    }
}

/// <summary>The round buttons of the main screen.</summary>
public sealed class OptionPanel : Component
{
    /// <summary>The fortune wheel made by the fortune button; none until the wheel exists.</summary>
    public Func<World, Node>? FortuneWheelTemplate;

    /// <summary>The statistics screen the chart button opens.</summary>
    public Node? statisticsScreen;

    public void OnStatisticsButtonPressed() => Statistics.Open(statisticsScreen);

    public void OnSettingsButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.settingsScreen?.Activate();
    }

    public void OnShopButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.shopScreen?.Activate();
    }

    /// <summary>Neither asks nor closes the input gate.</summary>
    public void OnSelectLanguageButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.selectLanguageScreen?.Activate();
    }

    public void OnSelectModeButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.selectModeScreen?.Activate();
    }

    /// <summary>Opens the review page, only while the device is online and the game has one.</summary>
    public void OnRateButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        if (!GameController.Instance.isInternetAvailable) return;
        var url = GameInfo.Instance.ReviewURL;
        if (!string.IsNullOrWhiteSpace(url)) World.Device.OpenUrl(url);
    }

    /// <summary>
    /// Opens the fortune wheel, made from its template when none lives yet. NOTE: the wheel is a
    /// one-instance manager, so a second one made beside a live wheel would only destroy itself;
    /// the live one, whose countdown has been running, is opened instead.
    /// </summary>
    public void OnFortuneButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        var wheel = WorldManagers.OrNull<CustomFortuneWheelManager>(World);
        if (wheel == null)
        {
            if (FortuneWheelTemplate == null) return;
            var node = FortuneWheelTemplate(World);
            node.SetParent(GameController.Instance.UICanvas ?? World.Root);
            wheel = node.GetComponent<CustomFortuneWheelManager>();
        }
        wheel?.ShowFortuneWheel();
    }

    public void OnMessagesButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
    }

    public void OnShareButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
    }
}
