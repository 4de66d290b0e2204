/*
 * Runs the demo director, and the auto player on its own, in a simulated game that is stepped
 * frame by frame. The loops stop once enough moves or records are there, or at a frame limit, so a
 * demo that stalls fails an assertion and does not hang the run.
 */
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.History;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Automation;

public sealed class DemoDirectorTests
{
    [Fact]
    public void The_demo_leaves_the_main_screen_for_its_mode_with_its_powerups_and_plays()
    {
        var game = new TestGame();
        var director = DemoDirector.Attach(game.World, new DemoSettings(GameMode.BLAST, [1004, 1009]));

        // Halfway through the wait on the main screen no game may be active yet.
        game.World.Advance(DemoDirector.MainScreenSeconds / 2);
        Assert.False(GamePlay.Exists && GamePlay.Instance.Node.ActiveInHierarchy);

        for (var i = 0; i < 60 * 60 && (!GamePlay.Exists || GamePlay.Instance.MoveCount < 4); i++) game.World.Step(TestGame.Frame);

        Assert.Equal(GameMode.BLAST, GameController.gameMode);
        Assert.Equal([1004, 1009], PowerupController.Instance.equippedPowerupIds);
        Assert.NotNull(director.Player);
        Assert.True(GamePlay.Instance.MoveCount >= 4);
        // Some of its moves go through the keys, as a player's keyboard would.
        Assert.True(director.Player!.KeyMovesStarted >= 1);
    }

    [Fact]
    public void After_a_game_over_the_demo_plays_the_next_game_and_each_game_gets_one_record()
    {
        var game = new TestGame();
        DemoDirector.Attach(game.World, new DemoSettings(GameMode.TIMED, []));
        // Reads the history afresh and copies it on each call, so the loop sees new records while
        // the list taken after it stays as it was.
        IReadOnlyList<GameRecord> Records() => [.. GameRecorder.Instance.History.All()];

        // A timed game runs out of time within a couple of minutes of play.
        for (var i = 0; i < 60 * 60 * 8 && Records().Count < 2; i++) game.World.Step(TestGame.Frame);

        var records = Records();
        Assert.Equal(2, records.Count);
        Assert.All(records, r => Assert.Equal(GameEnd.GameOver, r.End));
        // Different ids show that these are two games and not one recorded twice.
        Assert.NotEqual(records[0].Id, records[1].Id);
        // Two seconds more than the director's wait, enough to leave the game-over screen and
        // enter the next game.
        game.World.Advance(DemoDirector.GameOverSeconds + 2);
        Assert.False(StackManager.Instance.gameOverScreen!.ActiveInHierarchy, "The demo stayed on the game-over screen.");
        Assert.True(GamePlay.Instance.Node.ActiveInHierarchy, "The demo did not go on into a third game.");
    }

    [Fact]
    public void A_player_on_keys_alone_keeps_making_moves()
    {
        var game = new TestGame();
        game.StartGame(GameMode.CLASSIC);
        game.UntilIdle();
        var player = game.World.CreateNode("Keys").AddComponent<AutoPlayer>();
        // Makes every move a key move, which the equal counts at the end confirm.
        player.KeyMoveEvery = 1;
        player.KeyFrames = 1;

        for (var i = 0; i < 60 * 60 && GamePlay.Instance.MoveCount < 12; i++) game.World.Step(TestGame.Frame);

        Assert.True(GamePlay.Instance.MoveCount >= 12);
        Assert.Equal(player.MovesStarted, player.KeyMovesStarted);
    }
}
