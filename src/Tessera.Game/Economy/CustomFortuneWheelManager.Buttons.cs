using Tessera.Engine.UI;

namespace Tessera.Game.Economy;

public sealed partial class CustomFortuneWheelManager
{
    public const float DisabledAlpha = 0.5f;

    /// <summary>
    /// The free button while a free turn is available; otherwise the paid button, usable when no
    /// spin runs and the balance covers a turn; with paid turns off, the free button greyed out.
    /// Nothing is usable from the start of a spin until its prize is accepted.
    /// </summary>
    public void ShowTurnButtons()
    {
        if (isFreeTurnAvailable)
        {
            ShowFreeTurnButton();
            if (_isStarted || IsRewardPending) DisableFreeTurnButton();
            else EnableFreeTurnButton();
        }
        else if (IsPaidTurnEnabled)
        {
            ShowPaidTurnButton();
            if (_isStarted || IsRewardPending || _currentCoinsAmount < TurnCost) DisablePaidTurnButton();
            else EnablePaidTurnButton();
        }
        else
        {
            ShowFreeTurnButton();
            DisableFreeTurnButton();
        }
        if (CloseButton == null) return;
        if (_isStarted || IsRewardPending) DisableButton(CloseButton);
        else EnableButton(CloseButton);
    }

    public void ShowFreeTurnButton()
    {
        FreeTurnButton?.Node.SetActive(true);
        PaidTurnButton?.Node.SetActive(false);
    }

    public void ShowPaidTurnButton()
    {
        PaidTurnButton?.Node.SetActive(true);
        FreeTurnButton?.Node.SetActive(false);
    }

    /// <summary>Clickable and fully opaque.</summary>
    public void EnableButton(Button? button) => SetUsable(button, true);

    /// <summary>Not clickable and half transparent.</summary>
    public void DisableButton(Button? button) => SetUsable(button, false);

    public void EnableFreeTurnButton() => EnableButton(FreeTurnButton);

    public void DisableFreeTurnButton() => DisableButton(FreeTurnButton);

    public void EnablePaidTurnButton() => EnableButton(PaidTurnButton);

    public void DisablePaidTurnButton() => DisableButton(PaidTurnButton);

    private static void SetUsable(Button? button, bool usable)
    {
        if (button == null) return;
        button.Interactable = usable;
        var alpha = usable ? 1f : DisabledAlpha;
        // The button's colour belongs to the theme, so the fade goes through its group when it has one.
        if (button.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
        else if (button.GetComponent<Image>() is { } image) image.Color = Tessera.Engine.Color.White.WithAlpha(alpha);
    }
}
