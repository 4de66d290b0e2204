/*
 * Gives a SwitchButton the parts that depend on one display option: its button, image and sprites,
 * the current state, and the change subscription. A press only toggles the option in
 * DisplayOptions.
 */
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>A settings toggle of one of the display options: reduce motion or larger text.</summary>
public sealed class DisplayOptionButton : SwitchButton
{
    public DisplayOption option;
    public Button? btnOption;
    public Image? btnOptionImage;
    public string offSprite = "";
    public string onSprite = "";

    protected override Button? ClickTarget => btnOption;
    protected override Image? IconImage => btnOptionImage;
    protected override string OnSprite => onSprite;
    protected override string OffSprite => offSprite;

    protected override bool CurrentState() => WorldManagers.Of<DisplayOptions>(World).IsOn(option);

    protected override void Subscribe(Action<bool> handler) => WorldManagers.Of<DisplayOptions>(World).Subscribe(option, handler);

    /// <summary>
    /// OrNull finds the manager without creating one, so a switch that goes away after its manager
    /// does not bring a new one to life just to unsubscribe.
    /// </summary>
    protected override void Unsubscribe(Action<bool> handler) => WorldManagers.OrNull<DisplayOptions>(World)?.Unsubscribe(option, handler);

    protected override void OnPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        DisplayOptions.Instance.Toggle(option);
    }
}
