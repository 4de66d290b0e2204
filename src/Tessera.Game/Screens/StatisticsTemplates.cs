using System.Numerics;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The statistics screen on the 1080 × 1920 canvas (y up, origin at the centre), and its wide arrangement.</summary>
public static class StatisticsTemplates
{
    private static readonly Vector2 TabSize = new(320, 80);
    private static readonly Vector2 ChartSize = new(520, 340);
    private static readonly Vector2 ListSize = new(1020, 540);
    private const float RowStep = 68f;

    public static Node Statistics(World world)
    {
        var screen = new Node(world, ScreenNames.Statistics) { Size = Ui.Canvas };
        var stats = screen.AddComponent<Statistics>();
        Ui.Fill(screen, "Background", ColorTags.Bg);
        Ui.Label(screen, Ui.DialogParts.Title, "txt-statistics", new Vector2(0, 860), new Vector2(700, 110), 72f, ColorTags.Title, bold: true);
        var close = Ui.IconButton(screen, Ui.DialogParts.Close, new Vector2(450, 860), 104, ColorTags.Danger, SpriteNames.IconClose, stats.OnCloseButtonPressed);
        FocusNotFirst.On(close);
        var cross = close.Node;
        stats.unreadableNotice = Ui.Label(screen, "txt-unreadable", "txt-stats-unreadable", new Vector2(0, 770), new Vector2(1000, 56), 34f, ColorTags.Danger, bold: true);
        stats.unreadableNotice.Node.SetActive(false);

        var tabs = Ui.Node(screen, "Tabs", new Vector2(0, 645), new Vector2(1020, 170));
        for (var i = 0; i < Screens.Statistics.Tabs.Count; i++)
        {
            var tab = i;
            var mode = Screens.Statistics.Tabs[i];
            var at = new Vector2(((i % 3) - 1) * 340, i < 3 ? 45 : -45);
            var button = Ui.Button(tabs, $"tab-{i}", at, TabSize, ColorTags.PanelAlt, mode is { } m ? ModeTemplates.NameTag(m) : "txt-stats-all",
                () => stats.OnTabPressed(tab), textColorTag: ColorTags.TextPrimary, fontSize: 38f);
            if (i == 0) FocusDefault.On(button);
            stats.tabButtons.Add(button);
        }

        var figures = Ui.Node(screen, "Figures", new Vector2(0, 448), new Vector2(1020, 210));
        Card(figures, figures.Size);
        for (var i = 0; i < Screens.Statistics.FigureTags.Count; i++)
        {
            var first = i < 4;
            var x = first ? (i - 1.5f) * 255f : (i - 5) * 340f;
            var y = first ? 50f : -50f;
            var cell = Ui.Node(figures, $"figure-{i}", new Vector2(x, y), new Vector2(250, 100));
            Ui.Label(cell, "Label", Screens.Statistics.FigureTags[i], new Vector2(0, 22), new Vector2(250, 66), 26f, ColorTags.TextSecondary);
            stats.figureValues.Add(Ui.Label(cell, "Value", null, new Vector2(0, -32), new Vector2(240, 56), 44f, ColorTags.TextPrimary, bold: true));
        }

        var charts = Ui.Node(screen, "Charts", new Vector2(0, -5), new Vector2(1060, 700));
        stats.scoresChart = Chart(charts, "chart-scores", new Vector2(-265, 175), "txt-stats-chart-scores", new Vector2(360, 200), axisCaption: true);
        stats.histogramChart = Chart(charts, "chart-histogram", new Vector2(265, 175), "txt-stats-chart-histogram", new Vector2(360, 200));
        stats.daysChart = Chart(charts, "chart-days", new Vector2(-265, -185), "txt-stats-chart-days", new Vector2(460, 200), valueAxis: false);
        stats.powerupsChart = Chart(charts, "chart-powerups", new Vector2(265, -185), "txt-stats-chart-powerups", new Vector2(360, 180), endLabels: false);
        PowerupIcons(stats.powerupsChart);

        var list = List(screen, stats);

        TwoWay.On(screen, canvas =>
        {
            var half = MenuArrangement.HalfCentre(canvas);
            var scale = MathF.Min(1.3f, ((2f * half) - 80f) / charts.Size.X);
            MenuArrangement.Place(cross, (canvas.X / 2f) - 90f, 860);
            MenuArrangement.Place(tabs, -half, 700);
            MenuArrangement.Place(figures, -half, 500);
            MenuArrangement.Place(charts, -half, -130);
            charts.LocalScale = new Vector3(scale, scale, 1);
            MenuArrangement.Place(list, half, 390);
            list.LocalScale = new Vector3(scale, scale, 1);
        });
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A chart's cell: a panel, its title, the plot with its two axes, their labels and the empty state's sentence.</summary>
    private static StatisticsChart Chart(Node parent, string name, Vector2 at, string titleTag, Vector2 plotSize,
        bool valueAxis = true, bool endLabels = true, bool axisCaption = false)
    {
        var cell = Ui.Node(parent, name, at, ChartSize);
        var chart = cell.AddComponent<StatisticsChart>();
        Card(cell, ChartSize);
        Ui.Label(cell, "Title", titleTag, new Vector2(0, 135), new Vector2(480, 50), 32f, ColorTags.TextSecondary, bold: true);
        var plotAt = new Vector2(valueAxis ? 60 : 0, plotSize.Y < 200 ? 5 : -5);
        var plot = Ui.Node(cell, "Plot", plotAt, plotSize);
        chart.Plot = plot.AddComponent<ChartPlot>();
        chart.WithData.Add(plot);
        var left = plotAt.X - (plotSize.X / 2f);
        var right = plotAt.X + (plotSize.X / 2f);
        var bottom = plotAt.Y - (plotSize.Y / 2f);
        var top = plotAt.Y + (plotSize.Y / 2f);
        if (valueAxis)
        {
            chart.WithData.Add(Ui.Image(cell, "AxisY", SpriteNames.Pixel, new Vector2(left - 2, plotAt.Y), new Vector2(3, plotSize.Y + 4), ColorTags.Divider).Node);
            chart.WithData.Add(Ui.Image(cell, "AxisX", SpriteNames.Pixel, new Vector2(plotAt.X, bottom - 2), new Vector2(plotSize.X + 4, 3), ColorTags.Divider).Node);
            chart.AxisTop = AxisLabel(chart, cell, "AxisTop", new Vector2(left - 68, top - 10), new Vector2(124, 34), TextAlign.Right);
            chart.AxisBottom = AxisLabel(chart, cell, "AxisBottom", new Vector2(left - 68, bottom + 10), new Vector2(124, 34), TextAlign.Right);
        }
        if (axisCaption)
            chart.AxisFrom = AxisLabel(chart, cell, "AxisCaption", new Vector2(plotAt.X, bottom - 28), new Vector2(plotSize.X, 34), TextAlign.Center);
        else if (endLabels)
        {
            chart.AxisFrom = AxisLabel(chart, cell, "AxisFrom", new Vector2(left + 110, bottom - 28), new Vector2(220, 34), TextAlign.Left);
            chart.AxisTo = AxisLabel(chart, cell, "AxisTo", new Vector2(right - 110, bottom - 28), new Vector2(220, 34), TextAlign.Right);
        }
        chart.EmptyLabel = Ui.Label(cell, "Empty", null, new Vector2(0, -20), new Vector2(460, 200), 32f, ColorTags.TextSecondary);
        chart.EmptyLabel.Node.SetActive(false);
        return chart;
    }

    // A panel without the dialogs' shadow: the cards sit side by side to the canvas's edges.
    private static void Card(Node parent, Vector2 size) =>
        Ui.Image(parent, "Panel", SpriteNames.Panel, Vector2.Zero, size, ColorTags.Panel, type: ImageType.Sliced);

    private static Text AxisLabel(StatisticsChart chart, Node cell, string name, Vector2 at, Vector2 size, TextAlign align)
    {
        var label = Ui.Label(cell, name, null, at, size, 26f, ColorTags.TextSecondary, align: align);
        chart.WithData.Add(label.Node);
        return label;
    }

    /// <summary>The icon of each powerup under its bar, so the bars need no names.</summary>
    private static void PowerupIcons(StatisticsChart chart)
    {
        var plot = chart.Plot!.Node;
        var cell = plot.Parent!;
        var slot = plot.Size.X / PowerupIds.Count;
        var y = plot.LocalPosition.Y - (plot.Size.Y / 2f) - 26f;
        var icons = Ui.Node(cell, "Icons", new Vector2(plot.LocalPosition.X, y), new Vector2(plot.Size.X, 32));
        for (var i = 0; i < PowerupIds.Count; i++)
            Ui.Image(icons, $"icon-{PowerupIds.All[i]}", SpriteNames.Powerup(PowerupIds.All[i]), new Vector2((-plot.Size.X / 2f) + (slot * (i + 0.5f)), 0),
                new Vector2(30, 30), color: Color.White);
        chart.WithData.Add(icons);
    }

    /// <summary>The list of the tab's games, a page of rows, and the buttons that turn its pages.</summary>
    private static Node List(Node screen, Statistics stats)
    {
        var list = Ui.Node(screen, "List", new Vector2(0, -655), ListSize);
        Card(list, ListSize);
        var topRow = (ListSize.Y / 2f) - 50f;
        for (var i = 0; i < Screens.Statistics.PageSize; i++)
        {
            var y = topRow - (i * RowStep);
            var row = Ui.Node(list, $"row-{i}", new Vector2(0, y), new Vector2(ListSize.X - 60, RowStep - 6));
            if (i % 2 == 0) Ui.Image(row, "Stripe", SpriteNames.ButtonFlat, Vector2.Zero, row.Size, ColorTags.PanelAlt, type: ImageType.Sliced);
            var r = row.AddComponent<StatisticsRow>();
            r.Date = Ui.Label(row, "Date", null, new Vector2(-375, 2), new Vector2(190, 50), 30f, ColorTags.TextSecondary, align: TextAlign.Left);
            r.Mode = Ui.Label(row, "Mode", null, new Vector2(-170, 2), new Vector2(200, 50), 30f, ColorTags.TextSecondary, align: TextAlign.Left);
            r.Score = Ui.Label(row, "Score", null, new Vector2(40, 2), new Vector2(170, 50), 34f, ColorTags.TextPrimary, bold: true, align: TextAlign.Right);
            r.Moves = Ui.Label(row, "Moves", null, new Vector2(205, 2), new Vector2(160, 50), 26f, ColorTags.TextSecondary, align: TextAlign.Right);
            r.End = Ui.Label(row, "End", null, new Vector2(380, 2), new Vector2(180, 50), 26f, ColorTags.TextSecondary, align: TextAlign.Right);
            stats.rows.Add(r);
        }
        stats.listEmpty = Ui.Label(list, "Empty", null, new Vector2(0, 40), new Vector2(900, 200), 36f, ColorTags.TextSecondary);
        stats.listEmpty.Node.SetActive(false);
        var pager = (ListSize.Y / 2f) - 50f - (Screens.Statistics.PageSize * RowStep) - 20f;
        var previous = Ui.IconButton(list, "btn-previous", new Vector2(-380, pager), 90, ColorTags.Accent2, SpriteNames.IconBack, stats.OnPreviousButtonPressed);
        var next = Ui.IconButton(list, "btn-next", new Vector2(380, pager), 90, ColorTags.Accent2, SpriteNames.IconBack, stats.OnNextButtonPressed);
        next.Node.Find("Icon")!.LocalRotation = 180f;
        stats.previousButton = previous.Node;
        stats.nextButton = next.Node;
        stats.pageLabel = Ui.Label(list, "txt-page", null, new Vector2(0, pager), new Vector2(560, 56), 32f, ColorTags.TextSecondary);
        return list;
    }
}
