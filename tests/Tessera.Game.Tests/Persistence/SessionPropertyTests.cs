using System.Globalization;
using CsCheck;
using Tessera.Engine.Preferences;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Persistence;

/// <summary>
/// Whatever a stored document holds, once it reads as a session it goes back onto a board, the game
/// stores it again and plays on: rows of any length, numbers of any size, bombs and marks anywhere,
/// shapes and colours the game does not have. The fuzz runner feeds the reading itself by the million;
/// a restore builds a whole play screen, so a few hundred cases here.
/// </summary>
public sealed class SessionPropertyTests
{
    private static readonly string[] s_numbers =
        ["0", "-1", "1", "3", "7", "12", "1004", "1012", "2147483647", "-2147483648", "99999999999", "x", "", " 4 ", "+2", "-0"];

    private static readonly Gen<string> Number = Gen.Frequency(
        (3, Gen.Int[0, s_numbers.Length - 1].Select(i => s_numbers[i])),
        (2, Gen.Int[-2, 17].Select(i => i.ToString(CultureInfo.InvariantCulture))));

    private static Gen<string> Rows(string name, int most) =>
        Number.Array[0, 18].Select(f => "<Row>" + string.Join(",", f) + "</Row>").Array[0, most].Select(rows => "<" + name + ">" + string.Concat(rows) + "</" + name + ">");

    private static string Element(string name, string value) => "<" + name + ">" + value + "</" + name + ">";

    private static readonly Gen<string> Bomb = Gen.Select(Number, Number, Number, (r, c, n) =>
        "<Bomb rowID=\"" + r + "\" columnID=\"" + c + "\" bombCounter=\"" + n + "\" />");

    private static readonly Gen<string> Mark = Gen.Select(Number, Number, (r, c) => "<Mark rowID=\"" + r + "\" columnID=\"" + c + "\" />");

    private static readonly Gen<string> List = Number.Array[0, 5].Select(f => string.Join(",", f));

    /// <summary>A document the reading accepts in its mode, holding anything the reading lets through.</summary>
    private static readonly Gen<(GameMode Mode, string Text)> Documents = Gen.Select(
        Gen.Select(Gen.Int[1, 5].Select(i => (GameMode)i), Rows(SessionDocument.BlockData, 16), Rows(SessionDocument.BlockColors, 18), List, List),
        Gen.Select(Number, Number, Number, Number, Number),
        Gen.Select(Bomb.Array[0, 6].Select(string.Concat), Mark.Array[0, 4].Select(string.Concat), Number),
        (a, b, c) => (a.Item1, "<Session>" + Element(SessionDocument.ModeName, a.Item1.ToString()) + a.Item2 + a.Item3
            + Element(SessionDocument.ShapeInfo, a.Item4) + Element(SessionDocument.ShapeColors, a.Item5)
            + Element(SessionDocument.Score, b.Item1) + Element(SessionDocument.TotalRescueDone, b.Item2) + Element(SessionDocument.TotalFreeRescueDone, b.Item3)
            + Element(SessionDocument.RemainingTime, b.Item4) + Element(SessionDocument.MovesCount, b.Item5) + Element(SessionDocument.Round, c.Item3)
            + Element(SessionDocument.PlacedBombs, c.Item1) + Element(SessionDocument.BombMarks, c.Item2) + "</Session>"));

    [Fact]
    public void Any_session_the_reading_accepts_restores_onto_a_board_and_the_game_plays_on()
    {
        Documents.Where(d => SessionDocument.Read(d.Text, d.Mode, out _) is { blockGridInfo.Count: > 0 }).Sample(d =>
        {
            var (mode, text) = d;
            var record = SessionDocument.Read(text, mode, out _)!;
            var key = GameProgressManager.ProgressKey(mode);
            var prefs = new MemoryPreferences();
            prefs.SetString(key, text);
            var game = new TestGame(prefs);

            MainScreen.StartGame(mode);
            game.World.Step(TestGame.Frame);

            var play = GamePlay.Instance;
            Assert.Equal((record.blockGridInfo.Count, SessionDocument.FieldCount(record.blockGridInfo[0])), (play.TotalRows, play.TotalColumns));
            // Stored again at once, and what is stored reads back as this board.
            var again = SessionDocument.Read(prefs.GetString(key), mode, out var failure);
            Assert.True(again != null, failure);
            Assert.Equal(play.TotalRows, again.blockGridInfo.Count);

            // One move where one fits, then the game runs on (to its end, for a countdown run out).
            if (AutoPlayer.Plan(null) is { } move)
            {
                play.currentShape = move.Shape;
                if (play.CanPlaceShape(move.Cell, move.Shape)) play.StartCoroutine(play.PlaceBlockCheckBoardStatus());
            }
            game.World.Advance(5f);
        }, iter: 200, threads: 1, print: d => d.Mode + " " + d.Text);
    }
}
