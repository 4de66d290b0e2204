namespace Tessera.Game.Content;

/// <summary>
/// The colour tags the screens paint with. Each theme gives every tag a colour; a tag a theme does
/// not have leaves its picture or text in the colour it was made with.
/// </summary>
public static class ColorTags
{
    public const string Bg = "bg";
    public const string BgGlow = "bg-glow";
    public const string Panel = "panel";
    public const string PanelAlt = "panel-alt";
    public const string Backdrop = "backdrop";
    public const string TextPrimary = "text-primary";
    public const string TextSecondary = "text-secondary";
    public const string TextOnAccent = "text-on-accent";
    public const string Title = "title";
    public const string Accent = "accent";
    public const string Accent2 = "accent-2";
    public const string Danger = "danger";
    public const string Icon = "icon";
    public const string IconOnAccent = "icon-on-accent";
    public const string ToggleOn = "toggle-on";
    public const string ToggleOff = "toggle-off";
    public const string Divider = "divider";
    public const string Board = "board";
    public const string CellEmpty = "cell-empty";
    public const string Hud = "hud";
    public const string CoinText = "coin-text";

    /// <summary>The warm light of a bomb mark's ring and spark: it must stand out on an empty cell.</summary>
    public const string BombMarkGlow = "bomb-mark-glow";

    /// <summary>Every tag a theme must colour.</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly<string>(
    [
        Bg, BgGlow, Panel, PanelAlt, Backdrop, TextPrimary, TextSecondary, TextOnAccent, Title, Accent, Accent2, Danger, Icon,
        IconOnAccent, ToggleOn, ToggleOff, Divider, Board, CellEmpty, Hud, CoinText, BombMarkGlow,
    ]);
}
