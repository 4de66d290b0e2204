/*
 * Builds the statistics screen as a tree of nodes and hands its Statistics component references to
 * the parts it will fill. Statistics(World) sets everything out for the tall canvas through Chart,
 * Legend, PowerupIcons and List, then registers LayOutWide with TwoWay for wide windows. After an
 * arrangement is applied, stats.Relaid fits the list's rows and redraws the charts, because both
 * take their positions from node sizes. Parts are found by name and by index, so node names and
 * the order in which tabs, figures and rows are added must agree with the component and the wide
 * layout.
 */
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
    /// <summary>
    /// The method named Statistics below hides the component's type in expressions, so its static
    /// members are reached through Screens.Statistics.
    /// </summary>
    private const float RowStep = Screens.Statistics.RowStep;

    // The wide arrangement: a row of tabs, a row of figures, and under them a band of the charts
    // (left) and the list (right) from here down to the canvas's foot.
    private const float WideTabsY = 720f;
    private const float WideTabsScale = 1.1f;
    private const float WideFiguresScale = 1.15f;
    private const float WideFiguresY = 578f;
    private const float WideFigureStep = 290f;
    private const float WideFiguresHeight = 140f;
    /// <summary>
    /// The band is 472 + 920 = 1392 high. Figures at full scale end at 578 - 1.15 * 70 = 497.5, so
    /// a taller row of them needs this moved too.
    /// </summary>
    private const float WideBandTop = 472f;
    private const float WideBandBottom = -920f;
    private const float WideMargin = 70f;
    private const float WideMaxHalf = 1600f;
    private const float WideGap = 60f;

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
            // The press handler needs its own copy: a for loop's variable is shared by its
            // lambdas, so capturing i would leave each button asking for tab 6, which ShowTab
            // clamps to the last tab.
            var tab = i;
            var mode = Screens.Statistics.Tabs[i];
            // Two rows of three: tab 4 gives 4 % 3 - 1 = 0, so x is 0 and y is -45. The step of
            // 340 leaves 20 between tabs 320 wide.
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
            // Four figures stand in the upper row and the last three in the lower, at x of -340, 0
            // and 340. The 1.5 and the 5 are the rows' middle indices, so a new entry in
            // FigureTags needs them worked out again.
            var first = i < 4;
            var x = first ? (i - 1.5f) * 255f : (i - 5) * 340f;
            var y = first ? 50f : -50f;
            var cell = Ui.Node(figures, $"figure-{i}", new Vector2(x, y), new Vector2(250, 100));
            Ui.Label(cell, "Label", Screens.Statistics.FigureTags[i], new Vector2(0, 22), new Vector2(250, 66), 26f, ColorTags.TextSecondary);
            stats.figureValues.Add(Ui.Label(cell, "Value", null, new Vector2(0, -32), new Vector2(240, 56), 44f, ColorTags.TextPrimary, bold: true));
        }

        var charts = Ui.Node(screen, "Charts", new Vector2(0, -5), new Vector2(1060, 700));
        stats.scoresChart = Chart(charts, "chart-scores", new Vector2(-265, 175), "txt-stats-chart-scores", new Vector2(360, 160), axisCaption: true,
            legend: true);
        stats.histogramChart = Chart(charts, "chart-histogram", new Vector2(265, 175), "txt-stats-chart-histogram", new Vector2(360, 200));
        stats.daysChart = Chart(charts, "chart-days", new Vector2(-265, -185), "txt-stats-chart-days", new Vector2(460, 200), valueAxis: false);
        stats.powerupsChart = Chart(charts, "chart-powerups", new Vector2(265, -185), "txt-stats-chart-powerups", new Vector2(360, 180), endLabels: false);
        PowerupIcons(stats.powerupsChart);

        var list = List(screen, stats);

        var notice = stats.unreadableNotice.Node;
        var arranged = TwoWay.On(screen, canvas =>
        {
            MenuArrangement.Place(notice, 0, 805);
            LayOutWide(canvas, stats, cross, tabs, figures, charts, list);
        });
        // Kept in a local because the new Apply calls it: reading arranged.Apply inside the lambda
        // would recurse without end. Relaid comes second, as it measures the list and plots the
        // layout has just sized.
        var layOut = arranged.Apply!;
        arranged.Apply = canvas =>
        {
            layOut(canvas);
            stats.Relaid();
        };
        stats.Relaid();
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// A wide window: the tabs in one row and the figures in one row across the top; under them the
    /// charts two by two on the left, their cells drawn taller to fill the band's height, and the
    /// list on the right as tall as the band, with as many rows a page as that holds.
    /// </summary>
    private static void LayOutWide(Vector2 canvas, Screens.Statistics stats, Node cross, Node tabs, Node figures, Node charts, Node list)
    {
        var edge = canvas.X / 2f;
        var half = MathF.Min(edge - WideMargin, WideMaxHalf);
        MenuArrangement.Place(cross, edge - 90f, 860);

        MenuArrangement.Place(tabs, 0, WideTabsY);
        tabs.Size = new Vector2((stats.tabButtons.Count * 340f) - 20f, TabSize.Y);
        for (var i = 0; i < stats.tabButtons.Count; i++)
            MenuArrangement.Place(stats.tabButtons[i].Node, (i - ((stats.tabButtons.Count - 1) / 2f)) * 340f, 0);
        // Shrinks the row when the content is narrower: on a canvas 2100 wide, half is 980 and the
        // scale 1960 / 2020 = 0.97 in place of 1.1.
        var tabsScale = MathF.Min(WideTabsScale, 2f * half / tabs.Size.X);
        tabs.LocalScale = new Vector3(tabsScale, tabsScale, 1);

        var count = Screens.Statistics.FigureTags.Count;
        MenuArrangement.Place(figures, 0, WideFiguresY);
        figures.Size = new Vector2((count * WideFigureStep) + 20f, WideFiguresHeight);
        figures.Find(Ui.DialogParts.Panel)!.Size = figures.Size;
        for (var i = 0; i < count; i++)
            MenuArrangement.Place(figures.Find($"figure-{i}")!, (i - ((count - 1) / 2f)) * WideFigureStep, 0);
        var figuresScale = MathF.Min(WideFiguresScale, 2f * half / figures.Size.X);
        figures.LocalScale = new Vector3(figuresScale, figuresScale, 1);

        var height = WideBandTop - WideBandBottom;
        var middle = (WideBandTop + WideBandBottom) / 2f;
        var width = 2f * half;
        // The list takes 41% of the width left after the gap, but is not drawn below its built
        // size. At a width of 3200 the scale is 0.41 * 3140 / 1020 = 1.26; at 2420 it works out at
        // 0.95 and is raised to 1.
        var listScale = Math.Clamp(0.41f * (width - WideGap) / ListSize.X, 1f, 1.3f);
        var chartsWidth = width - WideGap - (ListSize.X * listScale);
        // The tighter of width and height sets the scale. At a width of 3200 the charts get about
        // 1853, so 1853 / 1060 = 1.75 wins over 1392 / 700 = 1.99, and each row of cells then
        // grows by about (1392 / 1.75 - 700) / 2 = 48.
        var chartScale = MathF.Min(chartsWidth / charts.Size.X, height / charts.Size.Y);

        // Each row of cells grows by the same height, so the grid fills the band at its scale.
        var extra = MathF.Max(0f, ((height / chartScale) - charts.Size.Y) / 2f);
        // Moving a cell by half of what it grew keeps the gap of 20 between the rows and sends the
        // growth outwards. Sizes and positions are added to, not set, so this expects the cells as
        // Chart built them.
        foreach (var cell in charts.Children)
        {
            Stretch(cell, extra);
            MenuArrangement.Place(cell, cell.LocalPosition.X, cell.LocalPosition.Y + (cell.LocalPosition.Y > 0 ? extra / 2f : -extra / 2f));
        }
        // The grid's cells reach 5 lower than they rise above the grid's centre.
        const float gridCentre = -5f;
        charts.Size = new Vector2(charts.Size.X, charts.Size.Y + (2f * extra));
        charts.LocalScale = new Vector3(chartScale, chartScale, 1);
        // The cells' offset scales with the grid, so the node goes 5 * chartScale above the band's
        // middle to centre them in it.
        MenuArrangement.Place(charts, -half + (chartsWidth / 2f), middle - (gridCentre * chartScale));

        list.LocalScale = new Vector3(listScale, listScale, 1);
        // Size is in the list's own units, so dividing by the scale makes it 1392 high on the
        // canvas. FitList reads this height: at scale 1 it holds 18 rows, at 1.26 it holds 14.
        list.Size = new Vector2(ListSize.X, height / listScale);
        list.Find(Ui.DialogParts.Panel)!.Size = list.Size;
        MenuArrangement.Place(list, half - (ListSize.X * listScale / 2f), middle);
    }

    // A chart's cell drawn taller by extra: its panel, plot and value axis grow, what sits above
    // the plot moves up with its top and what sits below moves down with its floor.
    private static void Stretch(Node cell, float extra)
    {
        cell.Size = new Vector2(cell.Size.X, cell.Size.Y + extra);
        foreach (var part in cell.Children)
        {
            // Parts are told apart by the names they were built with. The plot grows about its
            // centre, so its floor drops by extra / 2 and the default case moves the horizontal
            // axis, lower labels, legend and icons by as much; a new part above the plot needs a
            // case of its own.
            switch (part.Name)
            {
                case Ui.DialogParts.Panel or "Plot" or "AxisY":
                    part.Size = new Vector2(part.Size.X, part.Size.Y + extra);
                    break;
                case "Title" or "AxisTop":
                    MenuArrangement.Place(part, part.LocalPosition.X, part.LocalPosition.Y + (extra / 2f));
                    break;
                case "Empty":
                    break;
                default:
                    MenuArrangement.Place(part, part.LocalPosition.X, part.LocalPosition.Y - (extra / 2f));
                    break;
            }
        }
    }

    /// <summary>A chart's cell: a panel, its title, the plot with its two axes, their labels and the empty state's sentence.</summary>
    private static StatisticsChart Chart(Node parent, string name, Vector2 at, string titleTag, Vector2 plotSize,
        bool valueAxis = true, bool endLabels = true, bool axisCaption = false, bool legend = false)
    {
        var cell = Ui.Node(parent, name, at, ChartSize);
        var chart = cell.AddComponent<StatisticsChart>();
        Card(cell, ChartSize);
        Ui.Label(cell, "Title", titleTag, new Vector2(0, 135), new Vector2(480, 50), 32f, ColorTags.TextSecondary, bold: true);
        // A value axis pushes the plot 60 right to make room for its labels: a plot 360 wide
        // starts at -120, and they span -250 to -126 in a cell that reaches to -260.
        var plotAt = new Vector2(valueAxis ? 60 : 0, legend ? 20 : plotSize.Y < 200 ? 5 : -5);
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
        // The caption takes AxisFrom's place, so the third text given to Axes is shown centred
        // under the plot; AxisTo stays null and its text is dropped.
        if (axisCaption)
            chart.AxisFrom = AxisLabel(chart, cell, "AxisCaption", new Vector2(plotAt.X, bottom - 28), new Vector2(plotSize.X, 34), TextAlign.Center);
        else if (endLabels)
        {
            chart.AxisFrom = AxisLabel(chart, cell, "AxisFrom", new Vector2(left + 110, bottom - 28), new Vector2(220, 34), TextAlign.Left);
            chart.AxisTo = AxisLabel(chart, cell, "AxisTo", new Vector2(right - 110, bottom - 28), new Vector2(220, 34), TextAlign.Right);
        }
        if (legend) Legend(chart, cell, bottom - 75);
        // Kept out of WithData because StatisticsChart.Empty shows it exactly when those parts are
        // hidden.
        chart.EmptyLabel = Ui.Label(cell, "Empty", null, new Vector2(0, -20), new Vector2(460, 200), 32f, ColorTags.TextSecondary);
        chart.EmptyLabel.Node.SetActive(false);
        return chart;
    }

    // A panel without the dialogs' shadow: the cards sit side by side to the canvas's edges.
    private static void Card(Node parent, Vector2 size) =>
        Ui.Image(parent, Ui.DialogParts.Panel, SpriteNames.Panel, Vector2.Zero, size, ColorTags.Panel, type: ImageType.Sliced);

    private static Text AxisLabel(StatisticsChart chart, Node cell, string name, Vector2 at, Vector2 size, TextAlign align)
    {
        var label = Ui.Label(cell, name, null, at, size, 26f, ColorTags.TextSecondary, align: align);
        chart.WithData.Add(label.Node);
        return label;
    }

    /// <summary>What the score chart's three lines are, each beside a stroke of its colour.</summary>
    private static void Legend(StatisticsChart chart, Node cell, float y)
    {
        (string Tag, string Colour)[] entries =
        [
            ("txt-stats-legend-scores", ColorTags.Accent), ("txt-stats-legend-average", ColorTags.Accent2), ("txt-stats-legend-best", ColorTags.CoinText),
        ];
        const float slot = 160f;
        var legend = Ui.Node(cell, "Legend", new Vector2(0, y), new Vector2(slot * entries.Length, 34));
        for (var i = 0; i < entries.Length; i++)
        {
            // Centres the entries on 0: three slots of 160 give x of -160, 0 and 160.
            var x = (i - ((entries.Length - 1) / 2f)) * slot;
            Ui.Image(legend, $"Stroke-{i}", SpriteNames.Pixel, new Vector2(x - 70, 0), new Vector2(26, 6), entries[i].Colour);
            Ui.Label(legend, $"Label-{i}", entries[i].Tag, new Vector2(x + 17, 0), new Vector2(124, 34), 26f, ColorTags.TextSecondary,
                align: TextAlign.Left);
        }
        chart.WithData.Add(legend);
    }

    /// <summary>The icon of each powerup under its bar, so the bars need no names.</summary>
    private static void PowerupIcons(StatisticsChart chart)
    {
        var plot = chart.Plot!.Node;
        var cell = plot.Parent!;
        // The same slot arithmetic as StatisticsCharts.Bars, so icon i stands under bar i while
        // the powerup counts follow the order of PowerupIds.All. Stretch changes plot heights but
        // not widths, which keeps the columns in line.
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
        stats.list = list;
        Card(list, ListSize);
        // Rows are made once and reused: FillList turns on as many as the page has games. The wide
        // list at scale 1 holds 18, within MostRows.
        for (var i = 0; i < Screens.Statistics.MostRows; i++)
        {
            // Set out from the list's top by the screen (FitList), for the height the list has.
            var row = Ui.Node(list, $"row-{i}", Vector2.Zero, new Vector2(ListSize.X - 60, RowStep - 6));
            if (i % 2 == 0) Ui.Image(row, "Stripe", SpriteNames.ButtonFlat, Vector2.Zero, row.Size, ColorTags.PanelAlt, type: ImageType.Sliced);
            var r = row.AddComponent<StatisticsRow>();
            r.Date = Ui.Label(row, "Date", null, new Vector2(-375, 2), new Vector2(190, 50), 30f, ColorTags.TextSecondary, align: TextAlign.Left);
            r.Mode = Ui.Label(row, "Mode", null, new Vector2(-170, 2), new Vector2(200, 50), 30f, ColorTags.TextSecondary, align: TextAlign.Left);
            r.Score = Ui.Label(row, "Score", null, new Vector2(-15, 2), new Vector2(170, 50), 34f, ColorTags.TextPrimary, bold: true, align: TextAlign.Right);
            r.Moves = Ui.Label(row, "Moves", null, new Vector2(178, 2), new Vector2(160, 50), 26f, ColorTags.TextSecondary, align: TextAlign.Right);
            r.End = Ui.Label(row, "End", null, new Vector2(380, 2), new Vector2(180, 50), 26f, ColorTags.TextSecondary, align: TextAlign.Right);
            stats.rows.Add(r);
            row.SetActive(false);
        }
        stats.listEmpty = Ui.Label(list, "Empty", null, new Vector2(0, 40), new Vector2(900, 200), 36f, ColorTags.TextSecondary);
        stats.listEmpty.Node.SetActive(false);
        // A starting height only: FitList keeps the x of these three and sets their y below the
        // last row, at 270 - 50 - 6 * 68 - 20 = -208 in the tall list.
        var pager = 0f;
        var previous = Ui.IconButton(list, "btn-previous", new Vector2(-380, pager), 90, ColorTags.Accent2, SpriteNames.IconBack, stats.OnPreviousButtonPressed);
        var next = Ui.IconButton(list, "btn-next", new Vector2(380, pager), 90, ColorTags.Accent2, SpriteNames.IconBack, stats.OnNextButtonPressed);
        next.Node.Find("Icon")!.LocalRotation = 180f;
        stats.previousButton = previous.Node;
        stats.nextButton = next.Node;
        stats.pageLabel = Ui.Label(list, "txt-page", null, new Vector2(0, pager), new Vector2(560, 56), 32f, ColorTags.TextSecondary);
        // Comes last, since FitList returns at once while stats.list is null or no rows are added,
        // and it moves the page buttons and label set just above.
        stats.FitList();
        return list;
    }
}
