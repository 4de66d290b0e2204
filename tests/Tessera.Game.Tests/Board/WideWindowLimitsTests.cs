using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

/// <summary>
/// What keeps the floating points inside the board keeps them there at whatever size the board is
/// drawn: on a wide window the board is larger and the canvas wider than the portrait column.
/// </summary>
public sealed class WideWindowLimitsTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Points_scored_at_the_board_s_side_float_over_that_side_as_it_is_drawn(int width, int height)
    {
        var f = BoardFixture.Start();
        f.World.Canvas = World.CanvasFor(width, height);
        f.World.Step(TestGame.Frame);
        var board = f.Scores.playArea!;
        var drawnHalf = board.Size.X * board.LossyScale.X / 2f;

        foreach (var side in new[] { -1, 1 })
        {
            var edge = f.CellPoint(3, side < 0 ? 0 : f.Play.TotalColumns - 1);
            f.World.Input.PointerMove(edge);
            f.World.Step(TestGame.Frame);
            f.Scores.AddScore(100, 1, true);
            f.World.Step(TestGame.Frame);

            var alert = f.Alerts[^1];
            var expected = board.Position.X + (side * (drawnHalf - ScoreManager.AlertHalfSize.X));
            Assert.Equal(expected, alert.Position.X, 2);
        }
    }
}
