using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tessera.Game.Board;
using Tessera.Game.Presentation;
using Tessera.Game.Screens;

namespace Tessera.Bench.Board;

/// <summary>
/// The rescue cross on a board with every other cell filled (no line full, so only the cross
/// clears): the four middle rows and columns are filled and every full line is cleared, one
/// line after another, with the clock advanced in frames of <see cref="Step"/> seconds until
/// the last line's animation has ended. The figure includes laying the checkerboard out again.
/// The process's CPU time per rescue is printed when a run ends, beside BenchmarkDotNet's
/// wall-clock figures.
/// </summary>
[MemoryDiagnoser]
public class RescueBenchmarks
{
    private BoardFixture _fixture = null!;
    private GamePlay _play = null!;
    private TimeSpan _cpuAtStart;
    private long _rescues;

    [Params(8, 10)]
    public int Size { get; set; }

    [Params(1f / 60f, 1f)]
    public float Step { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new BoardFixture(Size, Size);
        _play = _fixture.Play;
        GamePlayUI.Instance.currentGameOverReson = GameOverReason.OUT_OF_MOVES;

        var filled = Rescue();
        // The cross takes four rows and four columns; of the rest, half was filled.
        var outside = (Size - 4) * (Size - 4);
        if (filled != outside / 2)
            throw new InvalidOperationException($"The rescue left {filled} cells filled, not {outside / 2}.");
        _rescues = 0;
        _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart;
        if (_rescues == 0) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// Rescue {Size}x{Size}, step {Step:0.###} s: {cpu.TotalMilliseconds * 1000 / _rescues:0.0} us of CPU per rescue over {_rescues} rescues"));
    }

    private void Checker()
    {
        foreach (var cell in _play.blockGrid)
        {
            var wanted = (cell.rowID + cell.columnID) % 2 == 0;
            if (wanted && !cell.isFilled) BoardFixture.Fill(cell);
            else if (!wanted && cell.isFilled) cell.ClearBlock(false);
        }
    }

    [Benchmark]
    public int Rescue()
    {
        _fixture.World.MakeCurrent();
        Checker();
        var rescue = _play.StartCoroutine(_play.ExecuteRescue());
        while (rescue.IsRunning) _fixture.Game.Step(Step);
        _play.HoldNewBlocks(false);
        _rescues++;
        return _play.blockGrid.Count(c => c.isFilled);
    }
}
