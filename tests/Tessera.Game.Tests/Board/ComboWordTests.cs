/*
 * Checks the combo level, the word and sound it selects, and when none is earned. The first theory
 * calls ComboWords directly, without a board. The second plays whole sequences through Play, which
 * returns the board and the sounds of the last move only, so that earlier words cannot blur the
 * result. The last test looks at the word on screen in another language, then clears lines without
 * a move.
 */
using Tessera.Engine.Preferences;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

/// <summary>The word a combo earns: lines at once and clearing moves in a row both raise it.</summary>
public sealed class ComboWordTests
{
    [Theory]
    [InlineData(0, 1, null)]
    [InlineData(0, 5, null)]
    [InlineData(1, 1, null)]
    [InlineData(2, 1, "txt-combo-good")]
    [InlineData(1, 2, "txt-combo-good")]
    [InlineData(3, 1, "txt-combo-great")]
    [InlineData(1, 3, "txt-combo-great")]
    [InlineData(2, 2, "txt-combo-great")]
    [InlineData(4, 1, "txt-combo-excellent")]
    [InlineData(2, 3, "txt-combo-excellent")]
    [InlineData(5, 1, "txt-combo-unbelievable")]
    [InlineData(8, 6, "txt-combo-unbelievable")]
    public void Lines_at_once_and_clearing_moves_in_a_row_choose_the_word(int lines, int movesInARow, string? word)
    {
        // The table fits lines plus moves in a row minus two, capped at 4, with level 0 and no
        // word when no line clears: 2 lines on a third clearing move give 3, "excellent".
        Assert.Equal(word, ComboWords.Tag(ComboWords.Level(lines, movesInARow)));
    }

    /// <summary>Vertical bars of one to four squares, by their catalogue id.</summary>
    private static readonly int[] Bars = [0, 3, 5, 11];

    /// <summary>
    /// Plays one move for each entry: that many rows filled but for their first cell, then a bar
    /// down the first column completes them all at once; 0 places a single square that completes nothing.
    /// </summary>
    private static (BoardFixture Fixture, List<string> LastMoveSounds) Play(params int[] linesPerMove)
    {
        var f = BoardFixture.Start();
        var before = 0;
        foreach (var lines in linesPerMove)
        {
            // Taken anew before each move, so the count left after the loop marks where the last
            // move's sounds begin.
            before = f.Sounds.Count();
            if (lines == 0)
            {
                var square = f.SetShapes(0)[0];
                f.Drop(square, 7, 7);
                // Emptied by hand so that a later 0 finds the corner free again.
                f.Cell(7, 7).ClearBlock(false);
                continue;
            }
            for (var r = 0; r < lines; r++) f.FillRow(r, except: [0]);
            // Three lines use index 2, the bar of three squares; entries above 4 would run past
            // the array.
            var bar = f.SetShapes(Bars[lines - 1])[0];
            f.Drop(bar, 0, 0);
        }
        return (f, f.Sounds.Skip(before).ToList());
    }

    [Theory]
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new[] { 2 }, 1)]
    [InlineData(new[] { 1, 1 }, 1)]
    [InlineData(new[] { 1, 1, 1 }, 2)]
    [InlineData(new[] { 1, 0, 1 }, 0)]
    [InlineData(new[] { 2, 0 }, 0)]
    [InlineData(new[] { 1, 4 }, 4)]
    public void A_move_without_a_line_ends_the_run_of_clearing_moves(int[] linesPerMove, int level)
    {
        // In 1, 0, 1 the middle move resets the run, so the last counts as a first clear and earns
        // level 0. In 1, 4 the run is two: 4 + 2 - 2 gives level 4.
        var (f, sounds) = Play(linesPerMove);

        Assert.Equal(level, f.Play.ComboLevel);
        string[] expected = level > 0 ? [SoundNames.ComboWord(level)] : [];
        Assert.Equal(expected, sounds.Where(s => s.StartsWith("combo-word-", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_word_is_the_players_language_and_rescues_earn_none()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(Tessera.Game.Presentation.LocalizationManager.PrefsCurrentLangCode, "de");
        var f = BoardFixture.Start(preferences: prefs);
        for (var r = 0; r < 2; r++) f.FillRow(r, except: [0]);
        f.Place(f.SetShapes(3)[0], 0, 0);
        // A short advance instead of a full settle catches the word while it is still shown.
        f.World.Advance(0.2f);

        Assert.Equal("Gut", f.Play.clearEffects!.ShownWord);

        f.Game.UntilIdle();
        f.World.Advance(1.5f);
        var played = f.Sounds.Count();
        for (var r = 2; r < 6; r++) f.FillRow(r);
        // Four full rows are broken without any placement; as a move they would have earned a
        // word.
        f.Play.StartCoroutine(f.Play.BreakAllCompletedLines(-1));
        f.World.Advance(0.3f);

        Assert.Null(f.Play.clearEffects.ShownWord);
        Assert.DoesNotContain(f.Sounds.Skip(played), s => s.StartsWith("combo-word-", StringComparison.Ordinal));
    }
}
