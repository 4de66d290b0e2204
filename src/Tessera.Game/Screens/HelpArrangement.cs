using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Screens;

/// <summary>
/// What the help screens share on a wide window: rows of a list set out in two columns. Text
/// boxes keep their portrait sizes, so every text fits as it does on a tall window.
/// </summary>
public static class HelpArrangement
{
    /// <summary>Space between two columns of rows.</summary>
    public const float ColumnGap = 50f;

    /// <summary>
    /// Sets rows of one height out in two columns of the given width, the first column filled
    /// first, from <paramref name="top"/> down, centred on x = 0.
    /// </summary>
    public static void InTwoColumns(IReadOnlyList<Node> rows, float columnWidth, float rowHeight, float top)
    {
        var perColumn = (rows.Count + 1) / 2;
        for (var i = 0; i < rows.Count; i++)
        {
            var column = i / perColumn;
            var x = (column - 0.5f) * (columnWidth + ColumnGap);
            if (rows.Count == 1) x = 0;
            rows[i].LocalPosition = new Vector3(x, top - (rowHeight * ((i % perColumn) + 0.5f)), 0);
        }
    }

    /// <summary>How many rows the taller of the two columns holds.</summary>
    public static int TallerColumn(int rows) => (rows + 1) / 2;
}
