using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Text;

/// <summary>
/// Places glyph images on shelves in the smallest power-of-two texture that holds them all, with
/// <c>gap</c> empty pixels around each so filtering never reads a neighbour.
/// </summary>
internal static class AtlasPacker
{
    public sealed record Layout(int Width, int Height, (int X, int Y)[] Positions);

    /// <summary>Null when the images do not fit in <paramref name="maxSize"/> × <paramref name="maxSize"/>.</summary>
    public static Layout? Pack(IReadOnlyList<(int Width, int Height)> sizes, int gap, int maxSize)
    {
        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => sizes[a].Height != sizes[b].Height ? sizes[b].Height - sizes[a].Height : sizes[b].Width - sizes[a].Width);
        Layout? best = null;
        for (var width = 16; width <= maxSize; width *= 2)
        {
            var positions = new (int X, int Y)[sizes.Count];
            var used = Shelve(sizes, order, gap, width, positions);
            if (used < 0) continue;
            var height = 16;
            while (height < used) height *= 2;
            if (height > maxSize) continue;
            var area = (long)width * height;
            var bestArea = best == null ? long.MaxValue : (long)best.Width * best.Height;
            // Equal areas: the squarer texture, which old GPUs' size limits favour.
            if (area < bestArea || (area == bestArea && Math.Max(width, height) < Math.Max(best!.Width, best.Height)))
                best = new Layout(width, height, positions);
        }
        return best;
    }

    // Returns the height used, or -1 when an image is wider than the texture.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Shelve(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int gap, int width, (int X, int Y)[] positions)
    {
        int x = gap, y = gap, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + (2 * gap) > width) return -1;
            if (x + w + gap > width)
            {
                y += shelf + gap;
                x = gap;
                shelf = 0;
            }
            positions[i] = (x, y);
            x += w + gap;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf + gap;
    }
}
