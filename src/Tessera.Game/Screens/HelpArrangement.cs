using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Screens;

/// <summary>
/// What the help screens share on a wide window: a dialog drawn wider than tall, and rows of a
/// list set out in two columns. Text boxes keep their portrait sizes, so every text fits as it does
/// on a tall window.
/// </summary>
public static class HelpArrangement
{
    /// <summary>Space between two columns of rows.</summary>
    public const float ColumnGap = 50f;

    /// <summary>
    /// Gives a dialog's window a new size from the one its template built: the panel fills it, the
    /// title stays across its top and the close cross in its corner.
    /// </summary>
    public static void ResizeWindow(Node window, Vector2 size, Node? close)
    {
        var grow = size - window.Size;
        window.Size = size;
        // The parts Ui.Dialog builds every dialog with.
        GrowPanel(window, "Panel", grow);
        if (window.Find("Title") is { } title)
        {
            title.LocalPosition += new Vector3(0, grow.Y / 2f, 0);
            title.Size = title.Size with { X = title.Size.X + grow.X };
        }
        if (close != null) close.LocalPosition += new Vector3(grow.X / 2f, grow.Y / 2f, 0);
    }

    /// <summary>A panel of Ui.Panel, and the soft shadow drawn under it, made larger (or smaller) by <paramref name="grow"/>.</summary>
    public static void GrowPanel(Node parent, string name, Vector2 grow)
    {
        foreach (var part in new[] { parent.Find(name), parent.Find(name + ShadowSuffix) })
            if (part != null) part.Size += grow;
    }

    /// <summary>The name Ui.Panel gives a panel's shadow after the panel's own.</summary>
    public const string ShadowSuffix = "-Shadow";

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
