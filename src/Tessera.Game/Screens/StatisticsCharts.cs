using System.Numerics;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.History;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>A rectangle of a chart, by its centre and size in the plot's own units (origin at the plot's centre).</summary>
public readonly record struct ChartBox(Vector2 Centre, Vector2 Size);

/// <summary>A day's square of the strip and its shade (0 for none played).</summary>
public readonly record struct ChartDay(ChartBox Box, int Shade);

/// <summary>
/// Where the parts of the statistics charts go in a plot of a given size: pure geometry, so the
/// screen only paints what this works out.
/// </summary>
public static class StatisticsCharts
{
    /// <summary>The share of a bar's slot left empty between bars.</summary>
    public const float BarGap = 0.2f;

    /// <summary>Values from 0 to <paramref name="top"/> spread over the plot, the first at its left edge, the last at its right.</summary>
    public static IReadOnlyList<Vector2> LinePoints(IReadOnlyList<double> values, Vector2 plot, double top)
    {
        var points = new Vector2[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            var x = values.Count == 1 ? 0f : (-plot.X / 2f) + (plot.X * i / (values.Count - 1));
            points[i] = new Vector2(x, ValueY(values[i], plot, top));
        }
        return points;
    }

    /// <summary>The height in the plot of a value on an axis from 0 to <paramref name="top"/>.</summary>
    public static float ValueY(double value, Vector2 plot, double top) =>
        (-plot.Y / 2f) + (float)(plot.Y * Math.Clamp(top <= 0 ? 0 : value / top, 0, 1));

    /// <summary>One bar a value, standing on the plot's floor, side by side across its width.</summary>
    public static IReadOnlyList<ChartBox> Bars(IReadOnlyList<long> values, Vector2 plot, long top)
    {
        var bars = new ChartBox[values.Count];
        if (values.Count == 0) return bars;
        var slot = plot.X / values.Count;
        for (var i = 0; i < values.Count; i++)
        {
            var height = ValueY(values[i], plot, top) + (plot.Y / 2f);
            bars[i] = new ChartBox(
                new Vector2((-plot.X / 2f) + (slot * (i + 0.5f)), (-plot.Y / 2f) + (height / 2f)),
                new Vector2(slot * (1f - BarGap), height));
        }
        return bars;
    }

    /// <summary>
    /// The days in weeks: a column a week, oldest on the left, each column's days top to bottom,
    /// so the last day (today) is the bottom square of the right-hand column. Squares are square
    /// and as large as the plot allows.
    /// </summary>
    public static IReadOnlyList<ChartDay> DaySquares(IReadOnlyList<DayGames> days, Vector2 plot)
    {
        var columns = Math.Max(1, (days.Count + 6) / 7);
        var step = MathF.Min(plot.X / columns, plot.Y / 7f);
        var side = step * 0.84f;
        var left = -(columns * step) / 2f;
        var top = 7 * step / 2f;
        var busiest = days.Count == 0 ? 0 : days.Max(d => d.Games);
        var squares = new ChartDay[days.Count];
        for (var i = 0; i < days.Count; i++)
        {
            var centre = new Vector2(left + (step * ((i / 7) + 0.5f)), top - (step * ((i % 7) + 0.5f)));
            squares[i] = new ChartDay(new ChartBox(centre, new Vector2(side, side)), StatisticsData.ShadeOf(days[i].Games, busiest));
        }
        return squares;
    }
}

/// <summary>
/// The pictures of one chart, drawn as thin pixels and squares under its plot node: made as they
/// are first needed and kept for the next drawing, so a tab changed makes no new nodes.
/// </summary>
public sealed class ChartPlot : Component
{
    private readonly List<(Node Node, UIImageColor Colour, CanvasGroup Group)> _parts = [];
    private int _used;

    public Vector2 Size => Node.Size;

    /// <summary>Starts a drawing: the parts drawn since the last begin are given back.</summary>
    public void Begin() => _used = 0;

    /// <summary>Hides every part this drawing did not use.</summary>
    public void End()
    {
        for (var i = _used; i < _parts.Count; i++) _parts[i].Node.SetActive(false);
    }

    public void Box(ChartBox box, string colorTag, float alpha = 1f) => Part(box.Centre, box.Size, 0f, colorTag, alpha);

    /// <summary>A straight line from one point to another, <paramref name="thickness"/> wide.</summary>
    public void Segment(Vector2 from, Vector2 to, float thickness, string colorTag)
    {
        var d = to - from;
        Part((from + to) / 2f, new Vector2(d.Length() + (thickness * 0.5f), thickness), MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, colorTag, 1f);
    }

    public void Polyline(IReadOnlyList<Vector2> points, float thickness, string colorTag)
    {
        for (var i = 1; i < points.Count; i++) Segment(points[i - 1], points[i], thickness, colorTag);
        if (points.Count == 1) Part(points[0], new Vector2(thickness * 3f, thickness * 3f), 0f, colorTag, 1f);
    }

    private void Part(Vector2 centre, Vector2 size, float degrees, string colorTag, float alpha)
    {
        if (_used == _parts.Count)
        {
            var image = Ui.Image(Node, "Part", SpriteNames.Pixel, Vector2.Zero, Vector2.One, colorTag);
            _parts.Add((image.Node, image.Node.GetComponent<UIImageColor>()!, image.Node.AddComponent<CanvasGroup>()));
        }
        var (node, colour, group) = _parts[_used++];
        node.SetActive(true);
        node.LocalPosition = new Vector3(centre, 0);
        node.Size = size;
        node.LocalRotation = degrees;
        group.Alpha = alpha;
        if (colour.UIColorTag != colorTag)
        {
            colour.UIColorTag = colorTag;
            colour.UpdateImageUI();
        }
    }
}
