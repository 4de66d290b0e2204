/*
 * Follows one placed shape through the whole move: painting, line points, clearing, refill, new
 * round and the return of input. Most tests set up a row that lacks columns 0 to 3 or an empty
 * board, place a shape through the fixture, wait until the game is idle and compare exact scores.
 * Shape 10 is a flat stick of four cells and shape 0 a single square, which often just waits in a
 * tray so that the move does not end the round. Scores are compared exactly, so that extra shape
 * matters: without it the placement points are paid a second time.
 */
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tests.Board;

public sealed class MovePipelineTests
{
    [Fact]
    public void A_move_paints_scores_clears_refills_and_only_then_hands_back()
    {
        var f = BoardFixture.Start();
        var play = f.Play;
        var stick = f.SetColouredShapes(7, 10)[0];
        f.FillRow(7, except: [0, 1, 2, 3], 1, 2);
        // Holds each step once, in the order it was first seen, so the final comparison is about
        // order and not about how many frames a step takes.
        var trace = new List<string>();
        void Mark(string step)
        {
            if (!trace.Contains(step)) trace.Add(step);
        }
        void Poll()
        {
            if (f.Cell(7, 0).isFilled && f.Cell(7, 0).moveID == 1) Mark("painted");
            // The line pays (4 + 8) × 100 = 1200; the later 1240 adds 4 × 10 for the placement
            // once the round begins.
            if (f.Scores.Score == 1200) Mark("line points");
            if (trace.Contains("painted") && f.Row(7).TrueForAll(b => !b.isFilled)) Mark("line cleared");
            // The only shape in the trays is the one being placed, so a count of three can only
            // come from the refill.
            if (f.Waiting.Count == 3) Mark("refilled");
            if (play.currentRound == 2) Mark("round 2");
            if (f.Scores.Score == 1240) Mark("placement points again");
            // Input is free before the move too, so this state means something only after the
            // cells are painted.
            if (trace.Contains("painted") && !play.HoldingNewBlocks()) Mark("input released");
        }
        // Polling before marking puts a state that already holds ahead of the hook's own entry.
        // With "countdown paused" first in the list, nothing had been painted when the countdown
        // stopped.
        play.PauseCountdown = () => { Poll(); Mark("countdown paused"); };
        play.ResumeCountdown = () => { Poll(); Mark("countdown resumed"); };
        var finished = false;
        play.MoveFinished += () => finished = true;

        f.Place(stick, 7, 0);
        Poll();
        Assert.True(play.HoldingNewBlocks());
        // The cap of 600 frames lets a move that never finishes fail on the trace instead of
        // hanging the run.
        for (var i = 0; i < 600 && !finished; i++)
        {
            f.World.Step(TestGame.Frame);
            Poll();
        }

        Assert.Equal(
            ["countdown paused", "painted", "line points", "line cleared", "refilled", "round 2",
             "placement points again", "input released", "countdown resumed"],
            trace);
        // The auto-move search waited for the input to come back; its preview follows.
        f.Game.UntilIdle();
        Assert.Contains(play.currentShape, f.Waiting);
        Assert.NotEmpty(play.highlightingBlocks);
        Assert.Equal(1, play.MoveCount);
        Assert.True(stick.IsDestroyed);
        Assert.Equal("02", play.txtCurrentRound!.Content);
    }

    [Fact]
    public void Painted_cells_carry_the_shape_sprite_kind_and_move_number()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetColouredShapes(6, 9, 0);
        // The single square goes first and takes move number 1, so the three cells of the other
        // shape must carry 2. Together they give the four filled cells counted at the end.
        f.Place(shapes[1], 0, 0);
        f.Game.UntilIdle();
        f.Place(shapes[0], 3, 3);
        f.Game.UntilIdle();

        var ell = new[] { f.Cell(3, 3), f.Cell(4, 3), f.Cell(4, 4) };
        Assert.All(ell, b =>
        {
            Assert.True(b.isFilled);
            Assert.Equal(6, b.colorId);
            Assert.Equal(9, b.blockID);
            Assert.Equal(2, b.moveID);
            Assert.Equal("6", b.blockImage!.Sprite);
            Assert.Equal(1f, b.blockImage.Color.A);
            Assert.Equal(GamePlay.UntaggedTag, b.Node.Tag);
            Assert.False(b.autoMoveHighlight!.ActiveSelf);
        });
        Assert.Equal(1, f.Cell(0, 0).moveID);
        Assert.Equal(4, f.FilledCount);
        Assert.Contains("block-place", f.Sounds);
    }

    [Theory]
    [InlineData(new[] { 10, 0 }, 40, 1)]
    [InlineData(new[] { 10 }, 80, 2)]
    public void A_placement_that_fills_no_line_scores_ten_a_block_and_again_when_it_ends_the_round(int[] waiting, int score, int round)
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(waiting);
        // Four cells give 4 × 10 = 40. With a square still waiting that is all; with the trays
        // empty the refill starts round 2 and pays 40 again, which makes 80.
        f.Place(shapes[0], 0, 0);
        f.Game.UntilIdle();

        Assert.Equal(score, f.Scores.Score);
        Assert.Equal(round, f.Play.currentRound);
    }

    // A stick of four, with or without the row it completes: (4 + 1 × 8) × 100 for the line, 4 × 10
    // for the placement, and 4 × 10 again when the move empties the trays and a round begins.
    [Theory]
    [InlineData(GameMode.CLASSIC, true, new[] { 10 }, (12 * 100) + 40)]
    [InlineData(GameMode.BLAST, true, new[] { 10, 0, 0 }, (12 * 100) + 40)]
    [InlineData(GameMode.CLASSIC, false, new[] { 10 }, 40 + 40)]
    [InlineData(GameMode.CLASSIC, true, new[] { 10, 0 }, 12 * 100)]
    public void A_move_floats_one_points_text_with_exactly_what_it_scored(GameMode mode, bool completesRow, int[] waiting, int points)
    {
        var f = BoardFixture.Start(mode);
        var stick = f.SetColouredShapes(7, waiting)[0];
        if (completesRow) f.FillRow(7, except: [0, 1, 2, 3], 1, 2);
        // BLAST refills after a move even while other shapes wait; CLASSIC does so only when the
        // last one is gone. That is why the BLAST case with three shapes expects the round points
        // and the CLASSIC case with two does not.
        var refills = waiting.Length == 1 || mode == GameMode.BLAST;
        var before = f.Scores.Score;
        var round = f.Play.currentRound;

        f.Release(f.PressAndDrag(stick, 7, 0));
        var floated = new HashSet<Tessera.Engine.Node>();
        for (var i = 0; i < 180; i++)
        {
            f.World.Step(TestGame.Frame);
            // Collected over all 180 frames, so a second text that appears after the first has
            // gone is still counted.
            floated.UnionWith(f.Alerts);
            if (i == 60) Assert.Equal("+" + points, BoardFixture.AlertText(Assert.Single(f.Alerts)));
        }

        Assert.Single(floated);
        Assert.Equal(points, f.Scores.Score - before);
        Assert.Equal(ScoreManager.Format(before + points), f.Scores.txtScore!.Content);
        Assert.Equal(round + (refills ? 1 : 0), f.Play.currentRound);
    }

    /// <summary>
    /// The stick covers cells (0,0) to (0,3). Cell (1,2) lies directly under it, while the diagonal
    /// case uses (1,4), which meets (0,3) only at a corner.
    /// </summary>
    public enum Neighbour { None, SameColourOtherKind, SameColourSameKind, OtherColour, Diagonal, ClearedSameColour }

    [Theory]
    [InlineData(Neighbour.None, 40)]
    [InlineData(Neighbour.SameColourOtherKind, 80)]
    [InlineData(Neighbour.SameColourSameKind, 40)]
    [InlineData(Neighbour.OtherColour, 40)]
    [InlineData(Neighbour.Diagonal, 40)]
    [InlineData(Neighbour.ClearedSameColour, 80)]
    public void Touching_an_older_block_of_the_same_colour_from_another_kind_counts_the_blocks_twice(Neighbour neighbour, int score)
    {
        var f = BoardFixture.Start();
        var shapes = f.SetColouredShapes(3, 10, 0);
        switch (neighbour)
        {
            case Neighbour.SameColourOtherKind: f.Fill(1, 2, colour: 3, blockId: 5); break;
            case Neighbour.SameColourSameKind: f.Fill(1, 2, colour: 3, blockId: 10); break;
            case Neighbour.OtherColour: f.Fill(1, 2, colour: 4, blockId: 5); break;
            case Neighbour.Diagonal: f.Fill(1, 4, colour: 3, blockId: 5); break;
            // The cell is empty again before the move, yet 80 is expected: a cleared neighbour
            // still counts by the colour and kind it had.
            case Neighbour.ClearedSameColour: f.Fill(1, 2, colour: 3, blockId: 5).ClearBlock(false); break;
        }

        f.Place(shapes[0], 0, 0);
        f.Game.UntilIdle();

        Assert.Equal(score, f.Scores.Score);
    }

    [Fact]
    public void The_doubled_block_count_feeds_the_line_points_too()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetColouredShapes(3, 10, 0);
        f.FillRow(7, except: [0, 1, 2, 3], 1, 2);
        // This block sits right above the stick's first cell, with the same colour and another
        // kind, so the four blocks count as eight. Without it the line would pay 1200.
        f.Fill(6, 0, colour: 3, blockId: 5);

        f.Place(shapes[0], 7, 0);
        f.Game.UntilIdle();

        // (8 + 1 × 8) × 100 with multiplier 1.
        Assert.Equal(1600, f.Scores.Score);
    }

    [Fact]
    public void The_selection_arrow_goes_back_under_the_play_screen_where_it_was()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(2, 0);
        // Tapping selects the shape and highlights a place for it; the press and release on a
        // highlighted cell below then make the move without a drag.
        f.TapShape(shapes[1]);
        var arrow = f.Play.shapeSelectionArrow!;
        Assert.True(arrow.ActiveSelf);
        var at = arrow.Position;

        var target = f.CellPoint(f.Play.highlightingBlocks[0].rowID, f.Play.highlightingBlocks[0].columnID);
        f.World.Input.PointerDown(target);
        f.World.Step(TestGame.Frame);
        f.World.Input.PointerUp(target);
        f.World.Step(TestGame.Frame);

        Assert.Equal(1, f.Play.MoveCount);
        Assert.False(arrow.ActiveSelf);
        // Both parent and position are compared, because an arrow left under another node could
        // still look right at this moment and be lost later.
        Assert.Same(f.Play.Node, arrow.Parent);
        Assert.Equal(at, arrow.Position);
    }

    [Fact]
    public void Input_is_held_for_the_whole_move_and_presses_meanwhile_do_nothing()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(10, 0);
        f.FillRow(7, except: [0, 1, 2, 3]);
        f.Place(shapes[0], 7, 0);
        f.World.Step(TestGame.Frame);

        // The handlers are called directly, so the test does not depend on whether pointer events
        // are delivered during a move.
        f.Play.OnPress(GamePlay.Flat(shapes[1].Node.Position));
        f.Play.OnRelease(f.CellPoint(0, 0), endsDrag: false);
        Assert.Null(f.Play.currentShape);
        Assert.False(InputManager.isTouchAvailable);
        f.Game.UntilIdle();
        Assert.True(InputManager.isTouchAvailable);
        Assert.Equal(1, f.Play.MoveCount);
    }

    public enum Mark { SticksGalore, Storm, Lag }

    [Theory]
    [InlineData(Mark.SticksGalore)]
    [InlineData(Mark.Storm)]
    [InlineData(Mark.Lag)]
    public void A_cleared_powerup_placement_acts_once_and_raises_the_pass_multiplier(Mark mark)
    {
        var f = BoardFixture.Start();
        var shapes = f.SetColouredShapes(7, 10, 0, 0);
        f.FillRow(7, except: [0, 1, 2, 3], 1, 2);
        var powerup = mark switch
        {
            Mark.SticksGalore => ShapeInfo.Powerups.SticksGalore,
            Mark.Storm => ShapeInfo.Powerups.Storm,
            _ => ShapeInfo.Powerups.Lag,
        };
        // An earlier placement of the powerup: four cells on the row and one above it.
        var marked = new[] { f.Cell(7, 4), f.Cell(7, 5), f.Cell(7, 6), f.Cell(7, 7), f.Cell(6, 7) };
        foreach (var b in marked)
        {
            // All five cells share the powerup's id and move number 3, which makes them one
            // placement. Four of them are cleared together, and still only one activation may be
            // recorded.
            b.SetBlockImage("4", (int)powerup, 3);
            b.isSticksGalorePowerup = mark == Mark.SticksGalore;
            b.isStormPowerup = mark == Mark.Storm;
            b.isLagPowerup = mark == Mark.Lag;
        }
        var lags = 0;
        f.Play.ActivateLagPowerup = () => lags++;

        f.Place(shapes[0], 7, 0);
        f.Game.UntilIdle();

        // (4 + 8) × 100, multiplier 1 for the pass and 1 for the activation.
        Assert.Equal(2400, f.Scores.Score);
        var activation = Assert.Single(f.Play._powerupsActivated);
        Assert.Equal((3, (int)powerup), (activation.MoveID, activation.PowerupID));
        switch (mark)
        {
            case Mark.SticksGalore:
                Assert.True(f.Spawner.isNextRoundSticksGaloreBlocks);
                Assert.Equal(4, f.Spawner.sticksGaloreColorId);
                break;
            case Mark.Storm:
                // Six owed: one went into the container the move emptied.
                Assert.Equal(5, f.Spawner.stormFloodBlocksToSpawn);
                Assert.Equal((int)ShapeInfo.Powerups.Flood, f.Waiting[^1].ShapeID);
                break;
            case Mark.Lag:
                Assert.Equal(1, lags);
                break;
        }
        // The cell of that placement left on the board no longer carries its powerup.
        var rest = f.Cell(6, 7);
        Assert.True(rest.isFilled);
        Assert.Equal(0, rest.blockID);
        Assert.False(rest.isSticksGalorePowerup || rest.isStormPowerup || rest.isLagPowerup);
    }
}
