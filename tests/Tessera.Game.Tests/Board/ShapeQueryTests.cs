using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

// The question whether any waiting shape fits is answered once per board and trays; an answer
// kept past a change of either would start a rescue on a playable board, or miss one.
public sealed class ShapeQueryTests
{
    [Fact]
    public void The_answer_follows_every_cell_that_empties_or_fills_and_every_change_of_the_trays()
    {
        var f = BoardFixture.Start();
        f.SetShapes(0);
        for (var r = 0; r < 8; r++) f.FillRow(r);
        Assert.False(f.Play.AnyWaitingShapeFits());

        f.Cell(5, 2).isFilled = false;
        Assert.True(f.Play.AnyWaitingShapeFits());

        f.Cell(5, 2).isFilled = true;
        Assert.False(f.Play.AnyWaitingShapeFits());

        // A hole one square wide: the single fits, a two-square bar does not.
        f.Cell(0, 0).isFilled = false;
        Assert.True(f.Play.AnyWaitingShapeFits());
        f.SetShapes(2);
        Assert.False(f.Play.AnyWaitingShapeFits());
        Assert.Equal(f.Play.CanExistingBlocksPlaced(f.Waiting), f.Play.AnyWaitingShapeFits());
    }
}
