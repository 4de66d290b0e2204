/*
 * Plays through menus with key presses alone and checks where the focus lands and when its ring is
 * visible. Press feeds the keys in one by one, and FocusedName reads the result from the shared
 * KeyboardFocus. The expected button names follow the layout of the screens, so moving a button
 * can change them.
 */
using Tessera.Engine.Input;
using Tessera.Engine.Preferences;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

/// <summary>The whole game without a mouse: focus on the menus, and the board by keys.</summary>
public sealed class KeyboardTests
{
    private static void Press(TestGame game, params Key[] keys)
    {
        // Each key gets its own frame and 0.3 seconds to settle, so a screen it opens is ready
        // before the next key arrives.
        foreach (var key in keys)
        {
            game.World.Input.PressKey(key);
            game.World.Step(TestGame.Frame);
            game.Settle(0.3f);
        }
    }

    private static string? FocusedName => KeyboardFocus.Instance.Focused?.Node.Name;

    [Fact]
    public void Enter_on_a_fresh_main_screen_presses_play_and_starts_the_first_game()
    {
        var game = new TestGame();
        game.Settle();

        Press(game, Key.Enter);

        Assert.True(game.Stack.GamePlayActive());
        Assert.Equal(GameMode.TIMED, GameController.gameMode);
    }

    [Fact]
    public void The_arrows_and_tab_move_a_visible_focus_and_each_screen_opens_on_its_main_button()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        var game = new TestGame(prefs);
        game.Settle();
        var focus = KeyboardFocus.Instance;

        // The first key only reveals the ring on the main button; the second Down is the first
        // that moves it.
        Press(game, Key.Down);
        Assert.True(focus.RingShown);
        Assert.Equal("btn-play", FocusedName);
        Press(game, Key.Down);
        Assert.Equal("btn-modes", FocusedName);
        Press(game, Key.Down);
        Assert.Equal("btn-language", FocusedName);
        Press(game, Key.Left);
        Assert.Equal("btn-settings", FocusedName);
        Press(game, Key.Tab);
        Assert.Equal("btn-language", FocusedName);
        // Tab order here is modes, settings, language, so two steps back from language end on
        // modes.
        Press(game, Key.TabBack, Key.TabBack);
        Assert.Equal("btn-modes", FocusedName);

        // The mode list opens on its first mode; Enter there starts a Classic game.
        Press(game, Key.Enter);
        Assert.Equal("SelectMode", game.Stack.Peek());
        Assert.Equal("btn-classic", FocusedName);
        Press(game, Key.Down, Key.Up);
        Assert.Equal("btn-classic", FocusedName);
        Press(game, Key.Enter);
        Assert.True(game.Stack.GamePlayActive());
        Assert.Equal(GameMode.CLASSIC, GameController.gameMode);
        // Null covers both a missing ring and an inactive one: the ring must not stay over the
        // board after a start by key.
        Assert.Null(game.World.Root.Find("FocusRing") is { ActiveSelf: true } ? "ring" : null);

        // Esc pauses; the pause screen's focus starts on Resume, and Restart asks first.
        game.PressBack();
        game.Settle();
        Assert.Equal("btn-resume", FocusedName);
        // Down moves from Resume to Restart. The question opens on btn-stay, so a second Enter
        // returns to the pause screen and does not restart the game.
        Press(game, Key.Down, Key.Enter);
        Assert.Equal(RestartConfirm.ScreenName, game.Stack.Peek());
        Assert.Equal("btn-stay", FocusedName);
        Press(game, Key.Enter);
        Assert.Equal("Paused", game.Stack.Peek());
    }

    [Fact]
    public void The_language_list_opens_on_the_language_in_use()
    {
        var game = new TestGame();
        game.Settle();

        // The first Down shows the focus on play, the next two move it to modes and language, and
        // Enter opens the list.
        Press(game, Key.Down, Key.Down, Key.Down, Key.Enter);

        Assert.Equal("SelectLanguage", game.Stack.Peek());
        // Null if nothing is focused or if the focused button is not a language button, so the
        // check below catches both.
        var focused = KeyboardFocus.Instance.Focused?.GetComponent<Tessera.Game.Screens.LanguageButton>();
        Assert.NotNull(focused);
        Assert.Equal(Tessera.Game.Presentation.LocalizationManager.Instance.getCurrentLanguageCode(), focused.LanguageCode);
    }

    [Fact]
    public void A_moving_mouse_hides_the_ring_and_the_next_key_only_shows_it_again()
    {
        var game = new TestGame();
        game.Settle();
        Press(game, Key.Down);
        Assert.True(KeyboardFocus.Instance.RingShown);

        game.World.Input.PointerMove(new System.Numerics.Vector2(100, 100));
        game.World.Step(TestGame.Frame);
        Assert.False(KeyboardFocus.Instance.RingShown);

        // Had this key also moved the focus, it would be on btn-modes.
        Press(game, Key.Down);
        Assert.True(KeyboardFocus.Instance.RingShown);
        Assert.Equal("btn-play", FocusedName);
    }
}
