using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>
/// What the menus' landscape arrangements share: the width between the two halves of a wide
/// screen, and a list made at run time set out in columns.
/// </summary>
public static class MenuArrangement
{
    /// <summary>How far apart the centres of a wide screen's two halves may be at most, so the
    /// halves still read as one screen on an ultra-wide window.</summary>
    public const float MaxHalfSpan = 1440f;

    /// <summary>The x of the centre of each half of a wide canvas (the left one is its negative).</summary>
    public static float HalfCentre(Vector2 canvas) => MathF.Min(canvas.X / 4f, MaxHalfSpan / 2f);

    /// <summary>Moves a node to a point of its parent, keeping its depth.</summary>
    public static void Place(Node node, float x, float y) => node.LocalPosition = new Vector3(x, y, node.LocalPosition.Z);
}

/// <summary>
/// A list in columns on a wide canvas: its shown rows are laid out left to right, then down (so
/// Tab goes through them in the list's order), a short last row centred. On a tall canvas the
/// list's <see cref="VerticalLayout"/> stacks them as it always has. Rows made at run time are
/// placed the same as those of the template, and again whenever the window turns.
/// </summary>
public sealed class ColumnFlow : Component
{
    public int Columns = 2;
    public float ColumnGap = 40f;
    public float RowGap = 14f;

    private bool _wide;

    // On a tall canvas the list's own vertical layout keeps the rows every frame; this one steps
    // in only on a wide one, and once on the way back to hand the list over.
    protected override void Update()
    {
        if (_wide || Arrangements.Of(World) == Arrangement.Landscape) Flow();
    }

    public void Flow()
    {
        var wide = _wide = Arrangements.Of(World) == Arrangement.Landscape;
        var stack = GetComponent<VerticalLayout>();
        if (stack != null) stack.Enabled = !wide;
        if (!wide)
        {
            stack?.Arrange();
            return;
        }
        var rows = Node.Children.Where(c => c.ActiveSelf).ToList();
        var top = Node.Size.Y / 2f;
        for (var first = 0; first < rows.Count; first += Columns)
        {
            var line = rows.Skip(first).Take(Columns).ToList();
            var width = line.Sum(r => r.Size.X) + ((line.Count - 1) * ColumnGap);
            var height = line.Max(r => r.Size.Y);
            var x = -width / 2f;
            foreach (var row in line)
            {
                MenuArrangement.Place(row, x + (row.Size.X / 2f), top - (height / 2f));
                x += row.Size.X + ColumnGap;
            }
            top -= height + RowGap;
        }
    }

    /// <summary>The size of <paramref name="count"/> rows of one size laid out in columns.</summary>
    public static Vector2 SizeOf(int count, Vector2 row, int columns, float columnGap, float rowGap)
    {
        var across = Math.Min(Math.Max(1, count), columns);
        var down = (Math.Max(1, count) + columns - 1) / columns;
        return new Vector2((across * row.X) + ((across - 1) * columnGap), (down * row.Y) + ((down - 1) * rowGap));
    }
}
