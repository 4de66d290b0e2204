using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.History;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>
/// The player's record: a tab per mode and one for all of them, each with its figures, four
/// charts and the list of its games, newest first. The list pages with its buttons, the mouse
/// wheel and Page Up and Page Down; the back key closes the screen as its cross does, back to
/// the screen it was opened from. Everything is read again each time the screen opens.
/// </summary>
public sealed class Statistics : Component
{
    /// <summary>The tabs in their order: every mode together first, then each mode.</summary>
    public static IReadOnlyList<GameMode?> Tabs { get; } =
        [null, GameMode.CLASSIC, GameMode.TIMED, GameMode.BLAST, GameMode.ADVANCE, GameMode.CHALLENGE];

    /// <summary>Games on one page of the list in a tall window; a wide one fits as many as the list's height holds.</summary>
    public const int PageSize = 6;

    /// <summary>Rows the template makes: more than the tallest list of a wide window holds.</summary>
    public const int MostRows = 20;

    /// <summary>The distance from one row of the list to the next.</summary>
    public const float RowStep = 68f;

    // Of the list's height, what is not rows: the margin above the first and the page buttons below the last.
    private const float ListFrame = 132f;
    private const float FirstRowBelowTop = 50f;
    private const float PagerBelowRows = 20f;

    /// <summary>A figure of the tab: its label's tag and how its value is written.</summary>
    public static IReadOnlyList<string> FigureTags { get; } =
        ["txt-stats-games", "txt-stats-best", "txt-stats-average-10", "txt-stats-average", "txt-stats-lines", "txt-stats-best-run", "txt-stats-time"];

    // Set by the template.
    public readonly List<Button> tabButtons = [];
    public readonly List<Text> figureValues = [];
    public Text? unreadableNotice;
    public StatisticsChart? scoresChart;
    public StatisticsChart? histogramChart;
    public StatisticsChart? daysChart;
    public StatisticsChart? powerupsChart;
    public readonly List<StatisticsRow> rows = [];
    public Text? listEmpty;
    public Text? pageLabel;
    public Node? previousButton;
    public Node? nextButton;
    public Node? list;

    private const float WheelNotch = 1f;
    private const double WheelPause = 0.15;
    private float _wheel;
    private double _lastWheelTurn = double.NegativeInfinity;
    private LocalizationManager? _language;

    public int CurrentTab { get; private set; }
    public int CurrentPage { get; private set; }
    public StatisticsData? Shown { get; private set; }

    /// <summary>Games on a page: as many rows as the list's height holds.</summary>
    public int RowsPerPage { get; private set; } = PageSize;

    public int PageCount => Shown == null ? 1 : Math.Max(1, (Shown.Summary.Games + RowsPerPage - 1) / RowsPerPage);

    /// <summary>How many rows a list of this height holds above its page buttons.</summary>
    public static int RowsFitting(float height) => Math.Max(1, (int)MathF.Floor(((height - ListFrame) / RowStep) + 0.001f));

    /// <summary>
    /// Sets the rows out from the list's top and the page buttons below the last, as many as its
    /// height holds. A change of the page's length keeps the first game shown on the page shown.
    /// </summary>
    public void FitList()
    {
        if (list == null || rows.Count == 0) return;
        var first = CurrentPage * RowsPerPage;
        RowsPerPage = Math.Min(RowsFitting(list.Size.Y), rows.Count);
        var top = (list.Size.Y / 2f) - FirstRowBelowTop;
        for (var i = 0; i < rows.Count; i++) MenuArrangement.Place(rows[i].Node, 0, top - (i * RowStep));
        var pager = top - (RowsPerPage * RowStep) - PagerBelowRows;
        foreach (var node in new[] { previousButton, nextButton, pageLabel?.Node })
            if (node != null) MenuArrangement.Place(node, node.LocalPosition.X, pager);
        CurrentPage = first / RowsPerPage;
    }

    /// <summary>After the screen is laid out anew: the list's page and the charts drawn for their new sizes.</summary>
    public void Relaid()
    {
        FitList();
        Fill();
    }

    // A world without a recorder has kept no games: it reads as a history of none.
    private IGameHistory History => WorldManagers.OrNull<GameRecorder>(World)?.History ?? new InMemoryGameHistory();

    protected override void Awake() => Kit.BackKeyAction.On(Node, Close);

    protected override void OnEnable()
    {
        _wheel = 0f;
        _language = WorldManagers.OrNull<LocalizationManager>(World);
        if (_language != null) _language.LanguageChanged += OnLanguageChanged;
        ShowTab(CurrentTab);
    }

    protected override void OnDisable()
    {
        if (_language != null) _language.LanguageChanged -= OnLanguageChanged;
        _language = null;
    }

    private void OnLanguageChanged(string code) => Fill();

    protected override void Update()
    {
        if (StackManager.Exists && StackManager.Instance.Peek() != Node.Name) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.PageDown)) Turn(1);
        else if (input.GetKeyDown(Key.PageUp)) Turn(-1);

        _wheel += input.ScrollDelta;
        if (MathF.Abs(_wheel) < WheelNotch) return;
        var now = World.Time.RealTime;
        // The wheel towards the player goes on to older games, as it scrolls a page down.
        if (now - _lastWheelTurn >= WheelPause)
        {
            Turn(_wheel < 0 ? 1 : -1);
            _lastWheelTurn = now;
        }
        _wheel = 0f;
    }

    /// <summary>Shows a tab from its first page, the history read anew.</summary>
    public void ShowTab(int tab)
    {
        CurrentTab = Math.Clamp(tab, 0, Tabs.Count - 1);
        CurrentPage = 0;
        var now = World.Clock.Now;
        var offset = now.Kind == DateTimeKind.Utc ? TimeSpan.Zero : now - now.ToUniversalTime();
        Shown = StatisticsData.Read(History, Tabs[CurrentTab], DateOnly.FromDateTime(now), offset);
        for (var i = 0; i < tabButtons.Count; i++) PaintTab(tabButtons[i], i == CurrentTab);
        Fill();
    }

    public void Turn(int step) => ShowPage(CurrentPage + step);

    /// <summary>Shows a page of the list; a page past either end shows that end.</summary>
    public void ShowPage(int page)
    {
        CurrentPage = Math.Clamp(page, 0, PageCount - 1);
        FillList();
    }

    private static void PaintTab(Button tab, bool current)
    {
        var colour = tab.Node.GetComponent<UIImageColor>();
        if (colour != null)
        {
            colour.UIColorTag = current ? ColorTags.Accent : ColorTags.PanelAlt;
            colour.UpdateImageUI();
        }
        if (tab.Node.Find("Label")?.GetComponent<UIFontColor>() is { } ink)
        {
            ink.UIColorTag = current ? ColorTags.TextOnAccent : ColorTags.TextPrimary;
            ink.UpdateFontUI();
        }
    }

    private string Code => WorldManagers.OrNull<LocalizationManager>(World)?.getCurrentLanguageCode() ?? "en";

    private string Say(string tag, params (string Key, string Value)[] values)
    {
        var text = WorldManagers.OrNull<LocalizationManager>(World)?.GetLocalizedTextForTag(tag) ?? tag;
        foreach (var (key, value) in values) text = text.Replace("{" + key + "}", value, StringComparison.Ordinal);
        return text;
    }

    private string Number(double value) => LocalNumbers.Whole(value, Code);

    /// <summary>What an empty chart or list says: play a game of the tab's mode.</summary>
    public string EmptyText() => Tabs[CurrentTab] is { } mode
        ? Say("txt-stats-empty-mode", ("mode", Say(ModeTemplates.NameTag(mode))))
        : Say("txt-stats-empty-all");

    private void Fill()
    {
        if (Shown == null) return;
        var data = Shown;
        unreadableNotice?.Node.SetActive(data.State == HistoryState.Unreadable);
        if (unreadableNotice != null) unreadableNotice.Content = Say("txt-stats-unreadable");
        var s = data.Summary;
        string[] values =
        [
            Number(s.Games), Number(s.Best), Number(s.AverageOfLast10), Number(s.Average), Number(s.TotalLines), Number(s.BestClearRun),
            Duration(s.SecondsPlayed),
        ];
        if (data.Empty) values = [.. values.Select(_ => "–")];
        for (var i = 0; i < figureValues.Count && i < values.Length; i++) figureValues[i].Content = values[i];

        var empty = EmptyText();
        DrawScores(data, empty);
        DrawHistogram(data, empty);
        DrawDays(data, empty);
        DrawPowerups(data, empty);
        FillList();
    }

    private string Duration(double seconds)
    {
        var minutes = (long)Math.Round(Math.Max(seconds, 0) / 60d);
        return Say("txt-stats-time-value", ("hours", Number(minutes / 60)), ("minutes", (minutes % 60).ToString("0", LocalNumbers.CultureOf(Code))));
    }

    private void DrawScores(StatisticsData data, string empty)
    {
        if (scoresChart?.Plot is not { } plot) return;
        scoresChart.Empty(data.LastScores.Count == 0, empty);
        plot.Begin();
        if (data.LastScores.Count > 0)
        {
            var top = StatisticsData.AxisTop(data.Summary.Best);
            var size = plot.Size;
            var bestY = StatisticsCharts.ValueY(data.Summary.Best, size, top);
            plot.Segment(new Vector2(-size.X / 2f, bestY), new Vector2(size.X / 2f, bestY), 3f, ColorTags.CoinText);
            plot.Polyline(StatisticsCharts.LinePoints(StatisticsData.MovingAverage(data.LastScores), size, top), 4f, ColorTags.Accent2);
            plot.Polyline(StatisticsCharts.LinePoints([.. data.LastScores.Select(v => (double)v)], size, top), 5f, ColorTags.Accent);
            scoresChart.Axes(Number(top), "0", Say("txt-stats-axis-last-games", ("count", Number(data.LastScores.Count))), "");
        }
        plot.End();
    }

    private void DrawHistogram(StatisticsData data, string empty)
    {
        if (histogramChart?.Plot is not { } plot) return;
        histogramChart.Empty(data.Histogram.Count == 0, empty);
        plot.Begin();
        if (data.Histogram.Count > 0)
        {
            var counts = data.Histogram.Select(b => (long)b.Games).ToList();
            var top = StatisticsData.AxisTop(counts.Max());
            foreach (var bar in StatisticsCharts.Bars(counts, plot.Size, top)) plot.Box(bar, ColorTags.Accent);
            histogramChart.Axes(Number(top), "0", Number(0), Number(data.Histogram[^1].To));
        }
        plot.End();
    }

    private void DrawDays(StatisticsData data, string empty)
    {
        if (daysChart?.Plot is not { } plot) return;
        daysChart.Empty(data.Empty, empty);
        plot.Begin();
        if (!data.Empty)
        {
            foreach (var day in StatisticsCharts.DaySquares(data.Days, plot.Size))
            {
                plot.Box(day.Box, ColorTags.PanelAlt);
                if (day.Shade > 0) plot.Box(day.Box, ColorTags.Accent, day.Shade / 4f);
            }
            var first = data.Days.Count == 0 ? default : data.Days[0].Day;
            daysChart.Axes("", "", LocalNumbers.DayAndMonth(first, Code), Say("txt-stats-today"));
        }
        plot.End();
    }

    private void DrawPowerups(StatisticsData data, string empty)
    {
        if (powerupsChart?.Plot is not { } plot) return;
        var none = data.Powerups.All(p => p == 0);
        powerupsChart.Empty(none, none && !data.Empty ? Say("txt-stats-no-powerups") : empty);
        plot.Begin();
        if (!none)
        {
            var top = StatisticsData.AxisTop(data.Powerups.Max());
            foreach (var bar in StatisticsCharts.Bars(data.Powerups, plot.Size, top)) plot.Box(bar, ColorTags.Accent2);
            powerupsChart.Axes(Number(top), "0", "", "");
        }
        plot.End();
    }

    private void FillList()
    {
        if (Shown == null) return;
        var games = Shown.State == HistoryState.Unreadable ? [] : History.Page(Tabs[CurrentTab], CurrentPage * RowsPerPage, RowsPerPage);
        var now = World.Clock.Now;
        var offset = now.Kind == DateTimeKind.Utc ? TimeSpan.Zero : now - now.ToUniversalTime();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.Node.SetActive(i < games.Count);
            if (i >= games.Count) continue;
            var game = games[i];
            row.Date!.Content = LocalNumbers.ShortDate(game.EndedUtc + offset, Code);
            row.Mode!.Content = Say(ModeTemplates.NameTag(game.Mode));
            row.Score!.Content = Number(game.Score);
            row.Moves!.Content = Say("txt-stats-moves", ("moves", Number(game.Moves)));
            row.End!.Content = Say(EndTag(game.End));
        }
        listEmpty?.Node.SetActive(games.Count == 0);
        if (listEmpty != null) listEmpty.Content = EmptyText();
        var total = Shown.Summary.Games;
        previousButton?.SetActive(CurrentPage > 0);
        nextButton?.SetActive(CurrentPage < PageCount - 1);
        if (pageLabel != null)
        {
            pageLabel.Node.SetActive(games.Count > 0);
            pageLabel.Content = Say("txt-stats-page", ("from", Number((CurrentPage * RowsPerPage) + 1)),
                ("to", Number((CurrentPage * RowsPerPage) + games.Count)), ("total", Number(total)));
        }
    }

    /// <summary>The language tag of how a game ended.</summary>
    public static string EndTag(GameEnd end) => "txt-stats-end-" + end.ToString().ToLowerInvariant();

    public void OnTabPressed(int tab)
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        ShowTab(tab);
    }

    public void OnNextButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Turn(1);
    }

    public void OnPreviousButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Turn(-1);
    }

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Close();
    }

    public void Close() => Node.Deactivate();

    /// <summary>Opens the screen over whatever is shown.</summary>
    public static void Open(Node? screen)
    {
        if (screen == null || !InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        screen.Activate();
    }
}

/// <summary>One chart of the statistics screen: its plot, its axis labels and what it says when empty.</summary>
public sealed class StatisticsChart : Component
{
    public ChartPlot? Plot;
    public Text? AxisTop;
    public Text? AxisBottom;
    public Text? AxisFrom;
    public Text? AxisTo;
    public Text? EmptyLabel;

    /// <summary>The parts shown only with data: the plot, its axes and labels.</summary>
    public readonly List<Node> WithData = [];

    public void Empty(bool empty, string text)
    {
        foreach (var n in WithData) n.SetActive(!empty);
        if (EmptyLabel == null) return;
        EmptyLabel.Node.SetActive(empty);
        EmptyLabel.Content = text;
    }

    public void Axes(string top, string bottom, string from, string to)
    {
        if (AxisTop != null) AxisTop.Content = top;
        if (AxisBottom != null) AxisBottom.Content = bottom;
        if (AxisFrom != null) AxisFrom.Content = from;
        if (AxisTo != null) AxisTo.Content = to;
    }
}

/// <summary>A row of the list of games: its labels.</summary>
public sealed class StatisticsRow : Component
{
    public Text? Date;
    public Text? Mode;
    public Text? Score;
    public Text? Moves;
    public Text? End;
}
