using Tessera.Engine.UI;

namespace Tessera.Game.Presentation;

/// <summary>Colours a text from the current theme by its colour tag, and follows theme changes.</summary>
public sealed class UIFontColor() : ThemeColour<Text>(nameof(UpdateFontUI))
{
    public Text? currentText { get => Target; set => Target = value; }

    public void UpdateFontUI() => Recolour();
}
