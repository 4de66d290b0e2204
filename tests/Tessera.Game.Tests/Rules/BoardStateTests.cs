using Tessera.Game.Rules;

namespace Tessera.Game.Tests.Rules;

public sealed class BoardStateTests
{
    private sealed class Cell(int row, int column, char mark) : IBoardCell
    {
        public int Row { get; } = row;
        public int Column { get; } = column;
        public bool IsFilled { get; } = mark == '#';
        public bool IsExploding { get; } = mark == '*';
    }

    private sealed class Shape(params (int Row, int Column)[] squares) : IShapeFootprint
    {
        public bool FitsAnywhere { get; init; }
        public int SquareCount => squares.Length;
        public int RowStep(int square) => squares[square].Row - squares[0].Row;
        public int ColumnStep(int square) => squares[square].Column - squares[0].Column;
    }

    /// <summary>A board from rows of text: '#' filled, '*' blasted but still standing, '.' empty.</summary>
    private static BoardState<Cell> Board(params string[] rows)
    {
        var cells = new List<Cell>();
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++) cells.Add(new Cell(r, c, rows[r][c]));
        return new BoardState<Cell>(rows.Length, rows[0].Length, cells);
    }

    private static readonly Shape Single = new((0, 0));
    private static readonly Shape Bar3 = new((0, 0), (0, 1), (0, 2));
    private static readonly Shape Column3 = new((0, 0), (1, 0), (2, 0));
    private static readonly Shape Square = new((0, 0), (0, 1), (1, 0), (1, 1));
    // The anchor is the shape's first square, not its top left: an L whose first square is its foot.
    private static readonly Shape FootFirstL = new((2, 1), (0, 0), (1, 0), (2, 0));

    public static TheoryData<string, string[], bool> Rooms => new()
    {
        { "a bar in the one open row", ["###", "...", "###"], true },
        { "no bar across a board open only in a column", ["#.#", "#.#", "#.#"], false },
        { "a square in the open corner", ["##.", "#..", "#.."], true },
        { "a square never over a filled cell", [".#.", "#.#", ".#."], false },
        { "a blasted cell is not room yet a filled one is not either", ["**", "##"], false },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Any_fit_looks_for_room_of_any_shape_on_any_empty_cell(string what, string[] grid, bool fits)
    {
        var board = Board(grid);
        Assert.True(fits == board.AnyFits([Bar3, Square]), what);
    }

    [Fact]
    public void A_shape_is_placed_by_its_anchor_square_and_never_hangs_off_the_board()
    {
        var board = Board(
            "...",
            "...",
            "...");
        Assert.True(board.Fits(board.At(2, 1)!, FootFirstL));
        Assert.Equal((0, 0), (board.Target(board.At(2, 1)!, FootFirstL, 1)!.Row, board.Target(board.At(2, 1)!, FootFirstL, 1)!.Column));
        Assert.False(board.Fits(board.At(2, 0)!, FootFirstL));
        Assert.False(board.Fits(board.At(1, 1)!, FootFirstL));
        Assert.False(board.Fits(board.At(0, 1)!, Bar3));
        Assert.True(board.Fits(board.At(0, 2)!, Column3));
        Assert.Null(board.At(-1, 0));
        Assert.Null(board.At(0, 3));
    }

    [Fact]
    public void A_shape_that_fits_anywhere_keeps_a_full_board_playable_and_an_empty_tray_never_does()
    {
        var full = Board("##", "##");
        Assert.False(full.AnyFits([Single]));
        Assert.True(full.Fits(full.At(0, 0)!, new Shape((0, 0), (0, 1)) { FitsAnywhere = true }));
        // Every cell is filled, so no cell is even asked.
        Assert.False(full.AnyFits([new Shape((0, 0)) { FitsAnywhere = true }]));
        Assert.False(Board("..", "..").AnyFits(Array.Empty<Shape>()));
    }

    public static TheoryData<string, string[], int[], int[]> Lines => new()
    {
        { "nothing full", ["#.#", ".#.", "#.#"], [], [] },
        { "one row", ["###", "#..", "..."], [0], [] },
        { "a row and a column that cross", ["#..", "###", "#.."], [1], [0] },
        { "blasted cells still complete a line", ["*#*", "...", "..."], [0], [] },
        { "a full board is every line", ["##", "#*"], [0, 1], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Full_lines_are_found_rows_top_first_and_columns_left_first(string what, string[] grid, int[] rows, int[] columns)
    {
        var board = Board(grid);
        Assert.True(rows.SequenceEqual(board.FullRows().Select(l => l[0].Row)), what);
        Assert.True(columns.SequenceEqual(board.FullColumns().Select(l => l[0].Column)), what);
        Assert.Equal(rows.Length + columns.Length > 0, board.AnyFullLine());
        foreach (var r in rows) Assert.Equal(Enumerable.Range(0, board.Columns), board.FullRow(r)!.Select(c => c.Column));
        foreach (var c in columns) Assert.Equal(Enumerable.Range(0, board.Rows), board.FullColumn(c)!.Select(x => x.Row));
    }
}
