using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Content;

namespace Tessera.Game.Screens;

/// <summary>The developer menu: a tool for the people making the game, so its labels stay in English.</summary>
public static class DeveloperTemplates
{
    private const float WindowHeight = 1160f;

    public static Node DeveloperMenu(World world)
    {
        var (screen, window) = Ui.Dialog(world, Ads.DeveloperMenu.ScreenName, new Vector2(900, WindowHeight), null);
        var menu = screen.AddComponent<DeveloperMenu>();
        Ui.CloseButton(window, menu.OnCloseButtonPressed);
        Ui.Label(window, "Title", null, new Vector2(0, (WindowHeight / 2f) - 110), new Vector2(560, 110), 72f, ColorTags.Title, bold: true, text: "Developer");

        var doubles = Row(window, "btn-double-powerups", 290, "Double powerups", menu.ToggleDoublePowerupSpawn);
        menu.doublePowerupSpawn = Indicator(doubles);
        Row(window, "btn-add-coins", 120, "Add " + Ads.DeveloperMenu.AddedCoins + " coins", menu.AddCoins, icon: "coin");
        Row(window, "btn-mediation-test", -50, "Advert test screen", menu.ShowMediationTestSuite, icon: SpriteNames.IconVideo);
        var ads = Row(window, "btn-toggle-ads", -220, Ads.DeveloperMenu.DisableAdsText, menu.ToggleAds);
        menu.ToggleAdsImage = Indicator(ads);
        menu.ToggleAdsText = ads.Node.Find("Label")!.GetComponent<Text>();
        var wheel = Row(window, "btn-reset-wheel", -390, "Free spin now", menu.ResetFortuneWheelCountdown, icon: SpriteNames.IconWheel);
        wheel.Node.AddComponent<CanvasGroup>();
        menu.resetFortuneWheelButton = wheel;
        return screen;
    }

    /// <summary>A wide button with a fixed English label, and room on its left for an icon or a switch light.</summary>
    private static Button Row(Node window, string name, float y, string label, Action onClick, string? icon = null)
    {
        var button = Ui.Button(window, name, new Vector2(0, y), new Vector2(760, 140), ColorTags.Accent2, null, onClick);
        if (icon != null)
            Ui.Image(button.Node, "Icon", icon, new Vector2(-300, 4), new Vector2(76, 76), icon == SpriteNames.Coin ? null : ColorTags.IconOnAccent);
        Ui.Label(button.Node, "Label", null, new Vector2(60, 6), new Vector2(560, 96), 52f, ColorTags.TextOnAccent, bold: true, text: label);
        return button;
    }

    /// <summary>The round light that shows a switch's state; its colour is set by the menu, not the theme.</summary>
    private static Image Indicator(Button button) =>
        Ui.Image(button.Node, "Switch", SpriteNames.Circle, new Vector2(-300, 4), new Vector2(64, 64), color: Color.White);
}
