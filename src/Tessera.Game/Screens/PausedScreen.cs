using System.Collections;
using Tessera.Engine.Timing;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The pause screen over a running game.</summary>
public sealed class PausedScreen : Component
{
    /// <summary>Set from the moment the home button leaves the game until the screen is shown again.</summary>
    public bool hasGameExit;

    /// <summary>The help button; shown only while there is help to show.</summary>
    public Node? helpButton;

    /// <summary>Asks before a restart throws the game away; without it a restart starts at once.</summary>
    public Node? restartConfirm;

    /// <summary>The How to play pages, opened over the pause screen so the game stays paused while they are read.</summary>
    public Node? howToPlay;

    /// <summary>Shows the game's basic help; connected by the in-game help. Without it the help button is hidden.</summary>
    public Action? ShowBasicHelp { get; set; }

    private static bool HasCountdown => GameModeRules.HasCountdown(GameController.gameMode);

    protected override void OnEnable()
    {
        hasGameExit = false;
        helpButton?.SetActive(ShowBasicHelp != null);
        if (HasCountdown) GamePlay.InstanceOrNull?.PauseCountdown?.Invoke();
        GameProgressManager.InstanceOrNull?.SaveIfAtRest();
    }

    // Hiding covers the close button, the back key and the help button alike.
    protected override void OnDisable()
    {
        if (hasGameExit || !HasCountdown) return;
        GamePlay.InstanceOrNull?.ResumeCountdown?.Invoke();
    }

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.Deactivate();
    }

    public void OnHomeButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        hasGameExit = true;
        GameProgressManager.InstanceOrNull?.SaveIfAtRest();
        StackManager.Instance.mainMenu?.Activate();
        StackManager.Instance.DeactivateGamePlay();
        Node.Deactivate();
    }

    public void OnResetButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        if (restartConfirm != null) restartConfirm.Activate();
        else RestartNow();
    }

    /// <summary>Ends this game and starts a new one of the same mode.</summary>
    public void RestartNow() => StartCoroutine(Restart());

    public void OnHelpButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        ShowBasicHelp?.Invoke();
        Node.Deactivate();
    }

    public void OnHowToPlayButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        howToPlay?.Activate();
    }

    private IEnumerator Restart()
    {
        // A new game: the one left behind is not kept to be continued.
        GamePlay.InstanceOrNull?.EndGame(GameEnd.Restarted);
        GameProgressManager.InstanceOrNull?.ClearProgress();
        StackManager.Instance.DeactivateGamePlay();
        yield return Wait.Seconds(0.1f);
        StackManager.Instance.ActivateGamePlay();
        Node.Deactivate();
    }
}
