/*
 * Checks that TwoWay runs a screen's landscape layout when the canvas turns wide and puts the
 * built values back when it turns tall. The layout only describes the wide form; nothing in it
 * undoes its changes, so the return relies on values kept from before. A changed canvas takes
 * effect in the next world step.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class TwoWayTests
{
    [Fact]
    public void A_screen_turned_to_landscape_and_back_is_exactly_as_its_template_built_it_and_its_fill_keeps_the_canvas()
    {
        var world = new TestGame().World;
        var screen = Ui.Node(world.Root, "Screen", Vector2.Zero, Ui.Canvas);
        var fill = Ui.Fill(screen, "Background", Tessera.Game.Content.ColorTags.Bg).Node;
        var panel = Ui.Node(screen, "Panel", new Vector2(0, 300), new Vector2(900, 600));
        var label = Ui.Node(panel, "Label", new Vector2(10, 20), new Vector2(400, 80));
        var laidOut = 0;
        TwoWay.On(screen, canvas =>
        {
            laidOut++;
            panel.LocalPosition = new Vector3(-canvas.X / 4f, 0, 0);
            panel.LocalScale = new Vector3(1.2f, 1.2f, 1f);
            label.Size = new Vector2(700, 80);
        });
        // Registering on a tall canvas must not run the layout, or the template's own values would
        // already be overwritten.
        Assert.Equal(0, laidOut);

        world.Canvas = World.CanvasFor(1920, 1080);
        world.Step(1f / 60f);
        Assert.Equal(1, laidOut);
        Assert.Equal(-world.Canvas.X / 4f, panel.LocalPosition.X);
        Assert.Equal(world.Canvas, fill.Size);

        world.Canvas = World.CanvasFor(540, 960);
        world.Step(1f / 60f);
        // Still 1: turning back restores position, scale and size without calling the layout
        // again. The label is a grandchild of the screen, so the restoring has to reach below its
        // direct children.
        Assert.Equal(1, laidOut);
        Assert.Equal(new Vector3(0, 300, 0), panel.LocalPosition);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(new Vector2(400, 80), label.Size);
        Assert.Equal(Ui.Canvas, fill.Size);
    }
}
