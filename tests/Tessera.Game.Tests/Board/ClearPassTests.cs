/*
 * Checks what one clear pass does to the score, the cells, the sounds and the clock. Most tests
 * start a fresh board, fill and mark cells, and only then ask f.Play for the filled lines, since
 * the pass works on the lists handed to it. They run the pass through f.Pass and read the result
 * from the same fixture. The timing test starts BreakLines itself and steps the world frame by
 * frame, because it needs the state between two lines.
 */
using Tessera.Game.Board;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class ClearPassTests
{
    /// <summary>Fills the lines, colours them, marks cells, runs one pass and reads the score.</summary>
    [Theory]
    // One row of eight mixed cells: (4 + 1 × 8) × 100, multiplier 1.
    [InlineData(new[] { 7 }, new int[0], false, 0, false, 4, 1, 1200)]
    // The same row in one colour: multiplier 2.
    [InlineData(new[] { 7 }, new int[0], true, 0, false, 4, 1, 2400)]
    // One colour but for an omnicolour cell of another colour: still one colour.
    [InlineData(new[] { 7 }, new int[0], true, 0, true, 4, 1, 2400)]
    // Two double-points cells make the row weigh 10.
    [InlineData(new[] { 7 }, new int[0], false, 2, false, 4, 1, 1400)]
    // Two rows and a column: (4 + 3 × 24) × 100, multiplier 1 + 3 / 2 + 1 = 3.
    [InlineData(new[] { 6, 7 }, new[] { 0 }, false, 0, false, 4, 1, 22800)]
    // Two rows alone: (4 + 2 × 16) × 100, multiplier 0 + 1 + 1.
    [InlineData(new[] { 6, 7 }, new int[0], false, 0, false, 4, 1, 7200)]
    // Two rows and a column, all of one colour: multiplier 1 + 1 + 2 + 1 + 1 = 6.
    [InlineData(new[] { 6, 7 }, new[] { 0 }, true, 0, false, 4, 1, 45600)]
    // A single-colour column.
    [InlineData(new int[0], new[] { 3 }, true, 0, false, 4, 1, 2400)]
    // The third pass of a move: the pass counter is the multiplier.
    [InlineData(new[] { 7 }, new int[0], false, 0, false, 4, 3, 3600)]
    // A doubled placement count (colour rule).
    [InlineData(new[] { 7 }, new int[0], false, 0, false, 8, 1, 1600)]
    // The rescue clears without points.
    [InlineData(new[] { 7 }, new int[0], false, 0, false, 0, 1, 0)]
    [InlineData(new[] { 7 }, new int[0], false, 0, false, -1, 1, 0)]
    public void The_points_of_a_clear_pass(int[] rows, int[] columns, bool oneColour, int doubled, bool omnicolour,
        int pc, int combo, int expected)
    {
        var f = BoardFixture.Start();
        // Two colours keep a line from counting as one colour; a single entry paints all of it
        // alike.
        int[] colours = oneColour ? [3] : [1, 2];
        foreach (var r in rows) f.FillRow(r, null, colours);
        foreach (var c in columns) f.FillColumn(c, null, colours);
        // The marks go on the first row, or on the first column when the case has no rows.
        var first = (rows.Length > 0 ? f.Row(rows[0]) : f.Column(columns[0]));
        // Each marked cell adds one to the weight: two of them give (4 + 8 + 2) × 100 = 1400.
        for (var i = 0; i < doubled; i++) first[i].isDoublePoints = true;
        if (omnicolour)
        {
            // Colour 5 differs from the row's 3, so only the omnicolour flag can keep the row at
            // 2400 instead of 1200.
            first[3].colorId = 5;
            first[3].isOmnicolorBlock = true;
        }

        f.Pass(pc, f.Play.GetFilledRows(), f.Play.GetFilledColumns(), combo);

        Assert.Equal(expected, f.Scores.Score);
        // Holds for the cases without points too: a pc of 0 or −1 withholds the score, not the
        // clearing.
        Assert.Equal(0, f.FilledCount);
    }

    [Fact]
    public void A_row_whose_cells_differ_from_its_first_cell_is_not_one_colour()
    {
        var f = BoardFixture.Start();
        f.FillRow(7, null, 3);
        // The odd cell is the first one, so the other seven agree with each other but not with it.
        // The expected 1200 is (4 + 8) × 100 with multiplier 1; one colour would give 2400.
        f.Cell(7, 0).colorId = 4;

        f.Pass(4, f.Play.GetFilledRows(), f.Play.GetFilledColumns());

        Assert.Equal(1200, f.Scores.Score);
    }

    [Fact]
    public void Lines_clear_one_after_another_at_four_tenths_of_a_second_each()
    {
        var f = BoardFixture.Start();
        f.FillRow(5);
        f.FillRow(6);
        f.FillRow(7);
        var rows = f.Play.GetFilledRows();
        // BreakLines is started directly here, so the multiplier is set by hand. Three rows then
        // score with 3 / 2 + 1 = 2.
        f.Play.comboMultiplier = 1;
        // A row counts only once all its cells are empty, so a half-cleared one is not yet
        // included.
        int Cleared() => new[] { 5, 6, 7 }.Count(r => f.Row(r).TrueForAll(b => !b.isFilled));

        var pass = f.Play.StartCoroutine(f.Play.BreakLines(4, rows, []));
        // The points come as the pass starts, before any line has gone.
        Assert.Equal((4 + (3 * 24)) * 100 * 2, f.Scores.Score);
        // Holds one frame number per cleared row. Two rows going in the same step would get the
        // same number, and the gap checks below would fail.
        var clearedAt = new List<int>();
        // Three lines need about 72 frames; the limit of 90 leaves some slack and ends the loop if
        // the pass hangs.
        for (var frame = 1; frame <= 90 && pass.IsRunning; frame++)
        {
            f.World.Step(TestGame.Frame);
            while (clearedAt.Count < Cleared()) clearedAt.Add(frame);
        }

        Assert.False(pass.IsRunning);
        Assert.Equal(3, clearedAt.Count);
        // 24, 48 and 72 frames of 1/60 s, give or take the frame a step ends in.
        Assert.InRange(clearedAt[0], 24, 26);
        // The gap is taken from the line before, so a frame of delay in one line does not count
        // against the next.
        Assert.InRange(clearedAt[1] - clearedAt[0], 23, 25);
        Assert.InRange(clearedAt[2] - clearedAt[1], 23, 25);
    }

    [Fact]
    public void Every_cleared_line_has_its_sound_and_the_last_clip_repeats()
    {
        var f = BoardFixture.Start();
        // Seven rows are two more than the five clips, so the fifth clip has to play three times.
        for (var r = 0; r < 7; r++) f.FillRow(r);

        f.Pass(4, f.Play.GetFilledRows(), []);

        // Only the line clips are compared, in playing order; other sounds of the pass do not
        // matter here.
        var played = f.Game.Audio.Played.Where(p => p.Clip.StartsWith("line-clear-", StringComparison.Ordinal)).ToList();
        Assert.Equal(["line-clear-1", "line-clear-2", "line-clear-3", "line-clear-4", "line-clear-5", "line-clear-5", "line-clear-5"],
            played.Select(p => p.Clip));
        Assert.All(played, p => Assert.Equal(0.75f, p.Volume));
    }

    [Fact]
    public void A_pass_without_points_is_silent_but_still_clears()
    {
        var f = BoardFixture.Start();
        f.FillRow(6);
        f.FillRow(7);
        // Drops whatever was played during the setup, so the log holds only the sounds of the
        // pass.
        f.Game.Audio.Played.Clear();

        // A multiplier of 3 would bring the combo sound in a scoring pass, so the silence comes
        // from the pc of −1.
        f.Pass(-1, f.Play.GetFilledRows(), [], comboMultiplier: 3);

        Assert.Empty(f.Game.Audio.Played);
        Assert.Equal(0, f.FilledCount);
    }

    [Fact]
    public void From_the_third_pass_on_the_combo_sound_plays()
    {
        var f = BoardFixture.Start();
        f.FillRow(7);
        f.Pass(4, f.Play.GetFilledRows(), [], comboMultiplier: 2);
        Assert.DoesNotContain("combo", f.Sounds);

        // The first pass emptied the row, so it is filled again. The check between the passes ties
        // the combo sound to the second one.
        f.FillRow(7);
        f.Pass(4, f.Play.GetFilledRows(), [], comboMultiplier: 3);
        Assert.Contains("combo", f.Sounds);
    }

    [Theory]
    [InlineData(4, 1200 + 1000)]
    [InlineData(-1, 0)]
    public void Exploding_cells_clear_together_after_the_lines_and_score_five_hundred_each(int pc, int expected)
    {
        var f = BoardFixture.Start();
        f.FillRow(7);
        f.Fill(0, 0).isExploding = true;
        f.Fill(0, 1).isExploding = true;
        // Marked but not filled: it earns nothing, so the bonus is 2 × 500 and not 3 × 500, yet
        // its mark must go as well.
        f.Cell(1, 1).isExploding = true;
        var kept = f.Fill(3, 3);

        f.Pass(pc, f.Play.GetFilledRows(), []);

        Assert.Equal(expected, f.Scores.Score);
        Assert.False(f.Cell(0, 0).isFilled || f.Cell(0, 1).isFilled);
        Assert.False(f.Play.blockGrid.Exists(b => b.isExploding));
        Assert.True(kept.isFilled);
    }

    [Fact]
    public void Exploding_cells_count_as_occupied_when_lines_are_looked_for()
    {
        var f = BoardFixture.Start();
        f.FillRow(4, except: [2]);
        // The only gap in row 4 is closed by the mark alone; the cell itself stays unfilled.
        f.Cell(4, 2).isExploding = true;

        Assert.Single(f.Play.GetFilledRows());
        // A line with a gap gives null. Row 5 is empty, and column 2 has nothing but the one
        // exploding cell.
        Assert.Null(f.Play.GetEntireRow(5));
        Assert.Null(f.Play.GetEntireColumn(2));
    }

    [Fact]
    public void The_final_sweep_empties_stray_cells_and_puts_block_images_back()
    {
        var f = BoardFixture.Start();
        f.FillRow(7);
        var stray = f.Cell(2, 2);
        // Only the flag is set, without painting the cell through Fill, unlike the kept block
        // below, which must survive the sweep.
        stray.isFilled = true;
        var kept = f.Fill(3, 3, colour: 5);
        // Pushes the image off its cell; the sweep must bring it back to zero without touching the
        // block or its sprite.
        kept.blockImage!.Node.LocalPosition = new System.Numerics.Vector3(12, -7, 0);
        var seeded = f.Cell(5, 5);
        // A seed mark on an empty cell is no stray block, so the sweep must leave it.
        seeded.isDandelionSeed = true;

        f.Pass(4, f.Play.GetFilledRows(), []);

        Assert.False(stray.isFilled);
        Assert.Equal(-1, stray.moveID);
        Assert.True(kept.isFilled);
        Assert.Equal("5", kept.blockImage.Sprite);
        Assert.Equal(System.Numerics.Vector3.Zero, kept.blockImage.Node.LocalPosition);
        Assert.True(seeded.isDandelionSeed);
    }

    [Fact]
    public void Cleared_cells_are_empty_but_keep_their_colour()
    {
        var f = BoardFixture.Start();
        f.FillRow(7, null, 4);

        f.Pass(4, f.Play.GetFilledRows(), []);

        Assert.All(f.Row(7), b =>
        {
            Assert.False(b.isFilled);
            Assert.Equal(-1, b.blockID);
            Assert.Equal(-1, b.moveID);
            // Code that reads colorId must check isFilled first, because an empty cell still
            // carries its last colour.
            Assert.Equal(4, b.colorId);
            Assert.Null(b.blockImage!.Sprite);
            Assert.Equal(0f, b.blockImage.Color.A);
            Assert.Equal(System.Numerics.Vector3.One, b.blockImage.Node.LocalScale);
        });
    }
}
