/*
 * Drives the screen that offers to continue a lost game, through its buttons and its video
 * callback. RescueOpen starts a game, plants a reason and a coin balance in the shared managers
 * and then activates the screen; the tests tap a button, let the world settle and read the
 * balance, the rescue counters and the top of the screen stack. The counters live on the current
 * play screen, so they are read after a game has started.
 */
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class RescueScreenTests
{
    /// <summary>
    /// The reason and the coins are set before Activate because the screen takes its text from the
    /// reason as it opens. The balance is set outright since a new game starts with coins of its
    /// own. The mode stays BLAST whatever the reason.
    /// </summary>
    private static (TestGame Game, Rescue Rescue) RescueOpen(int coins, GameOverReason reason = GameOverReason.OUT_OF_MOVES)
    {
        var game = new TestGame();
        game.StartGame(GameMode.BLAST);
        game.Settle();
        GamePlayUI.Instance.currentGameOverReson = reason;
        CurrencyManager.Instance.coinBalance = coins;
        game.Stack.recueScreen!.Activate();
        game.Settle();
        return (game, game.Get("Rescue").GetComponent<Rescue>()!);
    }

    private static (int Paid, int Free) Rescues() => (GamePlay.Instance.TotalRescueDone, GamePlay.Instance.TotalFreeRescueDone);

    private static string ReasonText(TestGame game) => game.Get("Rescue/Window/txt-reason").GetComponent<Text>()!.Content;

    [Theory]
    [InlineData(GameOverReason.OUT_OF_MOVES, "Out of moves!")]
    [InlineData(GameOverReason.BOMB_COUNTER_ZERO, "A bomb went off!")]
    [InlineData(GameOverReason.TIME_OVER, "Time is up!")]
    public void It_names_the_reason_and_greys_out_the_video(GameOverReason reason, string text)
    {
        var (game, _) = RescueOpen(0, reason);

        Assert.Equal(text, ReasonText(game));
        var video = game.Get("Rescue/Window/btn-video");
        Assert.False(video.GetComponent<Button>()!.Interactable);
        Assert.Equal(Rescue.DisabledVideoAlpha, video.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// The first opening writes the bomb text. After a full close the second opening has a reason
    /// without a text, so the old one must still stand.
    /// </summary>
    [Fact]
    public void Lava_leaves_the_text_as_it_was()
    {
        var (game, _) = RescueOpen(0, GameOverReason.BOMB_COUNTER_ZERO);
        game.Stack.recueScreen!.Deactivate();
        game.Settle();

        GamePlayUI.Instance.currentGameOverReson = GameOverReason.PLAYED_IN_LAVA;
        game.Stack.recueScreen!.Activate();
        game.Settle();

        Assert.Equal("A bomb went off!", ReasonText(game));
    }

    [Fact]
    public void Two_hundred_coins_buy_a_paid_rescue_and_close_the_screen()
    {
        // Exactly the price: 200 coins leave 0, while the 199 of the next test are one short.
        var (game, _) = RescueOpen(200);

        game.Tap("Rescue/Window/btn-coins");
        game.Settle();

        Assert.Equal(0, CurrencyManager.Instance.GetCoinBalance());
        // The default of -1 tells a stored 0 from a balance that was never written.
        Assert.Equal(0, game.Preferences.GetInt(CurrencyManager.PrefsCoinBalance, -1));
        Assert.Equal((1, 0), Rescues());
        Assert.False(game.Get("Rescue").ActiveSelf);
        Assert.Equal("GamePlay", game.Stack.Peek());
    }

    [Fact]
    public void Too_few_coins_open_the_shop_and_keep_the_rescue_screen()
    {
        var (game, _) = RescueOpen(199);

        game.Tap("Rescue/Window/btn-coins");
        game.Settle();

        Assert.Equal(199, CurrencyManager.Instance.GetCoinBalance());
        Assert.Equal((0, 0), Rescues());
        Assert.Equal("Shop", game.Stack.Peek());
        // The shop lies on top while the rescue screen stays active beneath it, so the offer is
        // still there afterwards.
        Assert.True(game.Get("Rescue").ActiveSelf);
    }

    [Fact]
    public void Closing_it_ends_the_game()
    {
        var (game, _) = RescueOpen(0);

        game.Tap("Rescue/Window/btn-close");
        game.Settle();

        Assert.False(game.Stack.GamePlayActive());
        Assert.False(game.Get("Rescue").ActiveSelf);
        Assert.Equal("GameOver", game.Stack.Peek());
    }

    [Fact]
    public void The_back_key_does_nothing_on_it_and_the_greyed_video_grants_nothing()
    {
        var (game, rescue) = RescueOpen(0);

        game.PressBack();
        game.Settle();
        game.Tap("Rescue/Window/btn-video");
        game.Settle();

        Assert.Equal("Rescue", game.Stack.Peek());
        Assert.Equal((0, 0), Rescues());

        // The callback is called directly because the greyed button cannot start a video. One call
        // reports failure and one success, so a total of one free rescue shows that the failure
        // counted for nothing.
        rescue.OnWatchVideoSuccess(false);
        rescue.OnWatchVideoSuccess(true);
        Assert.Equal((0, 1), Rescues());
    }
}
