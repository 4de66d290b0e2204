/*
 * Tests the stack of screen names that decides which screen is on top and what the back key does.
 * Activate and Deactivate on a node change both its visibility and the stack, while Push and Pop
 * change the names alone. Closing takes the name off at once but may hide the node later, so the
 * tests advance the world's clock to look before and after such a delay. The later tests follow
 * whole paths through taps: pause, home, restart and quit.
 */
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Tests.Support;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tests.Screens;

public sealed class ScreenStackTests
{
    [Fact]
    public void The_game_starts_on_the_main_screen_alone()
    {
        var game = new TestGame();

        Assert.Equal(["MainScreen"], game.Stack.screenStack);
        Assert.True(game.Get("MainScreen").ActiveSelf);
        Assert.False(game.Get("Settings").ActiveSelf);
    }

    /// <summary>
    /// The second push of A leaves it where it was: moving it to the top would give B, A, C.
    /// Popping a name that is not held changes nothing.
    /// </summary>
    [Fact]
    public void Push_never_holds_a_name_twice_and_pop_removes_from_the_middle()
    {
        var game = new TestGame();
        var stack = game.Stack;

        stack.Push("A");
        stack.Push("B");
        stack.Push("A");
        stack.Push("C");
        Assert.Equal(["MainScreen", "A", "B", "C"], stack.screenStack);

        stack.Pop("B");
        stack.Pop("missing");
        Assert.Equal(["MainScreen", "A", "C"], stack.screenStack);
        Assert.Equal("C", stack.Peek());
    }

    [Fact]
    public void Peek_of_an_empty_stack_is_the_empty_string()
    {
        var game = new TestGame();
        // Emptied directly, since a new game already holds MainScreen.
        game.Stack.screenStack.Clear();

        Assert.Equal("", game.Stack.Peek());
    }

    [Fact]
    public void Activate_shows_on_top_reports_the_visit_and_deactivate_hides_after_the_close_animation()
    {
        var game = new TestGame();
        var settings = game.Get("Settings");

        settings.Activate();
        Assert.True(settings.ActiveSelf);
        // The last child of the parent is drawn over its siblings, so activation must also move
        // the screen to the end.
        Assert.Equal(settings, settings.Parent!.Children[^1]);
        Assert.Equal("Settings", game.Stack.Peek());
        Assert.Contains(game.Analytics.Events, e => e.Name == ExtentionMethods.ScreenVisitEvent
            && (string)e.Parameters!["screen_name"] == "Settings");

        settings.Deactivate();
        Assert.Equal("MainScreen", game.Stack.Peek());
        Assert.True(settings.ActiveSelf, "the close animation keeps the screen visible for a moment");
        // The close takes about 0.2 seconds, so 0.21 is just past its end.
        game.World.Advance(0.21f);
        Assert.False(settings.ActiveSelf);
    }

    [Fact]
    public void A_screen_without_a_popup_animation_hides_at_once()
    {
        var game = new TestGame();
        // A bare node with no popup component, placed beside the real screens. Its name must be
        // gone from the stack as well.
        var plain = game.World.CreateNode("Plain", game.Get("MainScreen").Parent);

        plain.Activate();
        plain.Deactivate();

        Assert.False(plain.ActiveSelf);
        Assert.DoesNotContain("Plain", game.Stack.screenStack);
    }

    [Fact]
    public void A_screen_shown_again_during_its_close_stays_shown()
    {
        var game = new TestGame();
        var settings = game.Get("Settings");
        settings.Activate();
        settings.Deactivate();

        // Reopened halfway through the close. The 0.3 seconds that follow run past the moment when
        // the first close would have hidden the screen, so a pending hide that was not cancelled
        // would show up here.
        game.World.Advance(0.1f);
        settings.Activate();
        game.World.Advance(0.3f);

        Assert.True(settings.ActiveSelf);
        Assert.Equal("Settings", game.Stack.Peek());
    }

    /// <summary>
    /// On the main screen back opens the quit question; on the other screens here it closes them
    /// and uncovers the main screen.
    /// </summary>
    [Theory]
    [InlineData("MainScreen", "Quit-Confirm-Game")]
    [InlineData("Settings", "MainScreen")]
    [InlineData("SelectLanguage", "MainScreen")]
    [InlineData("Quit-Confirm-Game", "MainScreen")]
    [InlineData("PurchaseFail", "MainScreen")]
    [InlineData("Shop", "MainScreen")]
    public void The_back_key_acts_on_the_top_screen(string open, string expectedTop)
    {
        var game = new TestGame();
        if (open != "MainScreen") game.Get(open).Activate();
        game.Settle();

        game.PressBack();

        Assert.Equal(expectedTop, game.Stack.Peek());
        // The name of the screen that back acted on is expected in the log.
        Assert.Contains(open, game.Log.Lines);
    }

    /// <summary>
    /// One press removes two names, so the player does not land in the shop again after buying.
    /// </summary>
    [Fact]
    public void Back_on_purchase_success_closes_it_and_the_shop()
    {
        var game = new TestGame();
        game.Get("Shop").Activate();
        game.Get("PurchaseSuccess").Activate();
        game.Settle();

        game.PressBack();

        Assert.Equal(["MainScreen"], game.Stack.screenStack);
    }

    [Fact]
    public void Back_while_a_button_name_is_on_top_does_nothing()
    {
        var game = new TestGame();
        // Pushes a name that belongs to a button, not a screen. Back must neither remove it nor
        // fall through to the main screen's quit question.
        game.Stack.Push("btn-rewarded-video");
        game.Settle();

        game.PressBack();

        Assert.Equal("btn-rewarded-video", game.Stack.Peek());
        Assert.False(game.Get("Quit-Confirm-Game").ActiveSelf);
    }

    [Fact]
    public void Back_in_a_game_opens_the_pause_screen_and_home_returns_to_the_main_screen()
    {
        var game = new TestGame();
        game.Tap("MainScreen/btn-play");
        game.Settle();
        Assert.True(game.Stack.GamePlayActive());
        Assert.Equal("GamePlay", game.Stack.Peek());

        game.PressBack();
        game.Settle();
        Assert.Equal("Paused", game.Stack.Peek());

        game.Tap("Paused/Window/btn-home");
        game.Settle();
        Assert.False(game.Stack.GamePlayActive());
        Assert.Equal("MainScreen", game.Stack.Peek());
        // The play screen's name stays at the bottom, and a new game does not add it twice.
        Assert.Equal(["GamePlay", "MainScreen"], game.Stack.screenStack);

        game.StartGame(GameMode.TIMED);
        game.Settle();
        Assert.True(game.Stack.GamePlayActive());
        // GamePlay was already on the stack from the first game, so starting another must reuse
        // that entry.
        Assert.Equal(1, game.Stack.screenStack.Count(n => n == "GamePlay"));
    }

    [Fact]
    public void Restart_from_pause_rebuilds_the_play_screen_a_tenth_of_a_second_later()
    {
        var game = new TestGame();
        game.Tap("MainScreen/btn-play");
        game.Settle();
        var first = game.Stack.gamePlayScreen;
        game.PressBack();
        game.Settle();

        game.Tap("Paused/Window/btn-restart");
        game.Settle();
        game.Tap("Restart-Confirm/Window/btn-restart");
        // The old play screen is gone right after the tap, and the new one comes after a delay.
        // Stepping 0.12 seconds passes the tenth of a second, and NotSame then proves that the
        // screen was built anew.
        Assert.False(game.Stack.GamePlayActive());
        game.World.Advance(0.12f);

        Assert.True(game.Stack.GamePlayActive());
        Assert.NotSame(first, game.Stack.gamePlayScreen);
        game.Settle();
        Assert.False(game.Get("Paused").ActiveSelf);
    }

    /// <summary>
    /// The second call must keep the running screen, not replace it, and the canvas must hold a
    /// single child of that name.
    /// </summary>
    [Fact]
    public void There_is_never_a_second_play_screen()
    {
        var game = new TestGame();
        game.Stack.ActivateGamePlay();
        var first = game.Stack.gamePlayScreen;

        game.Stack.ActivateGamePlay();

        Assert.Same(first, game.Stack.gamePlayScreen);
        Assert.Single(game.World.Root.Find("Canvas")!.Children, c => c.Name == "GamePlay");
    }

    [Fact]
    public void Quit_asks_the_device_to_quit_half_a_second_later()
    {
        var game = new TestGame();
        game.PressBack();
        game.Settle();

        game.Tap("Quit-Confirm-Game/Window/btn-quit");
        // The two steps bracket the delay: nothing at 0.4 seconds, exactly one request by 0.6.
        game.World.Advance(0.4f);
        Assert.Equal(0, game.Device.QuitCount);
        game.World.Advance(0.2f);

        Assert.Equal(1, game.Device.QuitCount);
    }
}
