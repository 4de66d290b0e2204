/*
 * Plays the tutorial and the modes' help popups in a simulated game and checks the state after
 * each input. A test builds a TestGame, starts a mode, lets time pass with Settle, then sends
 * drags, taps or keys and reads the singletons HelpClassic, BlockShapeSpawner and GamePlay. The
 * overlay's step number tells which input comes next: a drag in step one, a tap on the glowing
 * cells in steps two and three, with the powerup popup closed before the last tap. Finishing
 * writes GamePlay.PrefsBasicHelpShown, which decides whether a later game teaches again. The later
 * tests replay the tutorial from the pause screen and cover the help of the single modes.
 */
using System.Numerics;
using Tessera.Engine.Preferences;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;
using Tessera.Game.Tutorial;
using Tessera.Game.Screens.Kit;

using static Tessera.Game.Tests.Support.TutorialPointer;

namespace Tessera.Game.Tests.Tutorial;

/// <summary>
/// The first game's tutorial as a new player meets it: a drag, a tap on the highlighted cells and a
/// powerup after its popup, then the normal game; and the same steps replayed from the pause screen.
/// </summary>
public sealed class TutorialTests
{
    /// <summary>
    /// With the help unseen, the first StartGame opens the tutorial by itself; tests that want it
    /// already behind the player use SeenGame or TutorialDone.
    /// </summary>
    private static TestGame NewPlayer() => new(helpSeen: false);

    /// <summary>
    /// Looked up again at each use, so after a restart it is the current overlay and not a kept
    /// one. Once the tutorial should be over, the tests ask InstanceOrNull instead.
    /// </summary>
    private static HelpClassic Help => HelpClassic.Instance;

    /// <summary>
    /// Asks the spawner anew each time, so the same expression before and after a move shows how
    /// the offered shapes changed: one during a step, three in the normal game.
    /// </summary>
    private static List<ShapeInfo> Waiting => BlockShapeSpawner.Instance.GetPlayableShapes();

    /// <summary>
    /// The popup covers the board, so the half second lets it go away before the caller taps a cell
    /// underneath.
    /// </summary>
    private static void ClosePowerupPopup(TestGame game)
    {
        game.Tap(HelpScreens.Powerups + "/Window/btn-got-it");
        game.Settle(0.5f);
    }

    /// <summary>
    /// Expects step one to be showing with its shape in the tray. The order is that of the steps,
    /// and the popup has to be closed before the last tap because step three does not end while it
    /// is open. Afterwards the overlay is gone, so callers check isHelpOnScreen and no longer Help.
    /// </summary>
    private static void PlayThroughTheTutorial(TestGame game)
    {
        DragToAFit(game);
        TapHighlightedCell(game);
        ClosePowerupPopup(game);
        TapHighlightedCell(game);
    }

    [Fact]
    public void A_new_player_is_taught_in_three_steps_and_never_again()
    {
        var game = NewPlayer();
        var play = game.StartGame(GameMode.TIMED);
        game.Settle(1f);

        Assert.True(play.isHelpOnScreen);
        Assert.Equal(1, Help.CurrentStep);
        var first = Assert.Single(Waiting);
        Assert.Equal(BlockShapeSpawner.Instance.firstHelpShapeId, first.ShapeID);
        // The shape to drag is lifted to the same sort order that the highlighted cells get in
        // step two.
        Assert.Equal(HelpClassic.LiftedSortOrder, Help.firstShapeCanvas!.SortOrder);
        Assert.True(Help.handImage!.ActiveSelf);
        Assert.True(InputManager.isTouchAvailable);

        DragToAFit(game);
        Assert.Equal(2, Help.CurrentStep);
        Assert.Equal(BlockShapeSpawner.Instance.secondHelpShapeId, Assert.Single(Waiting).ShapeID);
        Assert.False(Help.handImage.ActiveSelf);
        Assert.True(Help.tapHandImage!.ActiveSelf);
        // Compares two separate lists: the board's preview of the move and the cells the overlay
        // has lifted. A cell in one but not the other would glow without being raised, or be
        // raised without glowing.
        Assert.Equal(play.highlightingBlocks.Count, Help._highlightedBlocks.Count);
        Assert.All(Help._highlightedBlocks, c => Assert.Equal(HelpClassic.LiftedSortOrder, c.SortOrder));

        TapHighlightedCell(game);
        Assert.Equal(3, Help.CurrentStep);
        Assert.Equal((int)ShapeInfo.Powerups.Doubler, Assert.Single(Waiting).ShapeID);
        Assert.NotNull(Help.powerupHelp);
        Assert.Equal(HelpScreens.Powerups, game.Stack.Peek());

        ClosePowerupPopup(game);
        TapHighlightedCell(game);

        // The last tap has to finish everything at once: the flag is saved, the helper component
        // leaves the game's node, the overlay is destroyed and the three ordinary shapes are
        // dealt.
        Assert.False(play.isHelpOnScreen);
        Assert.Equal(1, game.Preferences.GetInt(GamePlay.PrefsBasicHelpShown, 0));
        Assert.Null(play.Node.GetComponent<InGameHelp>());
        Assert.Null(HelpClassic.InstanceOrNull);
        Assert.Equal(3, Waiting.Count);
        // Destroyed rather than hidden, the overlay and the popup leave their names in the stack.
        Assert.Contains(HelpScreens.Classic, game.Stack.screenStack);
        Assert.Contains(HelpScreens.Powerups, game.Stack.screenStack);
        Assert.DoesNotContain(HelpScreens.TapHand, game.Stack.screenStack);
        // The list is compared whole, so a second begin or complete event, or the two in the wrong
        // order, fails here. The prefix filter leaves other analytics events out of the count.
        Assert.Equal(["tutorial_begin", "tutorial_complete"],
            game.Analytics.Events.Where(e => e.Name.StartsWith("tutorial_", StringComparison.Ordinal)).Select(e => e.Name));
        Assert.All(game.Analytics.Events.Where(e => e.Name.StartsWith("tutorial_", StringComparison.Ordinal)),
            e => Assert.Equal(HelpScreens.Classic, e.Parameters![HelpScreens.TutorialNameParameter]));
        // The tutorial's equipped Doubler was never saved: the stored loadout is back.
        Assert.Empty(Tessera.Game.Powerups.PowerupController.Instance.equippedPowerupIds);

        // The second game is of another mode than the first, which shows that the saved flag holds
        // across modes. CLASSIC has no popup of its own, so the ordinary three shapes are expected
        // directly.
        StackManager.Instance.DeactivateGamePlay();
        game.Settle(0.2f);
        var next = game.StartGame(GameMode.CLASSIC);
        game.Settle(1f);
        Assert.False(next.isHelpOnScreen);
        Assert.Null(HelpClassic.InstanceOrNull);
        Assert.Equal(3, Waiting.Count);
    }

    /// <summary>
    /// Swaps the canvas for one of the new size and runs a single frame, so a position read
    /// afterwards must already have followed the turn.
    /// </summary>
    private static void TurnWindow(TestGame game, int width, int height)
    {
        game.World.Canvas = Tessera.Engine.World.CanvasFor(width, height);
        game.World.Step(TestGame.Frame);
    }

    /// <summary>
    /// Tests against an upright rectangle centred on the node, edges included; rotation is not
    /// considered. The half size is the size times the world scale over two, widened by the slack:
    /// a width of 200 at scale 0.5 reaches 50 to either side, so a point 49 away is within and one
    /// 51 away is not.
    /// </summary>
    private static bool Within(Tessera.Engine.Node node, Vector3 point, float slack = 0f)
    {
        var half = (node.Size * new Vector2(node.LossyScale.X, node.LossyScale.Y) / 2f) + new Vector2(slack);
        return MathF.Abs(point.X - node.Position.X) <= half.X && MathF.Abs(point.Y - node.Position.Y) <= half.Y;
    }

    /// <summary>The tapping hand points into the previewed cells from just below them.</summary>
    private static void AssertTapHandUnderPreview(GamePlay play)
    {
        var cells = play.highlightingBlocks;
        // Assert.All passes on an empty list and the code below reads the first cell, so a lost
        // preview has to fail here.
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.Equal(Block.PreviewAlpha, c.Node.Find("BlockImage")!.GetComponent<Tessera.Engine.UI.Image>()!.Color.A, 3));
        var hand = Help.tapHandImage!.Position;
        // The height of one cell as drawn, scale included. It serves as the tolerance in both
        // directions below.
        var pitch = cells[0].Node.Size.Y * cells[0].Node.LossyScale.Y;
        Assert.InRange(hand.X, cells.Min(c => c.Node.Position.X) - pitch, cells.Max(c => c.Node.Position.X) + pitch);
        var centre = cells.Average(c => c.Node.Position.Y);
        // Y grows upwards, so a positive difference means the hand is below the cells' mean
        // height, by one cell at most. With a centre of 300 and a pitch of 80 the hand may be
        // anywhere from 220 to 300.
        Assert.InRange(centre - hand.Y, 0f, pitch);
    }

    [Fact]
    public void When_the_window_turns_the_hands_and_the_preview_follow_the_board_and_the_trays()
    {
        var game = NewPlayer();
        var play = game.StartGame(GameMode.CLASSIC);
        game.Settle(1f);

        // The drag hand starts its loop again from the first tray where it is now drawn.
        foreach (var (width, height) in new[] { (1920, 1080), (540, 960) })
        {
            TurnWindow(game, width, height);
            var tray = BlockShapeSpawner.Instance.GetActiveShapeContainers()[0];
            // No slack is given: one frame after the turn the hand must already lie inside the
            // tray's own rectangle.
            Assert.True(Within(tray, Help.handImage!.Position), $"At {width}x{height} the hand is at {Help.handImage.Position}, the tray at {tray.Position}.");
            // Time for the drag hand's movement to go on after the turn; it must still be shown
            // then, in landscape as well as in portrait.
            game.Settle(1.5f);
            Assert.True(Help.handImage.ActiveSelf);
        }

        DragToAFit(game);
        Assert.Equal(2, Help.CurrentStep);
        AssertTapHandUnderPreview(play);
        TurnWindow(game, 1920, 1080);
        // The same check before and after the turn, because cells and hand are both laid out anew
        // and must still belong together.
        AssertTapHandUnderPreview(play);
        Assert.Equal(play.highlightingBlocks.Count, Help._highlightedBlocks.Count);

        // The preview is still the one the tap places.
        TapHighlightedCell(game);
        Assert.Equal(3, Help.CurrentStep);
    }

    [Fact]
    public void The_tutorial_can_be_played_with_keys_alone()
    {
        var game = NewPlayer();
        var play = game.StartGame(GameMode.TIMED);
        game.Settle(1f);

        // One frame delivers the key to the game, and the 1.5 seconds let the placement and the
        // change of step that follow from it finish before the next key.
        void Press(Tessera.Engine.Input.Key key)
        {
            game.World.Input.PressKey(key);
            game.World.Step(TestGame.Frame);
            game.Settle(1.5f);
        }

        // The drag, the tap and the powerup: each step's shape is picked with 1 and placed with Enter,
        // and Enter on the popup presses its button.
        Press(Tessera.Engine.Input.Key.Digit1);
        Press(Tessera.Engine.Input.Key.Enter);
        Assert.Equal(2, Help.CurrentStep);
        Press(Tessera.Engine.Input.Key.Enter);
        Assert.Equal(3, Help.CurrentStep);
        Assert.Equal(HelpScreens.Powerups, game.Stack.Peek());
        Press(Tessera.Engine.Input.Key.Enter);
        // The step does not end while the popup is open: this last Enter only counts once it closed.
        Press(Tessera.Engine.Input.Key.Enter);

        Assert.False(play.isHelpOnScreen);
        Assert.Equal(1, game.Preferences.GetInt(GamePlay.PrefsBasicHelpShown, 0));
    }

    [Fact]
    public void The_instruction_names_the_keys_after_a_key_and_the_mouse_after_the_mouse()
    {
        var game = NewPlayer();
        game.StartGame(GameMode.TIMED);
        game.Settle(1f);
        var text = Help.txtInstruction!;
        // Taken before any change of wording and compared at the very end, so the box and the font
        // size must stay the same through all the texts shown between.
        var box = (text.Node.Position, text.Node.Size, text.FontSize);
        void Press(Tessera.Engine.Input.Key key)
        {
            game.World.Input.PressKey(key);
            game.World.Step(TestGame.Frame);
            game.Settle(1.5f);
        }
        // The height is fixed, so a call counts as movement only if x differs from the last one;
        // hence 10 first and 20 later. One frame is enough because the wording has to change at
        // once.
        void MoveMouse(float x)
        {
            game.World.Input.PointerMove(new Vector2(x, -900));
            game.World.Step(TestGame.Frame);
        }

        Assert.Equal("Drag the shape onto the board.", text.Content);
        // Besides picking the shape, this is the first key of the test, and so the one that turns
        // the wording from mouse to keys.
        Press(Tessera.Engine.Input.Key.Digit1);
        Assert.Equal("Press 1 to pick the shape, move it with the arrows, then press Enter.", text.Content);
        // Drawn at the size at which the other wording fits too.
        Assert.Equal("Drag the shape onto the board.", text.SizeLike);
        MoveMouse(10);
        Assert.Equal("Drag the shape onto the board.", text.Content);
        Assert.Equal("Press 1 to pick the shape, move it with the arrows, then press Enter.", text.SizeLike);

        // The next step starts in the words of the input in use, and follows a change of it.
        Press(Tessera.Engine.Input.Key.Digit1);
        Press(Tessera.Engine.Input.Key.Enter);
        Assert.Equal(2, Help.CurrentStep);
        Assert.Equal("Press Enter to place the shape on the glowing cells.", text.Content);
        MoveMouse(20);
        Assert.Equal("Click a glowing cell to place the shape there.", text.Content);

        // A pointer tap, so step three opens in the words for the mouse.
        TapHighlightedCell(game);
        Assert.Equal(3, Help.CurrentStep);
        Assert.Equal("This shape carries a powerup. Click a glowing cell to set it off.", text.Content);
        ClosePowerupPopup(game);
        // An arrow makes the keyboard the input in use without placing the shape, so step three is
        // still there to be read.
        Press(Tessera.Engine.Input.Key.Left);
        Assert.Equal("This shape carries a powerup. Press Enter to place it on the glowing cells.", text.Content);
        Assert.Equal(box, (text.Node.Position, text.Node.Size, text.FontSize));
    }

    [Fact]
    public void In_a_timed_tutorial_the_clock_stands_still_and_the_supply_does_not_refill()
    {
        var game = NewPlayer();
        var play = game.StartGame(GameMode.TIMED);
        // A minute is longer than the 45 seconds on the clock: had it been running, the time would
        // have run out here.
        game.Settle(60f);

        Assert.Equal(45f, play.timeSlider!.timeRemaining);
        Assert.True(game.Stack.GamePlayActive());

        DragToAFit(game);
        // The wait is repeated in step two, where a shape has already been placed: still one shape
        // is waiting, so the empty trays were not filled up.
        game.Settle(60f);

        Assert.Equal(45f, play.timeSlider.timeRemaining);
        Assert.Single(Waiting);
        Assert.Equal(2, Help.CurrentStep);
    }

    [Fact]
    public void Leaving_during_the_second_step_starts_the_next_game_at_the_first()
    {
        var game = NewPlayer();
        game.StartGame(GameMode.TIMED);
        game.Settle(1f);
        DragToAFit(game);
        Assert.Equal(2, Help.CurrentStep);

        game.Tap("GamePlay/Hud/btn-pause");
        game.Settle();
        game.Tap("Paused/Window/btn-home");
        game.Settle();

        Assert.False(game.Stack.GamePlayActive());
        // The flag is written at the end of the tutorial and not step by step, so leaving halfway
        // leaves no key at all and the next game begins with step one.
        Assert.False(game.Preferences.HasKey(GamePlay.PrefsBasicHelpShown));
        // The input lock is read through the class and not through a game, so a lock left behind
        // by the abandoned tutorial would reach the next game.
        Assert.True(InputManager.isTouchAvailable);

        var play = game.StartGame(GameMode.TIMED);
        game.Settle(1f);
        Assert.True(play.isHelpOnScreen);
        Assert.Equal(1, Help.CurrentStep);
        Assert.Equal(BlockShapeSpawner.Instance.firstHelpShapeId, Assert.Single(Waiting).ShapeID);
    }

    [Fact]
    public void The_powerup_step_waits_for_the_popup_and_ends_as_soon_as_it_closes()
    {
        var game = NewPlayer();
        var play = game.StartGame(GameMode.CLASSIC);
        game.Settle(1f);
        DragToAFit(game);
        TapHighlightedCell(game);
        Assert.NotNull(Help.powerupHelp);

        // Placed while the popup is still open (the popup covers the board, so straight to the move).
        play.StartCoroutine(play.PlaceBlockCheckBoardStatus());
        game.Settle(5f);
        // The move itself has run to its end and used up the shape, yet the step number stays at
        // 3, because the open popup holds the end of the tutorial back.
        Assert.Empty(Waiting);
        Assert.True(play.isHelpOnScreen);
        Assert.Equal(3, Help.CurrentStep);

        game.Tap(HelpScreens.Powerups + "/Window/btn-close");
        // A single frame, not a Settle: the move is already done, so closing the popup is the last
        // condition and the tutorial must end with it.
        game.World.Step(TestGame.Frame);

        Assert.False(play.isHelpOnScreen);
        Assert.Equal(1, game.Preferences.GetInt(GamePlay.PrefsBasicHelpShown, 0));
        Assert.Equal(3, Waiting.Count);
    }

    [Fact]
    public void The_back_key_closes_the_popup_then_pauses_the_game_and_the_tutorial_waits_on()
    {
        var game = NewPlayer();
        var play = game.StartGame(GameMode.CLASSIC);
        game.Settle(1f);
        DragToAFit(game);
        TapHighlightedCell(game);
        // Counted before the back key, to show below that closing the popup that way plays no
        // button click.
        var clicks = game.ClicksPlayed;

        game.PressBack();
        game.Settle();
        Assert.Null(game.World.FindObjectOfType<HelpPopup>());
        Assert.Equal(clicks, game.ClicksPlayed);

        game.PressBack();
        // This back key finds no popup and opens the pause screen; the next one closes it again.
        // The tutorial must come through both with its step and the touch input unchanged.
        game.Settle();
        Assert.Equal("Paused", game.Stack.Peek());
        game.PressBack();
        game.Settle();
        Assert.False(game.Get("Paused").ActiveSelf);

        Assert.Equal(3, Help.CurrentStep);
        Assert.True(InputManager.isTouchAvailable);
        TapHighlightedCell(game);
        Assert.False(play.isHelpOnScreen);

        // After the tutorial its names stay in the stack; the back key still pauses the game.
        Assert.Equal(HelpScreens.Powerups, game.Stack.Peek());
        game.PressBack();
        game.Settle();
        Assert.Equal("Paused", game.Stack.Peek());
    }

    [Fact]
    public void The_pause_help_during_the_tutorial_starts_it_again_from_the_first_step()
    {
        var game = NewPlayer();
        var play = game.StartGame(GameMode.CLASSIC);
        game.Settle(1f);
        DragToAFit(game);
        Assert.Equal(2, Help.CurrentStep);

        game.Tap("GamePlay/Hud/btn-pause");
        game.Settle();
        game.Tap("Paused/Window/btn-help");
        game.Settle(1f);

        Assert.Equal(1, Help.CurrentStep);
        Assert.Equal(BlockShapeSpawner.Instance.firstHelpShapeId, Assert.Single(Waiting).ShapeID);
        // Nothing of the abandoned second step may remain: its hand is hidden, its lifted cells
        // are released, and there is one overlay, not a new one on top of the old.
        Assert.False(Help.tapHandImage!.ActiveSelf);
        Assert.Empty(Help._highlightedBlocks);
        Assert.Single(game.World.FindObjectsOfType<HelpClassic>());
        PlayThroughTheTutorial(game);
        Assert.False(play.isHelpOnScreen);
    }

    [Fact]
    public void A_demo_from_a_fresh_installation_plays_through_the_tutorial_into_the_game()
    {
        var game = NewPlayer();
        var demo = DemoDirector.Attach(game.World, new DemoSettings(GameMode.CLASSIC, []));
        game.Settle(40f);

        Assert.Equal(1, game.Preferences.GetInt(GamePlay.PrefsBasicHelpShown, 0));
        // The tutorial accounts for three moves, so a fourth one shows that the demo went on into
        // the normal game.
        Assert.True(demo.Player!.MovesStarted > 3);
        Assert.False(GamePlay.Instance.isHelpOnScreen);
    }

    // ---- the pause screen's help ------------------------------------------------------------

    private static BoardFixture SeenGame() => BoardFixture.Start(GameMode.CLASSIC);

    /// <summary>
    /// Needs a running game with the pause button in reach. The last second gives the overlay time
    /// to open its first step, or to pass over steps whose shapes do not fit.
    /// </summary>
    private static void ReplayFromPause(TestGame game)
    {
        game.Tap("GamePlay/Hud/btn-pause");
        game.Settle();
        game.Tap("Paused/Window/btn-help");
        game.Settle(1f);
    }

    [Fact]
    public void The_pause_help_replays_all_three_steps_on_the_board_as_it_is()
    {
        var f = SeenGame();
        // Column 7 stays open, so row 0 is not a complete line and its cells are still there to be
        // checked once the replay has begun.
        f.FillRow(0, except: [7]);
        f.Fill(3, 3);
        // A copy of the list, because the replay puts its own shapes in the trays; the copy is
        // what the trays are compared with at the end.
        var offered = f.Waiting.ToList();
        var score = f.Scores.Score;

        ReplayFromPause(f.Game);
        Assert.True(f.Play.isHelpOnScreen);
        Assert.Equal(1, Help.CurrentStep);
        Assert.Equal(f.Spawner.firstHelpShapeId, Assert.Single(f.Waiting).ShapeID);
        Assert.True(f.Cell(3, 3).isFilled);
        Assert.True(f.Cell(0, 0).isFilled);

        PlayThroughTheTutorial(f.Game);

        Assert.False(f.Play.isHelpOnScreen);
        // A skipped step writes such a line, so their absence shows that all three steps were
        // really played.
        Assert.DoesNotContain(f.Game.Log.Lines, l => l.StartsWith("Tutorial step", StringComparison.Ordinal));
        // Moves made in the replay count for the running game's score like any others.
        Assert.True(f.Scores.Score > score);
        // The shapes the player was offered come back, in their order.
        Assert.Equal(offered, f.Waiting);
        Assert.True(f.Cell(3, 3).isFilled);
    }

    /// <summary>Boards where some prepared shapes fit nowhere: the filled cells are all but the holes.</summary>
    public static TheoryData<string, (int Row, int Column)[], int[]> CrowdedBoards => new()
    {
        // A three-cell gap in a row and lone holes above: only the straight powerup shape of the third step fits.
        { "a row of three", [(0, 0), (1, 3), (2, 6), (3, 1), (4, 4), (5, 7), (6, 2), (7, 0), (7, 1), (7, 2)], [1, 2] },
        // Single holes apart from each other: nothing fits, every step is left out.
        { "lone holes", [(0, 0), (2, 3), (5, 6), (7, 1)], [1, 2, 3] },
    };

    /// <summary>
    /// The board is filled except for the holes, and the last parameter lists the steps expected to
    /// be left out. With 1 and 2 listed the third is still played by hand below; with all three
    /// listed the tutorial must end without any input.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrowdedBoards))]
    public void On_a_crowded_board_a_step_whose_shape_fits_nowhere_is_left_out(string board, (int Row, int Column)[] holes, int[] skipped)
    {
        // The name only labels the case in the test results; the discard uses the parameter, which
        // the test does not need otherwise.
        _ = board;
        var f = SeenGame();
        f.SetShapes(0);
        for (var r = 0; r < f.Play.TotalRows; r++)
            for (var c = 0; c < f.Play.TotalColumns; c++)
                if (!holes.Contains((r, c))) f.Fill(r, c);

        ReplayFromPause(f.Game);
        f.Game.Settle(1f);

        if (!skipped.Contains(3))
        {
            Assert.Equal(3, Help.CurrentStep);
            // With two steps passed over, the overlay must still arrive fully visible at the third
            // and show its tapping hand.
            Assert.Equal(1f, Help.overlayGroup!.Alpha);
            Assert.True(Help.tapHandImage!.ActiveSelf);
            ClosePowerupPopup(f.Game);
            TapHighlightedCell(f.Game);
        }
        // The expected lines are built from the list of skipped steps and compared in order, so 1
        // and 2 demand exactly two lines, step 1 first.
        Assert.Equal(skipped.Select(s => "Tutorial step " + s + " skipped: its shape fits nowhere on the board"),
            f.Game.Log.Lines.Where(l => l.StartsWith("Tutorial step", StringComparison.Ordinal)));
        // Never stuck: the tutorial is over, the offered shape is back and the player can move.
        Assert.False(f.Play.isHelpOnScreen);
        Assert.Null(HelpClassic.InstanceOrNull);
        Assert.NotEmpty(f.Waiting);
        // Touch is checked only after five more seconds, so a lock set late by something still
        // running would show as well.
        f.Game.Settle(5f);
        Assert.True(InputManager.isTouchAvailable);
    }

    // ---- the help of each mode --------------------------------------------------------------

    private static TestGame TutorialDone()
    {
        // Sets the tutorial's flag alone and leaves the rest of the help unseen, so no overlay
        // opens but a mode still explains itself.
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePlay.PrefsBasicHelpShown, 1);
        return new TestGame(prefs, helpSeen: false);
    }

    public static TheoryData<GameMode, string[]> ModeHelps => new()
    {
        { GameMode.CLASSIC, [] },
        { GameMode.TIMED, [HelpScreens.TimeMode] },
        { GameMode.BLAST, [HelpScreens.BombMode] },
        { GameMode.ADVANCE, [HelpScreens.AdvanceMode] },
        { GameMode.CHALLENGE, [HelpScreens.ChallengeMode] },
    };

    [Theory]
    [MemberData(nameof(ModeHelps))]
    public void A_mode_explains_itself_the_first_time_only(GameMode mode, string[] screens)
    {
        var game = TutorialDone();
        game.StartGame(mode);
        game.Settle(1f);

        var shown = new List<string>();
        // Closes one popup per turn and notes its name, so both the number and the order are
        // compared. It relies on the tap closing the popup, since the loop ends when none is
        // found.
        while (game.World.FindObjectOfType<HelpPopup>() is { } popup)
        {
            shown.Add(popup.Node.Name);
            game.Tap(popup.Node.Name + "/Window/btn-got-it");
            game.Settle(1f);
        }
        Assert.Equal(screens, shown);
        Assert.Null(HelpClassic.InstanceOrNull);

        StackManager.Instance.DeactivateGamePlay();
        game.Settle(0.2f);
        game.StartGame(mode);
        game.Settle(1f);
        Assert.Null(game.World.FindObjectOfType<HelpPopup>());
    }

    [Theory]
    [InlineData(GameMode.TIMED, 1)]
    [InlineData(GameMode.CHALLENGE, 1)]
    public void The_clock_held_for_the_help_runs_again_when_the_last_help_closes(GameMode mode, int screens)
    {
        var game = TutorialDone();
        var play = game.StartGame(mode);
        for (var i = 0; i < screens; i++)
        {
            // Ten seconds pass with the popup open, and the clock must still show its full 45.
            game.Settle(10f);
            Assert.Equal(45f, play.timeSlider!.timeRemaining);
            Assert.NotNull(game.World.FindObjectOfType<HelpPopup>());
            game.PressBack();
        }
        // Read straight after the back key, with no time in between: closing the popup is what
        // marks the mode's help as seen.
        Assert.Equal(1, game.Preferences.GetInt(InGameHelp.ModeHelpKey(mode), 0));
        game.Settle(2f);

        Assert.Null(game.World.FindObjectOfType<HelpPopup>());
        Assert.True(play.timeSlider!.IsRunning);
        Assert.True(play.timeSlider.timeRemaining < 45f);
    }
}
