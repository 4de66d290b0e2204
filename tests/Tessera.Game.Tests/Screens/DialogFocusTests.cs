/*
 * Opens dialogs in a test game, presses keys or taps, and checks which node holds the keyboard
 * focus and whether its ring is shown. The theory takes its cases from a table of dialog and
 * expected button; Open picks a route for the dialog's name, and the small helpers carry that
 * route out and then let the game settle. The facts walk longer paths by hand: Esc and Enter, a
 * mouse tap, and a screen opened and closed by keys. KeyboardFocus and StackManager are reached
 * through static instances, so a test builds its TestGame before it touches them.
 */
using Tessera.Engine.Input;
using Tessera.Engine.Preferences;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Tests.Screens;

/// <summary>Every dialog starts the keyboard on the answer it asks for, never on its close cross.</summary>
public sealed class DialogFocusTests
{
    /// <summary>
    /// Seeds a player who is past the first play and has three games counted, before the game is
    /// built on those preferences. With loadoutHelpSeen false the key is left out altogether, which
    /// lets the loadout bring up its help.
    /// </summary>
    private static TestGame Player(bool loadoutHelpSeen = true)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        prefs.SetInt(GameController.PrefsGamesPlayed, 3);
        if (loadoutHelpSeen) prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        var game = new TestGame(prefs);
        game.Settle();
        return game;
    }

    /// <summary>
    /// Activates the screen's node directly, with no button press, then gives it a second to
    /// arrive.
    /// </summary>
    private static void Show(TestGame game, string path)
    {
        game.Get(path).Activate();
        game.Settle(1f);
    }

    /// <summary>
    /// For dialogs that belong to a running game: a classic game is started and settled first, so
    /// the screen opens on top of it.
    /// </summary>
    private static void InGame(TestGame game, string screen)
    {
        game.StartGame(GameMode.CLASSIC);
        game.Settle();
        Show(game, screen);
    }

    /// <summary>
    /// Asks the stack manager for the screen by name instead of activating a node found in the
    /// tree; the help screens take this route.
    /// </summary>
    private static void Spawn(TestGame game, string name)
    {
        StackManager.Instance.SpawnUIScreen(name);
        game.Settle(1f);
    }

    private static void Loadout(TestGame game)
    {
        game.Stack.powerupSelectScreen!.Activate();
        game.Settle(1f);
    }

    /// <summary>
    /// The popup belongs to one powerup, so it is reached by tapping an option in the open loadout.
    /// Destroyed or inactive children are skipped, or the tap could aim at an option that is not
    /// showing.
    /// </summary>
    private static void PowerupOffer(TestGame game)
    {
        Loadout(game);
        var menu = game.Stack.powerupSelectScreen!.GetComponent<PowerupSelectMenu>()!;
        var offer = menu.powerupOptionsListTransform!.Children.First(c => !c.IsDestroyed && c.ActiveSelf);
        game.TapAt(offer.Position);
        game.Settle(1f);
    }

    /// <summary>
    /// Clicks the button component itself, so the result does not depend on where the button lies.
    /// </summary>
    private static void Wheel(TestGame game)
    {
        game.Get("MainScreen").FindDeep("btn-fortune")!.GetComponent<Tessera.Engine.UI.Button>()!.Click();
        game.Settle(1.5f);
    }

    /// <summary>
    /// Ends a real game through its play screen, so the results come up the way they do after play.
    /// </summary>
    private static void GameOverScreen(TestGame game)
    {
        game.StartGame(GameMode.CLASSIC).OnGameOver();
        game.Settle(1f);
    }

    /// <summary>
    /// Pairs a dialog with the name of the node that must hold the focus after one key. A new
    /// dialog needs a row here, and a case in Open if activating its node is not enough to show it.
    /// </summary>
    public static TheoryData<string, string> Dialogs() => new()
    {
        { ScreenNames.QuitConfirmGame, "btn-stay" },
        { ScreenNames.Settings, "Toggle" },
        { ScreenNames.SelectMode, "btn-classic" },
        { ScreenNames.SelectLanguage, "btn-English" },
        { ScreenNames.Shop, "btn-loadout" },
        { ScreenNames.PurchaseSuccess, "btn-ok" },
        { ScreenNames.PurchaseFail, "btn-ok" },
        { ScreenNames.DeveloperMenu, "btn-double-powerups" },
        { ScreenNames.Paused, "btn-resume" },
        { ScreenNames.RestartConfirm, "btn-stay" },
        { ScreenNames.Rescue, "btn-coins" },
        { ScreenNames.GameOver, "btn-replay" },
        { ScreenNames.PowerupSelect, "btn-play" },
        { ScreenNames.PowerupPopup, "powerupButton" },
        { ScreenNames.PowerupMenuHelp, "btn-got-it" },
        { ScreenNames.FortuneWheel, "btn-paid-spin" },
        { HelpScreens.Powerups, "btn-got-it" },
        { HelpScreens.TimeMode, "btn-got-it" },
        { HelpScreens.BombMode, "btn-got-it" },
        { HelpScreens.AdvanceMode, "btn-got-it" },
    };

    /// <summary>
    /// PowerupSelect and PowerupMenuHelp share one route; the help flag given to Player decides
    /// which of them ends up holding the focus.
    /// </summary>
    private static void Open(TestGame game, string dialog)
    {
        switch (dialog)
        {
            case ScreenNames.Paused or ScreenNames.RestartConfirm or ScreenNames.Rescue: InGame(game, dialog); break;
            case ScreenNames.GameOver: GameOverScreen(game); break;
            case ScreenNames.PowerupSelect or ScreenNames.PowerupMenuHelp: Loadout(game); break;
            case ScreenNames.PowerupPopup: PowerupOffer(game); break;
            case ScreenNames.FortuneWheel: Wheel(game); break;
            case HelpScreens.Powerups or HelpScreens.TimeMode or HelpScreens.BombMode or HelpScreens.AdvanceMode: Spawn(game, dialog); break;
            default: Show(game, dialog); break;
        }
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void The_first_key_on_a_dialog_shows_the_focus_on_its_main_action(string dialog, string expected)
    {
        // The flag stays unset for the help dialog alone. In the other cases the help counts as
        // seen, so PowerupSelect keeps the focus on its own play button.
        var game = Player(loadoutHelpSeen: dialog != ScreenNames.PowerupMenuHelp);
        Open(game, dialog);

        // The first key reveals the ring without moving it, so Down must still find the main
        // button and not its neighbour. The single frame lets the key be handled.
        game.World.Input.PressKey(Key.Down);
        game.World.Step(TestGame.Frame);

        var focused = KeyboardFocus.Instance.Focused;
        Assert.NotNull(focused);
        Assert.Equal(expected, focused.Node.Name);
        Assert.True(KeyboardFocus.Instance.RingShown);
    }

    [Fact]
    public void Esc_on_the_main_screen_opens_the_quit_question_with_the_ring_on_stay_and_enter_stays()
    {
        var game = Player();

        // No further key is pressed before the ring is checked: opening by Esc already counts as
        // keyboard use.
        game.PressBack();
        game.Settle(1f);
        Assert.Equal(ScreenNames.QuitConfirmGame, game.Stack.Peek());
        Assert.True(KeyboardFocus.Instance.RingShown);
        Assert.Equal("btn-stay", KeyboardFocus.Instance.Focused?.Node.Name);

        // Enter presses the focused button, so an unchanged quit count shows that it was the one
        // that stays.
        game.World.Input.PressKey(Key.Enter);
        game.World.Step(TestGame.Frame);
        game.Settle(1f);

        Assert.Equal(ScreenNames.MainScreen, game.Stack.Peek());
        Assert.Equal(0, game.Device.QuitCount);
    }

    [Fact]
    public void A_dialog_opened_with_the_mouse_keeps_the_ring_hidden_until_a_key()
    {
        var game = Player();

        game.TapAt(game.Get("MainScreen").FindDeep("btn-settings")!.Position);
        game.Settle(1f);

        Assert.Equal(ScreenNames.Settings, game.Stack.Peek());
        Assert.False(KeyboardFocus.Instance.RingShown);
    }

    [Fact]
    public void Closing_a_screen_opened_by_the_keys_gives_the_focus_back_to_the_button_that_opened_it()
    {
        var game = Player();
        InGame(game, ScreenNames.Paused);
        // This local function shares its name with the enum, so the enum's values are written with
        // their full namespace below. Each press gets a frame of its own.
        void Key(Key key)
        {
            game.World.Input.PressKey(key);
            game.World.Step(TestGame.Frame);
        }

        Key(Tessera.Engine.Input.Key.Down); // shows the ring on Resume
        // The first press only showed the ring, so these three do the moving: four presses end
        // three buttons below Resume.
        for (var i = 0; i < 3; i++) Key(Tessera.Engine.Input.Key.Down);
        Assert.Equal("btn-how-to-play", KeyboardFocus.Instance.Focused?.Node.Name);
        Key(Tessera.Engine.Input.Key.Enter);
        game.Settle(1f);
        Assert.Equal(ScreenNames.HowToPlay, game.Stack.Peek());

        game.PressBack();
        game.Settle(1f);

        Assert.Equal(ScreenNames.Paused, game.Stack.Peek());
        Assert.Equal("btn-how-to-play", KeyboardFocus.Instance.Focused?.Node.Name);

        // Opened anew, the pause screen starts on its main button again.
        game.PressBack();
        game.Settle(1f);
        // The first back left the pause screen and this one opens it again, so the remembered
        // button must not outlive the closing.
        game.PressBack();
        game.Settle(1f);
        Assert.Equal(ScreenNames.Paused, game.Stack.Peek());
        Assert.Equal("btn-resume", KeyboardFocus.Instance.Focused?.Node.Name);
    }
}
