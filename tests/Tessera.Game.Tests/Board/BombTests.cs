/*
 * Exercises bomb marks, which are laid on empty cells as moves go by, and counter bombs, which
 * lose one per move and end the game at zero. Each test starts a board in a chosen mode through
 * BoardFixture, makes moves with PlaySquares or Place, lets the world run, then reads the cells,
 * the screens or the log. Marks come only on scheduled moves, so tests that need one by ordinary
 * play make five moves first, while others call the placing methods directly. The last two tests
 * sample the mark's animation over one period.
 */
using Tessera.Game.Board;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class BombTests
{
    private const int Square = 0;

    [Fact]
    public void Bomb_marks_follow_their_schedule_of_moves()
    {
        // The gap between marks shrinks as the game goes on: five moves up to move 10, four up to
        // 30, three up to 48, then two. Comparing the whole filtered range also fails on a mark at
        // any unlisted move from 1 to 62.
        int[] expected =
        [
            5, 10,
            14, 18, 22, 26, 30,
            33, 36, 39, 42, 45, 48,
            50, 52, 54, 56, 58, 60, 62,
        ];

        Assert.Equal(expected, Enumerable.Range(1, 62).Where(GamePlay.IsBombMarkMove));
    }

    /// <summary>Places a single square on the first empty cell of the top row, move after move.</summary>
    private static void PlaySquares(BoardFixture f, int moves)
    {
        // An empty cell that carries a mark still counts as unfilled, so a later square may cover
        // it. Settling after each placement lets the move finish, with any mark it lays, before
        // the next target is chosen.
        for (var m = 0; m < moves; m++)
        {
            var target = f.Row(0).First(b => !b.isFilled);
            f.Place(f.SetShapes(Square)[0], 0, target.columnID);
            f.Game.UntilIdle();
        }
    }

    /// <summary>
    /// The list is a snapshot but its blocks are live: clearing isBombPowerup on one removes it
    /// from the next call's result.
    /// </summary>
    private static List<Block> Marked(BoardFixture f) => f.Play.blockGrid.Where(b => b.isBombPowerup).ToList();

    [Theory]
    [InlineData(GameMode.BLAST, true)]
    [InlineData(GameMode.CHALLENGE, true)]
    [InlineData(GameMode.CLASSIC, false)]
    [InlineData(GameMode.TIMED, false)]
    [InlineData(GameMode.ADVANCE, false)]
    public void The_bomb_modes_lay_a_mark_on_an_empty_cell_after_the_fifth_move(GameMode mode, bool bombs)
    {
        var f = BoardFixture.Start(mode);

        PlaySquares(f, 4);
        Assert.Empty(Marked(f));
        // The fifth square fills column 4 of the top row, which leaves columns 5 to 7 free for the
        // mark.
        PlaySquares(f, 1);

        var marked = Marked(f);
        Assert.Equal(bombs ? 1 : 0, marked.Count);
        // The modes without bombs have an empty list here, so reading its first entry would throw.
        if (!bombs) return;
        var mark = marked[0];
        Assert.False(mark.isFilled);
        Assert.True(mark.HasBombMarkIcon());
        // The mark's row is the only one that has blocks and room for it.
        Assert.Equal(0, mark.rowID);
    }

    [Theory]
    [InlineData(new[] { 3 }, true)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, true)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, false)]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, false)]
    public void A_row_takes_a_mark_when_it_has_a_block_and_two_empty_cells(int[] filledColumns, bool candidate)
    {
        // Six blocks in a row of eight leave two gaps and qualify; seven leave one and do not. An
        // empty row fails for want of a block, a full one for want of room.
        var f = BoardFixture.Start(GameMode.BLAST);
        foreach (var c in filledColumns) f.Fill(4, c);
        Assert.Equal(candidate, f.Play.CheckRowForBombPlace(4));
    }

    [Fact]
    public void A_mark_goes_to_an_empty_cell_of_a_candidate_row_or_anywhere_when_none_qualifies()
    {
        var f = BoardFixture.Start(GameMode.BLAST);
        // Row 2 keeps two gaps and is the only candidate; row 5 has blocks but a single gap. The
        // choice is random, hence the thirty rounds.
        f.FillRow(2, except: [1, 6]);
        f.FillRow(5, except: [3]);
        for (var i = 0; i < 30; i++)
        {
            f.Play.PlaceAtRandomPlace();
            var mark = Assert.Single(Marked(f));
            Assert.Equal(2, mark.rowID);
            Assert.Contains(mark.columnID, new[] { 1, 6 });
            // Taking the mark away keeps Assert.Single true for the next round.
            mark.isBombPowerup = false;
        }

        var empty = BoardFixture.Start(GameMode.BLAST);
        var rows = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            empty.Play.PlaceAtRandomPlace();
            var mark = Assert.Single(Marked(empty));
            rows.Add(mark.rowID);
            mark.isBombPowerup = false;
        }
        Assert.True(rows.Count > 3, "an empty board has no candidate row; any row may take the mark");
    }

    [Fact]
    public void A_preview_over_a_mark_never_hides_its_icon()
    {
        var f = BoardFixture.Start(GameMode.BLAST);
        f.Play.PlaceBombAtRow(3);
        var mark = Assert.Single(Marked(f));
        var shape = f.SetShapes(Square)[0];

        // CanPlaceShape does more than answer: it also starts the preview, which shows in the
        // cell's tag after the next frame.
        Assert.True(f.Play.CanPlaceShape(mark, shape));
        f.World.Step(TestGame.Frame);
        Assert.Equal(GamePlay.HighlightedTag, mark.Node.Tag);

        // Ending the preview takes its own icons away and leaves the mark's.
        f.Play.StopHighlighting();
        // The icon is checked both at once and a frame later, so a removal that takes effect only
        // with the next frame is caught too.
        Assert.True(mark.HasBombMarkIcon());
        f.World.Step(TestGame.Frame);
        Assert.True(mark.HasBombMarkIcon());
        Assert.True(mark.isBombPowerup);
        // Exactly one icon may remain; a second would be a leftover of the preview.
        Assert.Equal(1, mark.blockImage!.Node.Children.Count(c => c.Name == Block.BombIconName));
    }

    [Fact]
    public void Counter_bombs_tick_down_once_per_move_and_at_zero_the_game_is_lost()
    {
        var f = BoardFixture.Start(GameMode.BLAST);
        // The far corner keeps the bomb out of the top row, where the squares go.
        var bomb = f.Cell(7, 7);
        bomb.ConvertToBomb(2);
        Assert.Equal("2", bomb.txtCounter!.Content);

        PlaySquares(f, 1);
        Assert.Equal(1, bomb.bombCounter);
        Assert.Equal("1", bomb.txtCounter.Content);
        Assert.False(GamePlayUI.Instance.IsGameEnding);

        // Column 0 already holds the first square. This move takes the counter from 1 to 0, and
        // the world advances by a fixed second so that the alert is seen while the game screen is
        // still active.
        f.Place(f.SetShapes(Square)[0], 0, 1);
        f.World.Advance(1f);
        var ui = GamePlayUI.Instance;
        Assert.True(ui.IsGameEnding);
        Assert.Equal(GameOverReason.BOMB_COUNTER_ZERO, ui.currentGameOverReson);
        Assert.Equal("txt-bomb-blast", ui.txtAlertText!.GetComponent<LocalizedText>()!.txtTag);
        Assert.True(f.Game.Stack.GamePlayActive());

        f.World.Advance(2.1f);
        Assert.False(f.Game.Stack.GamePlayActive());
        Assert.True(f.Game.Get("GameOver").ActiveSelf);
        Assert.Equal(1, GameController.GamesPlayed());
    }

    [Fact]
    public void With_no_rescue_left_a_bomb_at_zero_ends_the_game_at_once()
    {
        var f = BoardFixture.Start(GameMode.CHALLENGE);
        // With no rescue allowed, the game is already over one second after the move, without the
        // alert delay seen in the test above.
        f.Play.MaxAllowedRescuePerGame = 0;
        f.Cell(7, 7).ConvertToBomb(1);
        f.Cell(7, 6).ConvertToBomb(1);

        f.Place(f.SetShapes(Square)[0], 0, 0);
        f.World.Advance(1f);

        Assert.Contains("GameOver Called..", f.Game.Log.Lines);
        Assert.False(f.Game.Stack.GamePlayActive());
        // Two bombs at zero end one game.
        Assert.Equal(1, GameController.GamesPlayed());
    }

    [Fact]
    public void A_counter_far_below_zero_stays_there_instead_of_wrapping_round_to_the_largest_number()
    {
        var f = BoardFixture.Start(GameMode.BLAST);
        var bomb = f.Cell(7, 7);
        // One more tick would wrap int.MinValue round to 2147483647 in unchecked arithmetic. The
        // counter must hold its value, and being below zero must not end the game here.
        bomb.ConvertToBomb(int.MinValue);

        PlaySquares(f, 1);

        Assert.Equal(int.MinValue, bomb.bombCounter);
        Assert.True(f.Game.Stack.GamePlayActive());
    }

    [Fact]
    public void Outside_the_bomb_modes_counter_bombs_never_tick()
    {
        var f = BoardFixture.Start(GameMode.ADVANCE);
        var bomb = f.Cell(7, 7);
        // A counter of 1 would reach zero on the first move if it ticked, so three moves leave no
        // doubt.
        bomb.ConvertToBomb(1);

        PlaySquares(f, 3);

        Assert.Equal(1, bomb.bombCounter);
        Assert.True(f.Game.Stack.GamePlayActive());
    }

    [Fact]
    public void A_bomb_mark_breathes_inside_its_cell_and_keeps_breathing_once_a_shape_covers_it()
    {
        var f = BoardFixture.Start(GameMode.BLAST);
        PlaySquares(f, 5);
        var mark = Assert.Single(Marked(f));
        var icon = mark.blockImage!.Node.Find(Block.BombIconName)!;
        Assert.NotNull(icon.GetComponent<BombMarkPulse>());
        var ring = icon.Find(BombMarkPulse.RingName)!;
        Assert.NotNull(icon.Find(BombMarkPulse.SparkName));

        // Over one swell the ring grows and fades, and it never reaches past the cell, where it
        // would make the neighbours' pictures change with it.
        var looks = new List<(float Scale, float Alpha)>();
        var cell = MathF.Min(mark.blockImage.Node.Size.X, mark.blockImage.Node.Size.Y);
        for (var i = 0; i < 8; i++)
        {
            // Eight steps of an eighth of the period sample one full swell.
            f.World.Advance(BombMarkPulse.Period / 8f);
            // The icon's scale carries over to its child, so the drawn width is the ring's size
            // times both scales.
            var drawn = ring.Size.X * ring.LocalScale.X * icon.LocalScale.X;
            Assert.InRange(drawn, 0f, cell + 0.5f);
            looks.Add((ring.LocalScale.X, ring.GetComponent<Tessera.Engine.UI.Image>()!.Color.A));
        }
        Assert.True(looks.Select(l => l.Scale).Distinct().Count() > 4, "the ring does not swell");
        Assert.True(looks.Max(l => l.Alpha) - looks.Min(l => l.Alpha) > 0.4f, "the ring does not fade");

        // The square goes onto the mark's own cell and makes six blocks in a row of eight, so no
        // line clears and the covered mark can be inspected.
        f.Place(f.SetShapes(Square)[0], mark.rowID, mark.columnID);
        f.Game.UntilIdle();
        Assert.True(mark.isFilled && mark.isBombPowerup);
        Assert.NotNull(mark.blockImage.Node.Find(Block.BombIconName)?.GetComponent<BombMarkPulse>());
    }

    [Fact]
    public void With_less_motion_a_bomb_mark_keeps_its_glow_and_spark_but_holds_still()
    {
        var prefs = new Tessera.Engine.Preferences.MemoryPreferences();
        // The preference is stored before the board starts, so the game has it from its first
        // frame.
        prefs.SetInt(DisplayOptions.PrefsIsReduceMotionEnabled, 1);
        var f = BoardFixture.Start(GameMode.BLAST, preferences: prefs);
        PlaySquares(f, 5);
        var icon = Assert.Single(Marked(f)).blockImage!.Node.Find(Block.BombIconName)!;
        var ring = icon.Find(BombMarkPulse.RingName)!;
        var spark = icon.Find(BombMarkPulse.SparkName)!;

        // Equal tuples collapse in the set, so eight samples leave a single entry only if scale,
        // alpha and rotation do not change at all.
        var looks = new HashSet<(float, float, float, float)>();
        for (var i = 0; i < 8; i++)
        {
            f.World.Advance(BombMarkPulse.Period / 8f);
            looks.Add((ring.LocalScale.X, ring.GetComponent<Tessera.Engine.UI.Image>()!.Color.A, spark.LocalScale.X, spark.LocalRotation));
        }

        var look = Assert.Single(looks);
        Assert.True(look.Item2 > 0.2f, "the held ring is not to be seen");
    }
}
