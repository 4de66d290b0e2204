using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Screens.Kit;

/// <summary>Stacks the active children from the top of the node's rect downwards, centred.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing = 10f;

    protected override void Update() => Arrange();

    public void Arrange()
    {
        var y = Node.Size.Y / 2f;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            var h = child.Size.Y;
            child.LocalPosition = new Vector3(0, y - (h / 2f), child.LocalPosition.Z);
            y -= h + Spacing;
        }
    }
}
