/*
 * Measures nodes of the built tree to check that dialog titles stop short of the close cross and
 * that the settings' version label fits under the last button. No dialog is opened: the nodes are
 * read as soon as TestGame exists. Positions are taken as centres, so an edge lies half the size
 * away from them.
 */
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class DialogLayoutTests
{
    /// <summary>
    /// Yields the node before its children, depth first and lazily.
    /// </summary>
    private static IEnumerable<Node> All(Node node)
    {
        yield return node;
        foreach (var child in node.Children)
            foreach (var n in All(child)) yield return n;
    }

    [Fact]
    public void No_dialog_title_reaches_under_its_close_cross()
    {
        var game = new TestGame();
        var windows = All(game.World.Root)
            .Where(n => n.Name == "Window" && n.Children.Any(c => c.Name == "Title") && n.Children.Any(c => c.Name == "btn-close"))
            .ToList();

        // Assert.All passes on an empty list, so without this a renamed node would turn the test
        // into one that checks nothing.
        Assert.NotEmpty(windows);
        Assert.All(windows, window =>
        {
            var title = window.Children.First(c => c.Name == "Title");
            var close = window.Children.First(c => c.Name == "btn-close");
            // Both nodes share a parent, so their local positions compare directly: a title 400
            // wide centred at -20 ends at 180.
            var titleRight = title.LocalPosition.X + (title.Size.X / 2f);
            var closeLeft = close.LocalPosition.X - (close.Size.X / 2f);
            Assert.True(titleRight < closeLeft, $"{window.Parent?.Name}: the title ends at {titleRight}, the close cross starts at {closeLeft}");
        });
    }

    [Theory]
    [InlineData("2.3.4", "v2.3.4")]
    [InlineData("", null)]
    public void The_settings_show_the_version_small_between_their_last_button_and_their_edge(string version, string? shown)
    {
        var game = new TestGame(options: new GameOptions { Version = version });
        var window = game.Get("Settings/Window");
        var label = window.Find("Version");
        if (shown == null)
        {
            Assert.Null(label);
            return;
        }

        Assert.NotNull(label);
        var text = label.GetComponent<Text>()!;
        Assert.Equal(shown, text.Content);
        Assert.True(text.FontSize < 40f, $"The version is set at {text.FontSize}, not small.");
        var rate = window.Find("btn-rate")!;
        // Y grows upwards, so the label's top must be lower than the button's bottom; a window 800
        // high has its lower edge at -400.
        Assert.True(label.LocalPosition.Y + (label.Size.Y / 2f) < rate.LocalPosition.Y - (rate.Size.Y / 2f), "The version overlaps the last button.");
        Assert.True(label.LocalPosition.Y - (label.Size.Y / 2f) > -window.Size.Y / 2f, "The version reaches out of the window.");
    }
}
