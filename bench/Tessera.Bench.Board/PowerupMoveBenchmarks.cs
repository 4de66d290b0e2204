using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Shapes;

namespace Tessera.Bench.Board;

/// <summary>
/// Whole moves that set off a clear-time powerup, dragged in through the pointer on the play
/// screen's 8 × 8 board and played to their end (lines, effects, activation pictures) with the
/// clock advanced in frames of <see cref="Step"/> seconds:
/// <list type="bullet">
/// <item>a Bomb bar of three completes the bottom row; its blast catches an older bomb, which
/// blasts in turn;</item>
/// <item>a Quake square completes the bottom row and the first two columns, full of gaps, collapse.</item>
/// </list>
/// The figure includes laying the board out again and making the powerup shape anew. The
/// process's CPU time per move, counted from the 300th move on (once the compiler has done
/// with the code), is printed when a run ends, beside BenchmarkDotNet's figures.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PowerupMoveBenchmarks
{
    private const int Bar3 = 5;
    private const int Square = 0;
    private const int Bottom = 7;
    private const int UncountedMoves = 300;

    private BoardFixture _fixture = null!;
    private GamePlay _play = null!;
    private TimeSpan _cpuAtStart;
    private long _moves;
    private string _name = "";

    [Params(1f / 60f, 1f)]
    public float Step { get; set; }

    [GlobalSetup(Target = nameof(ChainedBombBlast))]
    public void SetupBomb()
    {
        Setup(nameof(ChainedBombBlast));
        ChainedBombBlast();
        // The row, the bar's 3 × 3 squares and the older bomb's: rows 3 to 7 of columns 0 to 2, and the rest of the row.
        var left = _play.blockGrid.Count(c => c.isFilled);
        if (left != 1 || !_play.GetBlock(3, 3)!.isFilled)
            throw new InvalidOperationException($"The blast did not chain as laid out ({left} blocks left).");
        StartCounting();
    }

    [GlobalSetup(Target = nameof(QuakeCollapse))]
    public void SetupQuake()
    {
        Setup(nameof(QuakeCollapse));
        QuakeCollapse();
        var fallen = _play.GetBlock(Bottom, 0)!.isFilled && _play.GetBlock(Bottom, 1)!.isFilled && _play.GetBlock(Bottom - 1, 1)!.isFilled;
        if (!fallen || _play.blockGrid.Count(c => c.isFilled) != 4)
            throw new InvalidOperationException("The quake did not collapse the first two columns.");
        StartCounting();
    }

    private void Setup(string name)
    {
        _name = name;
        _fixture = new BoardFixture();
        _play = _fixture.Play;
        // Two shapes keep waiting beside the powerup, so the supply never refills during a move.
        _fixture.SetWaitingShapes(0, 0);
    }

    private void StartCounting() => _moves = 0;

    [GlobalCleanup]
    public void Cleanup()
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart;
        var counted = _moves - UncountedMoves;
        if (counted <= 0) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {_name}, step {Step:0.###} s: {cpu.TotalMilliseconds * 1000 / counted:0.0} us of CPU per move over {counted} moves"));
    }

    /// <summary>The board emptied, then the cells listed filled as plain blocks of an earlier move.</summary>
    private void Lay(IEnumerable<(int Row, int Column)> cells)
    {
        _fixture.World.MakeCurrent();
        _fixture.Game.Audio.Played.Clear();
        _fixture.Game.Log.Clear();
        ScoreManager.Instance.Score = 0;
        var wanted = cells.ToHashSet();
        foreach (var cell in _play.blockGrid)
        {
            if (cell.isFilled) cell.ClearBlock(false);
            if (wanted.Contains((cell.rowID, cell.columnID))) BoardFixture.Fill(cell);
        }
    }

    /// <summary>A catalogue shape carrying a powerup, made in the first empty container.</summary>
    private static ShapeInfo PowerupShape(World world, int body, ShapeInfo.Powerups powerup)
    {
        var spawner = BoardFixture.Spawner;
        var container = spawner.ShapeContainers.First(c => BlockShapeSpawner.ShapeIn(c) == null);
        var node = spawner.shapeBlockList!.ShapeBlocks.First(e => e.BlockID == body).shapeBlock!(world);
        node.SetParent(container);
        var shape = node.GetComponent<ShapeInfo>()!;
        shape.ShapeID = (int)powerup;
        spawner.PrepShapeForPlay(shape);
        return shape;
    }

    private int Move(ShapeInfo shape, int row, int column)
    {
        _fixture.DragOnto(shape, _play.GetBlock(row, column)!);
        _fixture.Game.UntilIdle(20f, Step);
        if (++_moves == UncountedMoves) _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        return _play.MoveCount;
    }

    [Benchmark]
    public int ChainedBombBlast()
    {
        var cells = Enumerable.Range(1, 7).Select(c => (Bottom, c)).ToList();
        cells.AddRange([(4, 1), (3, 2), (3, 3)]);
        Lay(cells);
        // An older Bomb block beside the bar's blast (its placement has acted before, so only the blast chains).
        var older = _play.GetBlock(4, 1)!;
        older.blockID = (int)ShapeInfo.Powerups.Bomb;
        older.moveID = Math.Max(1, _play.MoveCount);
        older.ConvertToBomb();
        return Move(PowerupShape(_fixture.World, Bar3, ShapeInfo.Powerups.Bomb), 5, 0);
    }

    [Benchmark]
    public int QuakeCollapse()
    {
        var cells = Enumerable.Range(1, 7).Select(c => (Bottom, c)).ToList();
        cells.AddRange([(1, 0), (0, 1), (2, 1), (4, 1)]);
        Lay(cells);
        return Move(PowerupShape(_fixture.World, Square, ShapeInfo.Powerups.Quake), Bottom, 0);
    }
}
