/*
 * Lets the bot play a classic and an advance game up to 120 moves, frame by frame.
 */
using Tessera.Engine.Services;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Automation;

public sealed class AutoPlayerTests
{
    [Theory]
    [InlineData(GameMode.CLASSIC)]
    [InlineData(GameMode.ADVANCE)]
    public void The_bot_plays_a_long_game_through_the_pointer(GameMode mode)
    {
        var game = new TestGame();
        var play = game.StartGame(mode);
        var bot = game.World.CreateNode("Bot").AddComponent<AutoPlayer>();
        // A fixed seed gives the bot the same random numbers on each run.
        bot.Random = new SeededRandom(7);

        // The limit of 24000 frames turns a stuck bot into a failed assertion.
        for (var i = 0; i < 60 * 400 && play.MoveCount < 120; i++) game.World.Step(TestGame.Frame);

        Assert.Equal(120, play.MoveCount);
        Assert.True(ScoreManager.Instance.Score > 0);
    }
}
