using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

/// <summary>The keyboard's focus on screens in a wide window: the arrows and Tab reach every button.</summary>
public sealed class LandscapeFocusTests
{
    private static Button? Focused => KeyboardFocus.Instance.Focused;

    private static void Press(TestGame game, Key key)
    {
        game.World.Input.PressKey(key);
        game.World.Step(TestGame.Frame);
    }

    /// <summary>Tab until the focus is on <paramref name="target"/>.</summary>
    private static void TabTo(TestGame game, Button target, int count)
    {
        for (var i = 0; i <= count && Focused != target; i++) Press(game, Key.Tab);
        Assert.Same(target, Focused);
    }

    private static string Names(IEnumerable<Button> buttons) => string.Join(", ", buttons.Select(b => b.Node.Path));

    [Theory]
    [InlineData(ScreenNames.MainScreen, 1920, 1080)]
    [InlineData(ScreenNames.MainScreen, 800, 600)]
    [InlineData(ScreenNames.Settings, 1920, 1080)]
    [InlineData(ScreenNames.Settings, 800, 600)]
    [InlineData(ScreenNames.SelectMode, 1920, 1080)]
    [InlineData(ScreenNames.SelectLanguage, 1920, 1080)]
    [InlineData(ScreenNames.PowerupSelect, 1920, 1080)]
    [InlineData(ScreenNames.Paused, 2560, 1440)]
    [InlineData(ScreenNames.RestartConfirm, 1280, 720)]
    public void In_a_wide_window_tab_goes_through_every_button_once_and_the_arrows_reach_every_one(string screen, int width, int height)
    {
        var (game, _) = EveryScreen.Open(screen, width, height);
        Assert.Equal(Arrangement.Landscape, Arrangements.Of(game.World));
        var buttons = KeyboardFocus.Instance.Candidates();
        Assert.True(buttons.Count >= 2, $"{screen}: only {Names(buttons)}");

        // The first key shows the focus on the screen's own button; Tab then visits each once and comes back.
        Press(game, Key.Tab);
        var start = Focused!;
        Assert.Contains(start, buttons);
        var visited = new List<Button>();
        for (var i = 0; i < buttons.Count; i++)
        {
            Press(game, Key.Tab);
            visited.Add(Focused!);
        }
        Assert.Same(start, visited[^1]);
        Assert.True(visited.Distinct().Count() == buttons.Count, $"{screen}: Tab visits {Names(visited)} of {Names(buttons)}");

        // Every button is reached from the first by arrows alone, each step a real key press.
        var reached = new HashSet<Button> { start };
        var frontier = new Queue<Button>([start]);
        while (frontier.Count > 0)
        {
            var from = frontier.Dequeue();
            foreach (var arrow in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                TabTo(game, from, buttons.Count);
                Press(game, arrow);
                if (reached.Add(Focused!)) frontier.Enqueue(Focused!);
            }
        }
        var missed = buttons.Where(b => !reached.Contains(b)).ToList();
        Assert.True(missed.Count == 0, $"{screen} in {width}x{height}: no arrow reaches {Names(missed)}");
    }

    /// <summary>Buttons of a given size at canvas points, on the canvas of a window of that shape.</summary>
    private static List<Button> Buttons(int width, int height, Vector2 size, params Vector2[] at)
    {
        var game = new TestGame();
        game.World.Canvas = World.CanvasFor(width, height);
        var layer = new Node(game.World, "Fixture");
        layer.SetParent(game.World.Root);
        var list = new List<Button>();
        for (var i = 0; i < at.Length; i++)
        {
            var node = new Node(game.World, "b" + i) { Size = size };
            node.SetParent(layer);
            node.LocalPosition = new Vector3(at[i], 0f);
            list.Add(node.AddComponent<Button>());
        }
        return list;
    }

    private static string Order(List<Button> buttons) => string.Join(" ", KeyboardFocus.ReadingOrder(buttons).Select(b => b.Node.Name));

    public static TheoryData<int, int, float, string> Layouts => new()
    {
        // Two columns far apart, each read to its end on a wide canvas.
        { 1920, 1080, 600f, "b0 b2 b4 b1 b3 b5" },
        // The same buttons on a tall canvas read row by row, as they always have.
        { 540, 960, 600f, "b0 b1 b2 b3 b4 b5" },
        // A grid's narrow gutter makes no columns: it reads by rows.
        { 1920, 1080, 100f, "b0 b1 b2 b3 b4 b5" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Buttons_in_columns_apart_are_read_column_by_column_only_on_a_wide_canvas(int width, int height, float apart, string order)
    {
        var x = (apart + 400f) / 2f;
        var buttons = Buttons(width, height, new Vector2(400, 120),
            new(-x, 300), new(x, 300), new(-x, 100), new(x, 100), new(-x, -100), new(x, -100));

        Assert.Equal(order, Order(buttons));
    }

    [Fact]
    public void A_lone_cross_beside_a_column_makes_no_columns()
    {
        var buttons = Buttons(1920, 1080, new Vector2(400, 120), new(0, 300), new(0, 100), new(0, -100), new(700, 500));

        Assert.Equal("b3 b0 b1 b2", Order(buttons));
    }
}
