using Tessera.Game.Presentation;

namespace Tessera.Game.Screens;

/// <summary>The play screen's own small UI.</summary>
public sealed class GamePlayUI : Singleton<GamePlayUI>
{
    public void OnPauseButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.pauseSceen?.Activate();
    }
}
