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
/// play screen made; every change of a cell's filling is told to <see cref="CellChanged(TCell)"/>, so a
/// question asked twice of an unchanged board can be answered from the first time.
/// </summary>
/// <remarks>
/// The fit test runs for every drag and after every move, so it never asks a cell: the board keeps
/// its own record of the open cells (present and empty), one bit per column and a word per row,
/// and tries a shape on every anchor of a row at once. A board wider than a word is tried cell by cell.
/// </remarks>
public sealed class BoardState<TCell> where TCell : class, IBoardCell
{
    private const int WordBits = 64;

    // Shapes up to this many squares have their steps read onto the stack.
    private const int StackSquares = 64;

    private readonly TCell?[,] _grid;
    private readonly IReadOnlyList<TCell> _cells;

    // Bit c of row r: a cell stands at (r, c) and holds no block. Only for boards a word wide.
    private readonly ulong[] _open;
    private readonly bool _bitRows;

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
        _bitRows = columns <= WordBits;
        _open = _bitRows ? new ulong[rows] : [];
        ReadOpenCells();
    }

    public static BoardState<TCell> Empty { get; } = new(0, 0, []);

    public int Rows { get; }
    public int Columns { get; }

    /// <summary>Every cell, in the order the board was made.</summary>
    public IReadOnlyList<TCell> Cells => _cells;

    /// <summary>Counts every change of a cell's filling; equal counts mean an unchanged board.</summary>
    public int Version { get; private set; }

    /// <summary>A cell of this board was filled or emptied.</summary>
    public void CellChanged(TCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        Version++;
        if (!_bitRows || At(cell.Row, cell.Column) != cell) return;
        var bit = 1UL << cell.Column;
        if (cell.IsFilled) _open[cell.Row] &= ~bit;
        else _open[cell.Row] |= bit;
    }

    /// <summary>Some cells changed, unnamed: every cell is read again.</summary>
    public void CellChanged()
    {
        Version++;
        ReadOpenCells();
    }

    private void ReadOpenCells()
    {
        if (!_bitRows) return;
        for (var r = 0; r < Rows; r++)
        {
            var row = 0UL;
            for (var c = 0; c < Columns; c++)
                if (_grid[r, c] is { IsFilled: false }) row |= 1UL << c;
            _open[r] = row;
        }
    }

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
        if (!_bitRows) return FitsCellByCell(anchor, shape);
        for (var i = 0; i < shape.SquareCount; i++)
        {
            var row = anchor.Row + shape.RowStep(i);
            var column = anchor.Column + shape.ColumnStep(i);
            if (row < 0 || column < 0 || row >= Rows || column >= Columns) return false;
            if ((_open[row] & (1UL << column)) == 0) return false;
        }
        return true;
    }

    private bool FitsCellByCell(TCell anchor, IShapeFootprint shape)
    {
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
        if (!_bitRows) return AnyFitsCellByCell(shapes);
        Span<int> onStack = stackalloc int[2 * StackSquares];
        for (var s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            if (shape.FitsAnywhere)
            {
                if (AnyOpenCell()) return true;
                continue;
            }
            var count = shape.SquareCount;
            var steps = count <= StackSquares ? onStack[..(2 * count)] : new int[2 * count];
            for (var i = 0; i < count; i++)
            {
                steps[2 * i] = shape.RowStep(i);
                steps[(2 * i) + 1] = shape.ColumnStep(i);
            }
            if (FitsOnAnyAnchor(steps)) return true;
        }
        return false;
    }

    private bool AnyOpenCell()
    {
        foreach (var row in _open)
            if (row != 0) return true;
        return false;
    }

    /// <summary>
    /// Tries the squares (row and column steps, in pairs) on every open anchor, a row of anchors at a
    /// time: bit c of the row's answer stays set while the square's cell, seen from anchor column c, is open.
    /// </summary>
    private bool FitsOnAnyAnchor(ReadOnlySpan<int> steps)
    {
        int up = 0, down = 0;
        for (var i = 0; i < steps.Length; i += 2)
        {
            up = Math.Min(up, steps[i]);
            down = Math.Max(down, steps[i]);
        }
        var last = Rows - 1 - down;
        for (var r = -up; r <= last; r++)
        {
            var anchors = _open[r];
            for (var i = 0; i < steps.Length && anchors != 0; i += 2)
                anchors &= Shifted(_open[r + steps[i]], steps[i + 1]);
            if (anchors != 0) return true;
        }
        return false;
    }

    /// <summary>A row's open cells seen from <paramref name="columnStep"/> columns to their left: bit c is column c + step.</summary>
    private static ulong Shifted(ulong row, int columnStep) => columnStep switch
    {
        >= WordBits or <= -WordBits => 0,
        >= 0 => row >> columnStep,
        _ => row << -columnStep,
    };

    private bool AnyFitsCellByCell<TShape>(IReadOnlyList<TShape> shapes) where TShape : IShapeFootprint
    {
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (cell.IsFilled) continue;
            for (var s = 0; s < shapes.Count; s++)
                if (shapes[s].FitsAnywhere || FitsCellByCell(cell, shapes[s])) return true;
        }
        return false;
    }
}
