using System.Globalization;
using System.Text;
using Tessera.Game.Core;

namespace Tessera.Game.Shapes;

// The waiting shapes of a saved session.
public sealed partial class BlockShapeSpawner
{
    /// <summary>The shape id waiting in each active container, -1 for an empty one, joined by ",".</summary>
    public string GetAllOnBoardShapeNames() => JoinWaiting(static shape => shape.ShapeID);

    /// <summary>The colour of the shape waiting in each active container, -1 for an empty one, joined by ",".</summary>
    public string GetAllOnBoardShapeColors() =>
        JoinWaiting(static shape => Extentions.TryParseInt(shape.blockImage ?? "") is var c and > 0 ? c : -1);

    private string JoinWaiting(Func<ShapeInfo, int> field)
    {
        var names = new StringBuilder();
        foreach (var container in ShapeContainers)
        {
            if (!container.ActiveSelf || container.IsDestroyed) continue;
            if (ShapeIn(container) is { } shape) names.Append(CultureInfo.InvariantCulture, $"{field(shape)},");
            else names.Append("-1,");
        }
        if (names.Length > 0) names.Length--;
        return names.ToString();
    }

    /// <summary>
    /// Puts the saved shapes back, the i-th id into the i-th container, in the saved colours (both
    /// lists "," separated). A list with any field that is not a number restores nothing; -1 (or
    /// an id the game does not offer) leaves its container empty.
    /// </summary>
    public void SetupPreviousSessionShapes(string shapeIds, string shapeColours)
    {
        var fields = shapeIds.Split(',');
        var ids = new int[fields.Length];
        for (var i = 0; i < fields.Length; i++)
            if (!int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out ids[i])) return;
        var colours = shapeColours.Split(',');
        for (var i = 0; i < ids.Length && i < ShapeContainers.Length; i++)
        {
            if (ids[i] < 0) continue;
            CreateShapeWithID(ShapeContainers[i], ids[i]);
            if (i < colours.Length && ShapeIn(ShapeContainers[i]) is { } shape) Recolour(shape, Extentions.TryParseInt(colours[i]));
        }
    }

    /// <summary>Gives a restored shape the colour it had; a colour the game has no sprite for leaves the one it got.</summary>
    private void Recolour(ShapeInfo shape, int colour)
    {
        var sprite = colour > 0 ? Array.Find(shapeColors, s => Extentions.TryParseInt(s) == colour) : null;
        if (sprite == null) return;
        foreach (var img in shape.Node.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true))
            if (img.Sprite != null && Extentions.TryParseInt(img.Sprite) > 0) img.Sprite = sprite;
        shape.TakeAnchor();
    }
}
