using BenchmarkDotNet.Attributes;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;

namespace Tessera.Bench.Board;

/// <summary>
/// The save that follows every move, on the largest document the game writes: a full 10 × 10
/// CHALLENGE board (every cell in its colour, ten counter bombs, ten bomb marks) with three waiting
/// shapes and the countdown. The read that a resume makes is measured beside it.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private BoardFixture _fixture = null!;
    private GameProgressManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new BoardFixture(rows: 10, columns: 10, mode: GameMode.CHALLENGE);
        _fixture.World.MakeCurrent();
        _fixture.SetWaitingShapes(8, 16, 4);
        var cells = _fixture.Play.blockGrid;
        foreach (var cell in cells)
        {
            cell.SetBlockImage((1 + ((cell.rowID + cell.columnID) % 8)).ToString(System.Globalization.CultureInfo.InvariantCulture), 10 + cell.columnID, 1);
            if (cell.rowID == cell.columnID) cell.ConvertToBomb(cell.rowID);
            if (cell.rowID + cell.columnID == 9) cell.ConvertToBomb();
        }
        _manager = GameProgressManager.Instance;
        _manager.SaveGame();

        var record = _manager.GetPreviousSessionData();
        if (cells.Count != 100 || cells.Any(c => !c.isFilled) || record is not { blockGridInfo.Count: 10, placedBombInfo.Count: 10, bombMarkInfo.Count: 10 })
            throw new InvalidOperationException("The board is not the full 10 × 10 CHALLENGE board with ten bombs and ten marks.");
    }

    [Benchmark]
    public void SaveGame() => _manager.SaveGame();

    [Benchmark]
    public PreviousSessionData? ReadSession() => _manager.GetPreviousSessionData();
}
