using Tessera.Engine;
using Tessera.Engine.Resources;

namespace Tessera.Game.Presentation;

/// <summary>
/// The two colour themes. The dark one is deep navy ink with vivid accents; the light one is warm
/// paper with the same accents a shade deeper, so white text on buttons keeps its contrast on
/// both. Every tag the screens use has a colour in both themes.
/// </summary>
public static class ThemeAssets
{
    /// <summary>The colour tags the screen templates use.</summary>
    public static IReadOnlyList<string> Tags { get; } = Array.AsReadOnly<string>(
    [
        "bg", "bg-glow", "panel", "panel-alt", "backdrop", "text-primary", "text-secondary", "text-on-accent",
        "title", "accent", "accent-2", "danger", "icon", "icon-on-accent", "toggle-on", "toggle-off", "divider",
        "board", "cell-empty", "hud", "coin-text",
    ]);

    public static void RegisterAll(ResourceRegistry resources)
    {
        resources.RegisterAsset(UIThemeManager.DarkThemeName, Dark());
        resources.RegisterAsset(UIThemeManager.LightThemeName, Light());
    }

    public static UITheme Dark() => Build(UIThemeManager.DarkThemeName,
    [
        ("bg", Hex(0x0E1630)),
        ("bg-glow", Hex(0x3D5AFE, 0.22f)),
        ("panel", Hex(0x1A2447)),
        ("panel-alt", Hex(0x243159)),
        ("backdrop", Hex(0x04070F, 0.72f)),
        ("text-primary", Hex(0xF2F5FF)),
        ("text-secondary", Hex(0xA8B3D6)),
        ("text-on-accent", Hex(0xFFFFFF)),
        ("title", Hex(0xFFD166)),
        ("accent", Hex(0x6C63FF)),
        ("accent-2", Hex(0x119C9C)),
        ("danger", Hex(0xF0445F)),
        ("icon", Hex(0xC9D2F2)),
        ("icon-on-accent", Hex(0xFFFFFF)),
        ("toggle-on", Hex(0x1B9D6E)),
        ("toggle-off", Hex(0x4A5578)),
        ("divider", Hex(0xFFFFFF, 0.10f)),
        ("board", Hex(0x131C3D)),
        ("cell-empty", Hex(0x222D57)),
        ("hud", Hex(0x141D3B, 0.92f)),
        ("coin-text", Hex(0xFFD166)),
    ]);

    public static UITheme Light() => Build(UIThemeManager.LightThemeName,
    [
        ("bg", Hex(0xFBF5E9)),
        ("bg-glow", Hex(0xFFB36B, 0.26f)),
        ("panel", Hex(0xFFFDF8)),
        ("panel-alt", Hex(0xF2E9D8)),
        ("backdrop", Hex(0x2A2118, 0.55f)),
        ("text-primary", Hex(0x29233A)),
        ("text-secondary", Hex(0x6C6478)),
        ("text-on-accent", Hex(0xFFFFFF)),
        ("title", Hex(0xA35F00)),
        ("accent", Hex(0x5246E0)),
        ("accent-2", Hex(0x0A8585)),
        ("danger", Hex(0xD93652)),
        ("icon", Hex(0x4A4560)),
        ("icon-on-accent", Hex(0xFFFFFF)),
        ("toggle-on", Hex(0x17925F)),
        ("toggle-off", Hex(0x9A927F)),
        ("divider", Hex(0x3A2F1E, 0.12f)),
        ("board", Hex(0xDCCDB0)),
        ("cell-empty", Hex(0xEFE6D3)),
        ("hud", Hex(0xF3EADA, 0.95f)),
        ("coin-text", Hex(0xA35F00)),
    ]);

    private static Color Hex(uint rgb, float alpha = 1f) => Color.FromHex(rgb, alpha);

    private static UITheme Build(string name, (string Tag, Color Color)[] entries) =>
        new() { Name = name, UIStyle = entries.Select(e => new UIThemeTag(e.Tag, e.Color)).ToList() };
}
