/*
 * Builds the dark and light colour tables and registers them as resources under the two names that
 * UIThemeManager loads by. The manager keeps the loaded theme, and ThemeColour components look
 * their tag up in it through TryGetColor. The tables share no fallback, so a tag has to be listed
 * in both.
 */
using Tessera.Engine;
using Tessera.Engine.Resources;
using Tessera.Game.Content;

namespace Tessera.Game.Presentation;

/// <summary>
/// The two colour themes. The dark one is deep navy ink with vivid accents; the light one is warm
/// paper with the same accents a shade deeper, so white text on buttons keeps its contrast on
/// both. Every tag the screens use has a colour in both themes.
/// </summary>
public static class ThemeAssets
{
    /// <summary>The colour tags the screen templates use.</summary>
    public static IReadOnlyList<string> Tags => ColorTags.All;

    /// <summary>
    /// Must run before a UIThemeManager is enabled, because the manager loads its theme by name at
    /// that moment.
    /// </summary>
    public static void RegisterAll(ResourceRegistry resources)
    {
        resources.RegisterAsset(UIThemeManager.DarkThemeName, Dark());
        resources.RegisterAsset(UIThemeManager.LightThemeName, Light());
    }

    /// <summary>
    /// A tag missing here makes Recolour return early, so after a switch from light its graphic
    /// would keep the light colour.
    /// </summary>
    public static UITheme Dark() => Build(UIThemeManager.DarkThemeName,
    [
        (ColorTags.Bg, Hex(0x0E1630)),
        (ColorTags.BgGlow, Hex(0x3D5AFE, 0.22f)),
        (ColorTags.Panel, Hex(0x1A2447)),
        (ColorTags.PanelAlt, Hex(0x243159)),
        (ColorTags.Backdrop, Hex(0x04070F, 0.72f)),
        (ColorTags.TextPrimary, Hex(0xF2F5FF)),
        (ColorTags.TextSecondary, Hex(0xA8B3D6)),
        (ColorTags.TextOnAccent, Hex(0xFFFFFF)),
        (ColorTags.Title, Hex(0xFFD166)),
        (ColorTags.Accent, Hex(0x6C63FF)),
        (ColorTags.Accent2, Hex(0x119C9C)),
        (ColorTags.Danger, Hex(0xF0445F)),
        (ColorTags.Icon, Hex(0xC9D2F2)),
        (ColorTags.IconOnAccent, Hex(0xFFFFFF)),
        (ColorTags.ToggleOn, Hex(0x1B9D6E)),
        (ColorTags.ToggleOff, Hex(0x4A5578)),
        (ColorTags.Divider, Hex(0xFFFFFF, 0.10f)),
        (ColorTags.Board, Hex(0x131C3D)),
        (ColorTags.CellEmpty, Hex(0x222D57)),
        (ColorTags.Hud, Hex(0x141D3B, 0.92f)),
        (ColorTags.CoinText, Hex(0xFFD166)),
        (ColorTags.BombMarkGlow, Hex(0xFF9A3D)),
    ]);

    /// <summary>
    /// Carries the same tags as Dark. Divider turns from faint white to faint brown, since white
    /// would hardly show on paper, while TextOnAccent and IconOnAccent stay white.
    /// </summary>
    public static UITheme Light() => Build(UIThemeManager.LightThemeName,
    [
        (ColorTags.Bg, Hex(0xFBF5E9)),
        (ColorTags.BgGlow, Hex(0xFFB36B, 0.26f)),
        (ColorTags.Panel, Hex(0xFFFDF8)),
        (ColorTags.PanelAlt, Hex(0xF2E9D8)),
        (ColorTags.Backdrop, Hex(0x2A2118, 0.55f)),
        (ColorTags.TextPrimary, Hex(0x29233A)),
        (ColorTags.TextSecondary, Hex(0x6C6478)),
        (ColorTags.TextOnAccent, Hex(0xFFFFFF)),
        (ColorTags.Title, Hex(0xA35F00)),
        (ColorTags.Accent, Hex(0x5246E0)),
        (ColorTags.Accent2, Hex(0x0A8585)),
        (ColorTags.Danger, Hex(0xD93652)),
        (ColorTags.Icon, Hex(0x4A4560)),
        (ColorTags.IconOnAccent, Hex(0xFFFFFF)),
        (ColorTags.ToggleOn, Hex(0x17925F)),
        (ColorTags.ToggleOff, Hex(0x9A927F)),
        (ColorTags.Divider, Hex(0x3A2F1E, 0.12f)),
        (ColorTags.Board, Hex(0xDCCDB0)),
        (ColorTags.CellEmpty, Hex(0xEFE6D3)),
        (ColorTags.Hud, Hex(0xF3EADA, 0.95f)),
        (ColorTags.CoinText, Hex(0xA35F00)),
        (ColorTags.BombMarkGlow, Hex(0xE2551B)),
    ]);

    /// <summary>
    /// Opacity is passed apart from the colour digits: Hex(0x04070F, 0.72f) is a 72 % opaque
    /// backdrop, and leaving alpha out gives a solid colour.
    /// </summary>
    private static Color Hex(uint rgb, float alpha = 1f) => Color.FromHex(rgb, alpha);

    /// <summary>
    /// Keeps the entries in table order, which matters because TryGetColor returns the first match:
    /// a second entry for a tag would have no effect. Each call makes a new theme with its own
    /// list.
    /// </summary>
    private static UITheme Build(string name, (string Tag, Color Color)[] entries) =>
        new() { Name = name, UIStyle = entries.Select(e => new UIThemeTag(e.Tag, e.Color)).ToList() };
}
