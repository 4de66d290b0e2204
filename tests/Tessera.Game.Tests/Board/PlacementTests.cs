/*
 * Checks how a shape finds its cells, by the fit test, by dragging, by tapping and by the
 * auto-move search, and how its preview is drawn and undone. CanPlaceShape is central: it tests
 * the cells around an anchor and, on success, lists them in highlightingBlocks, which a release or
 * a tap on a previewed cell then turns into a move. currentShape holds the selection; board taps
 * act on it, and the auto-move search leaves it alone if it is set. Cells are compared as
 * (row,column) text, with (7,7) at the bottom right. Tests that drive the pointer step the world
 * afterwards so that the input is handled.
 */
using System.Numerics;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

/// <summary>
/// Some of the catalogue ids used below: 0 is a single square, 2 two squares side by side, 3 two
/// stacked, 8 a 2 × 2 square, 10 a row of four and 11 a column of four.
/// </summary>
public sealed class PlacementTests
{
    private const int Bandage = (int)ShapeInfo.Powerups.Bandage;

    /// <summary>
    /// Reads row,column pairs separated by spaces. Blank pieces are dropped, as int.Parse would
    /// throw on them.
    /// </summary>
    private static void FillCells(BoardFixture f, string cells)
    {
        foreach (var pair in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rc = pair.Split(',');
            f.Fill(int.Parse(rc[0]), int.Parse(rc[1]), colour: 5);
        }
    }

    /// <summary>
    /// The shape's anchor square goes on the given cell and the others follow by their offsets. A
    /// row of four anchored at (0,4) ends at column 7 and fits; at (0,5) it would need column 8.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 4, "", null, "(0,4) (0,5) (0,6) (0,7)")]
    [InlineData(10, 0, 5, "", null, "")]
    [InlineData(11, 4, 0, "", null, "(4,0) (5,0) (6,0) (7,0)")]
    [InlineData(11, 5, 0, "", null, "")]
    // The anchor of .#/.#/## is its top square, one column in: the shape lands around it.
    [InlineData(15, 0, 1, "", null, "(0,1) (1,1) (2,0) (2,1)")]
    [InlineData(15, 0, 0, "", null, "")]
    [InlineData(13, 3, 3, "", null, "(3,3) (4,2) (4,3)")]
    [InlineData(8, 3, 3, "4,4", null, "")]
    [InlineData(8, 3, 3, "5,5 2,2", null, "(3,3) (3,4) (4,3) (4,4)")]
    // A bandage lies over filled cells, but not off the board.
    [InlineData(8, 3, 3, "3,3 4,4", Bandage, "(3,3) (3,4) (4,3) (4,4)")]
    [InlineData(8, 7, 7, "7,7", Bandage, "")]
    public void The_fit_test_covers_the_cells_under_the_squares_around_the_anchor(int shapeId, int row, int column,
        string filled, int? powerup, string covered)
    {
        var f = BoardFixture.Start();
        f.ClearShapes();
        var shape = f.PutShape(f.Spawner.ShapeContainers[0], shapeId, powerup);
        FillCells(f, filled);

        var fits = f.Play.CanPlaceShape(f.Cell(row, column), shape);

        // The expected cell list doubles as the verdict: when the fit fails, no cell may be left
        // highlighted.
        Assert.Equal(covered.Length > 0, fits);
        Assert.Equal(covered, BoardFixture.Cells(f.Play.highlightingBlocks));
        // The out-of-moves test reads the same rule, but takes a bandage as fitting anywhere.
        Assert.Equal(fits || powerup == Bandage, f.Play.CheckShapeCanPlace(f.Cell(row, column), shape));
    }

    /// <summary>
    /// What counts is whether across and down are non-zero: they choose the neighbour one column
    /// right, one row down, or both.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -0.5f)]
    [InlineData(0.5f, -0.5f)]
    public void A_shape_dropped_with_its_anchor_over_the_gap_between_cells_lands_on_the_nearer_cell(float across, float down)
    {
        var f = BoardFixture.Start();
        var shape = f.SetShapes(8)[0];
        // Halfway from one cell's centre to its neighbour's, plus a hair towards the first: the seam.
        var a = f.CellPoint(3, 3);
        var b = f.CellPoint(3 + (down != 0 ? 1 : 0), 3 + (across != 0 ? 1 : 0));
        // At 0.49 of the way the point is still nearer to (3,3), so that cell has to win.
        var seam = a + ((b - a) * 0.49f);
        // FingerFor gives the pointer position that brings the shape's anchor over the cell.
        // Adding the seam's distance from the cell centre shifts the anchor by the same amount.
        var to = AutoPlayer.FingerFor(new PlannedMove(shape, f.Cell(3, 3))) + (seam - a);

        f.World.Input.PointerDown(GamePlay.Flat(shape.Node.Position));
        f.World.Step(TestGame.Frame);
        f.World.Input.PointerMove(to);
        f.World.Step(TestGame.Frame);
        f.Release(to);
        f.Game.UntilIdle();

        Assert.True(f.Cell(3, 3).isFilled);
        Assert.Equal(1, f.Play.MoveCount);
    }

    /// <summary>
    /// From (0,7) the second square of the two-wide shape would need column 8. Lookups off the
    /// board return null instead of throwing, and a null anchor counts as no fit.
    /// </summary>
    [Fact]
    public void A_square_off_the_board_finds_no_cell()
    {
        var f = BoardFixture.Start();
        var shape = f.SetShapes(2)[0];

        Assert.Null(f.Play.TargetCell(f.Cell(0, 7), shape, shape.ShapeBlocks![1]));
        Assert.Null(f.Play.GetBlock(-1, 0));
        Assert.Null(f.Play.GetBlock(0, 8));
        Assert.False(f.Play.CanPlaceShape(null, shape));
    }

    [Fact]
    public void A_preview_shows_the_shape_on_its_cells_and_goes_without_a_trace()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();
        var shape = f.PutShape(f.Spawner.ShapeContainers[0], 2, (int)ShapeInfo.Powerups.Storm, colour: 6);

        Assert.True(f.Play.CanPlaceShape(f.Cell(2, 2), shape));
        // Copied because highlightingBlocks is empty after StopHighlighting, and the same cells
        // are examined again then.
        var cells = f.Play.highlightingBlocks.ToList();
        Assert.All(cells, b =>
        {
            Assert.Equal(GamePlay.HighlightedTag, b.Node.Tag);
            Assert.Equal("6", b.blockImage!.Sprite);
            Assert.Equal(Block.PreviewAlpha, b.blockImage.Color.A);
            Assert.True(b.autoMoveHighlight!.ActiveSelf);
            Assert.Single(b.blockImage.Node.Children);
            // A preview changes only the look of a cell; it is filled when the move is made.
            Assert.False(b.isFilled);
        });

        f.Play.StopHighlighting();

        Assert.Empty(f.Play.highlightingBlocks);
        Assert.Null(f.Play.hittingBlock);
        Assert.All(cells, b =>
        {
            Assert.Equal(GamePlay.UntaggedTag, b.Node.Tag);
            Assert.Null(b.blockImage!.Sprite);
            Assert.Equal(0f, b.blockImage.Color.A);
            Assert.False(b.autoMoveHighlight!.ActiveSelf);
            Assert.Empty(b.blockImage.Node.Children);
        });
    }

    /// <summary>
    /// The preview paints sprite 2 over a block of colour 5 while isFilled and colorId stay
    /// untouched. Ending it must bring back the block's own sprite at full alpha, not blank the
    /// cell as it does for an empty one.
    /// </summary>
    [Fact]
    public void A_bandage_preview_over_a_filled_cell_gives_the_cell_its_own_block_back()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();
        var bandage = f.PutShape(f.Spawner.ShapeContainers[0], 0, Bandage, colour: 2);
        var filled = f.Fill(3, 3, colour: 5);
        // Set by hand because no tap has selected the bandage, and a tap on the board acts on
        // currentShape.
        f.Play.currentShape = bandage;
        Assert.True(f.Play.CanPlaceShape(filled, bandage));
        Assert.Equal("2", filled.blockImage!.Sprite);

        // A tap on the open background finds nowhere else, and the preview comes back.
        f.Tap(new Vector2(0, -440));
        Assert.Equal([filled], f.Play.highlightingBlocks);
        f.Play.StopHighlighting();

        Assert.Equal("5", filled.blockImage.Sprite);
        Assert.Equal(1f, filled.blockImage.Color.A);
        Assert.True(filled.isFilled);
        Assert.Equal(5, filled.colorId);
    }

    [Fact]
    public void Dragging_previews_under_the_anchor_and_tests_again_only_on_a_new_cell()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();
        var shape = f.PutShape(f.Spawner.ShapeContainers[0], 8, (int)ShapeInfo.Powerups.Doubler);

        var finger = f.PressAndDrag(shape, 2, 3);

        Assert.Equal(BlockShapeSpawner.ShapePickupLocalScale, shape.Node.LocalScale);
        Assert.Contains("block-select", f.Sounds);
        Assert.Same(f.Cell(2, 3), f.Play.hittingBlock);
        Assert.Equal("(2,3) (2,4) (3,3) (3,4)", BoardFixture.Cells(f.Play.highlightingBlocks));
        // The icon nodes serve as witnesses: a repeated fit test would redraw the preview with new
        // nodes, so finding the same ones after a small move shows that no new test was run.
        var icons = f.Play.highlightingBlocks.Select(b => b.blockImage!.Node.Children.Single()).ToList();

        f.World.Input.PointerMove(finger + new Vector2(20, -15));
        f.World.Step(TestGame.Frame);
        Assert.Equal(icons, f.Play.highlightingBlocks.Select(b => b.blockImage!.Node.Children.Single()));

        // One column's width to the right brings the anchor over (2,4), a new cell, so the preview
        // has to follow.
        f.World.Input.PointerMove(finger + new Vector2(f.CellPoint(2, 4).X - f.CellPoint(2, 3).X, 0));
        f.World.Step(TestGame.Frame);
        Assert.Same(f.Cell(2, 4), f.Play.hittingBlock);
        Assert.Equal("(2,4) (2,5) (3,4) (3,5)", BoardFixture.Cells(f.Play.highlightingBlocks));

        // This point leaves no board cell under the anchor, so the old preview must vanish
        // together with its icons.
        f.World.Input.PointerMove(new Vector2(0, 880));
        f.World.Step(TestGame.Frame);
        Assert.Null(f.Play.hittingBlock);
        Assert.Empty(f.Play.highlightingBlocks);
        Assert.Empty(f.Cell(2, 4).blockImage!.Node.Children);
    }

    /// <summary>
    /// Shape 15 is anchored on its top square, so a drop at (0,1) also reaches back to column 0 in
    /// row 2.
    /// </summary>
    [Fact]
    public void A_drag_released_over_a_preview_places_the_shape_there()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(15, 0, 0);

        f.Drop(shapes[0], 0, 1);

        Assert.Equal(1, f.Play.MoveCount);
        Assert.Equal(4, f.FilledCount);
        Assert.True(new[] { f.Cell(0, 1), f.Cell(1, 1), f.Cell(2, 0), f.Cell(2, 1) }.All(b => b.isFilled && b.moveID == 1));
    }

    [Fact]
    public void A_drag_released_with_no_preview_returns_the_shape_over_half_a_second_then_auto_move_runs()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(1, 0);
        f.PressAndDrag(shapes[0], 3, 3);
        f.World.Input.PointerMove(new Vector2(0, 880));
        f.World.Step(TestGame.Frame);
        Assert.Empty(f.Play.highlightingBlocks);

        f.Release(new Vector2(0, 880));

        Assert.Contains("block-not-placed", f.Sounds);
        Assert.Equal(0, f.Play.MoveCount);
        // At 0.25 seconds the shape is still on its way; at 0.25 + 0.3 = 0.55 the half second is
        // over and it rests at its container's origin.
        f.World.Advance(0.25f);
        Assert.NotEqual(Vector3.Zero, shapes[0].Node.LocalPosition);
        f.World.Advance(0.3f);
        Assert.Equal(Vector3.Zero, shapes[0].Node.LocalPosition);
        Assert.Equal(BlockShapeSpawner.ShapeContainerLocalScale, shapes[0].Node.LocalScale);
        // Auto-move picked a shape again: only the single square fits at the bottom-right cell.
        Assert.Same(shapes[1], f.Play.currentShape);
        Assert.Equal("(7,7)", BoardFixture.Cells(f.Play.highlightingBlocks));
    }

    /// <summary>
    /// A drag switches the shape to ShapePickupLocalScale, but a tap keeps the container scale and
    /// marks the shape's own squares instead. Searching backwards from (7,7), the two-wide shape
    /// first fits with its anchor at (7,6).
    /// </summary>
    [Fact]
    public void Tapping_a_shape_selects_it_at_container_scale_and_previews_it_from_the_bottom_right()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(0, 2);

        f.TapShape(shapes[1]);

        Assert.Same(shapes[1], f.Play.currentShape);
        Assert.Equal(BlockShapeSpawner.ShapeContainerLocalScale, shapes[1].Node.LocalScale);
        Assert.Equal("(7,6) (7,7)", BoardFixture.Cells(f.Play.highlightingBlocks));
        Assert.All(shapes[1].ShapeBlocks!, s => Assert.Single(s.block.Children, c => c.Name == f.Play.autoMoveHighlightName));
        Assert.All(shapes[0].ShapeBlocks!, s => Assert.Empty(s.block.Children));
        var arrow = f.Play.shapeSelectionArrow!;
        Assert.True(arrow.ActiveSelf);
        Assert.Same(shapes[1].Node.Parent, arrow.Parent);
        Assert.Equal(new Vector3(0, 105, 0), arrow.LocalPosition);
        f.Game.Settle(0.5f);
        Assert.Equal(Vector3.Zero, shapes[1].Node.LocalPosition);

        // The cell is already previewed, so this tap places the shape instead of moving the
        // preview.
        f.TapCell(7, 6);
        f.Game.UntilIdle();

        Assert.Equal(1, f.Play.MoveCount);
        Assert.True(f.Cell(7, 6).isFilled && f.Cell(7, 7).isFilled);
    }

    [Fact]
    public void A_tapped_shape_that_fits_nowhere_is_selected_without_a_preview()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(0, 1);
        // Odd rows are full and even rows keep one hole on the diagonal, at (0,0), (2,2), (4,4)
        // and (6,6). No two holes touch, even at a corner, so a shape of adjoining squares finds
        // no room.
        for (var r = 0; r < 8; r++) f.FillRow(r, except: r % 2 == 0 ? [r] : []);

        f.TapShape(shapes[1]);

        Assert.Same(shapes[1], f.Play.currentShape);
        Assert.Empty(f.Play.highlightingBlocks);
    }

    [Theory]
    // Right on a cell where it fits.
    [InlineData(2, "", 3, 3, "(3,3) (3,4)")]
    // Off the edge there: the nearest fit within the shape's reach.
    [InlineData(2, "", 3, 7, "(3,6) (3,7)")]
    // A single square on a filled cell: the nearest free neighbour, orthogonal first.
    [InlineData(0, "3,3", 3, 3, "(2,3)")]
    [InlineData(0, "3,3 2,3", 3, 3, "(3,2)")]
    // Nowhere around: the earlier preview comes back.
    [InlineData(0, "2,2 2,3 2,4 3,2 3,3 3,4 4,2 4,3 4,4", 3, 3, "(7,7)")]
    public void Tapping_near_a_cell_with_a_shape_selected_previews_it_at_the_nearest_fit(int shapeId, string filled,
        int row, int column, string preview)
    {
        var f = BoardFixture.Start();
        var shape = f.SetShapes(shapeId)[0];
        f.TapShape(shape);
        // Filled after the selection, so the first preview was found on an empty board. For the
        // single square that is (7,7), the preview which the last case expects back.
        FillCells(f, filled);

        f.TapCell(row, column);

        Assert.Equal(0, f.Play.MoveCount);
        Assert.Same(shape, f.Play.currentShape);
        Assert.Equal(preview, BoardFixture.Cells(f.Play.highlightingBlocks));
        Assert.All(f.Play.highlightingBlocks, b => Assert.Equal(GamePlay.HighlightedTag, b.Node.Tag));

        // The first tap only moved the preview, as MoveCount 0 shows; tapping a previewed cell is
        // what makes the move.
        f.TapCell(f.Play.highlightingBlocks[0].rowID, f.Play.highlightingBlocks[0].columnID);
        f.Game.UntilIdle();
        Assert.Equal(1, f.Play.MoveCount);
    }

    /// <summary>
    /// One selection is shown at a time: the first shape's squares must lose their highlight child
    /// when another shape is tapped, and the arrow changes container.
    /// </summary>
    [Fact]
    public void Tapping_a_second_shape_moves_the_marks_and_the_arrow_to_it()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(8, 0, 2);
        f.TapShape(shapes[0]);
        f.TapShape(shapes[2]);

        Assert.Same(shapes[2], f.Play.currentShape);
        Assert.All(shapes[0].ShapeBlocks!, s => Assert.Empty(s.block.Children));
        Assert.All(shapes[2].ShapeBlocks!, s => Assert.Single(s.block.Children));
        Assert.Same(shapes[2].Node.Parent, f.Play.shapeSelectionArrow!.Parent);
    }

    /// <summary>
    /// Cells are tried from (7,7) backwards, and at each cell the waiting shapes in their order.
    /// With shapes 3 and 2 neither fits at (7,7); at (7,6) the stacked pair would leave the board,
    /// so the side-by-side pair wins. If (7,6) is filled, the first fit is at (7,4).
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0 }, "", 1, "(7,7)")]
    [InlineData(new[] { 0, 2 }, "", 0, "(7,7)")]
    [InlineData(new[] { 3, 2 }, "", 1, "(7,6) (7,7)")]
    [InlineData(new[] { 3, 2 }, "7,6", 1, "(7,4) (7,5)")]
    [InlineData(new[] { 1, 3 }, "", 1, "(6,7) (7,7)")]
    // Only an L-shaped hole is left at the bottom-right: both shapes first fit at (6,7).
    [InlineData(new[] { 13, 3 }, "hole", 0, "(6,7) (7,6) (7,7)")]
    [InlineData(new[] { 3, 13 }, "hole", 0, "(6,7) (7,7)")]
    public void Auto_move_picks_the_first_shape_that_fits_at_the_empty_cell_nearest_the_bottom_right(int[] waiting,
        string filled, int chosen, string preview)
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(waiting);
        if (filled == "hole")
        {
            for (var r = 0; r < 8; r++) f.FillRow(r);
            foreach (var b in new[] { f.Cell(6, 7), f.Cell(7, 6), f.Cell(7, 7) }) b.ClearBlock(false);
        }
        else
        {
            FillCells(f, filled);
        }

        // No frame is stepped before the asserts, so the search has to finish within the start of
        // the coroutine.
        f.Play.StartCoroutine(f.Play.SetAutoMove());

        Assert.Same(shapes[chosen], f.Play.currentShape);
        // Sorting by row × 8 + column gives reading order, whatever order the shape's squares were
        // highlighted in.
        Assert.Equal(preview, BoardFixture.Cells(f.Play.highlightingBlocks.OrderBy(b => b.rowID * 8 + b.columnID)));
        Assert.Same(shapes[chosen].Node.Parent, f.Play.shapeSelectionArrow!.Parent);
    }

    [Fact]
    public void Auto_move_leaves_a_selected_shape_alone()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(0, 2);
        // Selected without a preview, so a highlight list that is still empty afterwards shows
        // that the search placed none.
        f.Play.currentShape = shapes[1];

        f.Play.StartCoroutine(f.Play.SetAutoMove());

        Assert.Same(shapes[1], f.Play.currentShape);
        Assert.Empty(f.Play.highlightingBlocks);
    }

    /// <summary>
    /// Seven cells of row 7 and one of row 6 are filled, which leaves 56 of 64. Going backwards,
    /// (7,2) comes first and (6,6) next, because (6,7) is taken.
    /// </summary>
    [Fact]
    public void The_cells_for_auto_move_are_the_empty_ones_from_the_last_row_backwards()
    {
        var f = BoardFixture.Start();
        f.FillRow(7, except: [2]);
        f.Fill(6, 7);

        var order = f.Play.BlocksForAutoMove();

        Assert.Equal(64 - 8, order.Count);
        Assert.Equal("(7,2) (6,6) (6,5)", BoardFixture.Cells(order.Take(3)));
        Assert.Equal("(0,0)", BoardFixture.Cells(order.TakeLast(1)));
    }
}
