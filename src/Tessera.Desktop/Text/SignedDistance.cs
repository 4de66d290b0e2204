namespace Tessera.Desktop.Text;

/// <summary>
/// Turns an anti-aliased glyph bitmap into a signed distance field. Edge pixels seed the
/// distance with their sub-pixel offset (half coverage is exactly on the outline), then an exact
/// Euclidean distance transform spreads it. This is far faster than measuring distances to the
/// outline's curves for every pixel, and keeps the edge as precise as the bitmap's coverage.
/// </summary>
internal static class SignedDistance
{
    private const double Far = 1e20;

    /// <summary>
    /// A field of (width + 2·pad) × (height + 2·pad) bytes: 128 on the outline, rising to 255 at
    /// <paramref name="radius"/> pixels inside and falling to 0 at <paramref name="radius"/> outside.
    /// </summary>
    public static byte[] FromCoverage(ReadOnlySpan<byte> coverage, int width, int height, int pad, float radius)
    {
        var w = width + (2 * pad);
        var h = height + (2 * pad);
        var n = w * h;
        var outer = new double[n];
        var inner = new double[n];
        Array.Fill(outer, Far);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = coverage[(y * width) + x] / 255.0;
                if (a <= 0) continue;
                var j = ((y + pad) * w) + x + pad;
                if (a >= 1)
                {
                    outer[j] = 0;
                    inner[j] = Far;
                }
                else
                {
                    var d = 0.5 - a;
                    outer[j] = d > 0 ? d * d : 0;
                    inner[j] = d < 0 ? d * d : 0;
                }
            }
        }
        var line = Math.Max(w, h);
        var f = new double[line];
        var v = new int[line];
        var z = new double[line + 1];
        Transform(outer, w, h, f, v, z);
        Transform(inner, w, h, f, v, z);
        var field = new byte[n];
        var scale = 0.5 / radius;
        for (var i = 0; i < n; i++)
        {
            var distance = Math.Sqrt(outer[i]) - Math.Sqrt(inner[i]);
            var value = 0.5 - (distance * scale);
            field[i] = (byte)Math.Clamp((int)Math.Round(value * 255.0), 0, 255);
        }
        return field;
    }

    private static void Transform(double[] grid, int w, int h, double[] f, int[] v, double[] z)
    {
        for (var x = 0; x < w; x++) Line(grid, x, w, h, f, v, z);
        for (var y = 0; y < h; y++) Line(grid, y * w, 1, w, f, v, z);
    }

    // One-dimensional squared distance transform (lower envelope of parabolas).
    private static void Line(double[] grid, int offset, int stride, int length, double[] f, int[] v, double[] z)
    {
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        f[0] = grid[offset];
        for (int q = 1, k = 0; q < length; q++)
        {
            f[q] = grid[offset + (q * stride)];
            var q2 = (double)q * q;
            double s;
            while (true)
            {
                var r = v[k];
                s = (f[q] - f[r] + q2 - ((double)r * r)) / (q - r) / 2;
                if (s > z[k] || k == 0) break;
                k--;
            }
            if (s <= z[k])
            {
                // Only reachable with k == 0: the new parabola hides the first one entirely.
                v[0] = q;
                z[0] = -Far;
                z[1] = Far;
                continue;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }
        for (int q = 0, k = 0; q < length; q++)
        {
            while (z[k + 1] < q) k++;
            var r = v[k];
            var qr = q - r;
            grid[offset + (q * stride)] = f[r] + ((double)qr * qr);
        }
    }
}
