using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Rules;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

/// <summary>A window turned wide in the middle of a drag and back changes nothing the game keeps.</summary>
public sealed class TurnedWindowSessionTests
{
    private static void ShowOn(BoardFixture f, int width, int height)
    {
        f.World.Canvas = World.CanvasFor(width, height);
        f.World.Step(TestGame.Frame);
    }

    /// <summary>
    /// The same game played twice: a drag let go with nothing placed, then two shapes dropped,
    /// which empties the trays and draws the next three. Once the window is turned wide while the
    /// first drag is held and tall again before the second drop; once it stays tall.
    /// </summary>
    private static (IReadOnlyDictionary<string, int> Ints, IReadOnlyDictionary<string, string> Strings) Played(bool turned)
    {
        var f = BoardFixture.Start();
        var shapes = f.SetShapes(0, 0);
        var tray = GamePlay.Flat(shapes[0].Node.Position);
        var finger = f.PressAndDrag(shapes[0], 7, 0);
        if (turned) ShowOn(f, 1920, 1080);
        // Let go over the tray it came from, or over the board whose shape the turn let drop: nothing lands either way.
        f.Release(turned ? finger : tray);
        f.Game.UntilIdle();
        Assert.Equal(0, f.FilledCount);

        f.Drop(shapes[0], 7, 0);
        if (turned) ShowOn(f, 1080, 1920);
        f.Drop(shapes[1], 0, 7);
        Assert.Equal(2, f.FilledCount);
        f.Game.Quit();
        return (f.Game.Preferences.AllInts.ToDictionary(), StoredValues.Strings(f.Game.Preferences.AllStrings));
    }

    [Fact]
    public void The_saved_session_after_a_turn_mid_drag_is_the_one_of_the_same_moves_without_it()
    {
        var still = Played(turned: false);
        var turned = Played(turned: true);

        // The board, the trays and the score of the game in progress, as the next start reads them back.
        Assert.Contains("<BlockData>", still.Strings[PreferenceKeys.GameProgressPrefix + GameMode.CLASSIC], StringComparison.Ordinal);
        var differ = still.Ints.Keys.Union(turned.Ints.Keys).Where(k => still.Ints.GetValueOrDefault(k) != turned.Ints.GetValueOrDefault(k))
            .Select(k => $"{k}: {still.Ints.GetValueOrDefault(k)} / {turned.Ints.GetValueOrDefault(k)}")
            .Concat(still.Strings.Keys.Union(turned.Strings.Keys).Where(k => still.Strings.GetValueOrDefault(k) != turned.Strings.GetValueOrDefault(k))
                .Select(k => $"{k}:\n  {still.Strings.GetValueOrDefault(k)}\n  {turned.Strings.GetValueOrDefault(k)}"))
            .ToList();
        Assert.True(differ.Count == 0, "Kept otherwise after the turn:\n" + string.Join("\n", differ));
    }
}
