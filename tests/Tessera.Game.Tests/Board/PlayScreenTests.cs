/*
 * Checks how the play screen is built: the size of the grid, the sizes it refuses and the shapes
 * waiting at the start. Two tests start whole games, one through HeadlessGame options and one by
 * tapping the play button. The size limits are tested on the template itself, without starting a
 * game.
 */
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class PlayScreenTests
{
    [Fact]
    public void Two_games_side_by_side_each_build_the_board_their_options_ask_for()
    {
        // An uneven 6 × 7 board would show rows and columns being swapped, which a square one
        // would hide.
        var small = new HeadlessGame(HeadlessGame.WithHelpSeen(), options: new GameOptions { BoardRows = 6, BoardColumns = 7 });
        var usual = new HeadlessGame(HeadlessGame.WithHelpSeen());

        var smallPlay = small.StartGame();
        var usualPlay = usual.StartGame();

        Assert.Equal((6, 7), (smallPlay.TotalRows, smallPlay.TotalColumns));
        Assert.Equal(42, smallPlay.blockGrid.Count);
        Assert.Equal((8, 8), (usualPlay.TotalRows, usualPlay.TotalColumns));
        Assert.Equal(64, usualPlay.blockGrid.Count);
    }

    // The options may not start a board that its own saved game could not bring back.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 8)]
    [InlineData(8, 17)]
    public void A_board_size_outside_what_the_game_plays_is_refused(int rows, int columns)
    {
        var game = new TestGame();

        // 3 × 8 fails on its rows alone and 8 × 17 on its columns alone, so both limits are
        // covered.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tessera.Game.Screens.PlayTemplates.GamePlay(game.World, rows, columns));
    }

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
