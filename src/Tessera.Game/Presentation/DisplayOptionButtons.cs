/*
 * Two settings buttons that differ only in which switch of DisplayOptions they show and flip. Each
 * supplies its button, image, sprites and event to SwitchButton, and holds no on/off state of its
 * own. A press changes the switch in DisplayOptions, and the subscribed handler is how a button
 * learns of the new value.
 */
using Tessera.Engine.UI;
using Tessera.Game.Screens;

namespace Tessera.Game.Presentation;

/// <summary>The reduce-motion toggle of the settings.</summary>
public sealed class ReduceMotionButton : SwitchButton
{
    public Button? btnReduceMotion;
    public Image? btnReduceMotionImage;
    public string reduceMotionOffSprite = "";
    public string reduceMotionOnSprite = "";

    protected override Button? ClickTarget => btnReduceMotion;
    protected override Image? IconImage => btnReduceMotionImage;
    protected override string OnSprite => reduceMotionOnSprite;
    protected override string OffSprite => reduceMotionOffSprite;

    /// <summary>
    /// Read from the manager on each call, so a change made elsewhere is seen too.
    /// </summary>
    protected override bool CurrentState() => WorldManagers.Of<DisplayOptions>(World).isReduceMotionEnabled;

    protected override void Subscribe(Action<bool> handler) => WorldManagers.Of<DisplayOptions>(World).ReduceMotionChanged += handler;

    protected override void Unsubscribe(Action<bool> handler)
    {
        // With no manager left in the world there is no event to detach from, so this does
        // nothing.
        if (WorldManagers.OrNull<DisplayOptions>(World) is { } manager) manager.ReduceMotionChanged -= handler;
    }

    protected override void OnPressed()
    {
        // A press the input manager refuses ends here, with neither the click sound nor the
        // toggle.
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
        DisplayOptions.Instance.ToggleReduceMotion();
    }
}

/// <summary>The larger-text toggle of the settings.</summary>
public sealed class LargerTextButton : SwitchButton
{
    public Button? btnLargerText;
    public Image? btnLargerTextImage;
    public string largerTextOffSprite = "";
    public string largerTextOnSprite = "";

    protected override Button? ClickTarget => btnLargerText;
    protected override Image? IconImage => btnLargerTextImage;
    protected override string OnSprite => largerTextOnSprite;
    protected override string OffSprite => largerTextOffSprite;

    protected override bool CurrentState() => WorldManagers.Of<DisplayOptions>(World).isLargerTextEnabled;

    protected override void Subscribe(Action<bool> handler) => WorldManagers.Of<DisplayOptions>(World).LargerTextChanged += handler;

    protected override void Unsubscribe(Action<bool> handler)
    {
        // Detaches from the same event that Subscribe used; the two must stay paired.
        if (WorldManagers.OrNull<DisplayOptions>(World) is { } manager) manager.LargerTextChanged -= handler;
    }

    protected override void OnPressed()
    {
        // Asked before anything else, so a refused press leaves the text size unchanged and stays
        // silent.
        if (!InputManager.Instance.canInput(0.25f, true)) return;
        AudioManager.Instance.PlayButtonClickSound();
        DisplayOptions.Instance.ToggleLargerText();
    }
}
