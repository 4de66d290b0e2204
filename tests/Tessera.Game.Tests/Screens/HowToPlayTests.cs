/*
 * Plays the help screen through a complete simulated game instead of building its pages alone. A
 * test creates a TestGame, lets OpenFrom tap its way to the screen, then queues input and steps
 * the world so that the screen reacts. Pages fetches the component whose page index and page
 * buttons are checked afterwards. Three ways of turning share one test, fed by Turners, so that
 * they must agree on order and on both ends.
 */
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

/// <summary>
/// The How to play pages as a player reaches them, from the pause screen and from the settings:
/// they turn with their buttons, the wheel and the page keys, and Esc takes the player back.
/// </summary>
public sealed class HowToPlayTests
{
    private static HowToPlay Pages(TestGame game) => game.Get(ScreenNames.HowToPlay).GetComponent<HowToPlay>()!;

    /// <summary>
    /// Input queued on the world takes effect when the world is stepped, so a scroll or key press
    /// needs a frame after it before its result can be checked.
    /// </summary>
    private static void Frame(TestGame game) => game.World.Step(TestGame.Frame);

    /// <summary>Opens the page as the player does from one of the two screens; returns that screen's name.</summary>
    private static string OpenFrom(TestGame game, string opener)
    {
        // The pause screen exists only over a running game, so this route starts one first. It is
        // a timed game, which gives the test a clock to watch.
        if (opener == ScreenNames.Paused)
        {
            game.StartGame(GameMode.TIMED);
            game.Settle();
            game.Tap("GamePlay/Hud/btn-pause");
        }
        else
        {
            game.Tap("MainScreen/OptionPanel/btn-settings");
        }
        game.Settle();
        game.Tap(opener + "/Window/btn-how-to-play");
        game.Settle();
        return opener;
    }

    [Theory]
    [InlineData(ScreenNames.Paused)]
    [InlineData(ScreenNames.Settings)]
    public void It_opens_over_the_pause_screen_and_the_settings_and_the_back_key_returns_to_them(string opener)
    {
        var game = new TestGame();
        OpenFrom(game, opener);
        Assert.Equal(ScreenNames.HowToPlay, game.Stack.Peek());
        Assert.True(game.Get(ScreenNames.HowToPlay).ActiveSelf);
        // From the settings no game has been started; without a clock both readings are null and
        // still compare equal. The comparison has weight on the pause route.
        var clock = GamePlay.InstanceOrNull?.timeSlider;
        var timeLeft = clock?.timeRemaining;

        // Three seconds is long enough for a clock that was still running to show a different
        // time.
        game.Settle(3f);
        // Reading the rules costs no time of the game under them.
        Assert.Equal(timeLeft, GamePlay.InstanceOrNull?.timeSlider?.timeRemaining);

        game.PressBack();
        game.Settle();
        Assert.False(game.Get(ScreenNames.HowToPlay).ActiveSelf);
        Assert.Equal(opener, game.Stack.Peek());
        Assert.True(game.Get(opener).ActiveSelf);
    }

    [Fact]
    public void The_close_cross_closes_it_and_it_opens_again_on_its_first_page()
    {
        var game = new TestGame();
        OpenFrom(game, ScreenNames.Settings);
        game.Tap(ScreenNames.HowToPlay + "/Window/btn-next");
        game.Settle();
        // Leaving the first page before closing is what gives the final check meaning: page 0 can
        // then only come from a reset on opening.
        Assert.Equal(1, Pages(game).CurrentPage);

        game.Tap(ScreenNames.HowToPlay + "/Window/btn-close");
        game.Settle();
        Assert.Equal(ScreenNames.Settings, game.Stack.Peek());
        game.Tap(ScreenNames.Settings + "/Window/btn-how-to-play");
        game.Settle();
        Assert.Equal(0, Pages(game).CurrentPage);
    }

    /// <summary>
    /// Each entry holds a name, a step forward and a step back. A wheel step waits 0.3 seconds
    /// because turns in quick succession are held to one page; a page key needs just its frame.
    /// </summary>
    public static TheoryData<string, Action<TestGame>, Action<TestGame>> Turners() => new()
    {
        { "buttons", g => { g.Tap(ScreenNames.HowToPlay + "/Window/btn-next"); g.Settle(); },
            g => { g.Tap(ScreenNames.HowToPlay + "/Window/btn-previous"); g.Settle(); } },
        { "wheel", g => { g.World.Input.Scroll(-1f); Frame(g); g.Settle(0.3f); }, g => { g.World.Input.Scroll(1f); Frame(g); g.Settle(0.3f); } },
        { "page keys", g => { g.World.Input.PressKey(Key.PageDown); Frame(g); }, g => { g.World.Input.PressKey(Key.PageUp); Frame(g); } },
    };

    [Theory]
    [MemberData(nameof(Turners))]
    public void The_pages_turn_both_ways_and_stop_at_either_end(string by, Action<TestGame> forward, Action<TestGame> back)
    {
        var game = new TestGame();
        OpenFrom(game, ScreenNames.Settings);
        var pages = Pages(game);
        var count = pages.pages.Count;
        // With at least three pages, one step back from the last lands on a middle page, not
        // already on the first.
        Assert.True(count > 2, by);

        var seen = new List<int> { pages.CurrentPage };
        // Runs once more than there are pages to turn. With three pages the list becomes 0, 1, 2,
        // 2. The button cannot be tapped once hidden, so that step is skipped, while the wheel and
        // the keys really send the extra turn and must be ignored.
        for (var i = 0; i < count; i++)
        {
            if (pages.nextButton!.ActiveSelf || by != "buttons") forward(game);
            seen.Add(pages.CurrentPage);
        }
        Assert.Equal([.. Enumerable.Range(0, count), count - 1], seen);
        Assert.False(pages.nextButton!.ActiveSelf);
        Assert.Single(pages.pages, p => p.ActiveSelf);

        back(game);
        Assert.Equal(count - 2, pages.CurrentPage);
        // Only count - 2 turns remain, so the wheel and the keys also push past the first page
        // here.
        for (var i = 0; i < count; i++)
            if (pages.previousButton!.ActiveSelf || by != "buttons") back(game);
        Assert.Equal(0, pages.CurrentPage);
        Assert.False(pages.previousButton!.ActiveSelf);
        Assert.True(pages.nextButton.ActiveSelf);
    }

    [Fact]
    public void A_quick_run_of_small_wheel_turns_turns_one_page_at_a_time()
    {
        var game = new TestGame();
        OpenFrom(game, ScreenNames.Settings);
        // A touchpad: a notch's worth in little steps over a few frames, then more at once.
        for (var i = 0; i < 4; i++)
        {
            // Four steps of -0.3 add up to -1.2, a little over the full notch of -1, and together
            // they turn one page.
            game.World.Input.Scroll(-0.3f);
            Frame(game);
        }
        Assert.Equal(1, Pages(game).CurrentPage);
        // No settling comes in between, so this large scroll arrives right after a turn and must
        // not turn another page.
        game.World.Input.Scroll(-3f);
        Frame(game);
        Assert.Equal(1, Pages(game).CurrentPage);
    }

    [Fact]
    public void Enter_reads_on_from_the_first_page()
    {
        var game = new TestGame();
        OpenFrom(game, ScreenNames.Settings);
        // Enter is the first key pressed on this screen, so it must act on the button the screen
        // opens with, not merely reveal the focus.
        game.World.Input.PressKey(Key.Enter);
        Frame(game);
        game.Settle();

        Assert.Equal("btn-next", KeyboardFocus.Instance.Focused?.Node.Name);
        Assert.Equal(1, Pages(game).CurrentPage);
    }

    [Fact]
    public void Every_powerup_is_listed_once_with_its_icon_and_its_own_sentence()
    {
        var game = new TestGame();
        var screen = game.Get(ScreenNames.HowToPlay);
        // Inactive nodes are included because the screen has not been opened here and only one of
        // its pages is active at a time.
        var tags = screen.GetComponentsInChildren<LocalizedText>(includeInactive: true).Select(t => t.txtTag).ToList();
        var sprites = screen.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.Sprite).ToList();

        // Goes through the enum, so a powerup without a row fails as surely as one listed twice.
        foreach (var id in Enum.GetValues<ShapeInfo.Powerups>().Select(p => (int)p))
        {
            Assert.Single(tags, t => t == "powerup-name-" + id);
            Assert.Single(tags, t => t == "powerup-desc-" + id);
            Assert.Single(sprites, s => s == SpriteNames.Powerup(id));
        }
        foreach (var mode in Enum.GetValues<GameMode>())
            Assert.Single(tags, t => t == Tessera.Game.Screens.ModeTemplates.DescriptionTag(mode));
    }
}
