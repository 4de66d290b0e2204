using System.Numerics;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class RoundPowerupTests
{
    private const int Single = 0;
    private const int Frenzy = (int)ShapeInfo.Powerups.Frenzy;
    private const int Flood = (int)ShapeInfo.Powerups.Flood;
    private const int Storm = (int)ShapeInfo.Powerups.Storm;
    private const int Lag = (int)ShapeInfo.Powerups.Lag;
    private const int SticksGalore = (int)ShapeInfo.Powerups.SticksGalore;

    private static void Run(BoardFixture f, System.Collections.IEnumerator step, float seconds = 10f)
    {
        var co = f.Play.StartCoroutine(step);
        for (var i = 0; i < seconds * 60 && co.IsRunning; i++) f.World.Step(TestGame.Frame);
        Assert.False(co.IsRunning);
    }

    /// <summary>A single square carrying <paramref name="powerup"/> in the first container, <paramref name="others"/> plain squares beside it.</summary>
    private static ShapeInfo Square(BoardFixture f, int powerup, int others = 2, int colour = 8)
    {
        f.ClearShapes();
        var containers = f.Spawner.GetActiveShapeContainers();
        var shape = f.PutShape(containers[0], Single, powerup, colour);
        for (var i = 1; i <= others; i++) f.PutShape(containers[i], Single);
        return shape;
    }

    // ---- frenzy -------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    public void Frenzy_fills_the_empty_cells_of_the_bottom_rows_with_double_worth_blocks(int frenzies, int firstRow)
    {
        var f = BoardFixture.Start();
        var plain = f.Fill(6, 2, colour: 4);
        f.Fill(firstRow - 1, 5, colour: 4);
        f.Play._frenzyPowerupsActivated = frenzies;

        Run(f, f.Play.ActivateFrenzyPowerup());

        Assert.Equal(0, f.Play._frenzyPowerupsActivated);
        foreach (var b in f.Play.blockGrid)
        {
            Assert.Equal(b.rowID >= firstRow || b == f.Cell(firstRow - 1, 5), b.isFilled);
            Assert.Equal(b.rowID >= firstRow && b != plain, b.isDoublePoints);
            Assert.Equal(Vector3.Zero, b.blockImage!.Node.LocalPosition);
            if (b.isFilled) Assert.Equal(1f, b.blockImage.Color.A);
        }
        Assert.Equal(4, plain.colorId);
    }

    [Fact]
    public void A_cleared_frenzy_fills_rows_3_to_7_which_clear_in_the_next_pass_counting_double()
    {
        var f = BoardFixture.Start();
        f.Spawner.shapeColors = ["4"];
        f.FillRow(0, except: [7], 1, 2);
        f.Fill(5, 2, colour: 4);
        f.Fill(7, 7, colour: 4);

        f.Place(Square(f, Frenzy), 0, 7);
        f.Game.UntilIdle();

        // Pass 1, row 0: (1 + 8) × 100, multiplier 1 + the Frenzy's activation. Pass 2 clears the
        // rows the Frenzy filled, 3 to 7: its 38 blocks count twice, the 2 old ones once:
        // (1 + 5 × 78) × 100, multiplier 5 / 2 + 5 rows of one colour + 3 (the pass counter, raised
        // by the activation and by pass 1). The frenzied blocks count as the colour they show.
        Assert.Equal(1800 + (39100 * 10), f.Scores.Score);
        Assert.Equal(0, f.FilledCount);
        // Emptied, the cells keep no doubling for the blocks that come next.
        Assert.DoesNotContain(f.Play.blockGrid, b => b.isDoublePoints);
    }

    [Fact]
    public void Frenzied_blocks_slide_in_piece_after_piece_from_the_right()
    {
        var f = BoardFixture.Start();
        f.Play._frenzyPowerupsActivated = 1;
        var first = f.Cell(3, 0);
        var last = f.Cell(7, 7);

        var co = f.Play.StartCoroutine(f.Play.ActivateFrenzyPowerup());

        Assert.All(f.Play.blockGrid.Where(b => b.rowID >= 3), b => Assert.True(b.isFilled));
        Assert.True(first.blockImage!.Node.LocalPosition.X > 900f);
        f.World.Step(TestGame.Frame);
        f.World.Step(TestGame.Frame);
        // The first piece is on its way while the last still waits off to the right, unseen.
        Assert.True(first.blockImage.Node.LocalPosition.X < 900f);
        Assert.True(last.blockImage!.Node.LocalPosition.X > 900f);
        Assert.Equal(0f, last.blockImage.Color.A);
        for (var i = 0; i < 300 && co.IsRunning; i++) f.World.Step(TestGame.Frame);
        Assert.Equal(Vector3.Zero, last.blockImage.Node.LocalPosition);
    }

    // ---- seeds --------------------------------------------------------------------------------

    [Fact]
    public void Seeds_sprout_after_the_next_refill_only()
    {
        var f = BoardFixture.Start();
        var corner = f.Cell(0, 0);
        var middle = f.Fill(4, 4);
        f.Fill(3, 3);
        corner.ConvertToDandelionSeed(corner);
        middle.ConvertToDandelionSeed(corner);
        f.Game.Settle();

        // Two shapes still wait: no refill, no round, no sprouting.
        f.Place(Square(f, Single, others: 2), 7, 7);
        f.Game.UntilIdle();
        Assert.True(corner.isDandelionSeed);
        Assert.False(corner.isFilled);
        Assert.Equal(1, f.Play.currentRound);

        // The last shape goes: the refill brings a new round and the seeds sprout.
        f.Place(Square(f, Single, others: 0), 7, 0);
        f.Game.UntilIdle();

        Assert.Equal(2, f.Play.currentRound);
        Assert.False(corner.isDandelionSeed);
        Assert.False(middle.isDandelionSeed);
        Assert.DoesNotContain(f.Play.blockGrid, b => b.blockImage!.Node.Children.Any(c => c.Name.Contains(Block.DandelionSeedName, StringComparison.Ordinal)));
        // The corner's square has four cells; the middle's nine, two of them filled already.
        Assert.All(f.Play.SurroundingBlocks(corner, true), b => Assert.True(b.isFilled));
        Assert.All(f.Play.SurroundingBlocks(middle, true), b => Assert.True(b.isFilled));
        Assert.Equal(4 + 9 + 2, f.FilledCount);
        Assert.Equal(Vector3.One, f.Cell(5, 5).Node.LocalScale);
    }

    // ---- stick rounds -------------------------------------------------------------------------

    /// <summary>One refill as a move ends: the first containers emptied, the round and its effects; returns the new shapes.</summary>
    private static List<ShapeInfo> Refill(BoardFixture f, int emptied)
    {
        var containers = f.Spawner.GetActiveShapeContainers();
        for (var i = 0; i < emptied; i++) BlockShapeSpawner.ShapeIn(containers[i])?.Node.Destroy();
        f.World.Step(TestGame.Frame);
        var before = f.Waiting.ToHashSet();
        Run(f, f.Play.AddShapesAndUpdateRound(0));
        var fresh = f.Waiting.Where(s => !before.Contains(s)).ToList();
        Assert.Equal(emptied, fresh.Count);
        return fresh;
    }

    private static bool IsStick(ShapeInfo s) => s.Node.Name is "Shape-10" or "Shape-11";

    [Theory]
    [InlineData(GameMode.CLASSIC, 3)]
    [InlineData(GameMode.BLAST, 1)]
    public void Stick_rounds_last_exactly_two_refills(GameMode mode, int newShapes)
    {
        var f = BoardFixture.Start(mode);
        var cell = f.Fill(7, 3, colour: 6, blockId: SticksGalore, moveId: 1);
        cell.ConvertToSticksGalore();
        f.FillRow(7, except: [3]);
        f.Play.MoveCount = 1;
        f.Pass(4, f.Play.GetFilledRows(), []);
        Assert.True(f.Spawner.isNextRoundSticksGaloreBlocks);

        var first = Refill(f, newShapes);
        var second = Refill(f, newShapes);
        var pool = f.Spawner.shapeBlockProbabilityPool!.Take(newShapes).ToList();
        var third = Refill(f, newShapes);

        foreach (var s in first.Concat(second))
        {
            Assert.True(IsStick(s));
            Assert.Equal(6, BoardFixture.SpriteColour(s));
        }
        Assert.False(f.Spawner.isNextRoundSticksGaloreBlocks);
        Assert.Equal(0, f.Play._sticksGaloreRounds);
        Assert.Equal(pool.Select(id => "Shape-" + id), third.Select(s => s.Node.Name));
    }

    [Fact]
    public void A_refill_that_adds_no_shape_does_not_count_as_a_stick_round()
    {
        var f = BoardFixture.Start();
        f.Spawner.isNextRoundSticksGaloreBlocks = true;
        f.Spawner.sticksGaloreColorId = 3;

        Run(f, f.Play.AddShapesAndUpdateRound(0));

        Assert.Equal(0, f.Play._sticksGaloreRounds);
        Assert.True(f.Spawner.isNextRoundSticksGaloreBlocks);
    }

    // ---- storm --------------------------------------------------------------------------------

    [Fact]
    public void A_storm_cleared_with_three_empty_containers_brings_three_floods_and_owes_three()
    {
        var f = BoardFixture.Start();
        f.FillRow(7, except: [7]);

        f.Place(Square(f, Storm, others: 0), 7, 7);
        f.Game.UntilIdle();

        Assert.Equal(3, f.Spawner.stormFloodBlocksToSpawn);
        Assert.Equal(3, f.Waiting.Count);
        Assert.All(f.Waiting, s =>
        {
            Assert.Equal(Flood, s.ShapeID);
            Assert.Equal(BlockShapeSpawner.ShapeContainerLocalScale, s.Node.LocalScale);
        });
        // The round did not change: the floods filled the containers before the refill looked.
        Assert.Equal(1, f.Play.currentRound);
        // Both sides of the screen showed the storm, and it has blown over.
        Assert.DoesNotContain(f.Play.Node.Children, c => c.Name == "StormGust");
    }

    // ---- lag ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(40f, 45f, "0:45")]
    [InlineData(20f, 30f, "0:30")]
    public void A_cleared_lag_gives_the_countdown_ten_seconds_within_the_game_length(float left, float after, string shown)
    {
        var f = BoardFixture.Start(GameMode.TIMED);
        var timer = f.Play.timeSlider!;
        timer.timeRemaining = left;
        f.FillRow(7, except: [7]);

        f.Place(Square(f, Lag), 7, 7);
        // The move holds the countdown; while the row is going the new time shows.
        f.World.Advance(0.25f);

        Assert.Equal(after, timer.timeRemaining);
        Assert.Equal(shown, timer.txtTimeRemaining!.Content);
    }
}
