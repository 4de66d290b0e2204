/*
 * Walks the node tree of the full game and checks that in windows with both a title and a close
 * button, the title ends left of the button.
 */
using Tessera.Engine;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class DialogLayoutTests
{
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
            // LocalPosition is the centre, so half the width gives the edge: a title at 0 with
            // width 400 ends at 200. Both nodes are children of the window, so their positions
            // compare directly.
            var titleRight = title.LocalPosition.X + (title.Size.X / 2f);
            var closeLeft = close.LocalPosition.X - (close.Size.X / 2f);
            Assert.True(titleRight < closeLeft, $"{window.Parent?.Name}: the title ends at {titleRight}, the close cross starts at {closeLeft}");
        });
    }
}
