/*
 * Plays the board through the keyboard and checks picking, moving and placing. Press sends the
 * keys, and the tests then read currentShape, KeyAnchor and the highlighted cells from the play
 * screen. A shape has to be picked before the arrows or Enter are used, because KeyAnchor is read
 * without a null check.
 */
using Tessera.Engine.Input;
using Tessera.Game.Board;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

/// <summary>Shapes picked with 1, 2, 3 and Tab, moved with the arrows between places where they fit, placed with Enter.</summary>
public sealed class BoardKeysTests
{
    private static void Press(BoardFixture f, params Key[] keys)
    {
        // Each key gets a frame of its own, so a key acts on the result of the one before it.
        foreach (var key in keys)
        {
            f.World.Input.PressKey(key);
            f.World.Step(TestGame.Frame);
        }
    }

    private static (int Row, int Column) Anchor(BoardFixture f) => (f.Play.KeyAnchor!.rowID, f.Play.KeyAnchor.columnID);

    [Fact]
    public void A_game_is_played_to_a_clear_with_keys_alone()
    {
        var f = BoardFixture.Start();
        f.FillRow(0, except: [3, 4]);
        f.SetShapes(0, 2, 0);

        // The domino in the middle tray; then up and across to the gap in the top row.
        Press(f, Key.Digit2);
        Assert.Same(f.Waiting[1], f.Play.currentShape);
        // The board has eight rows, so eight presses are enough to reach the top; the limit also
        // ends the loop if the anchor stops moving.
        for (var i = 0; i < 8 && Anchor(f).Row > 0; i++) Press(f, Key.Up);
        while (Anchor(f).Column > 3) Press(f, Key.Left);
        while (Anchor(f).Column < 3) Press(f, Key.Right);
        Assert.Equal((0, 3), Anchor(f));
        // The two filling cells are not the only ones to glow: the whole row does, because placing
        // the domino here would complete it.
        Assert.Equal(f.Row(0).ToHashSet(), f.Play.GlowingBlocks.ToHashSet());

        // The mouse rests far away: the points float from the placed shape, not from it.
        f.World.Input.PointerMove(new System.Numerics.Vector2(-450, -800));
        // Taken before Enter, while the preview still lists the cells that the shape will cover.
        var placed = f.Play.highlightingBlocks.Select(b => b.Node.Position.X).Average();
        Press(f, Key.Enter);
        for (var i = 0; i < 120 && f.Alerts.Count == 0; i++) f.World.Step(TestGame.Frame);
        Assert.NotEmpty(f.Alerts);
        Assert.All(f.Alerts, a => Assert.InRange(a.Position.X, placed - 150, placed + 150));
        f.Game.UntilIdle();

        Assert.All(f.Row(0), b => Assert.False(b.isFilled));
        Assert.True(f.Scores.Score > 0);
    }

    [Fact]
    public void The_arrows_skip_every_place_where_the_shape_does_not_fit()
    {
        var f = BoardFixture.Start();
        // Columns 2 to 5 of row 4 are filled: a single square moving right along row 4 jumps from 1 to 6.
        foreach (var c in new[] { 2, 3, 4, 5 }) f.Fill(4, c);
        f.SetShapes(0);
        // The first anchor is not assumed. The loops walk to row 4 from above or below and then
        // left to column 1.
        Press(f, Key.Digit1);
        while (Anchor(f).Row < 4) Press(f, Key.Down);
        while (Anchor(f).Row > 4) Press(f, Key.Up);
        while (Anchor(f).Column > 1) Press(f, Key.Left);
        Assert.Equal((4, 1), Anchor(f));

        Press(f, Key.Right);
        Assert.Equal((4, 6), Anchor(f));
        // The first press goes from column 6 to 7 and the second has nowhere to go, so the anchor
        // stays at the edge and does not wrap.
        Press(f, Key.Right, Key.Right);
        Assert.Equal((4, 7), Anchor(f));
        Assert.True(f.Play.FitsAt(f.Play.KeyAnchor!, f.Play.currentShape!));
    }

    [Fact]
    public void Tab_goes_through_the_waiting_shapes_and_a_digit_picks_a_tray()
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(0, 2, 3);

        // Digits count from 1, so this picks index 2. Tab then wraps to index 0, and two steps
        // back go from 0 to 2 to 1.
        Press(f, Key.Digit3);
        Assert.Same(shapes[2], f.Play.currentShape);
        Press(f, Key.Tab);
        Assert.Same(shapes[0], f.Play.currentShape);
        Press(f, Key.TabBack, Key.TabBack);
        Assert.Same(shapes[1], f.Play.currentShape);
        Assert.NotEmpty(f.Play.highlightingBlocks);
    }

    [Fact]
    public void Keys_do_nothing_to_the_board_while_the_pause_screen_is_over_it()
    {
        var f = BoardFixture.Start();
        f.SetShapes(0, 2, 3);
        f.Game.PressBack();
        f.Game.Settle();
        // Compared by reference afterwards, so the test holds whether or not a shape was current
        // when the pause screen opened.
        var before = f.Play.currentShape;

        Press(f, Key.Digit3, Key.Right);

        Assert.Same(before, f.Play.currentShape);
        Assert.Equal(0, f.FilledCount);
    }
}
