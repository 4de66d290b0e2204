/*
 * Tests the soak runner from both sides: a short run over the game modes must come out clean, and
 * a board broken by hand must be reported.
 */
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Automation;

public sealed class SoakTests
{
    [Fact]
    public void A_short_soak_over_every_mode_raises_nothing_and_breaks_nothing()
    {
        var report = SoakRunner.Run(new SoakOptions
        {
            Duration = TimeSpan.FromSeconds(3),
            MovesPerGame = 150,
            HeapSampleMoves = 1000,
        });

        // The report's lines are the failure message, so a failed run names what went wrong.
        Assert.True(report.Clean, string.Join("\n", report.Lines()));
        Assert.All(Enum.GetValues<GameMode>(), m => Assert.True(report.MovesByMode.GetValueOrDefault(m) > 0, $"no move in {m}"));
        Assert.True(report.GamesEnded > 0, "no game reached its end");
    }

    [Fact]
    public void The_soak_sees_a_full_line_left_behind_and_a_cell_filled_without_a_block()
    {
        var f = BoardFixture.Start();
        Assert.Empty(SoakRunner.Invariants.Check(GameMode.CLASSIC));

        f.FillRow(2);
        // Setting the flag directly bypasses f.Fill, so blockID keeps the -1 of an empty cell, the
        // mismatch that the check must name.
        f.Cell(5, 5).isFilled = true;

        var broken = SoakRunner.Invariants.Check(GameMode.CLASSIC).ToList();
        Assert.Contains("row 2 is full after the move", broken);
        Assert.Contains("cell (5,5) is filled with block id -1", broken);
    }
}
