using System.Collections;
using Tessera.Engine.Timing;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The play screen's own small UI: the pause button and the alert that ends a lost game.</summary>
public sealed class GamePlayUI : Singleton<GamePlayUI>, ILostGameAlert
{
    public const float AlertSeconds = 2f;
    private const string CloseAlertCall = nameof(CloseAlert);

    /// <summary>The window shown when a game is lost.</summary>
    public Node? alertWindow;

    /// <summary>Why the current game is ending.</summary>
    public GameOverReason currentGameOverReson = GameOverReason.OUT_OF_MOVES;

    public Image? imgAlert;

    /// <summary>The alert's message: the first text under the first child of the alert window.</summary>
    public Text? txtAlertText;

    private bool _gameEnding;

    /// <summary>True from the lost-game alert until the play screen goes.</summary>
    public bool IsGameEnding => _gameEnding;

    GameOverReason ILostGameAlert.Reason
    {
        get => currentGameOverReson;
        set => currentGameOverReson = value;
    }

    protected override void OnAwake()
    {
        if (txtAlertText == null && alertWindow is { Children.Count: > 0 })
            txtAlertText = alertWindow.Children[0].GetComponentInChildren<Text>(includeInactive: true);
    }

    public static string? AlertTag(GameOverReason reason) => reason switch
    {
        GameOverReason.OUT_OF_MOVES => "txt-out-moves",
        GameOverReason.BOMB_COUNTER_ZERO => "txt-bomb-blast",
        GameOverReason.TIME_OVER => "txt-time-over",
        GameOverReason.PLAYED_IN_LAVA => "txt-in-lava",
        _ => null,
    };

    /// <summary>The rescue screen's text for a reason; lava has none, so the text stays as it was.</summary>
    public static string? RescueTag(GameOverReason reason) =>
        reason == GameOverReason.PLAYED_IN_LAVA ? null : AlertTag(reason);

    private static string AlertSprite(GameOverReason reason) => reason switch
    {
        GameOverReason.TIME_OVER => SpriteNames.IconTimer,
        GameOverReason.BOMB_COUNTER_ZERO => SpriteNames.IconBomb,
        _ => SpriteNames.IconClose,
    };

    public void OnPauseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.pauseSceen?.Activate();
    }

    /// <summary>The countdown ran out: remember why, then the lost-game alert.</summary>
    public void ShowRescue(GameOverReason reason)
    {
        currentGameOverReson = reason;
        ShowRescueScreen(reason);
    }

    /// <summary>
    /// The lost-game alert followed by game over. A game ends once: a second loss reported while
    /// the alert is up (a bomb and the clock at once, or a tick after a move resumed the clock) is
    /// ignored, so the game-over screen never opens twice.
    /// </summary>
    public void ShowRescueScreen(GameOverReason reason)
    {
        if (_gameEnding) return;
        _gameEnding = true;
        StartCoroutine(LostGame(reason));
    }

    private IEnumerator LostGame(GameOverReason reason)
    {
        if (GameModeRules.HasCountdown(GameController.gameMode)) GamePlay.InstanceOrNull?.PauseCountdown?.Invoke();
        // The game is over: taps and the back key would only reach a board that no longer counts.
        // NOTE: a reopening still pending from the last move's press is cancelled too, so nothing
        // gets through while the alert is up; the game-over screen holds the gate after it.
        InputManager.Instance.DisableTouchForDelay(AlertSeconds);
        yield return StartCoroutine(DisplayAlert(reason));
        GamePlay.InstanceOrNull?.OnGameOver();
    }

    public IEnumerator DisplayAlert(GameOverReason reason)
    {
        if (AlertTag(reason) is { } tag) txtAlertText?.SetTag(tag);
        if (imgAlert != null) imgAlert.Sprite = AlertSprite(reason);
        alertWindow?.SetActive(true);
        yield return Wait.Seconds(AlertSeconds);
        alertWindow?.SetActive(false);
        txtAlertText?.Node.SetActive(true);
    }

    /// <summary>Shows the alert window and hides it two seconds later; showing it again meanwhile keeps that time.</summary>
    public void ShowAlert()
    {
        alertWindow?.SetActive(true);
        if (!IsInvoking(CloseAlertCall)) Invoke(CloseAlertCall, CloseAlert, AlertSeconds);
    }

    public void CloseAlert()
    {
        CancelInvoke(CloseAlertCall);
        alertWindow?.SetActive(false);
    }
}
