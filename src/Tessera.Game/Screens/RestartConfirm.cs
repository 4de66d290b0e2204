using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>Asks before the pause screen's restart throws the running game away.</summary>
public sealed class RestartConfirm : Component
{
    public const string ScreenName = ScreenNames.RestartConfirm;

    /// <summary>The pause screen whose restart this confirms.</summary>
    public PausedScreen? paused;

    protected override void Awake() => BackKeyAction.On(Node, Node.Deactivate);

    public void OnRestartButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.Deactivate();
        paused?.RestartNow();
    }

    public void OnStayButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.Deactivate();
    }
}
