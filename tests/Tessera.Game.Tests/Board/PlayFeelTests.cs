/*
 * Checks the feedback a player sees during a game: glowing lines under a preview, the layer of a
 * held shape, the best score and the name of the mode. The glow tests fill all but a few cells of
 * a line and ask CanPlaceShape for a preview, or drop the shape for real. The best score tests
 * plant a value in the preferences before the game starts, since the game takes its starting best
 * from there. The layer test moves frame by frame, because it looks at states between the press
 * and the landing.
 */
using Tessera.Engine;
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Tests.Support;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tests.Board;

/// <summary>What the board shows the player while they play: line glow, the lifted shape, the mode, the rising best.</summary>
public sealed class PlayFeelTests
{
    /// <summary>
    /// Read from the glow nodes themselves, so it can be compared with the play screen's own
    /// GlowingBlocks.
    /// </summary>
    private static HashSet<Block> Glowing(BoardFixture f) =>
        [.. f.Play.blockGrid.Where(b => b.lineGlow!.ActiveSelf)];

    [Fact]
    public void A_preview_that_completes_a_row_and_a_column_makes_both_glow_and_nothing_else()
    {
        var f = BoardFixture.Start();
        f.FillRow(3, except: [5]);
        f.FillColumn(5, except: [3]);
        var square = f.SetShapes(0)[0];

        // CanPlaceShape does more than answer: it also draws the preview and its glow, and
        // replaces those of the call before. The order of these calls therefore matters.
        Assert.True(f.Play.CanPlaceShape(f.Cell(3, 5), square));
        // Cell (3,5) belongs to both lines, and the set keeps it once: 8 + 8 - 1 = 15 cells.
        var expected = f.Row(3).Concat(f.Column(5)).ToHashSet();
        Assert.Equal(expected, Glowing(f));
        Assert.Equal(expected, f.Play.GlowingBlocks.ToHashSet());

        // A preview that completes nothing lights nothing, and the old glow goes with the old preview.
        Assert.True(f.Play.CanPlaceShape(f.Cell(6, 0), square));
        Assert.Empty(Glowing(f));

        Assert.True(f.Play.CanPlaceShape(f.Cell(3, 5), square));
        f.Play.StopHighlighting();
        Assert.Empty(Glowing(f));
    }

    [Fact]
    public void The_glow_goes_when_the_shape_is_placed()
    {
        var f = BoardFixture.Start();
        f.FillRow(7, except: [0, 1]);
        var domino = f.SetShapes(2)[0];

        f.Drop(domino, 7, 0);

        Assert.Empty(Glowing(f));
        Assert.All(f.Row(7), b => Assert.False(b.isFilled));
    }

    [Fact]
    public void A_preview_over_a_half_full_line_does_not_glow()
    {
        var f = BoardFixture.Start();
        // Three cells are missing and the domino covers two of them, so the row stays one cell
        // short.
        f.FillRow(2, except: [0, 1, 2]);
        var domino = f.SetShapes(2)[0];

        Assert.True(f.Play.CanPlaceShape(f.Cell(2, 0), domino));

        Assert.Empty(Glowing(f));
    }

    [Theory]
    [InlineData(GameMode.CLASSIC, true)]
    [InlineData(GameMode.ADVANCE, true)]
    [InlineData(GameMode.BLAST, true)]
    [InlineData(GameMode.TIMED, false)]
    [InlineData(GameMode.CHALLENGE, false)]
    public void In_a_mode_without_an_end_the_best_is_stored_as_soon_as_a_move_passes_it(GameMode mode, bool storedAtOnce)
    {
        var prefs = new MemoryPreferences();
        var key = ScoreManager.BestScoreKey(mode);
        // A best of 50 is low enough for one cleared row to pass it.
        prefs.SetInt(key, 50);
        var f = BoardFixture.Start(mode, preferences: prefs);
        f.FillRow(7, except: [0]);
        var square = f.SetShapes(0)[0];

        f.Drop(square, 7, 0);

        Assert.True(f.Scores.Score > 50);
        // The default of -1 tells a missing key from a stored value. TIMED and CHALLENGE must
        // still hold the old 50 here.
        Assert.Equal(storedAtOnce ? f.Scores.Score : 50, prefs.GetInt(key, -1));
        Assert.Equal(storedAtOnce ? ScoreManager.Format(f.Scores.Score) : "50", f.Scores.txtBestScore!.Content);
        // The best from before the game stays at 50 even where the stored one has already risen.
        Assert.Equal(50, f.Scores.BestBeforeGame);
    }

    [Fact]
    public void A_score_below_the_best_leaves_the_best_alone()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ScoreManager.BestScoreKey(GameMode.CLASSIC), 40_000);
        var f = BoardFixture.Start(preferences: prefs);
        f.FillRow(7, except: [0]);

        f.Drop(f.SetShapes(0)[0], 7, 0);

        Assert.Equal(40_000, prefs.GetInt(ScoreManager.BestScoreKey(GameMode.CLASSIC), -1));
        Assert.Equal("40000", f.Scores.txtBestScore!.Content);
    }

    [Fact]
    public void A_held_shape_is_lifted_over_the_play_screen_until_it_is_back_in_its_tray_and_never_over_a_dialog()
    {
        var f = BoardFixture.Start();
        var shape = f.SetShapes(0, 0, 0)[0];
        Canvas? Layer() => shape.Node.GetComponent<Canvas>();

        var at = f.PressAndDrag(shape, 2, 2);
        Assert.True(Layer() is { Enabled: true, SortOrder: DraggedShapeLayer.SortOrder });
        // Nodes later in the draw list are painted over earlier ones, so a higher index means the
        // shape lies on top of the trays.
        var drawn = f.World.BuildDrawList().Select(d => d.Node).ToList();
        Assert.True(drawn.IndexOf(shape.Node) > drawn.IndexOf(f.Spawner.ShapeContainers[2]),
            "the held shape comes after the last tray");

        f.Game.Stack.pauseSceen!.Activate();
        // One frame is stepped after each change of the pause screen before the layer is read.
        f.World.Step(TestGame.Frame);
        Assert.False(Layer()!.Enabled);
        f.Game.Stack.pauseSceen!.Deactivate();
        f.World.Step(TestGame.Frame);
        Assert.True(Layer()!.Enabled);

        // Dropped off the board it glides home, still lifted, and settles back in line.
        f.Release(at + new System.Numerics.Vector2(0, 2000));
        f.World.Step(TestGame.Frame);
        Assert.True(Layer()!.Enabled);
        f.Game.Settle(0.7f);
        Assert.False(Layer()!.Enabled);
    }

    [Theory]
    [InlineData(GameMode.CLASSIC, "Classic")]
    [InlineData(GameMode.BLAST, "Blast")]
    [InlineData(GameMode.CHALLENGE, "Challenge")]
    public void The_play_screen_names_its_mode(GameMode mode, string name)
    {
        var f = BoardFixture.Start(mode);

        var label = f.World.Root.Find(GameApp.CanvasName + "/GamePlay/Hud/txt-mode-name")!.GetComponent<Text>()!;
        Assert.Equal(name, label.Content);
    }
}
