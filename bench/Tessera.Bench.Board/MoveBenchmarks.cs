using BenchmarkDotNet.Attributes;
using Tessera.Game.Board;
using Tessera.Game.Shapes;

namespace Tessera.Bench.Board;

/// <summary>
/// One whole move on the play screen's own board: a 2 × 2 square dragged in through the pointer
/// completes a row and a column, which clear; every timed step and tween of the move then runs to
/// its end as the clock is advanced, in frames of <see cref="Step"/> seconds (a 60 FPS frame, or
/// one second). The figure includes laying the board out again and making the square anew.
/// A move runs on one thread and waits for nothing, so its time here is its CPU time (the bot
/// runner, which measures both, finds them equal).
/// </summary>
[MemoryDiagnoser]
public class MoveBenchmarks
{
    private const int SquareShape = 8;
    private const int AnchorRow = 3;
    private const int AnchorColumn = 3;

    private BoardFixture _fixture = null!;
    private GamePlay _play = null!;

    [Params(1f / 60f, 1f)]
    public float Step { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new BoardFixture();
        _play = _fixture.Play;
        // Two shapes keep waiting beside the square, so the supply never refills during a move.
        _fixture.SetWaitingShapes(0, 0);

        var moves = _play.MoveCount;
        var audio = _fixture.Game.Audio;
        MoveClearingTwoLines();
        var cleared = audio.Played.Count(p => p.Clip.StartsWith("line-clear-", StringComparison.Ordinal));
        if (_play.MoveCount != moves + 1 || cleared != 2 || _play.blockGrid.Count(c => c.isFilled) != 1)
            throw new InvalidOperationException($"The move did not place the square and clear two lines ({cleared} cleared).");
    }

    /// <summary>Row and column of the anchor full but for the square's cells, the rest empty, and the square waiting.</summary>
    private ShapeInfo Arrange()
    {
        _fixture.World.MakeCurrent();
        _fixture.Game.Audio.Played.Clear();
        _fixture.Game.Log.Clear();
        ScoreManager.Instance.Score = 0;
        foreach (var cell in _play.blockGrid)
        {
            var inLines = cell.rowID == AnchorRow || cell.columnID == AnchorColumn;
            var underSquare = cell.rowID - AnchorRow is 0 or 1 && cell.columnID - AnchorColumn is 0 or 1;
            var wanted = inLines && !underSquare;
            if (wanted && !cell.isFilled) BoardFixture.Fill(cell);
            else if (!wanted && cell.isFilled) cell.ClearBlock(false);
        }
        // Made anew every time: the move destroys the one it places.
        var empty = BoardFixture.Spawner.ShapeContainers.First(c => BlockShapeSpawner.ShapeIn(c) == null);
        BoardFixture.Spawner.CreateShapeWithID(empty, SquareShape);
        return BlockShapeSpawner.ShapeIn(empty)!;
    }

    [Benchmark]
    public int MoveClearingTwoLines()
    {
        var shape = Arrange();
        _fixture.DragOnto(shape, _play.GetBlock(AnchorRow, AnchorColumn)!);
        _fixture.Game.UntilIdle(20f, Step);
        return _play.MoveCount;
    }
}
