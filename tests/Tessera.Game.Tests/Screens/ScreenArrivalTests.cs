using Tessera.Engine.Input;
using Tessera.Engine.Preferences;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

/// <summary>A screen that comes up by itself lets nothing meant for the game before it press its buttons.</summary>
public sealed class ScreenArrivalTests
{
    private static TestGame Veteran()
    {
        var prefs = new MemoryPreferences();
        // Past the first game, so the result screen offers replay, the button Enter would press.
        prefs.SetInt(GameController.PrefsGamesPlayed, 3);
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        return new TestGame(prefs);
    }

    private static void PressEnter(TestGame game)
    {
        game.World.Input.PressKey(Key.Enter);
        game.World.Step(TestGame.Frame);
    }

    [Fact]
    public void Enter_pressed_across_the_end_of_a_timed_game_leaves_the_result_on_screen()
    {
        var game = Veteran();
        var play = game.StartGame(GameMode.TIMED);
        game.Settle();
        play.timeSlider!.SetTime(1);

        // Enter keeps placing the previewed shape until the clock runs out, through the alert,
        // and on into the first moments of the result screen.
        var framesOnResult = 0;
        for (var frame = 0; frame < 60 * 30 && framesOnResult * TestGame.Frame < InputManager.ArrivalHoldSeconds - 0.05f; frame++)
        {
            PressEnter(game);
            if (!game.Stack.GamePlayActive()) framesOnResult++;
        }
        Assert.True(framesOnResult > 0, "the game never ended");
        game.Settle(1f);

        Assert.Equal("GameOver", game.Stack.Peek());
        Assert.True(game.Get("GameOver").ActiveSelf);
        Assert.False(game.Stack.GamePlayActive());

        // Once it has been seen, the same key replays.
        PressEnter(game);
        Assert.True(game.Stack.GamePlayActive());
    }

    [Theory]
    [InlineData("GameOver", "GameOver/Window/btn-home")]
    [InlineData("Rescue", "Rescue/Window/btn-close")]
    public void A_screen_that_comes_up_by_itself_takes_no_tap_in_its_first_half_second(string screen, string button)
    {
        var game = Veteran();
        var play = game.StartGame(GameMode.CLASSIC);
        game.Settle();
        // A tap just before: its reopening of the gate is still pending when the screen comes up.
        Assert.True(InputManager.Instance.canInput(0.1f, true));
        if (screen == "GameOver") play.OnGameOver();
        else game.Stack.recueScreen!.Activate();

        game.World.Advance(0.2f);
        game.Tap(button);
        game.World.Advance(InputManager.ArrivalHoldSeconds - 0.3f);
        game.Tap(button);
        Assert.True(game.Get(screen).ActiveSelf);
        Assert.Equal(screen, game.Stack.Peek());

        game.World.Advance(0.1f);
        game.Tap(button);
        game.Settle();
        Assert.False(game.Get(screen).ActiveSelf);
    }
}
