using System.Numerics;

namespace Tessera.Desktop.Text;

/// <summary>A text laid out in its box: the size it is drawn at, its lines and their widths.</summary>
public sealed record FittedText(float PixelSize, IReadOnlyList<string> Lines, IReadOnlyList<float> Widths)
{
    public float Widest => Widths.Count == 0 ? 0 : Widths.Max();

    public float Height => Lines.Count * PixelSize * FontLibrary.LineSpacing;

    /// <summary>The drawn size as a share of the asked one: 1 when the text fits as asked.</summary>
    public float Shrink(float requested) => requested <= 0 ? 1f : PixelSize / requested;
}

/// <summary>
/// Fits a text into its box: wrapped at the box's width when it wraps, then, when it may shrink,
/// made smaller step by step until it fits or reaches half its size. Pure layout on a measure,
/// so the window and the tests lay text out alike.
/// </summary>
public static class TextFit
{
    /// <summary>Each step of shrinking takes this share of the size before it.</summary>
    public const float ShrinkStep = Tessera.Engine.UI.Text.ShrinkStep;

    /// <summary>A text shrinks no further than this share of its size.</summary>
    public const float SmallestShare = 0.5f;

    public static FittedText Fit(string content, Vector2 box, float pixelSize, bool wrap, bool autoSize, Func<string, float, float> measure)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(measure);
        var size = pixelSize;
        List<string> lines;
        while (true)
        {
            var at = size;
            lines = wrap && box.X > 1 ? [.. TextWrap.Wrap(content, box.X, s => measure(s, at))] : [.. content.Split('\n')];
            var widest = lines.Count == 0 ? 0 : lines.Max(l => measure(l, at));
            var height = lines.Count * at * FontLibrary.LineSpacing;
            var fits = widest <= box.X + 0.5f && (height <= box.Y + 0.5f || box.Y <= 1);
            if (fits || !autoSize || size <= pixelSize * SmallestShare) break;
            size *= ShrinkStep;
        }
        var drawn = size;
        return new FittedText(drawn, lines, [.. lines.Select(l => measure(l, drawn))]);
    }
}
