using Tessera.Game.Board;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class ClearPowerupTests
{
    private const int Single = 0;
    private const int Bar3 = 5;
    private const int Bomb = (int)ShapeInfo.Powerups.Bomb;
    private const int ColorCoder = (int)ShapeInfo.Powerups.ColorCoder;
    private const int Quake = (int)ShapeInfo.Powerups.Quake;
    private const int Avalanche = (int)ShapeInfo.Powerups.Avalanche;

    /// <summary>
    /// A powerup shape in the first container in a colour of its own (so the colour rule does not
    /// double the move), with two plain shapes waiting beside it so the move ends without a refill.
    /// </summary>
    private static ShapeInfo PowerupShape(BoardFixture f, int body, int powerup, int colour = 8)
    {
        f.ClearShapes();
        var containers = f.Spawner.GetActiveShapeContainers();
        var shape = f.PutShape(containers[0], body, powerup, colour);
        f.PutShape(containers[1], Single);
        f.PutShape(containers[2], Single);
        return shape;
    }

    private static void Play(BoardFixture f, ShapeInfo shape, int row, int column)
    {
        f.Place(shape, row, column);
        f.Game.UntilIdle();
    }

    /// <summary>A cell painted as one block of an earlier placement of a powerup, with its mark.</summary>
    private static Block Marked(BoardFixture f, int row, int column, int powerup, int move, int colour = 1)
    {
        var cell = f.Fill(row, column, colour, powerup, move);
        switch ((ShapeInfo.Powerups)powerup)
        {
            case ShapeInfo.Powerups.Bomb: cell.ConvertToBomb(); break;
            case ShapeInfo.Powerups.ColorCoder: cell.ConvertToColorCoder(); break;
            case ShapeInfo.Powerups.Avalanche: cell.ConvertToAvalancheBlock(); break;
            case ShapeInfo.Powerups.Quake: cell.ConvertToQuakeBlock(); break;
        }
        return cell;
    }

    // ---- the activation rule ------------------------------------------------------------------

    [Theory]
    [InlineData(Bomb, 3, false, true)]
    [InlineData(Bomb, 3, true, false)] // this (move, powerup) acted already
    [InlineData(Bomb, 0, false, false)] // no placement
    [InlineData(Bomb, -1, false, false)] // a cleared cell
    [InlineData(0, 3, false, false)] // a block whose powerup is gone
    [InlineData(90, 3, false, false)] // an ordinary shape
    [InlineData(1012, 3, false, false)] // past the twelve
    public void A_powerup_acts_once_per_placement(int powerup, int move, bool actedBefore, bool acts)
    {
        var f = BoardFixture.Start();
        f.Play.MoveCount = 5;
        var cell = f.Fill(4, 4, 1, powerup, move);
        if (actedBefore) f.Play._powerupsActivated.Add(new GamePlay.PowerupActivation(move, powerup));
        f.Play.comboMultiplier = 1;
        var before = f.Play._powerupsActivated.Count;

        var accepted = f.Play.ShouldActivatePowerup(new GamePlay.PowerupActivation(cell.moveID, cell.blockID), cell);

        Assert.Equal(acts, accepted);
        Assert.Equal(acts ? 2 : 1, f.Play.comboMultiplier);
        Assert.Equal(before + (acts ? 1 : 0), f.Play._powerupsActivated.Count);
    }

    [Fact]
    public void Only_the_activations_of_moves_still_on_the_board_are_kept_and_those_still_act_once()
    {
        var f = BoardFixture.Start();
        f.Play.MoveCount = 5;
        // Move 2 has left the board entirely; move 3 still has a block at (0,0).
        f.Play._powerupsActivated.Add(new GamePlay.PowerupActivation(2, Bomb));
        f.Play._powerupsActivated.Add(new GamePlay.PowerupActivation(3, Quake));
        var kept = f.Fill(0, 0, 1, Quake, 3);

        Play(f, f.SetShapes(Single, Single)[0], 4, 4);

        Assert.Equal([(3, Quake)], f.Play._powerupsActivated.Select(a => (a.MoveID, a.PowerupID)));
        Assert.False(f.Play.ShouldActivatePowerup(new GamePlay.PowerupActivation(kept.moveID, kept.blockID), kept));
    }

    [Fact]
    public void The_record_of_activations_stays_small_over_a_long_game()
    {
        // Every move places a Frenzy that clears a row at once, so each acts and then leaves the board.
        var f = BoardFixture.Start();
        for (var i = 0; i < 40; i++)
        {
            f.FillRow(7, except: [0]);
            Play(f, PowerupShape(f, Single, (int)ShapeInfo.Powerups.Frenzy), 7, 0);
        }

        Assert.Equal(40, f.Play.PowerupActivationCount);
        Assert.True(f.Play._powerupsActivated.Count <= 1, $"{f.Play._powerupsActivated.Count} activations kept");
    }

    [Fact]
    public void The_neighbourhood_is_the_square_row_by_row_within_the_board()
    {
        var f = BoardFixture.Start();

        Assert.Equal("(0,0) (0,1) (1,0) (1,1)", BoardFixture.Cells(f.Play.SurroundingBlocks(f.Cell(0, 0), true)));
        Assert.Equal("(4,5) (4,6) (4,7) (5,5) (5,7) (6,5) (6,6) (6,7)", BoardFixture.Cells(f.Play.SurroundingBlocks(f.Cell(5, 6), false)));
        Assert.Equal(25, f.Play.SurroundingBlocksInRadius(f.Cell(3, 3), 2, true).Count());
        Assert.Equal(8, f.Play.SurroundingBlocksInRadius(f.Cell(7, 7), 2, false).Count());
    }

    // ---- bombs --------------------------------------------------------------------------------

    [Fact]
    public void A_bomb_blasts_around_every_block_of_its_placement_and_chains_through_an_older_bomb()
    {
        var f = BoardFixture.Start();
        f.FillRow(7, except: [0]);
        // An older Bomb placement: one block next to the new bar, one far away.
        var older = Marked(f, 4, 1, Bomb, move: 1);
        var partner = Marked(f, 0, 7, Bomb, move: 1);
        f.Fill(3, 2); // only the older bomb's blast reaches it
        f.Fill(3, 3); // no blast reaches it
        f.Play.MoveCount = 1;

        // The bar covers (5,0) to (7,0) and completes row 7.
        Play(f, PowerupShape(f, Bar3, Bomb), 5, 0);

        // Row 7: (3 + 8) × 100 × (1 + the Bomb's activation); four filled blocks blown: 4 × 500.
        Assert.Equal(2200 + 2000, f.Scores.Score);
        for (var r = 3; r <= 7; r++)
            for (var c = 0; c <= 2; c++)
                Assert.False(f.Cell(r, c).isFilled, $"({r},{c}) should be blown away");
        Assert.True(f.Cell(3, 3).isFilled);
        Assert.True(f.Cell(0, 7).isFilled);
        Assert.DoesNotContain(f.Play.blockGrid, b => b.isExploding);
        // The older placement acted through the block caught in the blast; its far block keeps
        // its place but not its bomb.
        Assert.False(partner.isBombPowerup);
        Assert.False(older.isBombPowerup);
        Assert.Contains(f.Play._powerupsActivated, a => a.MoveID == 1 && a.PowerupID == Bomb);
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 4, 0 }, 1)]
    [InlineData(new[] { 4, 0, 4, 1, 5, 1, 6, 1 }, 4)]
    public void Blown_blocks_earn_500_each_and_empty_blown_cells_just_lose_the_blast(int[] filled, int blown)
    {
        var f = BoardFixture.Start();
        f.FillRow(7, except: [0]);
        for (var i = 0; i < filled.Length; i += 2) f.Fill(filled[i], filled[i + 1]);

        Play(f, PowerupShape(f, Bar3, Bomb), 5, 0);

        // The bar's own two blocks above the row are blown too.
        Assert.Equal(2200 + ((blown + 2) * 500), f.Scores.Score);
        Assert.All(f.Play.blockGrid, b => Assert.False(b.isExploding));
        for (var r = 4; r <= 7; r++)
            for (var c = 0; c <= 1; c++)
                Assert.False(f.Cell(r, c).isFilled);
    }

    [Fact]
    public void A_bomb_mark_on_an_empty_cell_outlives_every_pass_until_a_block_covers_it_and_clears()
    {
        var f = BoardFixture.Start(GameMode.BLAST);
        var mark = f.Cell(2, 3);
        mark.ConvertToBomb();
        f.FillRow(7);

        // A pass elsewhere, its final sweep included, leaves the mark and its icon.
        f.Pass(4, f.Play.GetFilledRows(), []);
        f.World.Step(TestGame.Frame);
        Assert.True(mark.isBombPowerup);
        Assert.True(mark.HasBombMarkIcon());

        // A plain square covers it and completes its row: the placement blows, without an activation.
        f.FillRow(2, except: [3]);
        f.Fill(1, 3);
        var square = PowerupShape(f, Single, Single, colour: 8);
        var combo = f.Play._powerupsActivated.Count;
        f.Scores.Score = 0;
        Play(f, square, 2, 3);

        Assert.False(f.Cell(1, 3).isFilled);
        Assert.False(mark.isFilled);
        Assert.False(mark.isBombPowerup);
        Assert.False(mark.HasBombMarkIcon());
        Assert.Equal(combo, f.Play._powerupsActivated.Count);
        // Row 2: (1 + 8) × 100; the block above the mark: 500; BLAST refills, and the new round
        // scores the move's 1 × 10 again.
        Assert.Equal(900 + 500 + 10, f.Scores.Score);
    }

    [Fact]
    public void A_bomb_mark_under_a_block_an_effect_laid_blasts_only_around_itself()
    {
        var f = BoardFixture.Start(GameMode.BLAST);
        // Cells emptied earlier all carry move −1; an effect's block there too.
        f.Fill(0, 0).ClearBlock(false);
        f.Fill(0, 7).ClearBlock(false);
        var far = f.Fill(0, 5);
        far.ClearBlock(false);
        far.ConvertToFilledBlock(0);
        var mark = f.Cell(4, 4);
        mark.ClearBlock(false);
        mark.ConvertToBomb();
        mark.ConvertToFilledBlock(0);
        f.FillRow(4, except: [4]);

        f.Play.StartCoroutine(f.Play.PrepPowerupsBeforeClearing());
        f.World.Step(TestGame.Frame);

        Assert.Equal(9, f.Play.blockGrid.Count(b => b.isExploding));
        Assert.All(f.Play.SurroundingBlocks(mark, true), b => Assert.True(b.isExploding));
        Assert.False(far.isExploding);
    }

    // ---- colour coders ------------------------------------------------------------------------

    [Fact]
    public void A_colour_coder_at_a_crossing_makes_its_row_and_column_one_colour_before_they_break()
    {
        var f = BoardFixture.Start();
        f.FillRow(3, except: [4], 1, 2);
        f.FillColumn(4, except: [3], 1, 2);
        f.Fill(2, 3, colour: 2);

        Play(f, PowerupShape(f, Single, ColorCoder, colour: 5), 3, 4);

        // (1 + 2 × 16) × 100, multiplier 1 (both) + 1 (two lines) + 2 (one colour each) + 2 (pass and activation).
        Assert.Equal(3300 * 6, f.Scores.Score);
        Assert.All(f.Row(3), b => Assert.Equal(5, b.colorId));
        Assert.All(f.Column(4), b => Assert.Equal(5, b.colorId));
        Assert.Equal(2, f.Cell(2, 3).colorId);
    }

    [Fact]
    public void Each_cell_takes_the_colour_of_the_first_coder_that_reaches_it_and_empty_cells_keep_their_look()
    {
        var f = BoardFixture.Start();
        for (var r = 0; r < 8; r++) f.FillRow(r, null, 1);
        var a = Marked(f, 3, 1, ColorCoder, move: 1, colour: 5);
        var b = Marked(f, 3, 6, ColorCoder, move: 2, colour: 6);
        var empty = f.Cell(6, 1);
        empty.ClearBlock(false);
        f.Play.MoveCount = 2;
        f.Play.comboMultiplier = 1;

        var step = f.Play.StartCoroutine(f.Play.ActivateClearedColorCoderBlocks([a, b]));
        for (var i = 0; i < 120 && step.IsRunning; i++) f.World.Step(TestGame.Frame);

        Assert.False(step.IsRunning);
        Assert.Equal(3, f.Play.comboMultiplier);
        // a reaches its row (b's cell too) and its column; b what is left of its column, and a itself.
        Assert.All(f.Row(3).Where(c => c != a), c => Assert.Equal(5, c.colorId));
        Assert.All(f.Column(1).Where(c => c != a && c != empty), c => Assert.Equal(5, c.colorId));
        Assert.All(f.Column(6).Where(c => c.rowID != 3), c => Assert.Equal(6, c.colorId));
        Assert.Equal(6, a.colorId);
        Assert.Equal(1, f.Cell(0, 0).colorId);
        Assert.False(empty.isFilled);
        Assert.Null(empty.blockImage!.Sprite);
        Assert.Equal("5", f.Cell(3, 0).blockImage!.Sprite);
        Assert.Equal(1f, f.Cell(3, 0).blockImage!.Color.A);
    }

    // ---- quake --------------------------------------------------------------------------------

    [Fact]
    public void A_quake_at_the_left_edge_collapses_the_first_two_columns_keeping_their_order()
    {
        var f = BoardFixture.Start();
        f.FillRow(7, except: [0]);
        f.Fill(3, 0, colour: 6);
        f.Fill(2, 1, colour: 3);
        var doubled = f.Fill(4, 1, colour: 4, blockId: 0);
        doubled.ConvertToDoublerBlock();
        var bomb = Marked(f, 5, 1, Bomb, move: 1, colour: 5);
        f.Fill(1, 2, colour: 7);
        f.Play.MoveCount = 1;
        var shaker = f.Play.Node.GetComponent<ShakeSceneObject>()!;
        var home = f.Play.Node.LocalPosition;

        f.Place(PowerupShape(f, Single, Quake), 7, 0);
        for (var i = 0; i < 120 && shaker.shakeDuration <= 0f; i++) f.World.Step(TestGame.Frame);
        Assert.True(shaker.shakeDuration > 0.9f);
        f.Game.UntilIdle();
        f.World.Advance(1.5f);

        Assert.Equal([false, false, false, false, false, false, false, true], f.Column(0).Select(b => b.isFilled));
        Assert.Equal(6, f.Cell(7, 0).colorId);
        Assert.Equal([false, false, false, false, false, true, true, true], f.Column(1).Select(b => b.isFilled));
        Assert.Equal([3, 4, 5], new[] { 5, 6, 7 }.Select(r => f.Cell(r, 1).colorId));
        Assert.Equal("5", f.Cell(7, 1).blockImage!.Sprite);
        // Marks travel with their blocks, icons too, and leave nothing behind.
        Assert.True(f.Cell(6, 1).isDoublePoints);
        Assert.True(f.Cell(7, 1).isBombPowerup);
        Assert.True(f.Cell(7, 1).HasBombMarkIcon());
        Assert.Equal(1, f.Cell(7, 1).moveID);
        Assert.False(doubled.isDoublePoints);
        Assert.False(bomb.isBombPowerup);
        // Column 2 lies beyond the quake's reach.
        Assert.True(f.Cell(1, 2).isFilled);
        Assert.Equal(home, f.Play.Node.LocalPosition);
        Assert.All(f.Play.blockGrid, b => Assert.Equal(System.Numerics.Vector3.Zero, b.blockImage!.Node.LocalPosition));
    }

    [Fact]
    public void A_falling_block_takes_eight_tenths_of_a_second_carries_its_seed_and_covers_a_mark()
    {
        var f = BoardFixture.Start();
        var falling = f.Fill(2, 4, colour: 3);
        falling.ConvertToDandelionSeed(f.Cell(0, 0));
        var mined = f.Cell(7, 4);
        mined.ConvertToBomb();
        f.World.Advance(0.5f);
        var falls = f.Play.ShakeColumnDown(f.Column(4));

        Assert.Single(falls);
        Assert.False(falling.isFilled);
        f.World.Advance(0.75f);
        Assert.False(f.Cell(7, 4).isFilled);
        f.World.Advance(0.1f);

        Assert.True(f.Cell(7, 4).isFilled);
        Assert.True(f.Cell(7, 4).isDandelionSeed);
        // The bomb mark that lay on the empty cell stays under the block that covers it.
        Assert.True(mined.isBombPowerup);
        Assert.True(mined.HasBombMarkIcon());
        Assert.False(falling.isDandelionSeed);
        Assert.DoesNotContain(falling.blockImage!.Node.Children, c => c.Name.Contains(Block.DandelionSeedName, StringComparison.Ordinal));
        Assert.Contains(f.Cell(7, 4).blockImage!.Node.Children, c => c.Name.Contains(Block.DandelionSeedName, StringComparison.Ordinal));
    }

    // ---- avalanche ----------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 28)]
    [InlineData(2, 56)] // 28 cells a ring; the second ring's rows and columns run into the first
    public void Avalanches_fill_their_rings_with_blocks_of_every_colour(int avalanches, int conversions)
    {
        var f = BoardFixture.Start();
        f.FillRow(7, except: [0]);
        for (var i = 0; i < avalanches; i++) Marked(f, 7, 2 + i, Avalanche, move: 1 + i);
        var inner = f.Fill(4, 4);
        f.Play.MoveCount = avalanches;
        f.Fill(7, 0);

        var start = f.World.Time.Time;
        double? filledAt = null;
        f.Play.comboMultiplier = 1;
        var pass = f.Play.StartCoroutine(f.Play.BreakLines(4, f.Play.GetFilledRows(), []));
        for (var i = 0; i < 600 && pass.IsRunning; i++)
        {
            f.World.Step(TestGame.Frame);
            if (filledAt == null && f.Cell(7, 7).isOmnicolorBlock) filledAt = f.World.Time.Time;
        }

        Assert.False(pass.IsRunning);
        Assert.Equal(0, f.Play._spawnAvalancheBlocks);
        var ring = avalanches;
        foreach (var b in f.Play.blockGrid)
        {
            var onRing = b.rowID < ring || b.rowID >= 8 - ring || b.columnID < ring || b.columnID >= 8 - ring;
            Assert.Equal(onRing, b.isOmnicolorBlock);
            if (!onRing) continue;
            Assert.True(b.isFilled);
            Assert.Equal(0, b.blockID);
            Assert.NotNull(b.blockImage!.Sprite);
        }
        Assert.True(inner.isFilled);
        Assert.False(inner.isOmnicolorBlock);
        // The sweep ends at the bottom-right corner, one conversion every 0.04 s: a cell on two
        // rings takes its turn twice.
        var sweep = filledAt!.Value - start - 0.4;
        Assert.InRange(sweep, ((conversions - 1) * 0.04) - 0.1, ((conversions - 1) * 0.04) + 0.1);
    }

    [Fact]
    public void An_omnicolour_block_first_in_its_line_matches_the_colour_of_the_rest()
    {
        var f = BoardFixture.Start();
        f.FillRow(7, null, 3);
        f.Cell(7, 0).colorId = 6;
        f.Cell(7, 0).ConvertToOmnicolorBlock();

        f.Pass(4, f.Play.GetFilledRows(), []);

        Assert.Equal(2400, f.Scores.Score);
        // Cleared, the cell no longer matches every colour.
        Assert.False(f.Cell(7, 0).isOmnicolorBlock);
    }
}
