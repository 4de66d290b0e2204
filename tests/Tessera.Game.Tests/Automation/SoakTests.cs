/*
 * Runs a short soak over the game modes, then damages fresh boards by hand to show that the soak's
 * invariant check reports each kind of damage in its own words.
 */
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Automation;

public sealed class SoakTests
{
    [Fact]
    public void A_short_soak_over_every_mode_raises_nothing_and_breaks_nothing()
    {
        // A count of moves, not a time: five games of at most 150 moves reach every mode however
        // busy the machine is.
        var report = SoakRunner.Run(new SoakOptions
        {
            Moves = 1000,
            MovesPerGame = 150,
            HeapSampleMoves = 1000,
        });

        Assert.True(report.Clean, string.Join("\n", report.Lines()));
        // A mode without moves may be missing from the report. It then counts as 0, and the
        // message names it.
        Assert.All(Enum.GetValues<GameMode>(), m => Assert.True(report.MovesByMode.GetValueOrDefault(m) > 0, $"no move in {m}"));
        Assert.True(report.GamesEnded > 0, "no game reached its end");
    }

    [Fact]
    public void The_soak_sees_a_full_line_left_behind_and_a_cell_filled_without_a_block()
    {
        var f = BoardFixture.Start();
        // The board starts without complaints, so those found later come from the two changes
        // below.
        Assert.Empty(SoakRunner.Invariants.Check(GameMode.CLASSIC));

        f.FillRow(2);
        // Sets only the flag, so the cell's block id stays at -1.
        f.Cell(5, 5).isFilled = true;

        var broken = SoakRunner.Invariants.Check(GameMode.CLASSIC).ToList();
        Assert.Contains("row 2 is full after the move", broken);
        Assert.Contains("cell (5,5) is filled with block id -1", broken);
    }

    [Fact]
    public void The_soak_sees_a_saved_game_its_own_reader_refuses_and_a_score_past_its_ceiling()
    {
        var f = BoardFixture.Start();
        f.Game.Preferences.SetString(GameProgressManager.ProgressKey(GameMode.CLASSIC), "<Session><ModeName>CLASSIC</ModeName></Session>");
        // One past the limit gives 1000000000, the number expected in the message.
        f.Scores.Score = GameLimits.MaxScore + 1;

        var broken = SoakRunner.Invariants.Check(GameMode.CLASSIC).ToList();
        Assert.Contains(broken, b => b.StartsWith("the saved game is refused: ", StringComparison.Ordinal));
        Assert.Contains("the score is 1000000000", broken);
    }
}
