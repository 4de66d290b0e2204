/*
 * Checks the rescue that clears a cross of rows and columns when no waiting shape fits. Most tests
 * fill a checker pattern, put a 3 × 3 square in the trays and call CheckIfOutOfMoves, which starts
 * the rescue by itself; the last ones call OnRescueDone or ExecuteRescue directly and must set the
 * reason for the game's end first. On the 8 × 8 board the cross covers rows and columns 2 to 5. A
 * checker cell is filled when row plus column is even, so (2,2) serves as the probe for whether
 * the cross was cleared.
 */
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class RescueTests
{
    private const int BigSquare = 1;

    /// <summary>A board with every other cell filled: no line is full, and a 3 × 3 fits nowhere.</summary>
    private static void Checker(BoardFixture f)
    {
        for (var r = 0; r < f.Play.TotalRows; r++)
            for (var c = 0; c < f.Play.TotalColumns; c++)
                if ((r + c) % 2 == 0) f.Fill(r, c, colour: 1 + (c % 3), moveId: 1);
    }

    private static void RunRescue(BoardFixture f)
    {
        // Shapes and board must be in place before this call, since it decides at once whether a
        // rescue starts.
        f.Play.CheckIfOutOfMoves();
        f.Game.UntilIdle();
    }

    [Theory]
    [InlineData(8, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    public void The_rescue_clears_the_four_middle_rows_and_columns_and_nothing_else(int size, int first)
    {
        var f = BoardFixture.Start(adjust: BoardFixture.BoardOfSize(size, size));
        f.SetShapes(BigSquare);
        Checker(f);
        // The start is half of what four lines leave over, rounded down: (8 - 4) / 2 = 2, (9 - 4)
        // / 2 = 2 and (10 - 4) / 2 = 3.
        var cross = Enumerable.Range(first, 4).ToHashSet();

        RunRescue(f);

        Assert.Equal((first, first), GamePlay.RescueCrossStart(size, size));
        foreach (var cell in f.Play.blockGrid)
        {
            var inCross = cross.Contains(cell.rowID) || cross.Contains(cell.columnID);
            var wasFilled = (cell.rowID + cell.columnID) % 2 == 0;
            Assert.True(cell.isFilled == (wasFilled && !inCross), $"cell ({cell.rowID},{cell.columnID})");
        }
        Assert.Equal(1, f.Play.RescueCount);
    }

    [Theory]
    [InlineData(1000, 750)]
    [InlineData(1001, 751)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_rescue_takes_a_quarter_of_the_score_truncated_toward_zero(int score, int after)
    {
        var f = BoardFixture.Start();
        f.Scores.AddScore(score, 1, false);
        f.Game.Settle();
        f.SetShapes(BigSquare);
        Checker(f);

        RunRescue(f);

        // A quarter of 1001 is 250.25, of which 250 is taken, leaving 751. A quarter of 3 is below
        // one, so nothing is taken.
        Assert.Equal(after, f.Scores.Score);
        // The clearing of the cross itself scores nothing.
        Assert.DoesNotContain(f.Alerts, a => BoardFixture.AlertText(a).StartsWith('+'));
    }

    [Fact]
    public void The_banner_slides_in_and_out_while_input_and_countdown_are_held()
    {
        // TIMED has a countdown, which the test needs to see stopped and started again.
        var f = BoardFixture.Start(GameMode.TIMED);
        var play = f.Play;
        var timer = play.timeSlider!;
        f.SetShapes(BigSquare);
        Checker(f);

        play.CheckIfOutOfMoves();
        // No frame has been stepped yet: the hold, the stopped timer and the reason are all set
        // within the call itself.
        Assert.True(play.HoldingNewBlocks());
        Assert.False(timer.IsRunning);
        Assert.Equal(GameOverReason.OUT_OF_MOVES, GamePlayUI.Instance.currentGameOverReson);
        var banner = play.Node.Find("OutOfMovesBanner")!;
        Assert.Equal(1000f, banner.LocalPosition.Y, 0.5f);

        // After 1.2 seconds the banner has come from height 1000 to rest at 254; another 1.5
        // seconds later it has left and its node is destroyed.
        f.World.Advance(1.2f);
        Assert.Equal(254f, banner.LocalPosition.Y, 0.5f);
        Assert.Contains("out-of-moves", f.Sounds);
        Assert.False(timer.IsRunning);
        Assert.False(InputManager.isTouchAvailable);

        f.World.Advance(1.5f);
        Assert.True(banner.IsDestroyed);
        f.Game.UntilIdle();
        Assert.False(play.HoldingNewBlocks());
        Assert.True(timer.IsRunning);
        Assert.Null(play.Node.Find("OutOfMovesBanner"));
    }

    [Fact]
    public void Powerups_in_the_cross_are_cleared_without_acting()
    {
        var f = BoardFixture.Start();
        var lags = 0;
        f.Play.ActivateLagPowerup = () => lags++;
        f.SetShapes(BigSquare);
        Checker(f);
        // Row 2 is in the cross, and 2 + 4 is even, so the checker has filled this cell and the
        // rescue will clear it.
        var lag = f.Cell(2, 4);
        lag.blockID = (int)ShapeInfo.Powerups.Lag;
        lag.isLagPowerup = true;

        RunRescue(f);

        Assert.Equal(0, lags);
        Assert.False(lag.isFilled);
        Assert.Empty(f.Play._powerupsActivated);
    }

    [Fact]
    public void A_shape_that_fits_nowhere_starts_the_rescue_but_a_bandage_on_one_empty_cell_does_not()
    {
        var f = BoardFixture.Start();
        // Only cell (7,7) stays empty, too little for the two-cell shape but enough for the
        // bandage.
        for (var r = 0; r < 8; r++) f.FillRow(r, except: r == 7 ? [7] : null);
        var pair = f.SetShapes(2)[0];
        Assert.False(f.Play.CanExistingBlocksPlaced([pair]));

        var bandage = f.PutShape(f.Spawner.GetActiveShapeContainers()[1], 2, powerupId: (int)ShapeInfo.Powerups.Bandage);
        Assert.True(f.Play.CanExistingBlocksPlaced([pair, bandage]));
        f.Play.CheckIfOutOfMoves();
        f.World.Step(TestGame.Frame);
        Assert.Equal(0, f.Play.RescueCount);

        // A full board has no empty cell for the bandage to count on.
        f.Fill(7, 7);
        Assert.False(f.Play.CanExistingBlocksPlaced([bandage]));
        Assert.False(f.Play.CanExistingBlocksPlaced([]));
    }

    [Fact]
    public void Seeds_that_fill_the_last_room_after_the_refill_still_bring_the_rescue()
    {
        var f = BoardFixture.Start();
        // Room for a 3×3 square in the top left corner only; one lone empty cell in every other
        // row and column, so no line is full before or after the seeds sprout.
        (int, int)[] holes = [(0, 4), (1, 6), (2, 3), (3, 5), (4, 1), (5, 0), (6, 2), (6, 7), (7, 6), (7, 7)];
        for (var r = 0; r < 8; r++)
            for (var c = 0; c < 8; c++)
                if ((r > 2 || c > 2) && !holes.Contains((r, c))) f.Fill(r, c);
        var seed = f.Cell(1, 1);
        // The seed at (1,1) grows over its 3 × 3 surroundings, rows and columns 0 to 2, which is
        // exactly the free corner.
        seed.ConvertToDandelionSeed(seed);
        // With shape id 1 in all 30 places of the pool, the refill can bring nothing but 3 × 3
        // squares.
        f.Spawner.shapeBlockProbabilityPool = [.. Enumerable.Repeat(1, 30)];
        f.Game.Settle();

        // The last waiting shape goes: the refill brings three 3×3 squares, which fit in the corner
        // until the seed fills it.
        f.Place(f.SetShapes(0)[0], 7, 7);
        f.Game.UntilIdle(30);

        Assert.Equal(1, f.Play.RescueCount);
        Assert.True(f.Play.CanExistingBlocksPlaced(f.Waiting));
    }

    [Fact]
    public void A_rescue_granted_on_the_rescue_screen_clears_the_cross_later_and_hands_the_board_back()
    {
        var f = BoardFixture.Start();
        Checker(f);
        // The cross is laid only for this reason, so it has to be set before the rescue is
        // granted.
        GamePlayUI.Instance.currentGameOverReson = GameOverReason.OUT_OF_MOVES;

        f.Play.OnRescueDone(false);
        // At 0.4 seconds the cell is still filled: the clearing waits a while after the grant.
        f.World.Advance(0.4f);
        Assert.True(f.Cell(2, 2).isFilled);
        f.Game.UntilIdle();

        Assert.False(f.Cell(2, 2).isFilled);
        Assert.Equal((1, 0), (f.Play.TotalRescueDone, f.Play.TotalFreeRescueDone));
        Assert.False(f.Play.HoldingNewBlocks());
        Assert.True(InputManager.isTouchAvailable);

        // The argument decides which counter rises: false raised TotalRescueDone, true raises
        // TotalFreeRescueDone and uses up the free rescue.
        f.Play.OnRescueDone(true);
        f.Game.UntilIdle();
        Assert.Equal((1, 1), (f.Play.TotalRescueDone, f.Play.TotalFreeRescueDone));
        Assert.False(f.Play.isFreeRescueAvailable());
    }

    [Fact]
    public void The_cross_is_only_laid_for_a_game_out_of_moves()
    {
        var f = BoardFixture.Start();
        Checker(f);
        GamePlayUI.Instance.currentGameOverReson = GameOverReason.BOMB_COUNTER_ZERO;

        f.Play.StartCoroutine(f.Play.ExecuteRescue());
        f.World.Advance(1f);

        Assert.True(f.Cell(2, 2).isFilled);
        // 2 + 3 is odd, so the checker never filled this cell; it shows that the board is
        // unchanged, not that something was cleared.
        Assert.False(f.Cell(2, 3).isFilled);
        Assert.True(f.Play.HoldingNewBlocks());
    }
}
