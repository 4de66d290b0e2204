using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;
using Tessera.Game.Tutorial;

using static Tessera.Game.Tests.Support.TutorialPointer;

using Box = Tessera.Game.Tests.Support.CanvasBox;

namespace Tessera.Game.Tests.Tutorial;

/// <summary>
/// The first game's tutorial on a wide window: its card beside the board rather than over it, the
/// hands at the board's size and on the window, and a turn of the window in the middle of a step
/// that changes nothing of what the tutorial teaches or saves.
/// </summary>
public sealed class TutorialOnAWideWindowTests
{
    private static HelpClassic Help => HelpClassic.Instance;

    private static void TurnWindow(TestGame game, int width, int height)
    {
        game.World.Canvas = World.CanvasFor(width, height);
        game.World.Step(TestGame.Frame);
    }

    private static (TestGame Game, GamePlay Play) TutorialOn(int width, int height, GameMode mode)
    {
        var game = new TestGame(helpSeen: false);
        TurnWindow(game, width, height);
        var play = game.StartGame(mode);
        game.Settle(1f);
        Assert.Equal(1, Help.CurrentStep);
        return (game, play);
    }

    public static TheoryData<int, int, GameMode> WideWindows()
    {
        var data = new TheoryData<int, int, GameMode>();
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720), (800, 600), (1300, 1000), (2560, 1080) })
            foreach (var mode in new[] { GameMode.CLASSIC, GameMode.CHALLENGE })
                data.Add(w, h, mode);
        return data;
    }

    [Theory]
    [MemberData(nameof(WideWindows))]
    public void The_card_lies_beside_the_board_clear_of_the_HUD_and_the_trays(int width, int height, GameMode mode)
    {
        var (game, play) = TutorialOn(width, height, mode);
        var canvas = game.World.Canvas;
        var card = Help.Node.Find(TutorialTemplates.InstructionName)!;
        var box = Box.Of(card);

        Assert.True(box.Inside(canvas), $"The card {box} leaves the canvas {canvas}.");
        Assert.InRange(box.Max.X - box.Min.X, 300f, TutorialTemplates.InstructionMaxWidth + 0.5f);
        Node[] others =
        [
            play.Node.Find(PlayTemplates.Parts.Board)!,
            .. BlockShapeSpawner.Instance.GetActiveShapeContainers(),
            .. play.Node.Find(PlayTemplates.Parts.Hud)!.Children.Where(c => c.ActiveInHierarchy),
            .. play.Node.Find(PlayTemplates.Parts.Countdown) is { } countdown ? [countdown] : Array.Empty<Node>(),
        ];
        foreach (var other in others)
            Assert.False(box.Overlaps(Box.Of(other)), $"The card {box} covers {other.Name} {Box.Of(other)}.");
        // Its text keeps a box wide enough to read in.
        var text = Help.txtInstruction!.Node;
        Assert.True(text.Size.X * text.LossyScale.X >= 300f, $"The instruction is only {text.Size.X * text.LossyScale.X:0} wide.");
    }

    /// <summary>The lowest the tapping hand's picture reaches, and its size against the board's, over a whole bob.</summary>
    private static (float Lowest, float Scale) WatchTapHand(TestGame game)
    {
        var hand = Help.tapHandImage!;
        var picture = hand.Children[0];
        var lowest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            game.World.Step(TestGame.Frame);
            lowest = MathF.Min(lowest, Box.Of(picture).Min.Y);
        }
        return (lowest, hand.LossyScale.X);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_tapping_hand_is_drawn_at_the_board_s_size_and_stays_on_the_window_under_any_row(int width, int height)
    {
        var (game, play) = TutorialOn(width, height, GameMode.CLASSIC);
        var board = play.Node.Find(PlayTemplates.Parts.Board)!;
        var boardScale = board.LocalScale.X;
        Assert.Equal(boardScale, Help.handImage!.LossyScale.X, 3);

        var move = AutoPlayer.Plan(null)!;
        game.World.Input.PointerDown(GamePlay.Flat(move.Shape.Node.Position));
        game.World.Step(TestGame.Frame);
        game.World.Input.PointerUp(AutoPlayer.FingerFor(move));
        game.World.Step(TestGame.Frame);
        game.Settle(1.5f);
        Assert.Equal(2, Help.CurrentStep);

        // A preview on the top row, with room under it, then one on the bottom row, where the room
        // under the board is least: there the hand may be drawn smaller, never below its portrait size.
        var floor = -game.World.Canvas.Y / 2f;
        foreach (var row in new[] { 0, play.TotalRows - 1 })
        {
            play.highlightingBlocks.Clear();
            play.highlightingBlocks.AddRange(play.blockGrid.Where(b => b.rowID == row && b.columnID is 3 or 4));
            Help.FollowArrangement();
            var (lowest, scale) = WatchTapHand(game);
            Assert.True(lowest >= floor - 0.5f, $"Under row {row} the hand reaches {lowest:0}, under the window's edge at {floor:0}.");
            if (row == 0) Assert.Equal(boardScale, scale, 3);
            else Assert.InRange(scale, 1f, MathF.Max(1f, boardScale) + 0.001f);
            // Pointing up into the cells from below their middle.
            var cellsY = play.highlightingBlocks.Average(b => b.Node.Position.Y);
            Assert.True(Help.tapHandImage!.Position.Y < cellsY, $"Under row {row} the fingertip at {Help.tapHandImage.Position.Y:0} is over the cells' middle at {cellsY:0}.");
        }
    }

    // ---- a turn of the window in the middle of a step -------------------------------------------

    /// <summary>
    /// A new player's first game through the tutorial and two moves after it, then quit; with
    /// <paramref name="turnAt"/> the window turns wide and back while that step waits for the player.
    /// </summary>
    private static TestGame PlayTheFirstGame(int? turnAt)
    {
        var game = new TestGame(helpSeen: false);
        var play = game.StartGame(GameMode.CLASSIC);
        game.Settle(1f);
        Action<TestGame>[] steps =
        [
            DragToAFit,
            TapHighlightedCell,
            g =>
            {
                g.Tap(HelpScreens.Powerups + "/Window/btn-got-it");
                g.Settle(0.5f);
                TapHighlightedCell(g);
            },
        ];
        for (var step = 1; step <= steps.Length; step++)
        {
            Assert.Equal(step, Help.CurrentStep);
            if (step == turnAt)
            {
                TurnWindow(game, 1920, 1080);
                game.Settle(0.7f);
                Assert.Equal(step, Help.CurrentStep);
                TurnWindow(game, 540, 960);
                game.Settle(0.7f);
            }
            steps[step - 1](game);
        }

        Assert.False(play.isHelpOnScreen);
        Assert.Equal(1, game.Preferences.GetInt(GamePlay.PrefsBasicHelpShown, 0));
        for (var i = 0; i < 2; i++)
        {
            DragToAFit(game);
            game.UntilIdle();
        }
        game.Quit();
        return game;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_turn_of_the_window_during_a_step_leaves_the_tutorial_and_the_saved_game_as_without_it(int step)
    {
        var straight = PlayTheFirstGame(turnAt: null).Preferences;
        var turned = PlayTheFirstGame(turnAt: step).Preferences;

        Assert.Equal(straight.AllInts.OrderBy(e => e.Key, StringComparer.Ordinal), turned.AllInts.OrderBy(e => e.Key, StringComparer.Ordinal));
        Assert.Equal(StoredValues.Strings(straight.AllStrings).OrderBy(e => e.Key, StringComparer.Ordinal), StoredValues.Strings(turned.AllStrings).OrderBy(e => e.Key, StringComparer.Ordinal));
        // The game after the tutorial was saved, so the comparison holds a board.
        Assert.Contains(straight.AllStrings.Keys, k => k.StartsWith(Tessera.Game.Content.PreferenceKeys.GameProgressPrefix, StringComparison.Ordinal));
    }
}
