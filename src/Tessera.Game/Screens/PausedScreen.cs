using System.Collections;
using Tessera.Engine;
using Tessera.Engine.Timing;
using Tessera.Game.Presentation;

namespace Tessera.Game.Screens;

/// <summary>The pause screen over a running game.</summary>
public sealed class PausedScreen : Component
{
    /// <summary>Set from the moment the home button leaves the game until the screen is shown again.</summary>
    public bool hasGameExit;

    /// <summary>The help button; hidden while the game has no help to show.</summary>
    public Node? helpButton;

    protected override void OnEnable()
    {
        hasGameExit = false;
        PauseCountdown?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!hasGameExit) ResumeCountdown?.Invoke();
    }

    /// <summary>Hooks for the countdown of timed modes, set by the play screen while it lives.</summary>
    public Action? PauseCountdown { get; set; }
    public Action? ResumeCountdown { get; set; }

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.Deactivate();
    }

    public void OnHomeButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
        hasGameExit = true;
        StackManager.Instance.mainMenu?.Activate();
        StackManager.Instance.DeactivateGamePlay();
        Node.Deactivate();
    }

    public void OnResetButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
        StartCoroutine(Restart());
    }

    private IEnumerator Restart()
    {
        StackManager.Instance.DeactivateGamePlay();
        yield return Wait.Seconds(0.1f);
        StackManager.Instance.ActivateGamePlay();
        Node.Deactivate();
    }
}
