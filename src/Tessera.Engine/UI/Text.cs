namespace Tessera.Engine.UI;

public enum TextAlign { Left, Center, Right }

public enum TextVAlign { Top, Middle, Bottom }

/// <summary>A label drawn inside the node's rect.</summary>
public sealed class Text : Component, IRaycastTarget, IGraphic, ICopyableComponent
{
    public string Content { get; set; } = "";

    private float _fontSize = 48f;

    /// <summary>
    /// Height of a line in canvas units, as drawn: the size given, times the world's
    /// <see cref="World.TextScale"/>. A text that then outgrows its box shrinks back to fit as
    /// <see cref="AutoSize"/> allows.
    /// </summary>
    public float FontSize
    {
        get => Node == null ? _fontSize : _fontSize * Node.World.TextScale;
        set => _fontSize = value;
    }

    /// <summary>The size the text was given, whatever the world's text scale.</summary>
    public float GivenFontSize => _fontSize;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Bold { get; set; }

    /// <summary>A rim drawn around the glyphs, for text that floats over light and dark alike; transparent draws none.</summary>
    public Color Outline { get; set; } = Color.Clear;

    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (down to half) until the text fits the rect.</summary>
    public bool AutoSize { get; set; } = true;

    /// <summary>Each step a text too large for its box shrinks by, where it may: this share of the size before it.</summary>
    public const float ShrinkStep = 0.92f;

    /// <summary>
    /// Another content that takes turns with this one in the same place (an instruction in the
    /// words of the mouse and of the keys): an auto-sized text is drawn at the size at which both
    /// fit, so a switch between them changes the words but not their size.
    /// </summary>
    public string? SizeLike { get; set; }

    public bool RaycastTarget { get; set; }

    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    public Component CopyTo(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var copy = node.AddComponent<Text>();
        copy.Content = Content;
        copy.FontSize = _fontSize;
        copy.Color = Color;
        copy.Align = Align;
        copy.VAlign = VAlign;
        copy.Bold = Bold;
        copy.Outline = Outline;
        copy.Wrap = Wrap;
        copy.AutoSize = AutoSize;
        copy.SizeLike = SizeLike;
        copy.RaycastTarget = RaycastTarget;
        copy.Enabled = Enabled;
        return copy;
    }
}
