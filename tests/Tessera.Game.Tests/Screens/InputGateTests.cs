/*
 * Checks the gate that shuts out taps for a while, seen through InputManager.isTouchAvailable and
 * the event system's Enabled flag. A granted canInput or a DisableTouchForDelay closes it and
 * leaves a reopening pending, which runs as World.Advance moves the game's time. Each test builds
 * its TestGame before it takes InputManager.Instance.
 */
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class InputGateTests
{
    [Fact]
    public void Two_taps_within_a_quarter_second_run_the_handler_once_and_a_later_tap_runs_it_again()
    {
        var game = new TestGame();
        var gate = InputManager.Instance;
        var runs = 0;
        void Handler()
        {
            // A granted request also closes the gate for 0.25 seconds. The call at 0.1 is refused
            // and the one at 0.3 is granted, so the refusal did not restart the delay, which would
            // have run to 0.35.
            if (!gate.canInput(0.25f, true)) return;
            runs++;
        }

        Handler();
        game.World.Advance(0.1f);
        Handler();
        Assert.Equal(1, runs);

        game.World.Advance(0.2f);
        Handler();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_closed_gate_stops_taps_from_reaching_buttons()
    {
        var game = new TestGame();
        InputManager.Instance.DisableTouch();

        game.Tap("MainScreen/OptionPanel/btn-settings");
        game.Settle();

        Assert.False(game.Get("Settings").ActiveSelf);
        Assert.False(game.World.EventSystem.Enabled);
    }

    [Fact]
    public void Disable_touch_after_a_granted_request_lasts_only_until_the_pending_reopening()
    {
        var game = new TestGame();
        var gate = InputManager.Instance;

        Assert.True(gate.canInput(0.25f, true));
        gate.DisableTouch();
        // At 0.2 seconds the gate is still closed; at 0.3 the reopening set by the granted request
        // has come due, in spite of DisableTouch.
        game.World.Advance(0.2f);
        Assert.False(InputManager.isTouchAvailable);
        game.World.Advance(0.1f);

        Assert.True(InputManager.isTouchAvailable);
        Assert.True(game.World.EventSystem.Enabled);
    }

    [Fact]
    public void A_new_delay_replaces_the_pending_reopening()
    {
        var game = new TestGame();
        var gate = InputManager.Instance;

        gate.DisableTouchForDelay(0.1f);
        gate.DisableTouchForDelay(1f);
        // By 0.5 seconds the first delay of 0.1 would have reopened the gate. At 1.1 the second
        // has passed.
        game.World.Advance(0.5f);

        Assert.False(InputManager.isTouchAvailable);
        game.World.Advance(0.6f);
        Assert.True(InputManager.isTouchAvailable);
    }

    [Fact]
    public void The_back_key_closes_the_gate_even_with_an_empty_stack()
    {
        var game = new TestGame();
        game.Stack.screenStack.Clear();

        game.PressBack();

        Assert.False(InputManager.isTouchAvailable);
        Assert.DoesNotContain("", game.Log.Lines);
    }

    [Fact]
    public void The_language_button_of_the_main_screen_ignores_the_gate()
    {
        var game = new TestGame();
        var options = game.Get("MainScreen").GetComponent<OptionPanel>()!;
        InputManager.Instance.DisableTouch();

        // Calls the handler directly, since a tap would be stopped by the closed gate before it
        // reached the button.
        options.OnSelectLanguageButtonPressed();

        Assert.True(game.Get("SelectLanguage").ActiveSelf);
        Assert.False(InputManager.isTouchAvailable);
    }
}
