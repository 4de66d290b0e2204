using Tessera.Game.Board;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class PlayScreenTests
{
    [Fact]
    public void Play_builds_the_board_and_fills_the_three_containers()
    {
        var game = new TestGame();
        game.Tap("MainScreen/btn-play");
        game.Settle();

        var play = GamePlay.Instance;
        Assert.Equal(64, play.blockGrid.Count);
        Assert.Equal(3, BlockShapeSpawner.Instance.GetPlayableShapes().Count);
        Assert.True(play.Node.Find("Board")!.ActiveInHierarchy);
    }
}
