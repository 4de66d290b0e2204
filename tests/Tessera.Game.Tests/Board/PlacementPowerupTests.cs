/*
 * Checks powerup shapes from placement to activation: what they do to cells at once, which marks
 * and icons they leave, and what happens when marked cells are cleared. Flood and Bandage act
 * during the move and leave block id 0, whereas marking powerups keep their id, flag and icon on
 * the cells until a clear activates them. Placement tests load a shape with LoadPowerup, place it
 * and idle the game. The others prepare cells by hand with Fill or a ConvertTo call, then run a
 * clearing pass, an activation or a preview directly. Icons and Pictures find results by node
 * name, so those names are part of what is tested.
 */
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Powerups;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

/// <summary>What a powerup shape does when it is placed, and the marks it leaves on the board.</summary>
public sealed class PlacementPowerupTests
{
    private const int Single = 0;   // "#"
    private const int Square = 8;   // "##/##"
    /// <summary>
    /// Powerup ids are stored in the same blockID field as catalogue ids, hence the casts to int
    /// for comparing and filling.
    /// </summary>
    private const int Flood = (int)ShapeInfo.Powerups.Flood;
    private const int Doubler = (int)ShapeInfo.Powerups.Doubler;
    private const int Dandelion = (int)ShapeInfo.Powerups.Dandelion;
    private const int Bandage = (int)ShapeInfo.Powerups.Bandage;

    /// <summary>Loads a powerup shape in the first container and a plain one beside it, so the move does not refill.</summary>
    private static ShapeInfo LoadPowerup(BoardFixture f, int catalogueId, int powerupId, int colour = 3)
    {
        // Clearing has to come first, or it would take the two new shapes away as well.
        f.ClearShapes();
        f.PutShape(f.Spawner.ShapeContainers[1], Single);
        return f.PutShape(f.Spawner.ShapeContainers[0], catalogueId, powerupId, colour);
    }

    /// <summary>
    /// Filters by name prefix because the image node can hold children of other kinds, such as
    /// dandelion seeds.
    /// </summary>
    private static List<Node> Icons(Block cell) =>
        cell.blockImage!.Node.Children.Where(c => c.Name.StartsWith(PowerupIcons.IconName, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Evaluated afresh at each enumeration, so a call after a step sees the pictures open at that
    /// moment.
    /// </summary>
    private static IEnumerable<Node> Pictures(BoardFixture f) =>
        f.Play.Node.Children.Where(c => c.Name.StartsWith("PowerupActivation-", StringComparison.Ordinal));

    /// <summary>
    /// The square reaches two cells each way and is clipped at the board edge. From (0,0) rows 0 to
    /// 2 and columns 0 to 2 remain, 3 × 3 = 9; from (0,4) it is 3 × 5 = 15; from (4,4) the whole 5
    /// × 5 = 25 fits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 9)]
    [InlineData(0, 4, 15)]
    [InlineData(7, 7, 9)]
    [InlineData(4, 4, 25)]
    public void A_flood_fills_and_recolours_the_part_of_its_square_on_the_board(int row, int column, int squareCells)
    {
        var f = BoardFixture.Start();
        var flood = LoadPowerup(f, Single, Flood, colour: 3);
        // One earlier block inside the square, one outside it.
        var inside = f.Fill(row == 0 ? row + 1 : row - 1, column, colour: 5, blockId: 90, moveId: 2);
        // Three rows away is one beyond the reach, and the direction is chosen so that the cell
        // stays on the board: row 0 gives 3, row 7 gives 4.
        var outside = f.Fill(row < 4 ? row + 3 : row - 3, column, colour: 5, blockId: 90, moveId: 2);

        f.Place(flood, row, column);
        // The activation node is looked for after a single frame, while the move is still running.
        f.World.Step(TestGame.Frame);
        Assert.Contains(f.Cell(row, column).Node.Children, c => c.Name == "FloodActivation");
        f.Game.UntilIdle();

        var square = f.Play.blockGrid.Where(b => Math.Abs(b.rowID - row) <= 2 && Math.Abs(b.columnID - column) <= 2).ToList();
        Assert.Equal(squareCells, square.Count);
        Assert.All(square, b =>
        {
            Assert.True(b.isFilled);
            Assert.Equal(3, b.colorId);
            Assert.Equal("3", b.blockImage!.Sprite);
        });
        // The earlier block changes colour only; the flooded cells and the flood's own belong to no shape.
        Assert.Equal((90, 2), (inside.blockID, inside.moveID));
        Assert.All(square.Where(b => b != inside), b => Assert.Equal(0, b.blockID));
        Assert.Equal((5, 90), (outside.colorId, outside.blockID));
        // The square plus the one block outside it. Nothing has been cleared, since a square five
        // cells wide cannot complete a line of eight.
        Assert.Equal(squareCells + 1, f.FilledCount);
        Assert.Empty(Icons(f.Cell(row, column)));
        Assert.Contains("powerup-" + Flood, f.Sounds);
    }

    [Fact]
    public void A_doubler_with_no_block_around_marks_only_its_own_cells()
    {
        var f = BoardFixture.Start();
        var doubler = LoadPowerup(f, Square, Doubler);

        f.Place(doubler, 3, 3);
        f.Game.UntilIdle();

        // The comparison below is ordered, so the cells are listed row by row, the order in which
        // blockGrid yields them.
        var own = new[] { f.Cell(3, 3), f.Cell(3, 4), f.Cell(4, 3), f.Cell(4, 4) };
        Assert.Equal(own, f.Play.blockGrid.Where(b => b.isDoublePoints));
        Assert.All(own, b =>
        {
            // Its cells keep the powerup until the move acts at clear time.
            Assert.Equal(Doubler, b.blockID);
            Assert.Equal(Block.IconNameOf(Doubler), Assert.Single(Icons(b)).Name);
        });
    }

    /// <summary>
    /// The doubler at (3,3) reaches two cells each way: (3,5) and (5,1) lie at that limit, while
    /// (3,6) is three columns off. A neighbour gains the flag and an icon but keeps its own move
    /// number.
    /// </summary>
    [Fact]
    public void A_doubler_marks_the_filled_cells_of_its_square_and_leaves_the_empty_ones()
    {
        var f = BoardFixture.Start();
        var doubler = LoadPowerup(f, Single, Doubler);
        var near = f.Fill(3, 5, moveId: 1);
        var corner = f.Fill(5, 1, moveId: 1);
        var far = f.Fill(3, 6, moveId: 1);

        f.Place(doubler, 3, 3);
        f.Game.UntilIdle();

        Assert.Equal("(3,3) (3,5) (5,1)", BoardFixture.Cells(f.Play.blockGrid.Where(b => b.isDoublePoints)));
        Assert.True(near.isDoublePoints && corner.isDoublePoints && !far.isDoublePoints);
        Assert.Equal(1, near.moveID);
        Assert.Single(Icons(near));
    }

    /// <summary>
    /// Two of the four covered cells are filled beforehand, so the board ends with 4 filled cells,
    /// not 6, and the old blocks take the bandage's sprite too.
    /// </summary>
    [Fact]
    public void A_bandage_over_filled_cells_keeps_them_filled_shows_its_picture_and_then_belongs_to_no_shape()
    {
        var f = BoardFixture.Start();
        var bandage = LoadPowerup(f, Square, Bandage, colour: 2);
        f.Fill(3, 3, colour: 5, moveId: 1);
        f.Fill(4, 4, colour: 6, moveId: 1);

        f.Place(bandage, 3, 3);
        // Half a second into the move the picture is still open; once the game is idle it must be
        // gone.
        f.World.Advance(0.5f);
        Assert.Single(Pictures(f));
        f.Game.UntilIdle();

        var cells = new[] { f.Cell(3, 3), f.Cell(3, 4), f.Cell(4, 3), f.Cell(4, 4) };
        Assert.All(cells, b =>
        {
            Assert.True(b.isFilled);
            Assert.Equal("2", b.blockImage!.Sprite);
            Assert.Equal(0, b.blockID);
            Assert.Empty(Icons(b));
        });
        Assert.Equal(4, f.FilledCount);
        Assert.Empty(Pictures(f));
        Assert.Contains("powerup-" + Bandage, f.Sounds);
    }

    [Theory]
    [InlineData(ShapeInfo.Powerups.Dandelion)]
    [InlineData(ShapeInfo.Powerups.Bomb)]
    [InlineData(ShapeInfo.Powerups.ColorCoder)]
    [InlineData(ShapeInfo.Powerups.SticksGalore)]
    [InlineData(ShapeInfo.Powerups.Lag)]
    [InlineData(ShapeInfo.Powerups.Storm)]
    [InlineData(ShapeInfo.Powerups.Quake)]
    [InlineData(ShapeInfo.Powerups.Avalanche)]
    [InlineData(ShapeInfo.Powerups.Frenzy)]
    public void A_marking_powerup_marks_every_cell_it_covers_with_one_icon(ShapeInfo.Powerups powerup)
    {
        var f = BoardFixture.Start();
        var shape = LoadPowerup(f, Square, (int)powerup);
        // Records the marks present before the move, so that only marks added by the placement are
        // compared with the covered cells.
        var before = f.Play.blockGrid.ToDictionary(b => b, b => b.HasPowerupMark);

        f.Place(shape, 2, 5);
        f.Game.UntilIdle();

        var covered = new[] { f.Cell(2, 5), f.Cell(2, 6), f.Cell(3, 5), f.Cell(3, 6) };
        Assert.Equal(covered, f.Play.blockGrid.Where(b => b.HasPowerupMark && !before[b]));
        Assert.All(covered, b =>
        {
            Assert.Equal((int)powerup, b.blockID);
            Assert.Equal(Block.IconNameOf((int)powerup), Assert.Single(Icons(b)).Name);
        });
        // Marking powerups announce themselves when they act, not when they are placed.
        Assert.Empty(Pictures(f));
    }

    /// <summary>
    /// An unhandled powerup id must not stop the move: the cell is still filled and the move
    /// counted. The log line is compared only up to its opening bracket, which leaves the detail
    /// after it free to change.
    /// </summary>
    [Fact]
    public void An_id_without_a_placement_action_is_logged_and_the_move_goes_on()
    {
        var f = BoardFixture.Start();
        var shape = LoadPowerup(f, Single, 1500);

        f.Place(shape, 0, 0);
        f.Game.UntilIdle();

        Assert.Contains(f.Game.Log.Lines, l => l.StartsWith("Cannot perform powerup with ShapeID=1500 (", StringComparison.Ordinal));
        Assert.True(f.Cell(0, 0).isFilled);
        Assert.Equal(1, f.Play.MoveCount);
    }

    /// <summary>A Dandelion completing lines through one or two of its cells, in one pass.</summary>
    [Theory]
    [InlineData(new[] { 3 }, new[] { 3 }, "3,3")]
    [InlineData(new[] { 3, 4 }, new int[0], "3,3 4,3")]
    [InlineData(new[] { 3, 4 }, new[] { 3 }, "3,3 4,3")]
    public void A_placement_activates_once_however_many_of_its_lines_clear(int[] rows, int[] columns, string cells)
    {
        var f = BoardFixture.Start();
        foreach (var r in rows) f.FillRow(r);
        foreach (var c in columns) f.FillColumn(c);
        // The Dandelion cells replace ordinary blocks of the filled lines and share move 5, which
        // makes them one placement.
        foreach (var pair in cells.Split(' '))
        {
            var rc = pair.Split(',').Select(int.Parse).ToArray();
            var cell = f.Fill(rc[0], rc[1], blockId: Dandelion, moveId: 5);
            cell.ConvertToDandelion();
        }

        // Runs the clearing pass directly on the given lines. In the last case (3,3) lies in row 3
        // and column 3, and (4,3) in row 4 and column 3, yet a single activation lifts the
        // multiplier from 1 to 2 and scatters five seeds.
        f.Pass(1, rows.Select(f.Row).ToList(), columns.Select(f.Column).ToList(), comboMultiplier: 1);

        var activation = Assert.Single(f.Play._powerupsActivated);
        Assert.Equal((5, Dandelion), (activation.MoveID, activation.PowerupID));
        Assert.Equal(2, f.Play.comboMultiplier);
        Assert.Equal(5, f.Play.blockGrid.Count(b => b.isDandelionSeed));
    }

    /// <summary>
    /// Skip leaves the first cells empty and fills the rest: 64 gives an empty board, 0 a full one.
    /// With 3 empty cells, at least two of the five seeds have to land on filled ones.
    /// </summary>
    [Theory]
    [InlineData(64)]
    [InlineData(3)]
    [InlineData(0)]
    public void A_dandelion_scatters_five_seeds_on_five_cells_empty_or_filled(int empty)
    {
        var f = BoardFixture.Start();
        foreach (var b in f.Play.blockGrid.Skip(empty)) f.Fill(b.rowID, b.columnID, moveId: 1);
        var dandelion = f.Cell(0, 0);

        var flights = f.Play.HandleDandelionPowerup(dandelion);
        Assert.True(flights.Duration > 0);
        f.Game.UntilIdle();

        var seeded = f.Play.blockGrid.Where(b => b.isDandelionSeed).ToList();
        Assert.Equal(5, seeded.Count);
        Assert.All(seeded, b =>
        {
            var seed = Assert.Single(b.blockImage!.Node.Children, c => c.Name.Contains(Block.DandelionSeedName, StringComparison.Ordinal));
            // A distance of zero, to two decimals, means the seed has finished its flight and
            // rests at the origin of its cell's image.
            Assert.Equal(0f, seed.LocalPosition.Length(), 2);
        });
        // The seeds leave the cells as they were: they sprout only after the next refill.
        Assert.Equal(64 - empty, f.FilledCount);
    }

    /// <summary>
    /// Three activations start together but take turns: each picture waits for the one before it
    /// and opens 0.6 seconds later. Only the first call passes true, so only the quake's cell loses
    /// its id, flag and icon.
    /// </summary>
    [Fact]
    public void Activation_pictures_open_one_after_another_and_take_their_move_s_powerup_with_them()
    {
        var f = BoardFixture.Start();
        var quake = f.Fill(2, 2, blockId: 1009, moveId: 7);
        quake.ConvertToQuakeBlock();
        var other = f.Fill(2, 3, blockId: 1005, moveId: 8);
        other.ConvertToColorCoder();
        var play = f.Play;
        play.StartCoroutine(play.ShowPowerupActivationSprite(1009, 7, quake, true));
        play.StartCoroutine(play.ShowPowerupActivationSprite(1005, 8, other, false));
        play.StartCoroutine(play.ShowPowerupActivationSprite(1011, 9, other, false));

        var opened = new Dictionary<string, double>();
        var start = f.World.Time.Time;
        for (var i = 0; i < 300 && opened.Count < 3; i++)
        {
            f.World.Step(TestGame.Frame);
            // TryAdd keeps the time of the first sighting, although a picture stays open over many
            // frames.
            foreach (var p in Pictures(f))
                opened.TryAdd(p.Name, f.World.Time.Time - start);
        }

        // Compared to one decimal, because opening times are sampled once a frame.
        Assert.Equal(0.6, opened["PowerupActivation-1005"] - opened["PowerupActivation-1009"], 1);
        Assert.Equal(0.6, opened["PowerupActivation-1011"] - opened["PowerupActivation-1005"], 1);
        Assert.Contains(f.Game.Audio.Played, p => p.Clip == "powerup-1009");
        f.Game.UntilIdle();

        Assert.Empty(Pictures(f));
        Assert.Equal(0, quake.blockID);
        Assert.False(quake.isQuakePowerup);
        Assert.Empty(Icons(quake));
        // Without removal the other move keeps its powerup.
        Assert.True(other.isColorCoderPowerup);
        Assert.Equal(1005, other.blockID);
        // With no picture left to show, the running flag must be down again.
        Assert.False(play._powerupActivationAlreadyRunning);
    }

    /// <summary>
    /// The mark sits on a plain block rather than on a powerup's own cells. Clearing the row must
    /// take both flag and icon along, and filling the cell again must not bring the mark back.
    /// </summary>
    [Theory]
    [InlineData("frenzied")]
    [InlineData("omnicolour")]
    [InlineData("bomb")]
    public void A_mark_on_an_ordinary_cell_goes_with_its_block(string mark)
    {
        var f = BoardFixture.Start();
        f.FillRow(7);
        var cell = f.Cell(7, 2);
        switch (mark)
        {
            case "frenzied": cell.ConvertToFrenziedBlock(); break;
            case "omnicolour": cell.ConvertToOmnicolorBlock(); break;
            default: cell.ConvertToBomb(); break;
        }
        Assert.NotEmpty(cell.blockImage!.Node.Children);

        f.Pass(1, [f.Row(7)], []);

        Assert.False(cell.isFilled);
        Assert.False(cell.HasPowerupMark);
        Assert.Empty(cell.blockImage.Node.Children);
        // Filled again, the cell is an ordinary block.
        f.Fill(7, 2);
        Assert.False(cell.HasPowerupMark);
    }

    /// <summary>
    /// The mark belongs to the cell, not to a block. Clearing row 7 does not touch (6,2), filling
    /// row 6 puts a block over the mark, and only the pass over row 6 removes it.
    /// </summary>
    [Fact]
    public void A_bomb_mark_on_an_empty_cell_stays_shown_until_a_block_on_it_is_cleared()
    {
        var f = BoardFixture.Start();
        var mark = f.Cell(6, 2);
        mark.ConvertToBomb();
        f.FillRow(7);

        f.Pass(1, [f.Row(7)], []);
        Assert.True(mark.isBombPowerup);
        Assert.True(mark.HasBombMarkIcon());

        f.FillRow(6);
        Assert.True(mark.isBombPowerup);
        f.Pass(1, [f.Row(6)], []);
        Assert.False(mark.isBombPowerup);
        Assert.False(mark.HasBombMarkIcon());
    }

    /// <summary>
    /// CanPlaceShape also draws the preview when the shape fits, so for a while the cell shows two
    /// icons, the quake's and the bandage's. StopHighlighting has to remove just the one that the
    /// preview added.
    /// </summary>
    [Fact]
    public void A_bandage_preview_over_a_marked_block_leaves_the_mark_s_icon_shown()
    {
        var f = BoardFixture.Start();
        var bandage = LoadPowerup(f, Single, Bandage);
        var quake = f.Fill(3, 3, blockId: 1009, moveId: 2);
        quake.ConvertToQuakeBlock();

        Assert.True(f.Play.CanPlaceShape(quake, bandage));
        Assert.Equal(2, Icons(quake).Count);
        f.Play.StopHighlighting();

        Assert.Equal(Block.IconNameOf(1009), Assert.Single(Icons(quake)).Name);
        Assert.True(quake.isQuakePowerup);
    }
}
