using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Text;

/// <summary>
/// Turns an anti-aliased glyph bitmap into a signed distance field. Edge pixels seed the
/// distance with their sub-pixel offset (half coverage is exactly on the outline), then an exact
/// Euclidean distance transform spreads it. This is far faster than measuring distances to the
/// outline's curves for every pixel, and keeps the edge as precise as the bitmap's coverage.
/// </summary>
internal static unsafe class SignedDistance
{
    private const float Far = 1e20f;

    // Each worker thread keeps its buffers: glyphs are made in parallel and garbage would serialise them.
    [ThreadStatic]
    private static Scratch? _scratch;

    private sealed class Scratch
    {
        public float[] Outer = [];
        public float[] Inner = [];
        public float[] F = [];
        public int[] V = [];
        public float[] Z = [];

        public void Fit(int cells, int line)
        {
            if (Outer.Length < cells)
            {
                Outer = new float[cells * 2];
                Inner = new float[cells * 2];
            }
            if (F.Length < line + 1)
            {
                F = new float[(line * 2) + 1];
                V = new int[(line * 2) + 1];
                Z = new float[(line * 2) + 2];
            }
        }
    }

    /// <summary>
    /// A field of (width + 2·pad) × (height + 2·pad) bytes: 128 on the outline, rising to 255 at
    /// <paramref name="radius"/> pixels inside and falling to 0 at <paramref name="radius"/> outside.
    /// </summary>
    // Runs before the first frame: compiled optimised at once rather than through the slow first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] FromCoverage(ReadOnlySpan<byte> coverage, int width, int height, int pad, float radius)
    {
        var w = width + (2 * pad);
        var h = height + (2 * pad);
        var n = w * h;
        // Distances inward only matter inside the bitmap; a ring of one outside pixel bounds them.
        var iw = width + 2;
        var ih = height + 2;
        var s = _scratch ??= new Scratch();
        s.Fit(n, Math.Max(w, h));
        var field = new byte[n];
        fixed (float* outer = s.Outer, inner = s.Inner, f = s.F, z = s.Z)
        fixed (int* v = s.V)
        fixed (byte* cover = coverage)
        {
            new Span<float>(outer, n).Fill(Far);
            new Span<float>(inner, iw * ih).Clear();
            for (var y = 0; y < height; y++)
            {
                var o = outer + ((y + pad) * w) + pad;
                var i = inner + ((y + 1) * iw) + 1;
                var c = cover + (y * width);
                for (var x = 0; x < width; x++)
                {
                    int a = c[x];
                    if (a == 0) continue;
                    if (a == 255)
                    {
                        o[x] = 0;
                        i[x] = Far;
                    }
                    else
                    {
                        var d = 0.5f - (a * (1f / 255f));
                        o[x] = d > 0 ? d * d : 0;
                        i[x] = d < 0 ? d * d : 0;
                    }
                }
            }
            // Columns of the side padding hold nothing to spread in the first pass.
            for (var x = pad; x < pad + width; x++) Line(outer + x, w, h, f, v, z);
            for (var y = 0; y < h; y++) Line(outer + (y * w), 1, w, f, v, z);
            for (var x = 1; x <= width; x++) Line(inner + x, iw, ih, f, v, z);
            for (var y = 1; y <= height; y++) Line(inner + (y * iw), 1, iw, f, v, z);

            var scale = 127.5f / radius;
            for (var y = 0; y < h; y++)
            {
                var iy = y - pad + 1;
                for (var x = 0; x < w; x++)
                {
                    var ix = x - pad + 1;
                    var j = (y * w) + x;
                    var distance = MathF.Sqrt(outer[j]);
                    if ((uint)ix < (uint)iw && (uint)iy < (uint)ih) distance -= MathF.Sqrt(inner[(iy * iw) + ix]);
                    var value = 128f - (distance * scale);
                    field[j] = value <= 0 ? (byte)0 : value >= 255 ? (byte)255 : (byte)value;
                }
            }
        }
        return field;
    }

    // One-dimensional squared distance transform: the lower envelope of parabolas.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Line(float* grid, int stride, int length, float* f, int* v, float* z)
    {
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        f[0] = grid[0];
        var k = 0;
        for (var q = 1; q < length; q++)
        {
            var fq = grid[q * stride];
            f[q] = fq;
            var q2 = (float)q * q;
            float sep;
            while (true)
            {
                var r = v[k];
                sep = (fq - f[r] + q2 - ((float)r * r)) / (2f * (q - r));
                if (sep > z[k] || k == 0) break;
                k--;
            }
            if (sep <= z[k])
            {
                // Only with k == 0: the new parabola hides the first one entirely.
                v[0] = q;
                z[1] = Far;
                continue;
            }
            k++;
            v[k] = q;
            z[k] = sep;
            z[k + 1] = Far;
        }
        k = 0;
        for (var q = 0; q < length; q++)
        {
            while (z[k + 1] < q) k++;
            var r = v[k];
            var qr = q - r;
            grid[q * stride] = f[r] + ((float)qr * qr);
        }
    }
}
