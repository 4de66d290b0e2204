using Tessera.Game.Rules;

namespace Tessera.Game.Tests.Rules;

public sealed class BoardStateTests
{
    /// <summary>
    /// The mark decides both flags: '#' is filled, while '*' is exploding but not filled. Only
    /// IsFilled can change later.
    /// </summary>
    private sealed class Cell(int row, int column, char mark) : IBoardCell
    {
        public int Row { get; } = row;
        public int Column { get; } = column;
        public bool IsFilled { get; set; } = mark == '#';
        public bool IsExploding { get; } = mark == '*';
    }

    /// <summary>
    /// Steps are measured from the first square, which is the anchor. For FootFirstL, whose first
    /// square is (2, 1), the square (0, 0) has row step -2 and column step -1.
    /// </summary>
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
        // The width is taken from the first row, so all rows of text must have the same length and
        // there must be at least one.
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
        // Two shapes are offered and one fitting is enough, so a case expecting false must leave
        // room for neither the bar nor the square.
        Assert.True(fits == board.AnyFits([Bar3, Square]), what);
    }

    [Fact]
    public void A_shape_is_placed_by_its_anchor_square_and_never_hangs_off_the_board()
    {
        var board = Board(
            "...",
            "...",
            "...");
        // Anchored at (2, 1), the shape covers (2, 1), (0, 0), (1, 0) and (2, 0). Anchored at (2,
        // 0) it would need column -1, and at (1, 1) it would need row -1, so both fail below.
        Assert.True(board.Fits(board.At(2, 1)!, FootFirstL));
        // Square 1 has steps (-2, -1), so from the anchor (2, 1) its target is (0, 0).
        Assert.Equal((0, 0), (board.Target(board.At(2, 1)!, FootFirstL, 1)!.Row, board.Target(board.At(2, 1)!, FootFirstL, 1)!.Column));
        Assert.False(board.Fits(board.At(2, 0)!, FootFirstL));
        Assert.False(board.Fits(board.At(1, 1)!, FootFirstL));
        // From column 1 the bar would need columns 1, 2 and 3, but the last column is 2.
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
        // Fits says yes here although the anchor is filled and the board is full: FitsAnywhere
        // overrides the cells once a cell is asked about.
        Assert.True(full.Fits(full.At(0, 0)!, new Shape((0, 0), (0, 1)) { FitsAnywhere = true }));
        // Every cell is filled, so no cell is even asked.
        Assert.False(full.AnyFits([new Shape((0, 0)) { FitsAnywhere = true }]));
        Assert.False(Board("..", "..").AnyFits(Array.Empty<Shape>()));
    }

    /// <summary>
    /// Each case gives the grid, then the expected indexes of the full rows and of the full
    /// columns.
    /// </summary>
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
        // A line is returned as its cells, so the first cell of a row tells the row's index; for
        // columns it tells the column's.
        Assert.True(rows.SequenceEqual(board.FullRows().Select(l => l[0].Row)), what);
        Assert.True(columns.SequenceEqual(board.FullColumns().Select(l => l[0].Column)), what);
        Assert.Equal(rows.Length + columns.Length > 0, board.AnyFullLine());
        // A line must hold each of its cells once and in order, left to right for a row and top to
        // bottom for a column.
        foreach (var r in rows) Assert.Equal(Enumerable.Range(0, board.Columns), board.FullRow(r)!.Select(c => c.Column));
        foreach (var c in columns) Assert.Equal(Enumerable.Range(0, board.Rows), board.FullColumn(c)!.Select(x => x.Row));
    }

    // The board keeps its own record of the open cells; these compare it with the cells themselves,
    // on boards of either side of a word's width and with shapes reaching every way from their anchor.
    public static TheoryData<int, int, int> Sizes => new()
    {
        { 4, 4, 1 },
        { 10, 10, 2 },
        { 16, 16, 3 },
        { 5, 63, 4 },
        { 5, 64, 5 },
        { 4, 65, 6 },
        { 3, 70, 7 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_fit_test_answers_as_the_cells_do_on_any_board_and_after_every_change(int rows, int columns, int seed)
    {
        // The seed comes with the size, so a failing round can be run again with the same board
        // and shapes.
        var random = new Random(seed);
        var cells = new List<Cell>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                // A few places have no cell at all: they are never room.
                if (random.Next(20) != 0) cells.Add(new Cell(r, c, random.Next(3) == 0 ? '#' : '.'));
        var board = new BoardState<Cell>(rows, columns, cells);

        for (var round = 0; round < 60; round++)
        {
            var shapes = Enumerable.Range(0, 1 + random.Next(3)).Select(_ => RandomShape(random, columns)).ToArray();
            // The checks come before the changes, so round 0 tests the board as constructed and
            // every later round tests it after the changes of the round before.
            Assert.True(AnyFitsByCells(board, shapes) == board.AnyFits(shapes), $"round {round}");
            foreach (var shape in shapes)
                foreach (var anchor in cells)
                    Assert.True(FitsByCells(board, anchor, shape) == board.Fits(anchor, shape), $"round {round} at {anchor.Row},{anchor.Column}");

            // The cell is flipped first and reported second, because the board reads the cell's
            // state when it is told.
            var changed = cells[random.Next(cells.Count)];
            changed.IsFilled = !changed.IsFilled;
            board.CellChanged(changed);
            // Now and then the board fills up, so that the answers turn to no.
            if (round % 20 == 19)
                foreach (var cell in cells.Where(_ => random.Next(4) != 0))
                {
                    // In rounds 19, 39 and 59 about three cells in four are filled, each reported
                    // by itself.
                    cell.IsFilled = true;
                    board.CellChanged(cell);
                }
        }
    }

    [Fact]
    public void A_change_is_counted_and_read_only_of_the_cell_it_names_on_its_own_board()
    {
        var cells = new List<Cell> { new(0, 0, '#'), new(0, 1, '#') };
        var board = new BoardState<Cell>(1, 2, cells);
        // Kept as a baseline, so the test relies on how far the version moves and not on where it
        // starts.
        var version = board.Version;

        cells[1].IsFilled = false;
        board.CellChanged(cells[1]);
        Assert.True(board.AnyFits([Single]));
        Assert.True(board.Fits(cells[1], Single));
        Assert.False(board.Fits(cells[0], Single));

        // A cell of another board that happens to share the place changes nothing here but the count.
        var stranger = new Cell(0, 1, '#');
        // The stranger is filled, yet the board's own cell at (0, 1) stays open. Taking the
        // stranger's state by position would leave no room and fail the next check.
        board.CellChanged(stranger);
        Assert.True(board.AnyFits([Single]));

        // Told of no cell in particular, the board reads them all again.
        cells[0].IsFilled = false;
        // Both cells are swapped before a single call without an argument, so the checks pass only
        // if both were read again.
        cells[1].IsFilled = true;
        board.CellChanged();
        Assert.True(board.Fits(cells[0], Single));
        Assert.False(board.Fits(cells[0], new Shape((0, 0), (0, 1))));
        // CellChanged was called three times: for the board's own cell, for the stranger and for
        // no cell in particular. Each call counts once.
        Assert.Equal(version + 3, board.Version);
    }

    private static Shape RandomShape(Random random, int columns)
    {
        // One to five squares, with rows from -3 to 3 and columns from -4 to 4. The first one
        // drawn is the anchor, so the others may lie on any side of it, and squares may repeat.
        var squares = Enumerable.Range(0, 1 + random.Next(5))
            .Select(_ => (random.Next(-3, 4), random.Next(-4, 5))).ToList();
        // Now and then a square far to one side, beyond a word's width from the anchor or nearly so.
        if (random.Next(6) == 0) squares.Add((0, (random.Next(2) == 0 ? 1 : -1) * random.Next(columns - 2, columns + 2)));
        // About one shape in twelve fits anywhere, so that path is mixed with the ordinary ones.
        return new Shape([.. squares]) { FitsAnywhere = random.Next(12) == 0 };
    }

    /// <summary>
    /// The pattern also rejects null, so a place off the board or without a cell counts as no room,
    /// just like a filled one.
    /// </summary>
    private static bool FitsByCells(BoardState<Cell> board, Cell anchor, Shape shape) =>
        shape.FitsAnywhere || Enumerable.Range(0, shape.SquareCount).All(i =>
            board.At(anchor.Row + shape.RowStep(i), anchor.Column + shape.ColumnStep(i)) is { IsFilled: false });

    /// <summary>
    /// The anchor itself must be an empty cell, even for a shape that fits anywhere, so a full
    /// board answers no.
    /// </summary>
    private static bool AnyFitsByCells(BoardState<Cell> board, Shape[] shapes) =>
        board.Cells.Any(cell => !cell.IsFilled && shapes.Any(shape => FitsByCells(board, cell, shape)));
}
