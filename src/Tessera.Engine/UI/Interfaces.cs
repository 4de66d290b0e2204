namespace Tessera.Engine.UI;

/// <summary>A component that can be hit by the pointer.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
}

/// <summary>Something drawn with a colour, for colour and fade tweens.</summary>
public interface IGraphic
{
    Color Color { get; set; }
    float Alpha { get; set; }
}
