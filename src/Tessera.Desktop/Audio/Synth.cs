using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Audio;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// Attack and release in seconds; Decay is the time the level above Sustain takes to fall by 60 dB.
/// The gate (how long the note is held) belongs to the note, so one shape serves many lengths.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Struck or plucked: at once to full, then dies away.</summary>
    public static Envelope Strike(double decay, double attack = 0.002) =>
        new(attack, decay, 0, Math.Min(0.04, decay * 0.5));
}

/// <summary>One oscillator voice, placed in a buffer by <see cref="Synth.Play"/>.</summary>
public sealed record Note
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Seconds from the start of the buffer.</summary>
    public double Start { get; init; }

    /// <summary>How long the note is held, in seconds; the envelope's release comes after.</summary>
    public double Length { get; init; } = 0.1;

    public double Frequency { get; init; } = 440;

    /// <summary>Pitch at the end of the sweep; 0 keeps the pitch. The sweep is exponential.</summary>
    public double EndFrequency { get; init; }

    /// <summary>Seconds the sweep takes; 0 spreads it over the held part.</summary>
    public double SweepTime { get; init; }

    public float Gain { get; init; } = 1f;
    public Envelope Envelope { get; init; } = Envelope.Strike(0.3);

    public double VibratoRate { get; init; }

    /// <summary>Depth as a fraction of the frequency (0.01 is about a sixth of a semitone).</summary>
    public double VibratoDepth { get; init; }

    public double TremoloRate { get; init; }

    /// <summary>0 … 1: how far the tremolo dips the level.</summary>
    public double TremoloDepth { get; init; }

    /// <summary>Frequency modulation of a sine: modulator at Frequency × FmRatio; 0 turns it off.</summary>
    public double FmRatio { get; init; }

    /// <summary>Modulation index in radians at full envelope; it follows the envelope, so struck tones mellow.</summary>
    public double FmIndex { get; init; }

    /// <summary>One-pole low-pass on this voice, in Hz; 0 for none.</summary>
    public double LowPass { get; init; }

    /// <summary>One-pole high-pass on this voice, in Hz; 0 for none.</summary>
    public double HighPass { get; init; }

    public uint Seed { get; init; } = 0x9E3779B9;
}

/// <summary>
/// Sound building blocks on float buffers (full scale ±1). Everything is deterministic, so the same
/// build gives the same samples on every machine.
/// </summary>
/// <remarks>
/// PERF: everything is built in the first second of the game on one core, so the hot loops are
/// compiled optimized from the start (AggressiveOptimization: a one-shot build never reaches the
/// tiered-up code) and notes are made in blocks, one stage at a time, with the sines computed a
/// vector at a time.
/// </remarks>
public static class Synth
{
    private const int BlockSize = 256;

    public static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static float[] Buffer(double seconds, int rate) => new float[Math.Max(1, (int)Math.Ceiling(seconds * rate))];

    /// <summary>How many samples <see cref="Play"/> writes for the note: held part and release.</summary>
    public static int SampleCount(Note note, int rate) =>
        Math.Max(1, (int)(note.Length * rate)) + Math.Max(1, (int)(note.Envelope.Release * rate));

    /// <summary>
    /// Adds a note into <paramref name="dst"/>. With <paramref name="wrap"/> a note that runs past the end
    /// continues at the start, which is how a loop's last bar rings into its first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Play(Span<float> dst, int rate, Note note, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (dst.IsEmpty || note.Gain == 0f || note.Frequency <= 0) return;
        var total = SampleCount(note, rate);
        var start = (int)Math.Round(note.Start * rate);
        if (wrap)
        {
            start %= dst.Length;
            if (start < 0) start += dst.Length;
            total = Math.Min(total, dst.Length);
        }
        else
        {
            if (start < 0 || start >= dst.Length) return;
            total = Math.Min(total, dst.Length - start);
        }

        var voice = new Voice(note, rate);
        Span<float> level = stackalloc float[BlockSize];
        Span<float> wave = stackalloc float[BlockSize];
        Span<float> scratch = stackalloc float[BlockSize];
        Span<double> steps = stackalloc double[BlockSize];
        var j = start;
        for (var done = 0; done < total;)
        {
            var n = Math.Min(BlockSize, total - done);
            var lv = level[..n];
            var wv = wave[..n];
            voice.Render(wv, lv, scratch[..n], steps[..n], done);
            for (var k = 0; k < n;)
            {
                var run = Math.Min(n - k, dst.Length - j);
                AddProduct(dst.Slice(j, run), wv.Slice(k, run), lv.Slice(k, run), note.Gain);
                k += run;
                j += run;
                if (j == dst.Length)
                {
                    if (!wrap) return;
                    j = 0;
                }
            }
            done += n;
        }
    }

    /// <summary>A note's running state: envelope, pitch, oscillator and filters.</summary>
    private struct Voice
    {
        private readonly Waveform _wave;
        private readonly int _attack, _gate, _release, _sweepSamples;
        private readonly float _sustain, _decayMul;
        private readonly double _sweepMul, _invRate, _vibratoStep, _vibratoDepth, _tremoloStep, _fmRatio;
        private readonly float _tremoloDepth, _fmCycles, _lowPass, _highPass;
        private float _above, _held, _low, _highLow;
        private double _frequency, _phase, _modPhase, _vibratoPhase, _tremoloPhase;
        private uint _noise;

        public Voice(Note note, int rate)
        {
            var env = note.Envelope;
            _wave = note.Wave;
            _attack = Math.Max(1, (int)(env.Attack * rate));
            _gate = Math.Max(1, (int)(note.Length * rate));
            _release = Math.Max(1, (int)(env.Release * rate));
            _sustain = (float)env.Sustain;
            _above = (float)(1.0 - env.Sustain);
            _decayMul = (float)Math.Pow(0.001, 1.0 / (Math.Max(1e-4, env.Decay) * rate));
            _frequency = note.Frequency;
            var sweep = note.EndFrequency > 0 && Math.Abs(note.EndFrequency - note.Frequency) > 1e-9;
            _sweepSamples = sweep ? Math.Max(1, (int)((note.SweepTime > 0 ? note.SweepTime : note.Length) * rate)) : 0;
            _sweepMul = sweep ? Math.Pow(note.EndFrequency / note.Frequency, 1.0 / _sweepSamples) : 1.0;
            _invRate = 1.0 / rate;
            _vibratoStep = note.VibratoRate / rate;
            _vibratoDepth = note.VibratoDepth;
            _tremoloStep = note.TremoloRate / rate;
            _tremoloDepth = (float)(note.TremoloDepth * 0.5);
            _fmRatio = note.Wave == Waveform.Sine && note.FmRatio > 0 && note.FmIndex != 0 ? note.FmRatio : 0;
            _fmCycles = (float)(note.FmIndex / (2 * Math.PI));
            _lowPass = note.LowPass > 0 ? (float)OnePoleCoefficient(note.LowPass, rate) : 0f;
            _highPass = note.HighPass > 0 ? (float)OnePoleCoefficient(note.HighPass, rate) : 0f;
            _noise = note.Seed == 0 ? 1u : note.Seed;
        }

        /// <summary>The next samples of the voice (before its level) and their levels.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Render(Span<float> wave, Span<float> level, Span<float> scratch, Span<double> steps, int from)
        {
            Envelope(level, from);
            var steady = Pitch(steps, scratch, from);
            switch (_wave)
            {
                case Waveform.Sine when _fmRatio > 0:
                    Phases(scratch, steps, ref _modPhase, _fmRatio, steady);
                    SinCycles(scratch);
                    Phases(wave, steps, ref _phase, 1.0, steady);
                    AddProduct(wave, scratch, level, _fmCycles);
                    SinCycles(wave);
                    break;
                case Waveform.Sine:
                    Phases(wave, steps, ref _phase, 1.0, steady);
                    SinCycles(wave);
                    break;
                case Waveform.Triangle:
                    Phases(wave, steps, ref _phase, 1.0, steady);
                    Triangle(wave);
                    break;
                case Waveform.Square:
                case Waveform.Saw:
                    BandLimited(wave, steps);
                    break;
                default:
                    Noise(wave);
                    break;
            }
            if (_lowPass > 0) OnePole(wave, _lowPass, ref _low, highPass: false);
            if (_highPass > 0) OnePole(wave, _highPass, ref _highLow, highPass: true);
            if (_tremoloDepth != 0)
            {
                Phases(scratch, steps, ref _tremoloPhase, 0, steady: true, step: _tremoloStep);
                SinCycles(scratch);
                var depth = _tremoloDepth;
                for (var k = 0; k < wave.Length; k++) wave[k] *= 1f - depth + (depth * scratch[k]);
            }
        }

        /// <summary>Attack, decay towards sustain while held, then release.</summary>
        private void Envelope(Span<float> level, int from)
        {
            var n = level.Length;
            var k = 0;
            var attackEnd = Math.Clamp(Math.Min(_attack, _gate) - from, 0, n);
            var invAttack = 1f / _attack;
            for (; k < attackEnd; k++) level[k] = (from + k) * invAttack;
            var gateEnd = Math.Clamp(_gate - from, 0, n);
            var above = _above;
            for (; k < gateEnd; k++)
            {
                level[k] = _sustain + above;
                above *= _decayMul;
            }
            _above = above;
            if (k > 0 && from + k <= _gate) _held = level[k - 1];
            var invRelease = 1f / _release;
            var held = _held;
            for (; k < n; k++)
            {
                var u = 1f - ((from + k - _gate) * invRelease);
                level[k] = held * u * u;
            }
        }

        /// <summary>Phase steps (cycles per sample); true when they are all the same.</summary>
        private bool Pitch(Span<double> steps, Span<float> scratch, int from)
        {
            var f = _frequency;
            var vibrato = _vibratoDepth != 0;
            if (from >= _sweepSamples && !vibrato)
            {
                steps.Fill(f * _invRate);
                return true;
            }
            if (vibrato)
            {
                Phases(scratch, steps, ref _vibratoPhase, 0, steady: true, step: _vibratoStep);
                SinCycles(scratch);
            }
            for (var k = 0; k < steps.Length; k++)
            {
                var v = vibrato ? f * (1.0 + (_vibratoDepth * scratch[k])) : f;
                steps[k] = v * _invRate;
                if (from + k < _sweepSamples) f *= _sweepMul;
            }
            _frequency = f;
            return false;
        }

        private void BandLimited(Span<float> wave, ReadOnlySpan<double> steps)
        {
            var phase = _phase;
            var square = _wave == Waveform.Square;
            for (var k = 0; k < wave.Length; k++)
            {
                var dt = steps[k];
                double v;
                if (square)
                {
                    var half = phase + 0.5;
                    if (half >= 1) half -= 1;
                    v = (phase < 0.5 ? 1.0 : -1.0) + Blep(phase, dt) - Blep(half, dt);
                }
                else v = (2.0 * phase) - 1.0 - Blep(phase, dt);
                wave[k] = (float)v;
                phase += dt;
                if (phase >= 1) phase -= Math.Floor(phase);
            }
            _phase = phase;
        }

        private void Noise(Span<float> wave)
        {
            var rng = _noise;
            for (var k = 0; k < wave.Length; k++)
            {
                rng ^= rng << 13;
                rng ^= rng >> 17;
                rng ^= rng << 5;
                wave[k] = (rng * (2f / uint.MaxValue)) - 1f;
            }
            _noise = rng;
        }
    }

    /// <summary>
    /// Phases in cycles of the next samples, advancing <paramref name="phase"/> by steps × scale (or by
    /// <paramref name="step"/> when given). Steady steps are computed independently of each other,
    /// which the processor overlaps; varying ones must be summed one after another.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Phases(Span<float> phases, ReadOnlySpan<double> steps, ref double phase, double scale, bool steady, double step = 0)
    {
        var p = phase;
        if (steady)
        {
            var dt = step != 0 ? step : steps[0] * scale;
            for (var k = 0; k < phases.Length; k++)
            {
                var q = p + (k * dt);
                phases[k] = (float)(q - Math.Floor(q));
            }
            p += phases.Length * dt;
        }
        else
        {
            for (var k = 0; k < phases.Length; k++)
            {
                phases[k] = (float)p;
                p += steps[k] * scale;
                if (p >= 1) p -= Math.Floor(p);
            }
        }
        phase = p - Math.Floor(p);
    }

    /// <summary>sin(2πx) in place, for x in cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SinCycles(Span<float> x)
    {
        var wide = MemoryMarshal.Cast<float, Vector<float>>(x);
        for (var i = 0; i < wide.Length; i++) wide[i] = SinCycles(wide[i]);
        for (var i = wide.Length * Vector<float>.Count; i < x.Length; i++) x[i] = Sin(x[i]);
    }

    /// <summary>sin(2πx) for x in cycles; accurate to 4e-6 (−108 dB).</summary>
    public static float Sin(double cycles)
    {
        var r = (float)(cycles - Math.Floor(cycles + 0.5));
        if (r > 0.25f) r = 0.5f - r;
        else if (r < -0.25f) r = -0.5f - r;
        var t = r * (2f * MathF.PI);
        var t2 = t * t;
        return t * (1f + (t2 * (S3 + (t2 * (S5 + (t2 * (S7 + (t2 * S9))))))));
    }

    private const float S3 = -1f / 6, S5 = 1f / 120, S7 = -1f / 5040, S9 = 1f / 362880;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> SinCycles(Vector<float> x)
    {
        // Into [−½, ½), then folded into [−¼, ¼] (sin(π − a) = sin a), where a short odd series is enough.
        var r = x - Vector.Floor(x + new Vector<float>(0.5f));
        var half = Vector.ConditionalSelect(Vector.LessThan(r, Vector<float>.Zero), new Vector<float>(-0.5f), new Vector<float>(0.5f));
        r = Vector.ConditionalSelect(Vector.GreaterThan(Vector.Abs(r), new Vector<float>(0.25f)), half - r, r);
        var t = r * (2f * MathF.PI);
        var t2 = t * t;
        var p = (t2 * S9) + new Vector<float>(S7);
        p = (p * t2) + new Vector<float>(S5);
        p = (p * t2) + new Vector<float>(S3);
        p = (p * t2) + Vector<float>.One;
        return t * p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Triangle(Span<float> phases)
    {
        var wide = MemoryMarshal.Cast<float, Vector<float>>(phases);
        var half = new Vector<float>(0.5f);
        var four = new Vector<float>(4f);
        for (var i = 0; i < wide.Length; i++) wide[i] = Vector<float>.One - (four * Vector.Abs(wide[i] - half));
        for (var i = wide.Length * Vector<float>.Count; i < phases.Length; i++) phases[i] = 1f - (4f * Math.Abs(phases[i] - 0.5f));
    }

    /// <summary>dst += a × b × gain, a vector at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddProduct(Span<float> dst, ReadOnlySpan<float> a, ReadOnlySpan<float> b, float gain)
    {
        var wide = MemoryMarshal.Cast<float, Vector<float>>(dst);
        var wideA = MemoryMarshal.Cast<float, Vector<float>>(a);
        var wideB = MemoryMarshal.Cast<float, Vector<float>>(b);
        var g = new Vector<float>(gain);
        for (var i = 0; i < wide.Length; i++) wide[i] += wideA[i] * wideB[i] * g;
        for (var i = wide.Length * Vector<float>.Count; i < dst.Length; i++) dst[i] += a[i] * b[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void OnePole(Span<float> x, float a, ref float state, bool highPass)
    {
        var y = state;
        if (highPass)
        {
            for (var k = 0; k < x.Length; k++)
            {
                y += a * (x[k] - y);
                x[k] -= y;
            }
        }
        else
        {
            for (var k = 0; k < x.Length; k++)
            {
                y += a * (x[k] - y);
                x[k] = y;
            }
        }
        state = y;
    }

    /// <summary>PolyBLEP: the step correction that keeps square and saw edges from aliasing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }
        return 0.0;
    }

    public static double OnePoleCoefficient(double cutoff, int rate) =>
        1.0 - Math.Exp(-2.0 * Math.PI * Math.Min(cutoff, rate * 0.49) / rate);

    /// <summary>One-pole low-pass in place; with an end cutoff it sweeps exponentially across the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> x, int rate, double cutoff, double endCutoff = 0)
    {
        if (x.IsEmpty) return;
        var mul = endCutoff > 0 ? Math.Pow(endCutoff / cutoff, 1.0 / x.Length) : 1.0;
        var fc = cutoff;
        var y = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            y += OnePoleCoefficient(fc, rate) * (x[i] - y);
            x[i] = (float)y;
            fc *= mul;
        }
    }

    /// <summary>One-pole high-pass in place.</summary>
    public static void HighPass(Span<float> x, int rate, double cutoff)
    {
        var low = 0f;
        OnePole(x, (float)OnePoleCoefficient(cutoff, rate), ref low, highPass: true);
    }

    /// <summary>
    /// Resonant band-pass (a state-variable filter) in place, its centre sweeping exponentially from
    /// <paramref name="centre"/> to <paramref name="endCentre"/>; the core of every whoosh and gust.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BandPass(Span<float> x, int rate, double centre, double endCentre, double q)
    {
        if (x.IsEmpty) return;
        var mul = endCentre > 0 ? Math.Pow(endCentre / centre, 1.0 / x.Length) : 1.0;
        var damping = 1.0 / Math.Max(0.5, q);
        var fc = centre;
        double low = 0, band = 0;
        for (var i = 0; i < x.Length; i++)
        {
            // Past a sixth of the rate this filter turns unstable; nothing here needs to go that high.
            var f = 2.0 * Sin(Math.Min(fc / rate, 1.0 / 6) * 0.5);
            low += f * band;
            var high = x[i] - low - (damping * band);
            band += f * high;
            x[i] = (float)band;
            fc *= mul;
        }
    }

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from sample <paramref name="offset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, float gain, int offset = 0)
    {
        if (offset < 0 || offset >= dst.Length) return;
        var n = Math.Min(src.Length, dst.Length - offset);
        var d = dst.Slice(offset, n);
        var s = src[..n];
        var wide = MemoryMarshal.Cast<float, Vector<float>>(d);
        var wideSrc = MemoryMarshal.Cast<float, Vector<float>>(s);
        var g = new Vector<float>(gain);
        for (var i = 0; i < wide.Length; i++) wide[i] += wideSrc[i] * g;
        for (var i = wide.Length * Vector<float>.Count; i < n; i++) d[i] += s[i] * gain;
    }

    /// <summary>Adds <paramref name="src"/> into a loop from <paramref name="offset"/>, continuing at its start past the end.</summary>
    public static void MixLooped(Span<float> loop, ReadOnlySpan<float> src, int offset)
    {
        if (loop.IsEmpty) return;
        offset %= loop.Length;
        if (offset < 0) offset += loop.Length;
        while (!src.IsEmpty)
        {
            var run = Math.Min(src.Length, loop.Length - offset);
            Mix(loop, src[..run], 1f, offset);
            src = src[run..];
            offset = 0;
        }
    }

    /// <summary>
    /// Runs a stateful effect over a loop as if it had been playing forever: the loop's tail primes it
    /// first, so what rings past the end is heard at the start and the join is inaudible.
    /// </summary>
    public static void ProcessLooped(Span<float> loop, int warmUp, Action<Span<float>> effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (loop.IsEmpty) return;
        // What plays before the start is the loop again: its last samples, and whole passes before them.
        var copy = new float[Math.Min(warmUp, loop.Length)];
        var partial = warmUp % loop.Length;
        if (partial > 0)
        {
            loop[^partial..].CopyTo(copy);
            effect(copy.AsSpan(0, partial));
        }
        for (var pass = 0; pass < warmUp / loop.Length; pass++)
        {
            loop.CopyTo(copy);
            effect(copy);
        }
        effect(loop);
    }

    /// <summary>
    /// Rounds peaks off smoothly (a tanh-like curve) rather than flattening them, into ±1 whatever
    /// comes in; <paramref name="drive"/> is the gain in front, so more of it adds warmth and loudness
    /// to bursts such as explosions. Quiet parts pass at about the drive's gain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> x, float drive)
    {
        var wide = MemoryMarshal.Cast<float, Vector<float>>(x);
        var d = new Vector<float>(drive);
        var limit = new Vector<float>(3f);
        var c27 = new Vector<float>(27f);
        var c9 = new Vector<float>(9f);
        for (var i = 0; i < wide.Length; i++)
        {
            var v = Vector.Min(Vector.Max(wide[i] * d, -limit), limit);
            var v2 = v * v;
            // The curve lands on ±1 at ±3 only to within a rounding; the outer clamp makes it exact.
            wide[i] = Vector.Min(Vector.Max(v * (c27 + v2) / (c27 + (c9 * v2)), -Vector<float>.One), Vector<float>.One);
        }
        for (var i = wide.Length * Vector<float>.Count; i < x.Length; i++) x[i] = Saturate(x[i] * drive);
    }

    /// <summary>A rational tanh: exact ±1 at ±3 and flat beyond.</summary>
    private static float Saturate(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        var x2 = x * x;
        return Math.Clamp(x * (27f + x2) / (27f + (9f * x2)), -1f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> x)
    {
        var wide = MemoryMarshal.Cast<float, Vector<float>>(x);
        var max = Vector<float>.Zero;
        for (var i = 0; i < wide.Length; i++) max = Vector.Max(max, Vector.Abs(wide[i]));
        var peak = 0f;
        for (var i = 0; i < Vector<float>.Count; i++) peak = Math.Max(peak, max[i]);
        for (var i = wide.Length * Vector<float>.Count; i < x.Length; i++) peak = Math.Max(peak, Math.Abs(x[i]));
        return peak;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> x, float peak)
    {
        var current = Peak(x);
        if (current <= 0) return;
        var g = peak / current;
        var wide = MemoryMarshal.Cast<float, Vector<float>>(x);
        for (var i = 0; i < wide.Length; i++) wide[i] *= g;
        for (var i = wide.Length * Vector<float>.Count; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>The length up to the last sample louder than <paramref name="threshold"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int AudibleLength(ReadOnlySpan<float> x, float threshold)
    {
        for (var i = x.Length - 1; i >= 0; i--)
            if (Math.Abs(x[i]) > threshold) return i + 1;
        return 0;
    }

    /// <summary>Fades the first and last samples so a clip never starts or stops with a click.</summary>
    public static void FadeEdges(Span<float> x, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, x.Length);
        fadeOut = Math.Min(fadeOut, x.Length);
        for (var i = 0; i < fadeIn; i++) x[i] *= (float)i / fadeIn;
        for (var i = 0; i < fadeOut; i++)
        {
            var g = (float)i / fadeOut;
            x[x.Length - 1 - i] *= g * g;
        }
    }

    /// <summary>To 16-bit, rounding to nearest and holding ±32767 so that nothing wraps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToPcm16(ReadOnlySpan<float> x)
    {
        var pcm = new short[x.Length];
        var lanes = Vector<float>.Count;
        var scale = new Vector<float>(32767f);
        var limit = new Vector<float>(32767f);
        var i = 0;
        for (; i + (2 * lanes) <= x.Length; i += 2 * lanes)
        {
            var a = Rounded(new Vector<float>(x[i..]) * scale, limit);
            var b = Rounded(new Vector<float>(x[(i + lanes)..]) * scale, limit);
            Vector.Narrow(Vector.ConvertToInt32(a), Vector.ConvertToInt32(b)).CopyTo(pcm.AsSpan(i));
        }
        for (; i < x.Length; i++) pcm[i] = (short)Math.Clamp(Math.Round(x[i] * 32767.0), -32767, 32767);
        return pcm;
    }

    /// <summary>Clamped, then offset by half away from zero so that truncation rounds.</summary>
    private static Vector<float> Rounded(Vector<float> v, Vector<float> limit)
    {
        v = Vector.Min(Vector.Max(v, -limit), limit);
        var half = Vector.ConditionalSelect(Vector.LessThan(v, Vector<float>.Zero), new Vector<float>(-0.5f), new Vector<float>(0.5f));
        return v + half;
    }
}
