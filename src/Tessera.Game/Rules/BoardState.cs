namespace Tessera.Game.Rules;

/// <summary>What the board's rules read of a cell: where it is and whether it holds a block.</summary>
public interface IBoardCell
{
    int Row { get; }
    int Column { get; }
    bool IsFilled { get; }

    /// <summary>Emptied by a blast this pass but still standing in its line until the pass ends.</summary>
    bool IsExploding { get; }
}

/// <summary>What the fit test reads of a shape: its squares as steps from its anchor square.</summary>
public interface IShapeFootprint
{
    /// <summary>A shape that fits on any cell (it has no squares, or lays itself over filled ones).</summary>
    bool FitsAnywhere { get; }

    int SquareCount { get; }
    int RowStep(int square);
    int ColumnStep(int square);
}

/// <summary>
/// The board's cells and the rules that only read them: which cell a row and column name, where a
/// shape fits, which lines are full and whether any waiting shape has room. It holds the cells the
/// play screen made; every change of a cell's filling is told to <see cref="CellChanged"/>, so a
/// question asked twice of an unchanged board can be answered from the first time.
/// </summary>
public sealed class BoardState<TCell> where TCell : class, IBoardCell
{
    private readonly TCell?[,] _grid;
    private readonly IReadOnlyList<TCell> _cells;

    public BoardState(int rows, int columns, IReadOnlyList<TCell> cells)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(rows);
        ArgumentOutOfRangeException.ThrowIfNegative(columns);
        ArgumentNullException.ThrowIfNull(cells);
        Rows = rows;
        Columns = columns;
        _cells = cells;
        _grid = new TCell?[rows, columns];
        foreach (var cell in cells) _grid[cell.Row, cell.Column] = cell;
    }

    public static BoardState<TCell> Empty { get; } = new(0, 0, []);

    public int Rows { get; }
    public int Columns { get; }

    /// <summary>Every cell, in the order the board was made.</summary>
    public IReadOnlyList<TCell> Cells => _cells;

    /// <summary>Counts every change of a cell's filling; equal counts mean an unchanged board.</summary>
    public int Version { get; private set; }

    public void CellChanged() => Version++;

    /// <summary>The cell at a row and column; none outside the board.</summary>
    public TCell? At(int row, int column) =>
        row >= 0 && column >= 0 && row < Rows && column < Columns ? _grid[row, column] : null;

    /// <summary>A cell that makes its line full: filled, or blasted but not yet gone.</summary>
    public static bool Holds(TCell? cell) => cell != null && (cell.IsFilled || cell.IsExploding);

    public List<TCell>? FullRow(int row)
    {
        for (var c = 0; c < Columns; c++)
            if (!Holds(At(row, c))) return null;
        var line = new List<TCell>(Columns);
        for (var c = 0; c < Columns; c++) line.Add(At(row, c)!);
        return line;
    }

    public List<TCell>? FullColumn(int column)
    {
        for (var r = 0; r < Rows; r++)
            if (!Holds(At(r, column))) return null;
        var line = new List<TCell>(Rows);
        for (var r = 0; r < Rows; r++) line.Add(At(r, column)!);
        return line;
    }

    /// <summary>The full rows, top first.</summary>
    public List<List<TCell>> FullRows()
    {
        var list = new List<List<TCell>>();
        for (var r = 0; r < Rows; r++)
            if (FullRow(r) is { } row) list.Add(row);
        return list;
    }

    /// <summary>The full columns, left first.</summary>
    public List<List<TCell>> FullColumns()
    {
        var list = new List<List<TCell>>();
        for (var c = 0; c < Columns; c++)
            if (FullColumn(c) is { } column) list.Add(column);
        return list;
    }

    public bool AnyFullLine()
    {
        for (var r = 0; r < Rows; r++)
            if (LineIsFull(r, 0, 0, 1, Columns)) return true;
        for (var c = 0; c < Columns; c++)
            if (LineIsFull(0, c, 1, 0, Rows)) return true;
        return false;
    }

    private bool LineIsFull(int row, int column, int rowStep, int columnStep, int length)
    {
        for (var i = 0; i < length; i++)
            if (!Holds(At(row + (i * rowStep), column + (i * columnStep)))) return false;
        return true;
    }

    /// <summary>The cell a square of the shape lands on when its anchor square lies on <paramref name="anchor"/>.</summary>
    public TCell? Target(TCell anchor, IShapeFootprint shape, int square) =>
        At(anchor.Row + shape.RowStep(square), anchor.Column + shape.ColumnStep(square));

    /// <summary>Every square of the shape lands on an empty cell of the board.</summary>
    public bool Fits(TCell anchor, IShapeFootprint shape)
    {
        if (shape.FitsAnywhere) return true;
        for (var i = 0; i < shape.SquareCount; i++)
        {
            var target = Target(anchor, shape, i);
            if (target == null || target.IsFilled) return false;
        }
        return true;
    }

    /// <summary>Whether any of the shapes fits on any empty cell. PERF: runs after every move; no allocation.</summary>
    public bool AnyFits<TShape>(IReadOnlyList<TShape> shapes) where TShape : IShapeFootprint
    {
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (cell.IsFilled) continue;
            for (var s = 0; s < shapes.Count; s++)
                if (Fits(cell, shapes[s])) return true;
        }
        return false;
    }
}
