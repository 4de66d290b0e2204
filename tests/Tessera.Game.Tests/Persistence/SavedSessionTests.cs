/*
 * Drives a live board through BoardFixture, saves it with GameProgressManager and checks the
 * result from two sides: the raw XML under the mode's preference key, and the record that
 * GetPreviousSessionData reads back from it. Tests put cells, shapes and counters in place first,
 * since SaveGame takes its values from the running game. Other tests spoil the template that the
 * save is built from, or store a marker string beforehand, to show what a save must leave
 * untouched. The last test runs a game at its ceilings, where one step too far would make the save
 * unreadable.
 */
using System.Xml.Linq;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Persistence;

/// <summary>What a save writes and what a read gives back, on the live play screen.</summary>
public sealed class SavedSessionTests
{
    /// <summary>
    /// Goes round the reader to the text under the mode's own key, so a test can tell what the save
    /// wrote from what the read makes of it.
    /// </summary>
    private static string Stored(BoardFixture f, GameMode mode) => f.Game.Preferences.GetString(GameProgressManager.ProgressKey(mode), "");

    /// <summary>
    /// Looks only at direct children of the root. A missing element gives null, so the caller's
    /// next use of it throws and fails the test.
    /// </summary>
    private static XElement Child(string stored, string name) => XDocument.Parse(stored).Root!.Element(name)!;

    [Theory]
    [InlineData(GameMode.CLASSIC)]
    [InlineData(GameMode.TIMED)]
    [InlineData(GameMode.BLAST)]
    [InlineData(GameMode.ADVANCE)]
    [InlineData(GameMode.CHALLENGE)]
    public void A_save_reads_back_in_its_mode_with_bombs_and_time_only_where_the_mode_has_them(GameMode mode)
    {
        var f = BoardFixture.Start(mode);
        f.SetShapes(12, 4, 8);
        f.Fill(0, 0, colour: 2, blockId: 12);
        f.Fill(0, 7, colour: 5, blockId: 4);
        // The id 1004 belongs to none of the shapes set above; it has to come back unchanged as
        // the fourth field of the eighth row.
        f.Fill(7, 3, colour: 1, blockId: 1004);
        // Block id 0 is a filled cell, so row 3 must store 0 here and not the -1 that stands for
        // an empty field.
        f.Cell(3, 3).ConvertToFilledBlock(0);
        if (GameModeRules.HasBombs(mode))
        {
            f.Cell(4, 4).ConvertToBomb(3);
            f.Cell(4, 5).ConvertToBomb(1);
        }
        f.Scores.AddScore(1234, 1, false);
        f.Play.MoveCount = 17;
        f.Play.TotalRescueDone = 1;
        f.Play.TotalFreeRescueDone = 2;
        // The slider is null in a mode without one, and the call is then skipped; that is why the
        // expected time below is 21 or 0.
        f.Play.timeSlider?.SetTime(21);

        GameProgressManager.Instance.SaveGame();
        var record = GameProgressManager.Instance.GetPreviousSessionData()!;

        // A counter bomb keeps the block id of its cell (none here): it is listed with the bombs.
        const string empty = "-1,-1,-1,-1,-1,-1,-1,-1";
        // The string's index is the row and the field's index the column: ids 12 and 4 in row 0
        // stand at columns 0 and 7, with six -1 fields between them.
        Assert.Equal(
            ["12,-1,-1,-1,-1,-1,-1,4", empty, empty, "-1,-1,-1,0,-1,-1,-1,-1", empty,
                empty, empty, "-1,-1,-1,1004,-1,-1,-1,-1"],
            record.blockGridInfo);
        Assert.Equal(mode, record.currentMode);
        Assert.Equal("12,4,8", record.shapeInfo);
        Assert.Equal((1234, 17, 1, 2), (record.score, record.movesCount, record.totalRescueDone, record.totalFreeRescueDone));

        var stored = Stored(f, mode);
        // Bombs are expected by row and then column, as (row, column, counter). In a mode without
        // bombs the PlacedBombs element must still be there, because the reader wants the whole
        // layout, but with no children.
        if (GameModeRules.HasBombs(mode))
            Assert.Equal([(4, 4, 3), (4, 5, 1)], record.placedBombInfo.Select(b => (b.rowID, b.columnID, b.bombCounter)));
        else
            Assert.False(Child(stored, SessionDocument.PlacedBombs).HasElements);
        // Where the mode has no countdown the template's text stays.
        Assert.Equal(GameModeRules.HasCountdown(mode) ? "21" : "0", Child(stored, SessionDocument.RemainingTime).Value);
        Assert.Equal(GameModeRules.HasCountdown(mode) ? 21 : 0, record.remainingTime);
    }

    [Theory]
    [InlineData(8, 8)]
    [InlineData(10, 10)]
    [InlineData(5, 9)]
    public void A_board_with_nothing_placed_saves_a_row_of_empty_fields_per_board_row(int rows, int columns)
    {
        var f = BoardFixture.Start(GameMode.CLASSIC, BoardFixture.BoardOfSize(rows, columns));

        GameProgressManager.Instance.SaveGame();

        var saved = Child(Stored(f, GameMode.CLASSIC), SessionDocument.BlockData).Elements(SessionDocument.Row).Select(r => r.Value);
        // The 5 by 9 case gives five rows of nine -1 fields, so it would catch rows and columns
        // being swapped, which the square boards cannot.
        Assert.Equal(Enumerable.Repeat(string.Join(",", Enumerable.Repeat("-1", columns)), rows), saved);
    }

    [Fact]
    public void The_colours_shown_the_waiting_shapes_colours_the_round_and_the_bomb_marks_are_kept_as_well()
    {
        var f = BoardFixture.Start(GameMode.BLAST);
        // The trays must be empty first, because container 1 is left unfilled on purpose and has
        // to save as -1 between the other two.
        f.ClearShapes();
        var containers = f.Spawner.GetActiveShapeContainers();
        f.PutShape(containers[0], 2, colour: 6);
        f.PutShape(containers[2], 3, colour: 2);
        f.Fill(0, 0, colour: 3);
        f.Fill(0, 1, colour: 7);
        f.Cell(6, 6).ConvertToBomb();
        // This mark sits on a filled cell, which must keep its colour 4 in the saved colours; the
        // mark at (6, 6) is on an empty cell.
        f.Fill(2, 2, colour: 4).ConvertToBomb();
        f.Play.UpdateRound(9);

        GameProgressManager.Instance.SaveGame();
        var record = GameProgressManager.Instance.GetPreviousSessionData()!;

        Assert.Equal("3,7,-1,-1,-1,-1,-1,-1", record.blockColorInfo[0]);
        Assert.Equal("-1,-1,4,-1,-1,-1,-1,-1", record.blockColorInfo[2]);
        Assert.Equal("6,-1,2", record.shapeColorInfo);
        Assert.Equal("2,-1,3", record.shapeInfo);
        Assert.Equal(9, record.currentRound);
        // The marks come back in board order, (2, 2) before (6, 6), although they were set the
        // other way round.
        Assert.Equal([(2, 2), (6, 6)], record.bombMarkInfo.Select(b => (b.rowID, b.columnID)));
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("not a document", "<Session><ModeName>")]
    [InlineData("an element missing", "<Session><ModeName/><BlockData/><ShapeInfo/><Score/><TotalRescueDone/><TotalFreeRescueDone/><PlacedBombs/><RemainingTime/></Session>")]
    [InlineData("an element twice", "<Session><ModeName/><BlockData/><ShapeInfo/><Score/><Score/><TotalRescueDone/><TotalFreeRescueDone/><PlacedBombs/><RemainingTime/><MovesCount/></Session>")]
    [InlineData("rows already in it", "<Session><ModeName/><BlockData><Row>1</Row></BlockData><ShapeInfo/><Score/><TotalRescueDone/><TotalFreeRescueDone/><PlacedBombs/><RemainingTime/><MovesCount/></Session>")]
    public void A_template_that_cannot_be_used_stores_nothing_and_keeps_the_earlier_session(string fault, string? template)
    {
        var f = BoardFixture.Start(GameMode.CLASSIC);
        // The text is only a marker, not a readable session: a save that wrote anything at all
        // would replace it.
        f.Game.Preferences.SetString(GameProgressManager.ProgressKey(GameMode.CLASSIC), "earlier");
        // A null template stands for a missing resource; any other text takes the place of the
        // usual template before the save loads it.
        if (template == null) f.World.Resources.RemoveText(GameProgressManager.BoardTemplateResource);
        else f.World.Resources.RegisterText(GameProgressManager.BoardTemplateResource, template);

        GameProgressManager.Instance.SaveGame();

        // The comparison goes through Assert.True so that a failure prints the name of the broken
        // template.
        Assert.True(Stored(f, GameMode.CLASSIC) == "earlier", fault);
        Assert.Contains(f.Game.Log.Lines, l => l.Contains("board template", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_in_one_mode_leaves_the_sessions_of_the_others_alone()
    {
        var f = BoardFixture.Start(GameMode.TIMED);
        var prefs = f.Game.Preferences;
        prefs.SetString(GameProgressManager.ProgressKey(GameMode.CLASSIC), "classic");

        // Saving and then clearing covers both the write and the removal, and each may touch only
        // the key of the mode being played.
        GameProgressManager.Instance.SaveGame();
        GameProgressManager.Instance.ClearProgress();

        Assert.False(prefs.HasKey(GameProgressManager.ProgressKey(GameMode.TIMED)));
        Assert.Equal("classic", prefs.GetString(GameProgressManager.ProgressKey(GameMode.CLASSIC)));
    }

    [Fact]
    public void A_game_at_every_ceiling_plays_on_there_and_saves_a_game_that_reads_back()
    {
        var f = BoardFixture.Start();
        // Fifty points short of the ceiling, so the line cleared below has to carry the score up
        // to it, where it must stop.
        f.Scores.Score = GameLimits.MaxScore - 50;
        f.Play.MoveCount = GameLimits.MaxCount;
        f.Play.UpdateRound(GameLimits.MaxCount);
        f.Play.TotalRescueDone = GameLimits.MaxCount;
        f.Play.TotalFreeRescueDone = GameLimits.MaxCount;

        // A move that clears a line and empties the trays, so a round begins too.
        f.FillRow(0, except: [0]);
        // Column 0 was left open, so shape 0 dropped at (0, 0) completes the row. It is the only
        // shape set, so placing it also leaves the trays empty.
        f.Drop(f.SetShapes(0)[0], 0, 0);
        f.Game.UntilIdle();
        // One rescue of each kind, so both counters are asked to go past MaxCount and must stay
        // there.
        f.Play.OnRescueDone(isFreeRescue: true);
        f.Play.OnRescueDone(isFreeRescue: false);
        f.Game.UntilIdle();

        Assert.Equal((GameLimits.MaxScore, GameLimits.MaxCount, GameLimits.MaxCount), (f.Scores.Score, f.Play.MoveCount, f.Play.currentRound));
        Assert.Equal((GameLimits.MaxCount, GameLimits.MaxCount), (f.Play.TotalRescueDone, f.Play.TotalFreeRescueDone));
        Assert.Equal("999,999,999", f.Scores.txtScore!.Content);

        GameProgressManager.Instance.SaveGame();
        // The reader refuses a score or count above its ceiling, so a counter that had slipped to
        // MaxCount + 1 would give null here instead of a record.
        var record = GameProgressManager.Instance.GetPreviousSessionData();
        Assert.NotNull(record);
        Assert.Equal((GameLimits.MaxScore, GameLimits.MaxCount, GameLimits.MaxCount), (record.score, record.movesCount, record.currentRound));
        Assert.Equal((GameLimits.MaxCount, GameLimits.MaxCount), (record.totalRescueDone, record.totalFreeRescueDone));
    }
}
