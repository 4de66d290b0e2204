using Tessera.Engine;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tutorial;

/// <summary>
/// A help screen that goes when it is closed: the tutorial's powerup popup and the help of each
/// mode. It is destroyed rather than hidden, so its name stays in the screen stack.
/// </summary>
public sealed class HelpPopup : Component
{
    /// <summary>Raised once when the popup goes, however it goes.</summary>
    public event Action? Closed;

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Close();
    }

    /// <summary>Closes the popup without the gate and the click, as the back key does.</summary>
    public void Close() => Node.Destroy();

    protected override void OnDestroy()
    {
        var closed = Closed;
        Closed = null;
        closed?.Invoke();
    }
}
