namespace Tessera.Desktop.Audio;

/// <summary>
/// The background loop: 16 bars at 90 bpm in C major (about 42.7 s). Soft pad, electric-piano melody
/// on the pentatonic scale, round bass and light percussion. Every voice and effect wraps around the
/// loop, so the last bar rings into the first exactly as it would on the next pass.
/// </summary>
internal static class MusicTheme
{
    private const int Rate = SoundBank.MusicSampleRate;
    private const int Bpm = 90;
    private const int Bars = 16;
    private const double Beat = 60.0 / Bpm;
    private const double Bar = 4 * Beat;

    /// <summary>−6 dBFS, so the effects sit above the music.</summary>
    private const float MasterPeak = 0.5f;

    private readonly record struct Chord(int Bass, int[] Pad);

    private static readonly Chord CMaj7 = new(36, [60, 64, 67, 71]);
    private static readonly Chord AMin7 = new(45, [57, 60, 64, 67]);
    private static readonly Chord FMaj7 = new(41, [53, 57, 60, 64]);
    private static readonly Chord G6 = new(43, [55, 59, 62, 64]);
    private static readonly Chord EMin7 = new(40, [59, 62, 64, 67]);
    private static readonly Chord G7Sus4 = new(43, [55, 60, 62, 65]);
    private static readonly Chord DMin7 = new(38, [57, 60, 62, 65]);

    private static readonly Chord[] Progression =
    [
        CMaj7, AMin7, FMaj7, G6, CMaj7, EMin7, FMaj7, G7Sus4,
        AMin7, EMin7, FMaj7, CMaj7, DMin7, EMin7, FMaj7, G7Sus4,
    ];

    /// <summary>Bar, beat within the bar, length in beats, midi note.</summary>
    private static readonly (int Bar, double Beat, double Length, int Midi)[] Melody =
    [
        (0, 0, 1.5, 76), (0, 1.5, 0.5, 79), (0, 2, 1, 81), (0, 3, 1, 79),
        (1, 0, 2, 76), (1, 2, 0.5, 74), (1, 2.5, 1.5, 72),
        (2, 0, 1, 69), (2, 1, 1, 72), (2, 2, 1, 74), (2, 3, 1, 76),
        (3, 0, 3, 74),
        (4, 0, 1.5, 76), (4, 1.5, 0.5, 79), (4, 2, 1, 84), (4, 3, 1, 81),
        (5, 0, 2, 79), (5, 2, 0.5, 76), (5, 2.5, 1.5, 74),
        (6, 0, 1, 72), (6, 1, 0.5, 74), (6, 1.5, 0.5, 76), (6, 2, 2, 81),
        (7, 0, 3, 79),
        (8, 0, 1.5, 84), (8, 1.5, 0.5, 81), (8, 2, 1, 79), (8, 3, 1, 76),
        (9, 0, 1.5, 79), (9, 1.5, 0.5, 76), (9, 2, 2, 74),
        (10, 0, 1, 72), (10, 1, 1, 69), (10, 2, 1, 72), (10, 3, 1, 74),
        (11, 0, 3, 76), (11, 3, 1, 79),
        (12, 0, 1.5, 81), (12, 1.5, 0.5, 79), (12, 2, 1, 76), (12, 3, 1, 74),
        (13, 0, 1, 76), (13, 1, 1, 79), (13, 2, 2, 74),
        (14, 0, 1.5, 72), (14, 1.5, 0.5, 74), (14, 2, 1, 76), (14, 3, 1, 79),
        (15, 0, 2, 74), (15, 3, 0.5, 72), (15, 3.5, 0.5, 74),
    ];

    public static double LoopSeconds => Bars * Bar;

    public static SoundClip Compose()
    {
        var score = new Score();
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Progression[bar];
            var at = bar * Bar;
            Pad(score, at, chord);
            Bass(score, at, chord);
            Drums(score, at, bar);
            if (bar >= 8) Bells(score, at, chord);
        }
        foreach (var (bar, beat, beats, midi) in Melody) Piano(score, (bar * Bar) + (beat * Beat), beats * Beat, midi);

        var length = (int)Math.Round(LoopSeconds * Rate);
        var lead = new float[length];
        score.Render(Part.Lead, lead);
        // Warm-ups long enough for the repeats and the room to fall below −90 dB.
        var echo = new Echo(Rate, 0.75 * Beat, 0.3f, 0.25f, 2500);
        Synth.ProcessLooped(lead, 3 * Rate, echo.Process);

        var mix = new float[length];
        score.Render(Part.Room, mix);
        Synth.Mix(mix, lead, 1f);
        var reverb = new Reverb(Rate, 0.85, 0.5, 0.35f);
        Synth.ProcessLooped(mix, 2 * Rate, reverb.Process);
        score.Render(Part.Dry, mix);

        // Only stateless steps after the looped effects, or the join would show.
        Synth.Normalize(mix, 1f);
        Synth.SoftClip(mix, 1.2f);
        Synth.Normalize(mix, MasterPeak);
        return new SoundClip(SoundBank.MainMusic, Synth.ToPcm16(mix), Rate);
    }

    /// <summary>Where a part goes: through the room, through the echo and then the room, or straight out.</summary>
    private enum Part { Room, Lead, Dry }

    /// <summary>
    /// The notes of the loop, collected first and then rendered part by part. A loop repeats itself a
    /// lot (the same pad tones, kicks and bass notes): a note that recurs is made once and mixed in at
    /// each place, and mixing is far cheaper than synthesis.
    /// </summary>
    private sealed class Score
    {
        // Reference types only as keys and values: generic code over them is shared and precompiled,
        // where a tuple or struct would have to be compiled at start-up.
        private readonly Dictionary<Note, List<double>>[] _parts = [[], [], []];

        /// <summary>Adds the note; its Start is the one thing that may differ between copies.</summary>
        public void Put(Part part, Note note)
        {
            var starts = _parts[(int)part];
            var key = note with { Start = 0 };
            if (!starts.TryGetValue(key, out var list)) starts[key] = list = [];
            list.Add(note.Start);
        }

        public void Render(Part part, float[] bus)
        {
            var scratch = Array.Empty<float>();
            foreach (var (note, starts) in _parts[(int)part])
            {
                if (starts.Count == 1)
                {
                    Synth.Play(bus, Rate, note with { Start = starts[0] }, wrap: true);
                    continue;
                }
                var count = Math.Min(Synth.SampleCount(note, Rate), bus.Length);
                if (scratch.Length < count) scratch = new float[count];
                var once = scratch.AsSpan(0, count);
                once.Clear();
                Synth.Play(once, Rate, note);
                foreach (var start in starts) Synth.MixLooped(bus, once, (int)Math.Round(start * Rate));
            }
        }
    }

    private static void Pad(Score score, double at, Chord chord)
    {
        var env = new Envelope(0.6, 2.0, 0.7, 0.9);
        foreach (var midi in chord.Pad)
            score.Put(Part.Room, new Note { Wave = Waveform.Triangle, Start = at, Length = Bar, Frequency = Synth.Hz(midi), LowPass = 1400, Gain = 0.07f, Envelope = env });
    }

    private static void Bass(Score score, double at, Chord chord)
    {
        var env = new Envelope(0.008, 0.8, 0.45, 0.08);
        (double Beat, double Length, int Offset)[] pattern = [(0, 1.4, 0), (1.5, 0.4, 12), (2, 1.4, 0), (3.5, 0.4, 7)];
        foreach (var (beat, beats, offset) in pattern)
        {
            score.Put(Part.Dry, new Note
            {
                Start = at + (beat * Beat), Length = beats * Beat, Frequency = Synth.Hz(chord.Bass + offset),
                FmRatio = 1, FmIndex = 1.1, Gain = offset == 0 ? 0.32f : 0.22f, Envelope = env,
            });
        }
    }

    private static void Drums(Score score, double at, int bar)
    {
        foreach (var beat in new[] { 0.0, 2.0 })
            score.Put(Part.Dry, new Note { Start = at + (beat * Beat), Frequency = 120, EndFrequency = 45, SweepTime = 0.08, Length = 0.12, Gain = 0.45f, Envelope = Envelope.Strike(0.25, 0.001) });
        foreach (var beat in new[] { 1.0, 3.0 })
        {
            // A few variants of each hit are enough to sound played rather than looped.
            var seed = (uint)(((bar % 2) * 4) + (int)beat + 1);
            score.Put(Part.Room, new Note { Wave = Waveform.Noise, Start = at + (beat * Beat), Length = 0.03, HighPass = 1800, LowPass = 6000, Gain = 0.13f, Envelope = Envelope.Strike(0.07, 0.0005), Seed = seed * 2654435761u });
            score.Put(Part.Room, new Note { Wave = Waveform.Triangle, Start = at + (beat * Beat), Frequency = 400, Length = 0.02, Gain = 0.05f, Envelope = Envelope.Strike(0.03, 0.0005) });
        }
        for (var eighth = 0; eighth < 8; eighth++)
        {
            var offbeat = eighth % 2 == 1;
            score.Put(Part.Dry, new Note
            {
                Wave = Waveform.Noise, Start = at + (eighth * Beat / 2), Length = 0.02, HighPass = 7000,
                Gain = offbeat ? 0.09f : 0.05f, Envelope = Envelope.Strike(offbeat ? 0.05 : 0.03, 0.002), Seed = (uint)((eighth % 4) + 1) * 40503u,
            });
        }
    }

    private static void Piano(Score score, double at, double length, int midi)
    {
        var f = Synth.Hz(midi);
        score.Put(Part.Lead, new Note { Start = at, Length = length, Frequency = f, FmRatio = 1, FmIndex = 1.8, Gain = 0.28f, Envelope = new Envelope(0.005, 1.2, 0.2, 0.25) });
        score.Put(Part.Lead, new Note { Start = at, Length = 0.12, Frequency = f * 4, Gain = 0.04f, Envelope = Envelope.Strike(0.15, 0.002) });
    }

    /// <summary>Quiet bells on the off-beats in the second half, walking through the chord an octave up.</summary>
    private static void Bells(Score score, double at, Chord chord)
    {
        int[] walk = [0, 1, 2, 3];
        for (var k = 0; k < walk.Length; k++)
        {
            var midi = chord.Pad[walk[k]] + 12;
            score.Put(Part.Lead, new Note { Start = at + ((k + 0.5) * Beat), Length = 0.2, Frequency = Synth.Hz(midi), FmRatio = 3.5, FmIndex = 0.5, Gain = 0.06f, Envelope = Envelope.Strike(0.35) });
        }
    }
}
