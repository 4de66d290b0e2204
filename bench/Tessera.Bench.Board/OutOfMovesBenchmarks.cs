using BenchmarkDotNet.Attributes;
using Tessera.Game.Board;
using Tessera.Game.Shapes;

namespace Tessera.Bench.Board;

/// <summary>
/// The test after every move of whether any waiting shape still fits: three waiting shapes (a
/// 2 × 2 square, an L and a bar of three) on a half-full 10 × 10 board. On the checkerboard
/// nothing fits, so every empty cell is tried with every shape; on the random half some fit.
/// </summary>
[MemoryDiagnoser]
public class OutOfMovesBenchmarks
{
    private BoardFixture _fixture = null!;
    private GamePlay _play = null!;
    private IReadOnlyList<ShapeInfo> _shapes = [];

    [Params("checkerboard", "random-half")]
    public string Board { get; set; } = "checkerboard";

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new BoardFixture(rows: 10, columns: 10);
        _play = _fixture.Play;
        _fixture.SetWaitingShapes(8, 16, 4);
        _fixture.ClearBoard();
        var cells = _play.blockGrid;
        if (Board == "checkerboard")
        {
            foreach (var cell in cells)
                if ((cell.rowID + cell.columnID) % 2 == 0) BoardFixture.Fill(cell);
        }
        else
        {
            var random = new Random(7);
            foreach (var cell in cells.OrderBy(_ => random.Next()).Take(cells.Count / 2)) BoardFixture.Fill(cell);
        }
        _shapes = BoardFixture.Spawner.GetPlayableShapes();

        if (_play.TotalRows != 10 || _play.TotalColumns != 10 || cells.Count(c => c.isFilled) != 50 || _shapes.Count != 3)
            throw new InvalidOperationException("The board is not the half-full 10 × 10 board with three waiting shapes.");
        if (Board == "checkerboard" && _play.CanExistingBlocksPlaced(_shapes))
            throw new InvalidOperationException("A shape fits on the checkerboard.");
    }

    [Benchmark]
    public bool CanExistingBlocksPlaced() => _play.CanExistingBlocksPlaced(_shapes);
}
