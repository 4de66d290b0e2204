using Tessera.Engine;

namespace Tessera.Game.Presentation;

/// <summary>One colour of a theme, named by the tag that texts and images carry.</summary>
public sealed record UIThemeTag(string tagName, Color UIColor);

/// <summary>A colour theme: a table from colour tags to colours. When a tag appears twice, the
/// first entry wins.</summary>
public sealed class UITheme
{
    public string Name { get; init; } = "";

    public List<UIThemeTag> UIStyle { get; init; } = [];

    /// <summary>The colour of the first entry named <paramref name="tag"/> (exact comparison).</summary>
    public bool TryGetColor(string tag, out Color color)
    {
        foreach (var entry in UIStyle)
        {
            if (!string.Equals(entry.tagName, tag, StringComparison.Ordinal)) continue;
            color = entry.UIColor;
            return true;
        }
        color = default;
        return false;
    }
}
