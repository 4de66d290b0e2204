/*
 * Checks what the end of a game does to the stored preferences, the score and the screen stack.
 * Each test starts a board, adds a score directly instead of playing for it, calls OnGameOver and
 * settles before it looks. The MemoryPreferences object outlives a game, so handing the same one
 * to a second start shows what the next game reads back.
 */
using Tessera.Engine.Preferences;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class GameOverTests
{
    private static BoardFixture EndWith(GameMode mode, int score, MemoryPreferences? preferences = null)
    {
        var f = BoardFixture.Start(mode, preferences: preferences);
        f.Scores.AddScore(score, 1, false);
        f.Play.OnGameOver();
        f.Game.Settle();
        return f;
    }

    [Fact]
    public void Game_over_counts_the_game_scores_it_forgets_the_saved_game_and_closes_the_board()
    {
        var prefs = new MemoryPreferences();
        // Two modes have a saved game, so the test can tell that only the entry of the mode being
        // played goes.
        prefs.SetString("GameProgressBLAST", "<session/>");
        prefs.SetString("GameProgressCLASSIC", "<session/>");

        var f = BoardFixture.Start(GameMode.BLAST, preferences: prefs);
        var play = f.Play;
        f.Scores.AddScore(4321, 1, false);
        play.OnGameOver();
        f.Game.Settle();

        Assert.Equal(1, prefs.GetInt("GamesPlayed"));
        Assert.False(prefs.HasKey("GameProgressBLAST"));
        Assert.True(prefs.HasKey("GameProgressCLASSIC"));
        Assert.False(f.Game.Stack.GamePlayActive());
        Assert.Equal("GameOver", f.Game.Stack.Peek());
        var screen = f.Game.Get("GameOver").GetComponentInChildren<GameOver>()!;
        Assert.Equal("4321", screen.txtScore!.Content);

        // Ending again (a late bomb, a tick) changes nothing.
        play.OnGameOver();
        Assert.Equal(1, prefs.GetInt("GamesPlayed"));
    }

    [Fact]
    public void The_count_of_games_stops_at_the_largest_number_instead_of_wrapping_round()
    {
        var prefs = new MemoryPreferences();
        // One more game would turn int.MaxValue into a negative number if the count were simply
        // incremented.
        prefs.SetInt(GameController.PrefsGamesPlayed, int.MaxValue);

        EndWith(GameMode.CLASSIC, 100, prefs);

        Assert.Equal(int.MaxValue, prefs.GetInt(GameController.PrefsGamesPlayed));
    }

    [Theory]
    [InlineData(GameMode.CLASSIC)]
    [InlineData(GameMode.TIMED)]
    [InlineData(GameMode.BLAST)]
    [InlineData(GameMode.ADVANCE)]
    [InlineData(GameMode.CHALLENGE)]
    public void Each_mode_keeps_its_own_best_score(GameMode mode)
    {
        var prefs = new MemoryPreferences();
        EndWith(mode, 5000, prefs);
        Assert.Equal(5000, prefs.GetInt("BestScore_" + mode));
        // Goes through all the modes and demands exactly one key, so a best written under a second
        // mode fails as well.
        Assert.Single(Enum.GetValues<GameMode>(), m => prefs.HasKey("BestScore_" + m));

        // A lower score keeps the best; the next game shows it.
        var f = EndWith(mode, 1200, prefs);
        Assert.Equal(5000, prefs.GetInt("BestScore_" + mode));
        f.Game.StartGame(mode);
        Assert.Equal("5000", ScoreManager.Instance.txtBestScore!.Content);
    }
}
