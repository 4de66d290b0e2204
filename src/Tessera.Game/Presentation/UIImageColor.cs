using Tessera.Engine.UI;

namespace Tessera.Game.Presentation;

/// <summary>Colours an image from the current theme by its colour tag, and follows theme changes.</summary>
public sealed class UIImageColor() : ThemeColour<Image>(nameof(UpdateImageUI))
{
    public Image? currentImage { get => Target; set => Target = value; }

    public void UpdateImageUI() => Recolour();
}
