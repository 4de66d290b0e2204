using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Economy;

/// <summary>
/// Lays the children out in rows of <see cref="Columns"/> cells from the top of the rect, each row
/// centred. Hidden children keep their cell, so an empty slot leaves its place empty.
/// </summary>
public sealed class GridLayout : Component
{
    public int Columns = 4;
    public Vector2 CellSize = new(200, 200);
    public Vector2 Spacing = new(20, 20);

    protected override void Update() => Arrange();

    public void Arrange()
    {
        var children = Node.Children;
        var columns = Math.Max(1, Columns);
        var top = Node.Size.Y / 2f;
        for (var i = 0; i < children.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, children.Count - (row * columns));
            var column = i % columns;
            var rowWidth = (inRow * CellSize.X) + ((inRow - 1) * Spacing.X);
            var x = (-rowWidth / 2f) + (CellSize.X / 2f) + (column * (CellSize.X + Spacing.X));
            var y = top - (CellSize.Y / 2f) - (row * (CellSize.Y + Spacing.Y));
            children[i].LocalPosition = new Vector3(x, y, children[i].LocalPosition.Z);
        }
    }
}
