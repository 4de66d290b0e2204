/*
 * Plays short games to their different ends and reads what the recorder's history then holds.
 * Played makes a game with known tallies, and GoHome and Restart leave it through the same buttons
 * a player taps. The tests then check the contents of a record, how many records each way out
 * gives, and that the identifier and tallies survive leaving and continuing. The identifier ties
 * these together: it is read from the running tally before the game ends and compared with the
 * record or the stored game.
 */
using Tessera.Engine.Preferences;
using Tessera.Game.Board;
using Tessera.Game.History;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.History;

/// <summary>Every game gets one record as it ends, whatever the end, and a continued game is the same game.</summary>
public sealed class RecordingTests
{
    /// <summary>
    /// Copied to a list, so that later checks work on the history as it was at this call.
    /// </summary>
    private static IReadOnlyList<GameRecord> Records() => GameRecorder.Instance.History.All().ToList();

    /// <summary>A game of the mode with two moves made in it, the first clearing row 7; the first play is behind the player.</summary>
    private static BoardFixture Played(GameMode mode, MemoryPreferences? prefs = null)
    {
        prefs ??= new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        var f = BoardFixture.Start(mode, preferences: prefs);
        // Row 7 lacks only column 0, which the first drop fills; the second drop, at the far end
        // of the board, completes nothing.
        f.FillRow(7, except: [0]);
        f.Drop(f.SetShapes(0)[0], 7, 0);
        f.Drop(f.SetShapes(0)[0], 0, 0);
        return f;
    }

    /// <summary>
    /// Back opens the pause window, and each step is settled before the next tap so that the button
    /// looked for is there.
    /// </summary>
    private static void GoHome(TestGame game)
    {
        game.PressBack();
        game.Settle();
        game.Tap("Paused/Window/btn-home");
        game.Settle();
    }

    /// <summary>
    /// Restarting takes two taps: the pause window's button only opens a confirmation, and the
    /// button there starts the new game.
    /// </summary>
    private static void Restart(TestGame game)
    {
        game.PressBack();
        game.Settle();
        game.Tap("Paused/Window/btn-restart");
        game.Settle();
        game.Tap("Restart-Confirm/Window/btn-restart");
        game.Settle();
    }

    [Fact]
    public void Game_over_gives_one_record_with_the_game_as_it_was_played()
    {
        var prefs = new MemoryPreferences();
        // A best score from before this game, which the record must give as BestBefore.
        prefs.SetInt(ScoreManager.BestScoreKey(GameMode.TIMED), 5_000);
        var f = Played(GameMode.TIMED, prefs);
        var id = f.Play.Tally.Id;
        // Three seconds of play give PlayedSeconds a known lower bound.
        f.World.Advance(3f);
        // Score and start time are read while the game still runs, to compare with the record
        // afterwards.
        var score = f.Scores.Score;
        var started = f.Play.Tally.StartedUtc;

        f.Play.OnGameOver();
        f.Game.Settle();
        // The second call must leave the history alone; Assert.Single below fails if it adds a
        // record.
        f.Play.OnGameOver();

        var r = Assert.Single(Records());
        Assert.Equal(id, r.Id);
        Assert.Equal((GameMode.TIMED, 8, 8, GameEnd.GameOver), (r.Mode, r.BoardRows, r.BoardColumns, r.End));
        Assert.Equal((score, 5_000, 2), (r.Score, r.BestBefore, r.Moves));
        // The first move cleared one row and the second nothing: one row, no columns, at most one
        // line in a move, a clearing run of one, no rescues.
        Assert.Equal((1, 0, 1, 1, 0), (r.RowsCleared, r.ColumnsCleared, r.MostLinesInMove, r.LongestClearRun, r.Rescues));
        Assert.Equal(GameOver.CoinRewardFor(score), r.CoinsEarned);
        Assert.Equal(started, r.StartedUtc);
        Assert.Equal(DateTimeKind.Utc, r.EndedUtc.Kind);
        Assert.True(r.EndedUtc >= r.StartedUtc);
        // The upper bound is loose because settling and the moves themselves may add time to the
        // three seconds advanced.
        Assert.InRange(r.PlayedSeconds, 3, 30);
        Assert.Null(r.Seed);
        Assert.Equal(PowerupIds.Count, r.PowerupActivations.Count);
    }

    /// <summary>
    /// Each entry is a list of steps joined by a comma and a space, with the ends expected in the
    /// history. Going home or quitting leaves the game open to be continued, so those give no
    /// record by themselves. A restarted game that is restarted again before any move gives none
    /// either, which is why two restarts expect one record.
    /// </summary>
    public static TheoryData<string, GameEnd[]> Ends => new()
    {
        // A replay follows a game over, which has recorded the game already.
        { "game over, replay", [GameEnd.GameOver] },
        { "restart", [GameEnd.Restarted] },
        { "restart, restart at once", [GameEnd.Restarted] },
        { "home", [] },
        { "home, continue, game over", [GameEnd.GameOver] },
        { "quit", [] },
        { "lost, quit", [GameEnd.GameOver] },
        { "home, new game, move", [GameEnd.Replaced] },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Each_way_a_game_ends_gives_it_exactly_one_record(string steps, GameEnd[] ends)
    {
        var f = Played(GameMode.TIMED);
        var game = f.Game;
        // The game from Played is the one each expected record belongs to, whatever games the
        // later steps start.
        var id = f.Play.Tally.Id;
        // The steps run in order on one game, so each starts from the screen the step before it
        // left.
        foreach (var step in steps.Split(", "))
        {
            switch (step)
            {
                case "game over": f.Play.OnGameOver(); game.Settle(); break;
                case "replay": game.Tap("GameOver/Window/btn-replay"); game.Settle(); break;
                case "restart": Restart(game); break;
                case "restart at once": Restart(game); break;
                case "home": GoHome(game); break;
                case "continue": game.Tap("MainScreen/btn-play"); game.Settle(); break;
                case "quit": game.Quit(); break;
                // Steps a single frame instead of settling, so that a quit after it comes while
                // the rescue alert is still up.
                case "lost": f.Play.LostGameAlert!.ShowRescueScreen(GameOverReason.TIME_OVER); game.World.Step(TestGame.Frame); break;
                // A new game of the mode, as the loadout's play button starts one, without the stored game.
                case "new game": game.Stack.ActivateGamePlay(); game.Get("MainScreen").Deactivate(); game.UntilIdle(); break;
                case "move": f.Drop(f.SetShapes(0)[0], 3, 3); break;
                // A misspelt step in the data fails the test instead of being passed over.
                default: throw new ArgumentException(step);
            }
        }

        var records = Records();
        Assert.Equal(ends, records.Select(r => r.End));
        // Guards against the record being filed under the identifier of the game that came after
        // it.
        if (records.Count > 0) Assert.Equal(id, records[0].Id);
        Assert.Equal(records.Count, records.Select(r => r.Id).Distinct().Count());
        // The replaced game is recorded with its own two moves; the move made in the new game must
        // not be counted in it.
        if (ends is [GameEnd.Replaced]) Assert.Equal(2, records[0].Moves);
    }

    [Fact]
    public void A_continued_game_keeps_its_identifier_and_counts_on_from_where_it_was_left()
    {
        var f = Played(GameMode.TIMED);
        var game = f.Game;
        var id = f.Play.Tally.Id;
        game.World.Advance(2f);
        GoHome(game);
        // Going home stores the game under the identifier it was played with, which is what the
        // continue below picks up.
        Assert.True(GameProgressManager.Holds(game.World, GameMode.TIMED, id));

        game.Tap("MainScreen/btn-play");
        game.Settle();
        // Read through Instance, as the tally is looked up afresh after the resume.
        Assert.Equal(id, GamePlay.Instance.Tally.Id);
        Assert.Equal(1, GamePlay.Instance.Tally.RowsCleared);
        // A third move that clears row 6 shows that the tallies go on from the stored values
        // instead of starting at zero.
        f.FillRow(6, except: [0]);
        f.Drop(f.SetShapes(0)[0], 6, 0);
        GamePlay.Instance.OnGameOver();
        game.Settle();

        var r = Assert.Single(Records());
        // The second move cleared nothing, so the run of clearing moves is one long.
        Assert.Equal((id, 3, 2, 1), (r.Id, r.Moves, r.RowsCleared, r.LongestClearRun));
        // The two seconds advanced before going home still count after the continue.
        Assert.True(r.PlayedSeconds >= 2);
    }

    [Fact]
    public void A_stored_game_written_before_games_had_identifiers_continues_under_a_new_one()
    {
        var f = Played(GameMode.TIMED);
        var game = f.Game;
        var old = f.Play.Tally.Id;
        GoHome(game);
        var key = GameProgressManager.ProgressKey(GameMode.TIMED);
        var doc = System.Xml.Linq.XDocument.Parse(game.Preferences.GetString(key));
        // Without its Game element the stored session has no identifier, while its board and moves
        // stay readable.
        doc.Root!.Element(SessionDocument.Game)!.Remove();
        game.Preferences.SetString(key, doc.ToString());

        game.Tap("MainScreen/btn-play");
        game.Settle();

        var id = GamePlay.Instance.Tally.Id;
        Assert.NotEqual(old, id);
        // The game itself is continued with its two moves, not started afresh.
        Assert.Equal(2, GamePlay.Instance.MoveCount);
        // The new identifier is written back to the store, so the next continue finds the same
        // one.
        Assert.True(GameProgressManager.Holds(game.World, GameMode.TIMED, id));
    }
}
