using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;
using Tessera.Game.Content;

namespace Tessera.Game.Screens;

/// <summary>
/// The How to play pages: the scoring rules, each beside a little board that shows it, the modes
/// in a line each, and the powerups with their icons.
/// </summary>
public static class HowToPlayTemplates
{
    public static readonly Vector2 WindowSize = new(1000, 1760);

    // The pages fill the window between the title and the page buttons.
    private const float PageTop = 610f;
    private const float PageHeight = 1240f;
    private const float PowerupsPerPage = 6;

    /// <summary>The scoring rules in the order they are told, each with the little board that shows it.</summary>
    public static readonly IReadOnlyList<(string Tag, string[] Board, string? Badge)> ScoringRules =
    [
        // A row and a column, both full: the column clears as the row does.
        ("txt-howto-lines", ["..1..", "..1..", "26243", "..5..", "..7.."], null),
        // Two rows and a column at once: the more lines, the higher the multiplier.
        ("txt-howto-combo", [".3...", "41627", "53125", ".2...", ".6..."], "×3"),
        // A row of one colour.
        ("txt-howto-colour", ["....1", ".3...", "44444", "...6.", "2...."], "×2"),
        // A shape set down beside a block of its own colour: its blocks count twice.
        ("txt-howto-place", [".....", ".5...", ".5aa.", "...a.", "....."], "×2"),
    ];

    public static Node HowToPlay(World world)
    {
        var (screen, window) = Ui.Dialog(world, ScreenNames.HowToPlay, WindowSize, "txt-help");
        var howTo = screen.AddComponent<HowToPlay>();
        var close = Ui.CloseButton(window, howTo.OnCloseButtonPressed);

        howTo.pages.Add(ScoringPage(window));
        howTo.pages.Add(ModesPage(window));
        var powerups = Enum.GetValues<ShapeInfo.Powerups>();
        for (var first = 0; first < powerups.Length; first += (int)PowerupsPerPage)
            howTo.pages.Add(PowerupPage(window, howTo.pages.Count, powerups.Skip(first).Take((int)PowerupsPerPage).ToArray()));

        var bottom = -(WindowSize.Y / 2f) + 110;
        var previous = Ui.IconButton(window, "btn-previous", new Vector2(-340, bottom), 120, ColorTags.Accent2, SpriteNames.IconBack,
            howTo.OnPreviousButtonPressed);
        var next = Ui.IconButton(window, "btn-next", new Vector2(340, bottom), 120, ColorTags.Accent, SpriteNames.IconBack, howTo.OnNextButtonPressed);
        next.Node.Find("Icon")!.LocalRotation = 180f;
        // Enter reads on; on the last page, where there is no next, it goes back.
        FocusDefault.On(next, 1);
        FocusDefault.On(previous);
        howTo.previousButton = previous.Node;
        howTo.nextButton = next.Node;
        howTo.pageNumber = Ui.Label(window, "PageNumber", null, new Vector2(0, bottom), new Vector2(300, 70), 44f, ColorTags.TextSecondary, bold: true);
        howTo.ShowPage(0);
        TwoWay.On(screen, _ => LayOutWide(window, howTo));
        return screen;
    }

    /// <summary>The window on a wide canvas: as wide as two columns of rows, which each page fills in turn.</summary>
    public static readonly Vector2 WideWindowSize = new(1960, 1290);

    private const float RowWidth = 900f;

    /// <summary>
    /// On a wide window the pages' rows stand in two columns, so the window is wider than tall and
    /// no row is narrower or smaller than on a tall one; the page buttons keep to its lower corners.
    /// </summary>
    private static void LayOutWide(Node window, HowToPlay howTo)
    {
        Ui.Reshape(window, WideWindowSize);
        var rowsHeight = 0f;
        foreach (var page in howTo.pages)
        {
            var rows = Rows(page);
            if (rows.Count > 0) rowsHeight = MathF.Max(rowsHeight, HelpArrangement.TallerColumn(rows.Count) * RowHeight(rows[0]));
        }
        // Under the title, as tall as the tallest page's columns with its heading above them.
        var pageHeight = 110f + rowsHeight + 30f;
        var pageTop = (WideWindowSize.Y / 2f) - 230f;
        foreach (var page in howTo.pages)
        {
            page.LocalPosition = new Vector3(0, pageTop - (pageHeight / 2f), 0);
            page.Size = new Vector2(WideWindowSize.X, pageHeight);
            var heading = page.Find("Heading");
            if (heading != null) heading.LocalPosition = new Vector3(0, (pageHeight / 2f) - 40f, 0);
            var rows = Rows(page);
            if (rows.Count == 0) continue;
            // A page of fewer rows stands, with its heading, in the middle of the room the tallest one takes.
            var own = HelpArrangement.TallerColumn(rows.Count) * RowHeight(rows[0]);
            var lower = (rowsHeight - own) / 2f;
            if (heading != null) heading.LocalPosition -= new Vector3(0, lower, 0);
            HelpArrangement.InTwoColumns(rows, RowWidth, RowHeight(rows[0]), (pageHeight / 2f) - 110f - lower);
        }
        var bottom = -(WideWindowSize.Y / 2f) + 110f;
        var side = (WideWindowSize.X / 2f) - 160f;
        if (howTo.previousButton != null) howTo.previousButton.LocalPosition = new Vector3(-side, bottom, 0);
        if (howTo.nextButton != null) howTo.nextButton.LocalPosition = new Vector3(side, bottom, 0);
        if (howTo.pageNumber != null) howTo.pageNumber.Node.LocalPosition = new Vector3(0, bottom, 0);
    }

    private static List<Node> Rows(Node page) => [.. page.Children.Where(c => c.Name.StartsWith(RowPrefix, StringComparison.Ordinal))];

    // A row's panel stands a little inside its pitch.
    private static float RowHeight(Node row) => row.Size.Y + RowInset;

    private const string RowPrefix = "Row-";
    private const float RowInset = 16f;

    private static Node Page(Node window, string name, string titleTag)
    {
        var page = Ui.Node(window, name, new Vector2(0, PageTop - (PageHeight / 2f)), new Vector2(WindowSize.X, PageHeight));
        Ui.Label(page, "Heading", titleTag, new Vector2(0, (PageHeight / 2f) - 40), new Vector2(820, 80), 56f, ColorTags.Accent, bold: true);
        return page;
    }

    /// <summary>A row of a page: a picture on the left, a text (with a bold name above it, if given) on the right.</summary>
    private static Node Row(Node page, int index, float height, string? nameTag, string bodyTag, float bodySize)
    {
        var top = (PageHeight / 2f) - 110;
        var row = Ui.Image(page, RowPrefix + index.ToString(CultureInfo.InvariantCulture), SpriteNames.ButtonFlat,
            new Vector2(0, top - (height * (index + 0.5f))), new Vector2(RowWidth, height - RowInset), ColorTags.PanelAlt, type: ImageType.Sliced).Node;
        var textX = 95f;
        var textSize = new Vector2(600, height - 40);
        if (nameTag != null)
        {
            Ui.Label(row, "Name", nameTag, new Vector2(textX, (height / 2f) - 52), new Vector2(600, 56), 42f, ColorTags.TextPrimary, bold: true,
                align: TextAlign.Left);
            textSize = new Vector2(600, height - 110);
            var body = Ui.Label(row, "Text", bodyTag, new Vector2(textX, -30), textSize, bodySize, ColorTags.TextSecondary, align: TextAlign.Left);
            body.VAlign = TextVAlign.Top;
        }
        else
        {
            Ui.Label(row, "Text", bodyTag, new Vector2(textX, 0), textSize, bodySize, ColorTags.TextPrimary, align: TextAlign.Left);
        }
        return row;
    }

    private static Node ScoringPage(Node window)
    {
        var page = Page(window, "Page-Scoring", "txt-howto-scoring");
        for (var i = 0; i < ScoringRules.Count; i++)
        {
            var (tag, board, badge) = ScoringRules[i];
            var row = Row(page, i, 282f, null, tag, 40f);
            MiniBoard(row, new Vector2(-335, 0), board, badge);
        }
        return page;
    }

    /// <summary>
    /// A little board drawn from rows of characters: a digit is a block of that colour, "a" a block
    /// of the shape just set down (colour 5), "." an empty cell. Full lines glow as they do when
    /// they are about to clear.
    /// </summary>
    public static Node MiniBoard(Node parent, Vector2 at, string[] rows, string? badge)
    {
        const float cell = 40f;
        var size = rows.Length * cell;
        var board = Ui.Image(parent, "Board", SpriteNames.ButtonFlat, at, new Vector2(size + 16, size + 16), ColorTags.Board, type: ImageType.Sliced).Node;
        bool Filled(int r, int c) => rows[r][c] != '.';
        var fullRows = Enumerable.Range(0, rows.Length).Where(r => Enumerable.Range(0, rows[r].Length).All(c => Filled(r, c))).ToHashSet();
        var fullColumns = Enumerable.Range(0, rows[0].Length).Where(c => Enumerable.Range(0, rows.Length).All(r => Filled(r, c))).ToHashSet();
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                var p = new Vector2((c - ((rows[r].Length - 1) / 2f)) * cell, (((rows.Length - 1) / 2f) - r) * cell);
                var k = rows[r][c];
                var name = "Cell-" + r.ToString(CultureInfo.InvariantCulture) + "-" + c.ToString(CultureInfo.InvariantCulture);
                if (k == '.')
                {
                    Ui.Image(board, name, SpriteNames.CellEmpty, p, new Vector2(cell - 4, cell - 4), ColorTags.CellEmpty);
                    continue;
                }
                var colour = k == 'a' ? 5 : k - '0';
                Ui.Image(board, name, SpriteNames.Block(colour), p, new Vector2(cell - 2, cell - 2), color: Color.White);
                if (k == 'a') Ui.Image(board, name + "-Placed", SpriteNames.ShapeSelected, p, new Vector2(cell, cell), color: Color.White);
                if (fullRows.Contains(r) || fullColumns.Contains(c))
                    Ui.Image(board, name + "-Glow", SpriteNames.CellLineGlow, p, new Vector2(cell, cell), color: Color.White);
            }
        }
        if (badge != null)
        {
            var b = Ui.Image(board, "Badge", SpriteNames.Circle, new Vector2((size / 2f) - 6, (size / 2f) - 6), new Vector2(76, 76), ColorTags.Danger);
            Ui.Label(b.Node, "Multiplier", null, new Vector2(0, 2), new Vector2(72, 56), 34f, ColorTags.TextOnAccent, bold: true, text: badge);
        }
        return board;
    }

    private static Node ModesPage(Node window)
    {
        var page = Page(window, "Page-Modes", "txt-modes");
        var modes = Enum.GetValues<GameMode>();
        for (var i = 0; i < modes.Length; i++)
        {
            var row = Row(page, i, 222f, ModeTemplates.NameTag(modes[i]), ModeTemplates.DescriptionTag(modes[i]), 34f);
            Ui.Image(row, "Badge", SpriteNames.Circle, new Vector2(-350, 0), new Vector2(124, 124), ColorTags.Accent);
            Ui.Image(row, "Glyph", ModeTemplates.Icon(modes[i]), new Vector2(-350, 0), new Vector2(72, 72), ColorTags.IconOnAccent);
        }
        return page;
    }

    private static Node PowerupPage(Node window, int index, ShapeInfo.Powerups[] powerups)
    {
        var page = Page(window, "Page-Powerups-" + index.ToString(CultureInfo.InvariantCulture), "txt-powerups");
        for (var i = 0; i < powerups.Length; i++)
        {
            var id = (int)powerups[i];
            var row = Row(page, i, 186f, "powerup-name-" + id.ToString(CultureInfo.InvariantCulture),
                "powerup-desc-" + id.ToString(CultureInfo.InvariantCulture), 32f);
            // The icon on a block, as the powerup's shape carries it.
            var colour = (i % SpriteNames.BlockColours) + 1;
            Ui.Image(row, "Block", SpriteNames.Block(colour), new Vector2(-350, 0), new Vector2(128, 128), color: Color.White);
            Ui.Image(row, "Icon", SpriteNames.Powerup(id), new Vector2(-350, 0), new Vector2(92, 92), color: Color.White);
        }
        return page;
    }
}
