namespace Tessera.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A picture drawn over the node's rect. Sprites are named; the host makes the pixels.</summary>
public sealed class Image : Component, IRaycastTarget, IGraphic, ICopyableComponent
{
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>For <see cref="ImageType.Filled"/>: the shown fraction from 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool PreserveAspect { get; set; }

    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    public Component CopyTo(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var copy = node.AddComponent<Image>();
        copy.Sprite = Sprite;
        copy.Color = Color;
        copy.RaycastTarget = RaycastTarget;
        copy.Type = Type;
        copy.FillAmount = FillAmount;
        copy.FillOrigin = FillOrigin;
        copy.PreserveAspect = PreserveAspect;
        copy.Enabled = Enabled;
        return copy;
    }
}
