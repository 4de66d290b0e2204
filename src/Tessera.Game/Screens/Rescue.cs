using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>
/// The rescue offer: continue for coins, or (greyed out) for a video. Nothing opens it: running
/// out of moves rescues the player at once, and a lost game goes from its alert to game over.
/// </summary>
public sealed class Rescue : Component
{
    public const int RescueCost = 200;
    public const float DisabledVideoAlpha = 0.3f;

    public Button? btnWatchVideo;
    public Text? txtRescueReason;

    protected override void OnEnable()
    {
        var reason = GamePlayUI.InstanceOrNull?.currentGameOverReson ?? GameOverReason.OUT_OF_MOVES;
        if (GamePlayUI.RescueTag(reason) is { } tag) txtRescueReason?.SetTag(tag);
        if (btnWatchVideo != null)
        {
            btnWatchVideo.Interactable = false;
            if (btnWatchVideo.GetComponent<CanvasGroup>() is { } group) group.Alpha = DisabledVideoAlpha;
        }
        // It comes up in the middle of play: the player's next tap was meant for the board.
        InputManager.Instance.HoldForArrival();
    }

    public void OnRescueUsingCoins()
    {
        if (!InputManager.Instance.canInput()) return;
        if (CurrencyManager.Instance.deductBalance(RescueCost))
        {
            GamePlay.InstanceOrNull?.OnRescueDone(false);
            Node.Deactivate();
            return;
        }
        StackManager.Instance.shopScreen?.Activate();
    }

    /// <summary>The video option is switched off; the button only swallows the tap.</summary>
    public void OnRescueUsingWatchVideo() => _ = InputManager.Instance.canInput();

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        GamePlay.InstanceOrNull?.OnGameOver();
        Node.Deactivate();
    }

    /// <summary>The result of a rewarded video: a watched one grants a free rescue.</summary>
    public void OnWatchVideoSuccess(bool result)
    {
        if (result) GamePlay.InstanceOrNull?.OnRescueDone(true);
    }
}
