using Tessera.Engine;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// The bomb modes: after every move the counter bombs tick down and, on a schedule that quickens
// as the game goes on, a bomb mark is laid on an empty cell.
public sealed partial class GamePlay
{
    /// <summary>The bomb step after every move of BLAST and CHALLENGE.</summary>
    public void UpdateBlockCount()
    {
        foreach (var cell in blockGrid)
        {
            if (!cell.isBomb) continue;
            cell.DecreaseCounter();
            // A bomb at zero may have ended the game at once; the board no longer counts.
            if (_gameOver) return;
        }
        if (IsBombMarkMove(MoveCount)) PlaceAtRandomPlace();
    }

    /// <summary>
    /// Whether move <paramref name="m"/> lays a bomb mark: 5 and 10; every fourth from 14 to 30;
    /// every third from 33 to 48; every second from 50 on.
    /// </summary>
    public static bool IsBombMarkMove(int m) => m switch
    {
        <= 10 => m % 5 == 0,
        <= 30 => m % 4 == 2,
        <= 48 => (m - 30) % 3 == 0,
        _ => m % 2 == 0,
    };

    /// <summary>Lays a bomb mark in a row that has blocks and room, else in any row.</summary>
    public void PlaceAtRandomPlace()
    {
        if (_rows == 0) return;
        var candidates = new List<int>(_rows);
        for (var r = 0; r < _rows; r++)
            if (CheckRowForBombPlace(r)) candidates.Add(r);
        var row = candidates.Count > 0
            ? candidates[World.Random.Range(0, candidates.Count)]
            : World.Random.Range(0, _rows);
        PlaceBombAtRow(row);
    }

    /// <summary>A row with at least one filled cell and at least two empty ones.</summary>
    public bool CheckRowForBombPlace(int rowIndex)
    {
        var filled = 0;
        var empty = 0;
        for (var c = 0; c < _columns; c++)
        {
            var cell = GetBlock(rowIndex, c);
            if (cell == null) continue;
            if (cell.isFilled) filled++;
            else empty++;
        }
        return filled >= 1 && empty >= 2;
    }

    /// <summary>Marks one of the row's empty cells; a row with none (only reached by the random fallback) gets nothing.</summary>
    public void PlaceBombAtRow(int rowIndex)
    {
        var empty = new List<Block>(_columns);
        for (var c = 0; c < _columns; c++)
        {
            var cell = GetBlock(rowIndex, c);
            if (cell is { isFilled: false }) empty.Add(cell);
        }
        if (empty.Count == 0) return;
        var chosen = empty[World.Random.Range(0, empty.Count)];
        chosen.ConvertToBomb();
    }
}

