/*
 * Feeds the dark theme's state, event and pictures to the shared toggle base; a press only asks
 * the manager to toggle, leaving the icon to the ThemeChanged handler.
 */
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The dark/light toggle. Unlike the other buttons it plays no click.</summary>
public sealed class ThemeButton : SwitchButton
{
    /// <summary>
    /// When null, the base binds the Button found on this component's own node.
    /// </summary>
    public Button? btnTheme;
    public Image? btnThemeImage;
    public string nightModeOffSprite = "";
    public string nightModeOnSprite = "";

    protected override Button? ClickTarget => btnTheme;
    protected override Image? IconImage => btnThemeImage;
    protected override string OnSprite => nightModeOnSprite;
    protected override string OffSprite => nightModeOffSprite;

    protected override bool CurrentState() => WorldManagers.Of<UIThemeManager>(World).isDarkThemeEnabled;

    protected override void Subscribe(Action<bool> handler) => WorldManagers.Of<UIThemeManager>(World).ThemeChanged += handler;

    protected override void Unsubscribe(Action<bool> handler)
    {
        // Looked up with OrNull, unlike in Subscribe, so disabling with no manager present skips
        // the detach.
        if (WorldManagers.OrNull<UIThemeManager>(World) is { } manager) manager.ThemeChanged -= handler;
    }

    protected override void OnPressed()
    {
        // A press while input is barred is dropped, not queued.
        if (!InputManager.Instance.canInput()) return;
        UIThemeManager.Instance.ToggleThemeStatus();
    }
}
