/*
 * Checks when the game-over screen calls a score a new best, and how it shows that. EndGame brings
 * a game to its results directly by setting the mode, activating the screen and handing it a
 * score; the endless case plays a real move on a board instead. The best to beat comes from the
 * preferences a test fills before it builds the game.
 */
using Tessera.Engine.Preferences;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Economy;

public sealed class NewBestTests
{
    private static GameOver EndGame(TestGame game, int score, GameMode mode = GameMode.TIMED)
    {
        // The mode is static state shared between games, so it is set before the screen wakes.
        GameController.gameMode = mode;
        GameController.IncrementGamesPlayed();
        game.Get("GameOver").Activate();
        var results = game.Get("GameOver").GetComponent<GameOver>()!;
        results.SetLevelScore(score);
        return results;
    }

    /// <summary>
    /// Reaching the best is not beating it: 1000 against 1000 fails and 1001 passes. With nothing
    /// stored, a score of 0 is no best either.
    /// </summary>
    [Theory]
    [InlineData(null, 500, true)]
    [InlineData(null, 0, false)]
    [InlineData(1000, 999, false)]
    [InlineData(1000, 1000, false)]
    [InlineData(1000, 1001, true)]
    public void Only_a_score_above_the_earlier_best_is_a_new_best(int? storedBest, int score, bool newBest)
    {
        var prefs = new MemoryPreferences();
        if (storedBest is { } b) prefs.SetInt(ScoreManager.BestScoreKey(GameMode.TIMED), b);
        var game = new TestGame(prefs);

        var results = EndGame(game, score);

        Assert.Equal(newBest, results.IsNewBest);
        Assert.Equal(newBest, results.newBestBadge!.ActiveSelf);
        Assert.Equal(!newBest, results.lblScore!.ActiveSelf);
    }

    [Fact]
    public void A_new_best_pops_in_with_its_fanfare_once_the_screen_has_risen_and_the_next_plain_game_hides_it()
    {
        var game = new TestGame();
        var results = EndGame(game, 4000);
        var ribbon = results.newBestBadge!;

        // Right after activation the ribbon is all but invisible and silent; both change only
        // after the delay.
        Assert.True(ribbon.LocalScale.X < 0.1f);
        Assert.DoesNotContain(game.Audio.Played, p => p.Clip == "new-best");
        game.World.Advance(NewBestCelebration.Delay + 0.5f);
        Assert.Contains(game.Audio.Played, p => p.Clip == "new-best");
        Assert.InRange(ribbon.LocalScale.X, 0.95f, 1.07f);

        game.Get("GameOver").Deactivate();
        game.Settle();
        // 10 is no best only because the first game left 4000 behind.
        var next = EndGame(game, 10);
        Assert.False(next.newBestBadge!.ActiveSelf);
        Assert.Equal(1, game.Audio.Played.Count(p => p.Clip == "new-best"));
    }

    [Fact]
    public void An_endless_game_whose_best_rose_during_play_still_ends_on_a_new_best()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ScoreManager.BestScoreKey(GameMode.CLASSIC), 50);
        var f = BoardFixture.Start(GameMode.CLASSIC, preferences: prefs);
        f.FillRow(7, except: [0]);
        f.Drop(f.SetShapes(0)[0], 7, 0);
        var score = f.Scores.Score;
        // Play has already raised the stored best to the score, so comparing with the store at the
        // end would find a tie. The result has to rest on the 50 from before.
        Assert.Equal(score, prefs.GetInt(ScoreManager.BestScoreKey(GameMode.CLASSIC), -1));

        f.Play.OnGameOver();

        var results = f.Game.Get("GameOver").GetComponent<GameOver>()!;
        Assert.True(results.IsNewBest);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), results.txtBestScore!.Content);
    }
}
