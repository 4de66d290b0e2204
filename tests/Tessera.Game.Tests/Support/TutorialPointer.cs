using System.Numerics;
using Tessera.Game.Automation;
using Tessera.Game.Board;

namespace Tessera.Game.Tests.Support;

/// <summary>A new player's moves through the first game's tutorial, as the pointer makes them.</summary>
public static class TutorialPointer
{
    /// <summary>Drags the waiting shape, through the pointer, to the first place where it fits.</summary>
    public static void DragToAFit(TestGame game)
    {
        var move = AutoPlayer.Plan(null) ?? throw new InvalidOperationException("Nothing fits.");
        var from = GamePlay.Flat(move.Shape.Node.Position);
        game.World.Input.PointerDown(from);
        game.World.Step(TestGame.Frame);
        var to = AutoPlayer.FingerFor(move);
        for (var i = 1; i <= 4; i++)
        {
            game.World.Input.PointerMove(Vector2.Lerp(from, to, i / 4f));
            game.World.Step(TestGame.Frame);
        }
        game.World.Input.PointerUp(to);
        game.World.Step(TestGame.Frame);
        game.Settle(1.5f);
    }

    public static void TapHighlightedCell(TestGame game)
    {
        game.TapAt(GamePlay.Instance.highlightingBlocks[0].Node.Position);
        game.Settle(1.5f);
    }
}
