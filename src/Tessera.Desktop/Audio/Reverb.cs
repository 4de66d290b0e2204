/*
 * Adds room and echo to mono float buffers in place, leaving the dry signal at full level and
 * adding the effect on top. Both classes size their delay lines for one sample rate when
 * constructed, then run sample by sample through Process. Positions, filter values and line
 * contents carry over between calls, so a signal cut into consecutive blocks comes out as if
 * processed whole, and a looped one can be warmed up first. An instance therefore belongs to one
 * signal at a time.
 */
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Audio;

/// <summary>
/// A small room: four damped comb filters in parallel, then two all-passes (the classic Schroeder
/// layout). Mono in place; <c>Wet</c> is how much of the room is added to the dry sound.
/// </summary>
public sealed class Reverb
{
    /// <summary>
    /// Scales the input down because the combs build it up: at feedback 0.9 a constant 1 settles at
    /// 0.06 / (1 - 0.9) = 0.6 per comb, 2.4 for the four.
    /// </summary>
    private const float InputGain = 0.06f;
    /// <summary>
    /// Delays in samples at 44100 Hz, unequal so that the combs' repeats do not pile up on the same
    /// instants.
    /// </summary>
    private static readonly int[] CombTunings = [1116, 1277, 1422, 1557];
    private static readonly int[] AllPassTunings = [556, 341];

    private readonly float[] _comb0, _comb1, _comb2, _comb3, _allPass0, _allPass1;
    private readonly float _feedback;
    private readonly float _damping;
    private readonly float _wet;
    private int _pos0, _pos1, _pos2, _pos3, _posA, _posB;
    private float _filter0, _filter1, _filter2, _filter3;

    public Reverb(int rate, double size = 0.8, double damping = 0.35, float wet = 0.25f)
    {
        var scale = rate / 44100.0;
        // Scaling keeps the delay times at other rates: 1116 becomes 558 at 22050. At least one
        // sample, so that Process can index the line.
        float[] Line(int tuning) => new float[Math.Max(1, (int)(tuning * scale))];
        _comb0 = Line(CombTunings[0]);
        _comb1 = Line(CombTunings[1]);
        _comb2 = Line(CombTunings[2]);
        _comb3 = Line(CombTunings[3]);
        _allPass0 = Line(AllPassTunings[0]);
        _allPass1 = Line(AllPassTunings[1]);
        // Stays within 0.6 to 0.9, below 1, so the tail dies away; size 0.85 gives 0.855.
        _feedback = (float)(0.6 + (0.3 * Math.Clamp(size, 0, 1)));
        _damping = (float)Math.Clamp(damping, 0, 0.95);
        _wet = wet;
    }

    /// <remarks>
    /// PERF: the four combs are written out side by side with their state in locals: their damping
    /// filters are four independent chains the processor overlaps, and nothing round-trips through
    /// arrays of state.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> x)
    {
        float[] c0 = _comb0, c1 = _comb1, c2 = _comb2, c3 = _comb3, a0 = _allPass0, a1 = _allPass1;
        int p0 = _pos0, p1 = _pos1, p2 = _pos2, p3 = _pos3, pa = _posA, pb = _posB;
        float f0 = _filter0, f1 = _filter1, f2 = _filter2, f3 = _filter3;
        var keep = _damping;
        var take = 1f - _damping;
        var feedback = _feedback;
        var wet = _wet;
        for (var i = 0; i < x.Length; i++)
        {
            var input = x[i] * InputGain;
            float o0 = c0[p0], o1 = c1[p1], o2 = c2[p2], o3 = c3[p3];
            // The weights add up to 1, so damping darkens the repeats without raising the loop's
            // gain.
            f0 = (o0 * take) + (f0 * keep);
            f1 = (o1 * take) + (f1 * keep);
            f2 = (o2 * take) + (f2 * keep);
            f3 = (o3 * take) + (f3 * keep);
            c0[p0] = input + (f0 * feedback);
            c1[p1] = input + (f1 * feedback);
            c2[p2] = input + (f2 * feedback);
            c3[p3] = input + (f3 * feedback);
            if (++p0 == c0.Length) p0 = 0;
            if (++p1 == c1.Length) p1 = 0;
            if (++p2 == c2.Length) p2 = 0;
            if (++p3 == c3.Length) p3 = 0;
            var sum = o0 + o1 + o2 + o3;

            var d = a0[pa];
            // The old sample is read before its slot is overwritten, which makes the delay the
            // full line length.
            a0[pa] = sum + (d * 0.5f);
            sum = d - sum;
            if (++pa == a0.Length) pa = 0;
            d = a1[pb];
            a1[pb] = sum + (d * 0.5f);
            sum = d - sum;
            if (++pb == a1.Length) pb = 0;

            x[i] += sum * wet;
        }
        (_pos0, _pos1, _pos2, _pos3, _posA, _posB) = (p0, p1, p2, p3, pa, pb);
        (_filter0, _filter1, _filter2, _filter3) = (f0, f1, f2, f3);
    }
}

/// <summary>A feedback echo whose repeats grow darker, like tape. Mono in place.</summary>
public sealed class Echo
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly float _wet;
    private readonly float _tone;
    private int _pos;
    private float _low;

    public Echo(int rate, double delay, float feedback = 0.35f, float wet = 0.3f, double toneHz = 3000)
    {
        _line = new float[Math.Max(1, (int)(delay * rate))];
        // Not clamped: the repeats fade only while this is below 1.
        _feedback = feedback;
        _wet = wet;
        _tone = (float)Synth.OnePoleCoefficient(toneHz, rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> x)
    {
        var line = _line;
        var pos = _pos;
        var low = _low;
        for (var i = 0; i < x.Length; i++)
        {
            var delayed = line[pos];
            low += _tone * (delayed - low);
            // Stores the dry input, so this must precede the wet mix into x[i]. The filtered value
            // is what feeds back, so each pass dulls the sound again.
            line[pos] = x[i] + (low * _feedback);
            if (++pos == line.Length) pos = 0;
            x[i] += low * _wet;
        }
        _pos = pos;
        _low = low;
    }
}
