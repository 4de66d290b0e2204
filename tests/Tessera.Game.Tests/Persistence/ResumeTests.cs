/*
 * Leaves games by different ways out and checks what is stored and what comes back. Played makes a
 * game with two moves, Stored reads the saved session straight from the preferences, and Board and
 * Waiting describe the running game as text that can be compared before and after. Other tests
 * write or edit the stored text themselves and then start a game from it, to fix which damage is
 * tolerated and which leads to a new game. Each mode has its own key in the preferences, and a
 * second TestGame on the same preferences stands for the next launch.
 */
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Persistence;

/// <summary>A game left by any way out comes back as it was, through the controls a player uses.</summary>
public sealed class ResumeTests
{
    /// <summary>
    /// One key per mode, so a stored game in one mode can outlive the end of a game in another.
    /// </summary>
    private static string Key(GameMode mode) => GameProgressManager.ProgressKey(mode);

    /// <summary>The stored session of a mode as its resume would read it (off the play screen too).</summary>
    private static PreviousSessionData Stored(TestGame game, GameMode mode) =>
        SessionDocument.Read(game.Preferences.GetString(Key(mode)), mode, out _) ?? throw new InvalidOperationException("No session stored.");

    /// <summary>What a player sees of the board: the kind, colour and picture of every filled cell.
    /// Only while a play screen is up: the managers' Instance would otherwise make a stray one.</summary>
    private static List<string> Board() =>
        GamePlay.Instance.blockGrid.Select(b => b.isFilled ? $"{b.rowID},{b.columnID}:{b.blockID}/{b.colorId}/{b.blockImage?.Sprite}" : "").ToList();

    /// <summary>
    /// Holds both the shape and its block picture, so a shape that returns in another colour is
    /// noticed.
    /// </summary>
    private static List<string> Waiting() =>
        BlockShapeSpawner.Instance.GetPlayableShapes().Select(s => s.ShapeID + "/" + s.blockImage).ToList();

    /// <summary>A game of the mode with two real moves made in it; the first play is behind the player.</summary>
    private static BoardFixture Played(GameMode mode, MemoryPreferences? prefs = null)
    {
        prefs ??= new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        var f = BoardFixture.Start(mode, preferences: prefs);
        // Three shapes are set and two are dropped, at 7,0 and 5,5, so one is still waiting when
        // the game is left.
        var shapes = f.SetColouredShapes(3, 4, 8);
        f.Drop(shapes[0], 7, 0);
        f.Drop(shapes[1], 5, 5);
        return f;
    }

    /// <summary>
    /// Back opens the pause window, which has to settle before its home button is tapped.
    /// </summary>
    private static void GoHome(TestGame game)
    {
        game.PressBack();
        game.Settle();
        game.Tap("Paused/Window/btn-home");
        game.Settle();
    }

    [Fact]
    public void Play_reads_continue_and_gives_back_the_board_colours_shapes_score_moves_and_time()
    {
        var f = Played(GameMode.TIMED);
        var game = f.Game;
        // Taken before leaving; Board and Waiting read the live managers, which need a play
        // screen.
        var board = Board();
        var waiting = Waiting();
        var score = f.Scores.Score;
        GoHome(game);
        // Read before the continue, because continuing stores the game again.
        var stored = Stored(game, GameMode.TIMED);

        Assert.Equal("Continue", game.Get("MainScreen/btn-play/Label").GetComponent<Text>()!.Content);
        game.Tap("MainScreen/btn-play");

        Assert.True(game.Stack.GamePlayActive());
        Assert.Equal(board, Board());
        Assert.Equal(waiting, Waiting());
        Assert.Equal(score, ScoreManager.Instance.Score);
        Assert.Equal(2, GamePlay.Instance.MoveCount);
        // Nothing is settled or stepped between the tap and this check, so the clock must show
        // exactly the stored time.
        Assert.Equal(stored.remainingTime, GamePlay.Instance.timeSlider!.GetRemainingTime());
        Assert.True(stored.remainingTime is > 0 and < 45);
        // The resumed game is stored again at once: a crash during its first move must still find it.
        Assert.True(game.Preferences.HasKey(Key(GameMode.TIMED)));
    }

    [Fact]
    public void The_mode_select_marks_the_mode_with_a_game_to_continue_and_its_button_resumes_it()
    {
        var f = Played(GameMode.BLAST);
        var game = f.Game;
        // One bomb on a cell no move filled and one on the bottom row, placed before the snapshot
        // so that Board covers their looks as well.
        f.Cell(0, 4).ConvertToBomb();
        f.Cell(7, 1).ConvertToBomb();
        var board = Board();
        GoHome(game);

        // The main button does not offer the BLAST game; only the mode select leads back to it.
        Assert.Equal("Play", game.Get("MainScreen/btn-play/Label").GetComponent<Text>()!.Content);
        game.Tap("MainScreen/btn-modes");
        game.Settle();
        // Goes through each mode, so a mark on a mode without a stored game fails just as a
        // missing mark on BLAST does.
        foreach (var mode in Enum.GetValues<GameMode>())
            Assert.True(game.Get("SelectMode/Window/Content/" + SelectMode.ButtonName(mode) + "/SavedMark").ActiveSelf == (mode == GameMode.BLAST), mode.ToString());

        game.Tap("SelectMode/Window/Content/btn-blast");
        game.Settle();

        Assert.Equal(board, Board());
        Assert.True(f.Cell(0, 4).isBombPowerup);
        Assert.True(f.Cell(7, 1).isBombPowerup);
    }

    [Fact]
    public void Quitting_in_the_middle_of_a_move_keeps_the_last_complete_move()
    {
        var f = Played(GameMode.CLASSIC);
        var prefs = f.Game.Preferences;
        // The raw text is kept, so the check after quitting shows that nothing at all was
        // rewritten.
        var afterTwo = prefs.GetString(Key(GameMode.CLASSIC));
        // Columns 0 and 1 of the top row stay open for the square, whose lower half goes into row
        // 1.
        f.FillRow(0, except: [0, 1]);
        var square = f.SetShapes(8)[0];

        // The square completes the top row: the move goes on for the clearing.
        f.Place(square, 0, 0);
        f.World.Step(TestGame.Frame);
        Assert.True(f.Play.MoveInProgress);
        // Quitting now must not save the half-played board; the stored game has to stay the one
        // after two moves.
        GameApp.OnQuit(f.World);

        Assert.Equal(afterTwo, prefs.GetString(Key(GameMode.CLASSIC)));

        // Once the move has played out, it is saved.
        f.Game.UntilIdle();
        // One more frame after the move has played out, so the save has happened before the store
        // is read.
        f.World.Step(TestGame.Frame);
        var record = Stored(f.Game, GameMode.CLASSIC);
        Assert.Equal(3, record.movesCount);
        // Row 0 was cleared, while the lower half of the square is still in row 1.
        Assert.Equal("-1,-1,-1,-1,-1,-1,-1,-1", record.blockGridInfo[0]);
        Assert.StartsWith("8,8,", record.blockGridInfo[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_rescue_is_saved_once_it_has_handed_back_the_board()
    {
        var f = BoardFixture.Start();
        f.SetShapes(1);
        // A checkerboard leaves no two empty cells side by side, and completes no row or column,
        // so the one waiting shape has nowhere to go.
        for (var r = 0; r < 8; r++)
            for (var c = 0; c < 8; c++)
                if ((r + c) % 2 == 0) f.Fill(r, c, moveId: 1);
        f.Play.MoveCount = 4;

        f.Play.CheckIfOutOfMoves();
        f.Game.World.Advance(1f);
        // One second in, the rescue is still under way and nothing may be stored yet.
        Assert.False(f.Game.Preferences.HasKey(Key(GameMode.CLASSIC)));

        f.Game.UntilIdle();
        f.Game.World.Step(TestGame.Frame);
        var record = Stored(f.Game, GameMode.CLASSIC);
        // Row 3 had its odd columns filled, so an empty row shows that the board was saved after
        // the rescue cleared it.
        Assert.Equal("-1,-1,-1,-1,-1,-1,-1,-1", record.blockGridInfo[3]);
    }

    [Fact]
    public void Pausing_saves_the_time_left_and_restarting_starts_afresh_without_the_old_game()
    {
        var f = Played(GameMode.TIMED);
        var game = f.Game;
        // The time stored with the last move, to compare with the time stored on pausing.
        var afterMoves = Stored(game, GameMode.TIMED).remainingTime;
        game.World.Advance(3f);

        game.PressBack();
        var paused = Stored(game, GameMode.TIMED).remainingTime;
        // Three seconds were advanced; one second of slack either way allows for frames around the
        // moves and the pause.
        Assert.InRange(afterMoves - paused, 2, 4);

        game.Settle();
        game.Tap("Paused/Window/btn-restart");
        game.Settle();
        // The first restart button only asks for confirmation, so the stored game must still be
        // there in case the player declines.
        Assert.True(game.Preferences.HasKey(Key(GameMode.TIMED)));
        game.Tap("Restart-Confirm/Window/btn-restart");
        game.Settle();
        // Confirming removes the old game, and the new one is not stored before it has a move.
        Assert.False(game.Preferences.HasKey(Key(GameMode.TIMED)));
        Assert.Equal(0, GamePlay.Instance.MoveCount);
        Assert.Equal(0, f.FilledCount);
    }

    [Fact]
    public void Game_over_in_timed_forgets_its_own_game_and_leaves_classics()
    {
        var f = Played(GameMode.CLASSIC);
        var game = f.Game;
        // Leaves a stored CLASSIC game behind before the TIMED one is started.
        GoHome(game);
        game.Tap("MainScreen/btn-modes");
        game.Settle();
        game.Tap("SelectMode/Window/Content/btn-timed");
        game.Settle();
        var shape = f.SetShapes(2)[0];
        // A move gets the TIMED game stored, so that its disappearance later means something.
        f.Drop(shape, 0, 0);
        Assert.True(game.Preferences.HasKey(Key(GameMode.TIMED)));

        // Longer than the clock lasts, so time runs out and the game goes all the way to its game
        // over screen.
        game.World.Advance(50f);

        Assert.Equal("GameOver", game.Stack.Peek());
        Assert.False(game.Preferences.HasKey(Key(GameMode.TIMED)));
        Assert.True(game.Preferences.HasKey(Key(GameMode.CLASSIC)));
    }

    [Fact]
    public void Closing_while_a_lost_game_shows_its_alert_forgets_the_game()
    {
        var f = Played(GameMode.TIMED);
        // Half a second past the end of the clock: the game is lost and its alert is up, but game
        // over has not been reached.
        f.Game.World.Advance(GamePlay.Instance.timeSlider!.timeRemaining + 0.5f);
        Assert.True(GamePlayUI.Instance.IsGameEnding);
        // The stored game outlives the loss at first, so it is the quit below that has to remove
        // it.
        Assert.True(f.Game.Preferences.HasKey(Key(GameMode.TIMED)));

        GameApp.OnQuit(f.World);

        Assert.False(f.Game.Preferences.HasKey(Key(GameMode.TIMED)));
    }

    [Fact]
    public void A_corrupt_stored_game_starts_a_new_one_says_so_once_and_is_replaced_by_the_next_save()
    {
        var prefs = new MemoryPreferences();
        // Cut off in the middle of a row, so the text is not well-formed XML.
        prefs.SetString(Key(GameMode.CLASSIC), "<Session><ModeName>CLASSIC</ModeName><BlockData><Row>1,2");
        var game = new TestGame(prefs);
        game.Tap("MainScreen/btn-modes");
        game.Settle();
        Assert.False(game.Get("SelectMode/Window/Content/btn-classic/SavedMark").ActiveSelf);

        game.Tap("SelectMode/Window/Content/btn-classic");
        game.UntilIdle();

        Assert.Equal(0, GamePlay.Instance.MoveCount);
        Assert.DoesNotContain(GamePlay.Instance.blockGrid, b => b.isFilled);
        // The stored text is looked at both for the mark and for the start, yet the log may name
        // its key only once.
        Assert.Single(game.Log.Lines, l => l.Contains(Key(GameMode.CLASSIC), StringComparison.Ordinal));

        // Makes a move by hand, as there is no fixture here: the shape is made current,
        // CanPlaceShape checks the cell, and the coroutine then finishes the move.
        var shape = BlockShapeSpawner.Instance.GetPlayableShapes()[0];
        GamePlay.Instance.currentShape = shape;
        Assert.True(GamePlay.Instance.CanPlaceShape(GamePlay.Instance.GetBlock(0, 0), shape));
        GamePlay.Instance.StartCoroutine(GamePlay.Instance.PlaceBlockCheckBoardStatus());
        game.UntilIdle();
        game.World.Step(TestGame.Frame);
        // One move in the store means the new game has taken the place of the damaged text.
        Assert.Equal(1, Stored(game, GameMode.CLASSIC).movesCount);
    }

    // A game the player left, then edited in the preferences file to values no game reaches.
    [Theory]
    [InlineData(GameMode.TIMED, "Score", "2147483647")]
    [InlineData(GameMode.TIMED, "MovesCount", "-1")]
    [InlineData(GameMode.TIMED, "RemainingTime", "100000")]
    [InlineData(GameMode.TIMED, "BlockData", "<Row>5</Row>")]
    [InlineData(GameMode.CLASSIC, "BlockData", "<Row>5,5,5</Row><Row>5,5,5</Row><Row>5,5,5</Row><Row>5,5,5</Row><Row>5,5,5</Row><Row>5,5,5</Row><Row>5,5,5</Row><Row>5,5,5</Row>")]
    [InlineData(GameMode.CLASSIC, "Round", "-4")]
    [InlineData(GameMode.BLAST, "bombCounter", "-7")]
    [InlineData(GameMode.CHALLENGE, "bombCounter", "0")]
    public void A_saved_game_edited_past_what_a_game_reaches_starts_a_new_one_and_says_so_once(GameMode mode, string name, string value)
    {
        var prefs = new MemoryPreferences();
        var f = Played(mode, prefs);
        // Modes with bombs get one, so that the saved session has a Bomb element for the
        // bombCounter cases to edit.
        if (GameModeRules.HasBombs(mode)) f.Cell(2, 2).ConvertToBomb(3);
        GameApp.OnQuit(f.World);
        var doc = System.Xml.Linq.XDocument.Parse(prefs.GetString(Key(mode)));
        // The bomb counter is an attribute of a placed bomb, while the other names are elements
        // directly under the root.
        if (name == SessionDocument.BombCounterAttribute)
            doc.Root!.Element(SessionDocument.PlacedBombs)!.Element(SessionDocument.Bomb)!.SetAttributeValue(name, value);
        else
            doc.Root!.Element(name)!.ReplaceNodes(System.Xml.Linq.XElement.Parse("<x>" + value + "</x>").Nodes());
        prefs.SetString(Key(mode), doc.ToString());
        prefs.SetInt(Tessera.Game.Economy.PowerupSelectMenu.PrefsPowerupMenuHelp, 1);

        // A second game on the same preferences, so the edited text is read as on a fresh launch.
        var game = new TestGame(prefs);
        // TIMED starts from the main button and the other modes from the mode select. Without a
        // game to continue, the main button reads Play and leads to the powerup choice instead of
        // straight to the board.
        if (mode == GameMode.TIMED)
        {
            Assert.Equal("Play", game.Get("MainScreen/btn-play/Label").GetComponent<Text>()!.Content);
            game.Tap("MainScreen/btn-play");
            game.Settle();
            game.Tap("PowerupSelect/Window/btn-play");
        }
        else
        {
            game.Tap("MainScreen/btn-modes");
            game.Settle();
            Assert.False(game.Get("SelectMode/Window/Content/" + SelectMode.ButtonName(mode) + "/SavedMark").ActiveSelf);
            game.Tap("SelectMode/Window/Content/" + SelectMode.ButtonName(mode));
        }
        game.Settle();

        Assert.True(game.Stack.GamePlayActive());
        var play = GamePlay.Instance;
        // Catches the edited boards as well: eight rows of three cells, taken as they stand, would
        // give an 8 by 3 board.
        Assert.Equal((8, 8), (play.TotalRows, play.TotalColumns));
        // Score 0, no moves and round 1 show that none of the session was taken over, not even the
        // values left unedited.
        Assert.Equal((0, 0, 1), (ScoreManager.Instance.Score, play.MoveCount, play.currentRound));
        Assert.DoesNotContain(play.blockGrid, b => b.isFilled);
        Assert.Single(game.Log.Lines, l => l.Contains(Key(mode), StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_of_another_mode_under_the_key_is_not_resumed()
    {
        var f = Played(GameMode.BLAST);
        var prefs = f.Game.Preferences;
        // Well-formed and complete, but its mode name does not match the key it is stored under.
        prefs.SetString(Key(GameMode.CLASSIC), prefs.GetString(Key(GameMode.BLAST)));
        GoHome(f.Game);

        // The check for a stored game has to refuse it as well, so that no screen offers to
        // continue it.
        Assert.False(GameProgressManager.HasStoredSession(f.World, GameMode.CLASSIC));
        MainScreen.StartGame(GameMode.CLASSIC);
        f.Game.UntilIdle();

        Assert.Equal(0, GamePlay.Instance.MoveCount);
        Assert.Contains(f.Game.Log.Lines, l => l.Contains("is a BLAST game", StringComparison.Ordinal));
    }

    [Fact]
    public void The_demo_takes_up_a_game_of_its_mode_as_a_player_would()
    {
        var prefs = new MemoryPreferences();
        Played(GameMode.ADVANCE, prefs);
        // The fixture was not kept, so its world is reached as the current one; quitting leaves
        // the stored game for the demo to find.
        GameApp.OnQuit(Tessera.Engine.World.Current);

        var game = new TestGame(prefs);
        DemoDirector.Attach(game.World, new DemoSettings(GameMode.ADVANCE, []));
        // Just past the time the demo spends on the main screen, so it has started its game.
        game.World.Advance(DemoDirector.MainScreenSeconds + 0.1f);

        Assert.True(GamePlay.Exists);
        // At least two, because the demo may already have made moves of its own on top of the two
        // stored.
        Assert.True(GamePlay.Instance.MoveCount >= 2);
        Assert.True(GamePlay.Instance.GetBlock(7, 0)!.isFilled);
    }

    // Rows past the first may be shorter or longer than the board; the first row sets its width.
    [Theory]
    [InlineData("5,5", "0,1")]
    [InlineData("4,4,4,4,4,4,4,4,4,4,4", "0,1,2,3,4,5,6,7")]
    [InlineData("x,-7,3", "0,2")]
    [InlineData("", "0")]
    public void A_saved_row_fills_only_the_cells_of_the_board_it_names(string row, string filledColumns)
    {
        var prefs = new MemoryPreferences();
        // The first row has eight cells and there are four rows, so the board is 4 by 8, and the
        // row under test is row 1. With "x,-7,3" the unreadable x fills column 0, -7 leaves column
        // 1 empty and 3 fills column 2. Empty text reads as one unreadable cell and fills column
        // 0. The second bomb names row 5, which this board does not have, and must not stop the
        // resume.
        prefs.SetString(Key(GameMode.BLAST),
            "<Session><ModeName>BLAST</ModeName><BlockData><Row>-1,-1,-1,-1,-1,-1,-1,-1</Row><Row>" + row + "</Row><Row>-1</Row><Row>-1</Row></BlockData>"
            + "<ShapeInfo>2</ShapeInfo><Score>50</Score><TotalRescueDone>1</TotalRescueDone><TotalFreeRescueDone>0</TotalFreeRescueDone>"
            + "<PlacedBombs><Bomb rowID=\"0\" columnID=\"2\" bombCounter=\"4\" /><Bomb rowID=\"5\" columnID=\"0\" bombCounter=\"1\" /></PlacedBombs>"
            + "<MovesCount>6</MovesCount></Session>");
        var game = new TestGame(prefs);

        MainScreen.StartGame(GameMode.BLAST);
        game.World.Step(TestGame.Frame);

        var play = GamePlay.Instance;
        Assert.Equal((4, 8), (play.TotalRows, play.TotalColumns));
        var filled = play.blockGrid.Where(b => b.rowID == 1 && b.isFilled).Select(b => b.columnID);
        // Cells the row does not name stay empty, and the entries past column 7 are dropped.
        Assert.Equal(filledColumns, string.Join(",", filled));
        Assert.Equal(4, play.GetBlock(0, 2)!.bombCounter);
        Assert.Equal((50, 6, 1), (ScoreManager.Instance.Score, play.MoveCount, play.TotalRescueDone));
    }

    /// <summary>
    /// The expected scales match 8 divided by the longer side, at most 1: 10 gives 0.8, 16 gives
    /// 0.5, and 6 stays at full size.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0.8f)]
    [InlineData(16, 4, 0.5f)]
    [InlineData(6, 6, 1f)]
    public void A_saved_board_is_built_at_its_own_size_and_kept_within_the_frame(int rows, int columns, float scale)
    {
        var prefs = new MemoryPreferences();
        // Only the last cell of each row is filled, so no row is complete if there are two columns
        // or more.
        var row = "<Row>" + string.Join(",", Enumerable.Repeat("-1", columns - 1).Append("3")) + "</Row>";
        prefs.SetString(Key(GameMode.CLASSIC), "<Session><ModeName>CLASSIC</ModeName><BlockData>" + string.Concat(Enumerable.Repeat(row, rows))
            + "</BlockData><ShapeInfo>2</ShapeInfo><Score>0</Score><TotalRescueDone>0</TotalRescueDone><TotalFreeRescueDone>0</TotalFreeRescueDone>"
            + "<PlacedBombs /><MovesCount>1</MovesCount></Session>");
        var game = new TestGame(prefs);

        MainScreen.StartGame(GameMode.CLASSIC);
        game.World.Step(TestGame.Frame);

        var generator = GameBoardGenerator.Instance;
        Assert.Equal((rows, columns), (GamePlay.Instance.TotalRows, GamePlay.Instance.TotalColumns));
        // One filled cell per row, which also shows that the last column was built and read.
        Assert.Equal(rows, GamePlay.Instance.blockGrid.Count(b => b.isFilled));
        Assert.Equal(scale, generator.BoardContent!.LocalScale.X, 3);
    }

    /// <summary>
    /// A number with no shape empties only its own container, so 5,999,7 keeps 5 and 7. Text that
    /// is not a number discards the whole list, so 5,x,7 gives three empty containers. Entries past
    /// the third are ignored.
    /// </summary>
    [Theory]
    [InlineData("5,-1,7", "5,-1,7")]
    [InlineData("-1,-1,-1", "-1,-1,-1")]
    [InlineData("5,x,7", "-1,-1,-1")]
    [InlineData("", "-1,-1,-1")]
    [InlineData("5,999,7", "5,-1,7")]
    [InlineData("2,3,4,5,6", "2,3,4")]
    public void Saved_shapes_go_back_container_by_container(string saved, string expected)
    {
        var f = BoardFixture.Start();
        // The shapes dealt at the start are removed first, so what is found afterwards comes from
        // the saved text.
        f.ClearShapes();
        var session = new PreviousSessionData { shapeInfo = saved };

        f.Spawner.SetupPreviousSessionShapes(session.shapeInfo, session.shapeColorInfo);
        f.Game.World.Step(TestGame.Frame);

        // The names come back in container order, with -1 for an empty container, in the same form
        // as the saved text.
        Assert.Equal(expected, f.Spawner.GetAllOnBoardShapeNames());
    }
}
