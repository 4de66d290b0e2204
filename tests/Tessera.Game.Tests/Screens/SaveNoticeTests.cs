/*
 * Tests the badge that warns the player while the preference store reports failing writes. Open
 * brings a game to a named state and confirms which screen is on top, and the theories run over
 * the list in States. FlakyStore lets a test switch the failure on and off, and the world must
 * settle after each switch before the badge is read. Bounds and Overlap turn nodes into
 * rectangles, to show that the badge lies clear of the controls.
 */
using System.Numerics;
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class SaveNoticeTests
{
    /// <summary>A store whose writes fail while a test says so, as a full disk's do.</summary>
    private sealed class FlakyStore : MemoryPreferences
    {
        /// <summary>
        /// Changes what the store reports and nothing else: no write method is overridden, so
        /// values are still kept in memory as before.
        /// </summary>
        public bool Failing { get; set; }

        public override bool WritesFailing => Failing;
    }

    private static Node Badge(TestGame game) => game.Get(ScreenNames.SaveNotice + "/Badge");

    /// <summary>
    /// Each name in States needs a case here, or the default case throws. A state whose top screen
    /// is not GamePlay needs an entry in the second switch as well.
    /// </summary>
    private static void Open(TestGame game, string state)
    {
        switch (state)
        {
            case "main screen":
                break;
            case "settings":
                game.Tap("MainScreen/OptionPanel/btn-settings");
                break;
            case "how to play":
                game.Tap("MainScreen/OptionPanel/btn-settings");
                game.Settle();
                game.Tap("Settings/Window/btn-how-to-play");
                break;
            case "a game":
                game.StartGame(GameMode.CLASSIC);
                break;
            case "a paused game":
                game.StartGame(GameMode.TIMED);
                game.Settle();
                game.Tap("GamePlay/Hud/btn-pause");
                break;
            case "a shape in the hand":
                // The lifted shape has a layer of its own, above the screens.
                game.StartGame(GameMode.CLASSIC);
                game.Settle();
                // The press starts at the middle of the first tray container, and the move carries
                // it 300 units along Y. A frame is stepped after each so that they arrive as
                // separate events. The pointer is never released, which keeps the shape in the
                // hand for the rest of the test.
                var tray = game.World.Root.Descendants().First(n => n.Name == "Container-0").Position;
                var from = new Vector2(tray.X, tray.Y);
                game.World.Input.PointerDown(from);
                game.World.Step(TestGame.Frame);
                game.World.Input.PointerMove(from + new Vector2(0, 300));
                game.World.Step(TestGame.Frame);
                break;
            case "game over":
                game.StartGame(GameMode.CLASSIC).OnGameOver();
                break;
            case "powerup menu":
                game.Stack.powerupSelectScreen!.Activate();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, null);
        }
        game.Settle(1f);
        var top = state switch
        {
            "settings" => ScreenNames.Settings,
            "how to play" => ScreenNames.HowToPlay,
            "a paused game" => ScreenNames.Paused,
            "game over" => ScreenNames.GameOver,
            "powerup menu" => ScreenNames.PowerupSelect,
            "main screen" => ScreenNames.MainScreen,
            _ => ScreenNames.GamePlay,
        };
        // Without this check a tap that missed its button would leave the test passing on the
        // wrong screen.
        Assert.Equal(top, game.Stack.Peek());
    }

    public static TheoryData<string> States => new() { "main screen", "settings", "how to play", "a game", "a shape in the hand", "a paused game", "game over", "powerup menu" };

    [Theory, MemberData(nameof(States))]
    public void The_notice_shows_over_the_screen_while_writes_fail_and_goes_once_one_succeeds(string state)
    {
        var store = new FlakyStore();
        var game = new TestGame(store);
        Open(game, state);
        // The badge must start hidden, or its appearance below would prove nothing.
        Assert.False(Badge(game).ActiveInHierarchy);

        store.Failing = true;
        game.Settle();

        Assert.True(Badge(game).ActiveInHierarchy);
        Assert.Equal("Progress is not being saved", Badge(game).Find("Label")!.GetComponent<Text>()!.Content);
        // Drawn last, over whatever the screen and its dialogs draw.
        var drawn = game.World.BuildDrawList();
        Assert.True(drawn[^1].Node.IsDescendantOf(game.Get(ScreenNames.SaveNotice)), $"{drawn[^1].Node} is drawn over the notice");
        // The badge must have reached full opacity by now, within 0.01.
        Assert.Equal(1f, drawn[^1].Alpha, 0.01f);

        store.Failing = false;
        game.Settle();

        Assert.False(Badge(game).ActiveInHierarchy);
        // An inactive badge is not enough; nothing of the notice may remain in the draw list.
        Assert.DoesNotContain(game.World.BuildDrawList(), d => d.Node.IsDescendantOf(game.Get(ScreenNames.SaveNotice)));
    }

    [Theory, MemberData(nameof(States))]
    public void The_notice_covers_no_control_and_takes_no_tap(string state)
    {
        var store = new FlakyStore { Failing = true };
        var game = new TestGame(store);
        Open(game, state);
        var badge = Bounds(Badge(game));

        // Takes in buttons of any active screen, also those under a dialog, and the tray
        // containers, which are found by name because they need not carry a Button.
        var controls = game.World.Root.Descendants()
            .Where(n => n.ActiveInHierarchy && (n.GetComponent<Button>() != null || n.Name.StartsWith("Container-", StringComparison.Ordinal)))
            .ToList();

        // Assert.All passes on an empty list, so a search that found nothing would otherwise look
        // like success.
        Assert.NotEmpty(controls);
        Assert.All(controls, c => Assert.False(Overlap(badge, Bounds(c)), $"the notice covers {c}"));
        Assert.DoesNotContain(Badge(game).GetComponentsInChildren<Image>(), i => i.RaycastTarget);
        Assert.DoesNotContain(Badge(game).GetComponentsInChildren<Text>(), t => t.RaycastTarget);
    }

    [Theory]
    [InlineData("DE", "Fortschritt wird nicht gespeichert")]
    [InlineData("JA", "進行状況が保存されていません")]
    public void The_notice_follows_the_language_and_the_theme(string code, string text)
    {
        var store = new FlakyStore { Failing = true };
        var game = new TestGame(store);
        game.Settle();
        // The label and pill are fetched once, before the changes, so the test also requires the
        // existing components to be updated in place.
        var label = Badge(game).Find("Label")!.GetComponent<Text>()!;
        var pill = Badge(game).GetComponent<Image>()!;
        var darkPill = pill.Color;

        WorldManagers.Of<LocalizationManager>(game.World).SetLanguage(code);
        WorldManagers.Of<UIThemeManager>(game.World).ToggleThemeStatus();
        game.Settle();

        Assert.Equal(text, label.Content);
        Assert.True(UIThemeManager.Instance.currentUITheme!.TryGetColor(ColorTags.Danger, out var light));
        // Shows that the two themes differ in this colour; otherwise the equality below could hold
        // without any update.
        Assert.NotEqual(darkPill, pill.Color);
        Assert.Equal(light, pill.Color);
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the four transformed corners, so a turned node
    /// gets the upright box around it. An unturned, unscaled node of 100 by 40 centred on (200,
    /// 300) gives (150, 280) to (250, 320).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(Node n)
    {
        var h = n.Size / 2f;
        Vector2[] corners = [n.LocalToWorld(-h), n.LocalToWorld(h), n.LocalToWorld(new Vector2(-h.X, h.Y)), n.LocalToWorld(new Vector2(h.X, -h.Y))];
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: one ending at
    /// X 250 is clear of one starting at 250.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
