/*
 * Checks the board grid and its cells: where cells are laid out, how full lines clear on several
 * board sizes, and how a Block compares, fills, clears and copies. Most tests start a
 * BoardFixture, change cells through f.Fill or the Block's own methods, and read the fields back.
 * The value -1 in blockID, moveID or colorId means that none is set, and many expectations here
 * rest on it.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class BoardGridTests
{
    /// <summary>Cells of 100 units, whatever the play screen would make.</summary>
    private static void HundredUnitCells(Node screen)
    {
        var generator = screen.GetComponentInChildren<GameBoardGenerator>(includeInactive: true)!;
        // The old template is kept in a local variable because the new lambda calls it; reading
        // the property inside the lambda would make it call itself without end.
        var template = generator.emptyBlockTemplate!;
        generator.emptyBlockTemplate = w =>
        {
            var cell = template(w);
            cell.Size = new Vector2(100, 100);
            return cell;
        };
    }

    [Fact]
    public void An_eight_by_eight_board_is_centred_row_by_row_from_the_top_left()
    {
        var f = BoardFixture.Start(adjust: HundredUnitCells);
        var generator = GameBoardGenerator.Instance;

        // Cells are 105 apart, 100 plus a gap of 5. Eight cells and seven gaps span 835; half of
        // that less half a cell is 367.5, held here as the whole number 367. The last cell
        // therefore lies at -367 + 7 × 105 = 368, one unit further out than the first.
        Assert.Equal((-367, 367), (generator.startPosx, generator.startPosy));
        Assert.Equal(new Vector3(-367, 367, 0), f.Cell(0, 0).Node.LocalPosition);
        Assert.Equal(new Vector3(368, -368, 0), f.Cell(7, 7).Node.LocalPosition);
        // Cell takes the row first, but the row moves y and the column moves x: row 2 goes down by
        // 210 and column 1 goes right by 105.
        Assert.Equal(new Vector3(-367 + 105, 367 - 210, 0), f.Cell(2, 1).Node.LocalPosition);
        Assert.Equal(64, generator.cellIndex);
        var grid = f.Play.blockGrid;
        Assert.Equal(64, grid.Count);
        // The list is stored row by row, so index 17 is row 2, column 1. Code that turns an index
        // into a cell depends on this order.
        for (var i = 0; i < grid.Count; i++)
        {
            var b = grid[i];
            Assert.Equal((i / 8, i % 8), (b.rowID, b.columnID));
            Assert.Equal($"Block-{b.rowID}-{b.columnID}", b.Node.Name);
            Assert.Same(generator.BoardContent, b.Node.Parent);
            Assert.Equal(new Vector2(100, 100), b.blockImage!.Node.Size);
            Assert.Equal(b.rowID is 0 or 7 || b.columnID is 0 or 7, b.isEdge);
            Assert.True(BoardFixture.HasCollider(b.Node));
            Assert.False(b.isFilled);
            Assert.Equal(-1, b.blockID);
            Assert.Equal(-1, b.colorId);
        }
    }

    [Theory]
    [InlineData(8, 8)]
    [InlineData(10, 10)]
    [InlineData(9, 6)]
    public void Boards_of_other_sizes_clear_their_full_lines(int rows, int columns)
    {
        var f = BoardFixture.Start(adjust: BoardFixture.BoardOfSize(rows, columns));
        Assert.Equal(rows * columns, f.Play.blockGrid.Count);
        Assert.Equal((rows, columns), (f.Play.TotalRows, f.Play.TotalColumns));
        Assert.NotNull(f.Play.GetBlock(rows - 1, columns - 1));
        // A row or column just past the edge gives null and does not throw, so callers must check
        // the result.
        Assert.Null(f.Play.GetBlock(rows, 0));
        Assert.Null(f.Play.GetBlock(0, columns));
        var shapes = f.SetColouredShapes(7, 10, 0);
        // Leaves columns 0 to 3 of the bottom row open for the dropped shape, while the last
        // column is completed by the extra cell at row 0. The drop then clears one row and one
        // column together.
        f.FillRow(rows - 1, except: [0, 1, 2, 3], 1, 2);
        f.FillColumn(columns - 1, except: [0], 1, 2);
        f.Fill(0, columns - 1, colour: 3);

        f.Drop(shapes[0], rows - 1, 0);

        // (4 + 2 × (columns + rows)) × 100, multiplier 1 + 1 + 1.
        Assert.Equal((4 + (2 * (columns + rows))) * 100 * 3, f.Scores.Score);
        Assert.Equal(0, f.FilledCount);
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(9, 6)]
    public void The_bot_plays_a_long_game_on_other_boards(int rows, int columns)
    {
        var f = BoardFixture.Start(adjust: BoardFixture.BoardOfSize(rows, columns));
        var bot = f.World.CreateNode("Bot").AddComponent<AutoPlayer>();
        bot.Random = new Tessera.Engine.Services.SeededRandom(3);

        // Stops at 80 moves or after 18,000 frames, whichever comes first.
        for (var i = 0; i < 60 * 300 && f.Play.MoveCount < 80; i++) f.World.Step(TestGame.Frame);

        Assert.Equal(80, f.Play.MoveCount);
        Assert.True(f.Scores.Score > 0);
        Assert.True(f.Play.currentRound > 10);
    }

    [Fact]
    public void Comparing_a_cell_with_something_else_is_a_fault()
    {
        var f = BoardFixture.Start();

        var error = Assert.Throws<ArgumentException>(() => f.Cell(0, 0).CompareTo("Block-0-0"));
        Assert.Equal("Object is not a Block", error.Message);
        // Null is no fault: the cell sorts after it, as is usual for CompareTo in .NET.
        Assert.Equal(1, f.Cell(0, 0).CompareTo(null));
    }

    [Fact]
    public void Cells_compare_by_the_sum_of_row_and_column()
    {
        var f = BoardFixture.Start();

        Assert.Equal(-1, f.Cell(0, 1).CompareTo(f.Cell(1, 1)));
        // Cells (0,2) and (1,1) both add up to 2, so a result of 0 means the same diagonal, not
        // the same cell.
        Assert.Equal(0, f.Cell(0, 2).CompareTo(f.Cell(1, 1)));
        Assert.Equal(1, f.Cell(7, 0).CompareTo(f.Cell(3, 3)));
        // The four sums 7, 0, 2 and 1 all differ on purpose for the check: List.Sort does not keep
        // the order of equal items.
        var sorted = new List<Block> { f.Cell(3, 4), f.Cell(0, 0), f.Cell(2, 0), f.Cell(0, 1) };
        sorted.Sort();
        Assert.Equal([0, 1, 2, 7], sorted.Select(b => b.rowID + b.columnID));
    }

    /// <summary>
    /// Touching means that the row and column differences add up to at most 1. The diagonal (4,4)
    /// gives 2 and so does (3,5), so neither touches (3,3).
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, true)]
    [InlineData(2, 3, true)]
    [InlineData(4, 4, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 5, false)]
    [InlineData(5, 3, false)]
    public void Only_orthogonal_neighbours_and_the_cell_itself_touch(int row, int column, bool touching)
    {
        var f = BoardFixture.Start();

        Assert.Equal(touching, f.Cell(3, 3).IsTouching(f.Cell(row, column)));
        Assert.Equal(touching, f.Cell(row, column).IsTouching(f.Cell(3, 3)));
    }

    [Fact]
    public void A_cell_filled_by_an_effect_keeps_its_colour_and_move_and_gets_a_palette_sprite()
    {
        var f = BoardFixture.Start();
        var cell = f.Fill(2, 2, colour: 4, moveId: 6);
        // The clear resets moveID from 6 to -1 but leaves the colour at 4. ConvertToFilledBlock
        // then sets the block id and changes neither, which is why -1 is the move expected below.
        cell.ClearBlock(false);

        cell.ConvertToFilledBlock(0);

        Assert.True(cell.isFilled);
        Assert.Equal(0, cell.blockID);
        Assert.Equal(4, cell.colorId);
        Assert.Equal(-1, cell.moveID);
        // Only membership of the palette is checked, so the sprite need not match colour 4.
        Assert.Contains(cell.blockImage!.Sprite, f.Spawner.shapeColors);
        Assert.Equal(1f, cell.blockImage.Color.A);
    }

    [Fact]
    public void A_painted_sprite_whose_name_is_no_number_gives_colour_zero()
    {
        var f = BoardFixture.Start();
        var cell = f.Cell(1, 1);

        // The colour is taken from the sprite's name, as a number. "bomb" is none, so it becomes
        // 0, a valid colour, and not the -1 of a cell without one.
        cell.SetBlockImage("bomb", 7, 3);

        Assert.Equal(0, cell.colorId);
        Assert.Equal((7, 3, true), (cell.blockID, cell.moveID, cell.isFilled));
    }

    [Fact]
    public void Clearing_an_empty_cell_leaves_it_empty_with_no_move()
    {
        var f = BoardFixture.Start();
        var cell = f.Cell(4, 4);

        // Without animation there is nothing to wait for, so the result is null; callers that wait
        // on a clear must allow for that.
        Assert.Null(cell.ClearBlock(false));

        Assert.False(cell.isFilled);
        Assert.Equal(-1, cell.moveID);
        Assert.Equal(-1, cell.blockID);
    }

    [Fact]
    public void An_animated_clear_fades_over_four_tenths_and_empties_the_cell_at_its_end()
    {
        var f = BoardFixture.Start();
        var cell = f.Fill(4, 4, colour: 2, blockId: 1005, moveId: 2);
        cell.isColorCoderPowerup = true;

        var clear = cell.ClearBlock(true)!;

        // The background is hidden as soon as the clear begins and comes back when it ends.
        Assert.Equal(0f, cell.background!.Color.A);
        Assert.Equal(0.4f, clear.Duration, 3);
        // At 0.2 seconds the fade is halfway and the cell still counts as filled; the next 0.25
        // brings the total to 0.45, just past the end at 0.4. Code that reads isFilled during a
        // clear still sees the block.
        f.World.Advance(0.2f);
        Assert.True(cell.isFilled);
        Assert.InRange(cell.blockImage!.Color.A, 0.05f, 0.95f);
        f.World.Advance(0.25f);
        Assert.False(cell.isFilled);
        Assert.False(cell.isColorCoderPowerup);
        Assert.Equal((-1, -1, 2), (cell.blockID, cell.moveID, cell.colorId));
        Assert.Equal(1f, cell.background.Color.A);
        Assert.Equal(Vector3.One, cell.blockImage.Node.LocalScale);
    }

    [Fact]
    public void Extra_children_go_but_the_counter_and_seeds_stay()
    {
        var f = BoardFixture.Start();
        var image = f.Cell(1, 1).blockImage!.Node;
        // These are children of the image node, not of the cell. Of the three, only the powerup
        // icon is expected to go.
        image.AddChild("PowerupIcon-1004");
        image.AddChild("DandelionSeed-3");
        image.AddChild(Block.CounterTextName);

        f.Cell(1, 1).ClearExtraChildren();

        Assert.Equal(["DandelionSeed-3", Block.CounterTextName], image.Children.Select(c => c.Name));
    }

    [Fact]
    public void Copying_a_cell_takes_its_block_and_marks_but_not_its_fill_or_colour()
    {
        var f = BoardFixture.Start();
        var from = f.Fill(1, 1, colour: 6, blockId: 1009, moveId: 4);
        from.isQuakePowerup = true;
        from.isDoublePoints = true;
        from.blockImage!.Node.AddChild("PowerupIcon-1009");
        // An inactive child must not be copied, so it is missing from the expected names below.
        var hidden = from.blockImage.Node.AddChild("Hidden");
        hidden.SetActive(false);
        var to = f.Cell(5, 5);

        to.Copy(from);

        Assert.Equal((1009, 4), (to.blockID, to.moveID));
        Assert.True(to.isQuakePowerup && to.isDoublePoints);
        Assert.False(to.isFilled);
        // The sprite "6" is copied but colorId stays -1, so after Copy the picture and the colour
        // field disagree until the cell is filled.
        Assert.Equal(-1, to.colorId);
        Assert.Equal("6", to.blockImage!.Sprite);
        Assert.Equal(["PowerupIcon-1009"], to.blockImage.Node.Children.Select(c => c.Name));
    }

    [Theory]
    [InlineData(1, "01")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void The_round_shows_with_at_least_two_digits(int round, string shown)
    {
        var f = BoardFixture.Start();

        f.Play.UpdateRound(round);

        Assert.Equal(round, f.Play.currentRound);
        Assert.Equal(shown, f.Play.txtCurrentRound!.Content);
    }
}
