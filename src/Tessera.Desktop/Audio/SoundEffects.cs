/*
 * Builds the game's sound clips from code instead of recordings. A clip method opens a Take of a
 * given length in seconds, adds notes to it, treats the whole buffer where needed with soft
 * clipping, echo or reverb, and ends with Finish, which gets the clip's name and its peak. Noise
 * that needs a filter of its own is first drawn on a separate layer and then mixed in. Phrase,
 * Knock and Boom draw into a Take that the caller owns and finishes. Random detail comes from
 * generators with constant seeds, so the order of the draws is part of the sound. SoundMixer
 * counts the copies of a clip by its name, so clips that share a name would also share one voice
 * limit.
 */
using Tessera.Game.Content;

namespace Tessera.Desktop.Audio;

/// <summary>
/// The game's effects. Peaks are set per clip so that a tick stays quieter than an explosion; the
/// loudest sits near −1.4 dBFS and the UI sounds well below.
/// </summary>
internal static class SoundEffects
{
    /// <summary>C major pentatonic from C5: each cleared line one step up, so a run of clears climbs.</summary>
    internal static readonly int[] LineClearNotes = [72, 74, 76, 79, 81];

    /// <summary>
    /// Semitone offsets within one octave, ascending and below 12, so that PentatonicStep keeps
    /// climbing when it wraps. Six steps above 72 are one whole octave with a remainder of 1: 72 +
    /// 12 + 2 = 86. Steps must not be negative, because DivRem would then leave a negative
    /// remainder and the index would throw.
    /// </summary>
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>
    /// A lazy iterator: a clip is rendered only when the caller asks for the next one, and
    /// enumerating a second time renders everything again. A new effect is not produced until it
    /// gets a line here.
    /// </summary>
    public static IEnumerable<SoundClip> All()
    {
        yield return Click();
        yield return Cancel();
        yield return GameOver();
        yield return NewBest();
        yield return BlockSelect();
        yield return BlockNotPlaced();
        yield return BlockPlace();
        // LineClear takes a zero-based index into the notes and adds one for the clip's name.
        for (var i = 0; i < LineClearNotes.Length; i++) yield return LineClear(i);
        yield return Combo();
        // Levels count from 1, unlike the line clears, because ComboWord subtracts one itself and
        // uses the level unchanged in the name.
        for (var level = 1; level <= SoundNames.ComboWordSteps; level++) yield return ComboWord(level);
        yield return OutOfMoves();
        yield return CoinGain();
        yield return BombTick();
        yield return Explosion();
        yield return Flood();
        yield return Doubler();
        yield return Bandage();
        yield return Bomb();
        yield return ColorCoder();
        yield return Quake();
        yield return Dandelion();
        yield return Stick();
        yield return Storm();
        yield return Lag();
        yield return Avalanche();
        yield return Frenzy();
        yield return WheelTick();
        yield return WheelWin();
        yield return PopupOpen();
    }

    /// <summary>The midi note <paramref name="steps"/> pentatonic steps above <paramref name="root"/>.</summary>
    private static int PentatonicStep(int root, int steps) =>
        root + (12 * Math.DivRem(steps, Pentatonic.Length, out var rest)) + Pentatonic[rest];

    /// <summary>
    /// A tone that drops from 1900 to 1500 Hz within 20 ms gives the click its body, and 4 ms of
    /// noise between 3 and 9 kHz gives it the edge.
    /// </summary>
    private static SoundClip Click()
    {
        var t = new Take(0.05);
        t.Play(new Note { Frequency = 1900, EndFrequency = 1500, Length = 0.02, Envelope = Envelope.Strike(0.025, 0.0008) });
        t.Play(new Note { Wave = Waveform.Noise, Length = 0.004, Gain = 0.35f, HighPass = 3000, LowPass = 9000, Envelope = Envelope.Strike(0.004, 0.0003) });
        return t.Finish(SoundNames.Click, 0.35f);
    }

    /// <summary>
    /// Two short low notes, four semitones apart and falling. Each is a filtered square for the
    /// buzz over a triangle at the same pitch for the weight, and both share one envelope so they
    /// blend into one sound.
    /// </summary>
    private static SoundClip Cancel()
    {
        var t = new Take(0.25);
        var env = new Envelope(0.004, 0.25, 0.45, 0.03);
        t.Play(new Note { Wave = Waveform.Square, Frequency = Synth.Hz(57), Length = 0.075, LowPass = 1100, Gain = 0.7f, Envelope = env });
        t.Play(new Note { Wave = Waveform.Triangle, Frequency = Synth.Hz(57), Length = 0.075, Gain = 0.5f, Envelope = env });
        // Synth.Hz takes fractions of a note, so 52.5 lets the square sag by half a semitone. The
        // triangle below stays on 53, and the two drift slightly apart.
        t.Play(new Note { Wave = Waveform.Square, Start = 0.1, Frequency = Synth.Hz(53), EndFrequency = Synth.Hz(52.5), Length = 0.07, LowPass = 1000, Gain = 0.7f, Envelope = env });
        t.Play(new Note { Wave = Waveform.Triangle, Start = 0.1, Frequency = Synth.Hz(53), Length = 0.07, Gain = 0.5f, Envelope = env });
        return t.Finish(SoundNames.Cancel, 0.5f);
    }

    private static SoundClip GameOver()
    {
        var t = new Take(1.6);
        // Each entry is start, midi note and length. The phrase falls G, E, C and then to the A
        // below, which is held about twice as long as the others.
        Phrase(t, [(0, 67, 0.17), (0.2, 64, 0.17), (0.4, 60, 0.17), (0.6, 57, 0.38)], 1400, 0.45f, 0.6f, new Envelope(0.01, 0.8, 0.6, 0.05), 0.25, 5, 0.008);
        // Reverb adds to what is already in the buffer, so it runs after the last note and before
        // Finish; a note played later would stay dry.
        t.Reverb(0.45, 0.3);
        return t.Finish(SoundNames.GameOver, 0.6f);
    }

    /// <summary>
    /// A phrase of square-wave notes doubled an octave down by a triangle; the last note is held
    /// longer, with vibrato.
    /// </summary>
    private static void Phrase(Take t, (double At, int Midi, double Length)[] phrase, float lowPass, float squareGain, float triangleGain,
        Envelope envelope, double lastRelease, double vibratoRate, double vibratoDepth)
    {
        // Everything that sets the last note apart is decided in this loop, so a phrase of one
        // note gets the held treatment and an empty one plays nothing.
        for (var i = 0; i < phrase.Length; i++)
        {
            var (at, midi, length) = phrase[i];
            var last = i == phrase.Length - 1;
            // The copy changes only the release, so the last note starts like the others and
            // merely fades for longer.
            var env = last ? envelope with { Release = lastRelease } : envelope;
            // A rate and depth of 0 keep the earlier notes steady. Only the square gets vibrato;
            // the triangle an octave below holds its pitch and anchors the wavering note.
            t.Play(new Note
            {
                Wave = Waveform.Square, Start = at, Frequency = Synth.Hz(midi), Length = length, LowPass = lowPass,
                Gain = squareGain, Envelope = env, VibratoRate = last ? vibratoRate : 0, VibratoDepth = last ? vibratoDepth : 0,
            });
            t.Play(new Note { Wave = Waveform.Triangle, Start = at, Frequency = Synth.Hz(midi - 12), Length = length, Gain = triangleGain, Envelope = env });
        }
    }

    /// <summary>A bright rising fanfare: G, C, E, G up to a held high C with a shimmer over it.</summary>
    private static SoundClip NewBest()
    {
        // The held note starts at 0.52 s and lasts 0.6 s, so 1.8 s leaves room for its 0.35 s
        // release and the reverb.
        var t = new Take(1.8);
        Phrase(t, [(0, 67, 0.12), (0.12, 72, 0.12), (0.24, 76, 0.12), (0.36, 79, 0.14), (0.52, 84, 0.6)], 2600, 0.35f, 0.5f,
            new Envelope(0.006, 0.5, 0.7, 0.04), 0.35, 6, 0.006);
        // The shimmer enters together with the held note at 0.52 s. The index wraps after five
        // notes without adding an octave, so it runs 96, 98, 100, 103, 105 and then falls back to
        // 96.
        for (var i = 0; i < 6; i++)
            t.Play(new Note { Start = 0.52 + (i * 0.07), Frequency = Synth.Hz(96 + Pentatonic[i % Pentatonic.Length]), Length = 0.08, Gain = 0.12f, Envelope = Envelope.Strike(0.12) });
        t.Reverb(0.5, 0.3);
        return t.Finish(SoundNames.NewBest, 0.6f);
    }

    /// <summary>
    /// The main tone sags from 880 to 860 Hz and is coloured by frequency modulation. A quieter
    /// partial at 1760 Hz, an octave above its start, dies away in less than half the time and only
    /// brightens the onset.
    /// </summary>
    private static SoundClip BlockSelect()
    {
        var t = new Take(0.25);
        t.Play(new Note { Frequency = 880, EndFrequency = 860, Length = 0.12, FmRatio = 1, FmIndex = 1.6, Envelope = Envelope.Strike(0.14) });
        t.Play(new Note { Frequency = 1760, Length = 0.05, Gain = 0.2f, Envelope = Envelope.Strike(0.05) });
        return t.Finish(SoundNames.BlockSelect, 0.42f);
    }

    /// <summary>
    /// A falling tone whose envelope sustains at 0, so it dies away by itself, over noise kept
    /// below 900 Hz. The noise swells in more slowly, 30 ms against 4 ms, so the tone is heard
    /// first.
    /// </summary>
    private static SoundClip BlockNotPlaced()
    {
        var t = new Take(0.35);
        t.Play(new Note { Frequency = 260, EndFrequency = 140, Length = 0.16, Envelope = new Envelope(0.004, 0.22, 0, 0.04) });
        t.Play(new Note { Wave = Waveform.Noise, Length = 0.1, LowPass = 900, Gain = 0.5f, Envelope = new Envelope(0.03, 1, 1, 0.12) });
        return t.Finish(SoundNames.BlockNotPlaced, 0.45f);
    }

    /// <summary>A struck block of wood: the modes of a bar (1 : 2.76 : 5.4), a short noisy contact, a slight pitch drop.</summary>
    private static void Knock(Take t, double at, double pitch, float gain, double decay = 0.08)
    {
        // The fundamental rings longest and is the only mode whose pitch drops. For a pitch of 520
        // it slides to 499.2 Hz within 30 ms.
        t.Play(new Note { Start = at, Frequency = pitch, EndFrequency = pitch * 0.96, SweepTime = 0.03, Length = decay, Gain = gain, Envelope = Envelope.Strike(decay, 0.0005) });
        // Higher modes are quieter and die sooner, which makes the knock sound like wood and not
        // like a bell. For 520 Hz and a decay of 0.08 s they lie at about 1435 Hz for 0.04 s and
        // 2808 Hz for 0.02 s.
        t.Play(new Note { Start = at, Frequency = pitch * 2.76, Length = decay * 0.5, Gain = gain * 0.4f, Envelope = Envelope.Strike(decay * 0.5, 0.0005) });
        t.Play(new Note { Start = at, Frequency = pitch * 5.4, Length = decay * 0.25, Gain = gain * 0.15f, Envelope = Envelope.Strike(decay * 0.25, 0.0005) });
        // The contact noise takes its seed from the pitch, so knocks of different pitch get
        // different noise while the same pitch repeats exactly.
        t.Play(new Note
        {
            Wave = Waveform.Noise, Start = at, Length = 0.006, HighPass = 800, LowPass = 4000, Gain = gain * 0.5f,
            Envelope = Envelope.Strike(0.008, 0.0003), Seed = (uint)(pitch * 7919),
        });
    }

    /// <summary>
    /// The knock at 520 Hz supplies the contact, and a second tone falling from 180 to 115 Hz adds
    /// the weight of the block landing.
    /// </summary>
    private static SoundClip BlockPlace()
    {
        var t = new Take(0.3);
        Knock(t, 0, 520, 1f);
        t.Play(new Note { Frequency = 180, EndFrequency = 115, SweepTime = 0.06, Length = 0.09, Gain = 0.7f, Envelope = Envelope.Strike(0.1, 0.001) });
        t.Reverb(0.3, 0.12);
        return t.Finish(SoundNames.BlockPlace, 0.6f);
    }

    /// <summary>
    /// The step is an index into LineClearNotes, from 0 to 4; a value outside that range throws.
    /// The root rings longest, with a faint octave above it.
    /// </summary>
    private static SoundClip LineClear(int step)
    {
        var t = new Take(1.0);
        var root = LineClearNotes[step];
        t.Play(new Note { Frequency = Synth.Hz(root), Length = 0.6, FmRatio = 2, FmIndex = 0.8, Envelope = Envelope.Strike(0.7) });
        t.Play(new Note { Frequency = Synth.Hz(root + 12), Length = 0.3, Gain = 0.2f, Envelope = Envelope.Strike(0.3) });
        for (var k = 1; k <= 3; k++)
        {
            // Steps are counted from this clip's own root, two at a time. Root 72 gives 76, 81 and
            // 86, and root 74 gives 78, 83 and 88: the same figure moved up, even where it leaves
            // the C major scale.
            var midi = PentatonicStep(root, k * 2);
            t.Play(new Note { Start = 0.05 * k, Frequency = Synth.Hz(midi), Length = 0.3, Gain = 0.32f, FmRatio = 3.5, FmIndex = 0.6, Envelope = Envelope.Strike(0.3) });
        }
        // Fast tremolo chops the high hiss into a glitter. The seed depends on the step, so the
        // five clips do not share the same noise.
        t.Play(new Note { Wave = Waveform.Noise, Length = 0.2, HighPass = 6000, Gain = 0.12f, Envelope = Envelope.Strike(0.25), TremoloRate = 23, TremoloDepth = 0.8, Seed = (uint)(step + 11) });
        t.Reverb(0.4, 0.25);
        return t.Finish(SoundNames.LineClear(step + 1), 0.6f);
    }

    private static SoundClip Combo()
    {
        var t = new Take(1.2);
        // A C major chord run up over nearly two octaves, with a new note every 45 ms, so the last
        // one starts at 0.225 s.
        int[] arpeggio = [72, 76, 79, 84, 88, 91];
        for (var i = 0; i < arpeggio.Length; i++)
            t.Play(new Note { Start = 0.045 * i, Frequency = Synth.Hz(arpeggio[i]), Length = 0.4, FmRatio = 1, FmIndex = 2.4, Gain = 0.5f, Envelope = Envelope.Strike(0.5) });
        // The top three notes return as a held chord at 0.28 s, just after the run has reached
        // them, so the arpeggio seems to settle into it.
        foreach (var midi in new[] { 84, 88, 91 })
        {
            t.Play(new Note { Start = 0.28, Frequency = Synth.Hz(midi), Length = 0.35, Gain = 0.3f, VibratoRate = 6, VibratoDepth = 0.004, Envelope = new Envelope(0.02, 0.6, 0.3, 0.25) });
        }
        t.Reverb(0.4, 0.3);
        return t.Finish(SoundNames.Combo, 0.65f);
    }

    /// <summary>
    /// A combo word's fanfare: a quick rising major triad and a held chord on top, its root two
    /// pentatonic steps higher with every level, so a bigger combo sings higher.
    /// </summary>
    private static SoundClip ComboWord(int level)
    {
        var t = new Take(1.1);
        // Level 1 starts on 67, and levels 2, 3 and 4 on 71, 76 and 81. The subtraction keeps
        // level 1 on the base note.
        var root = PentatonicStep(67, (level - 1) * 2);
        // The triad and its octave; level 1 plays 67, 71, 74 and 79. The modulation index used
        // below also grows by 0.15 a level, so higher levels are brighter as well as higher.
        int[] rise = [root, root + 4, root + 7, root + 12];
        for (var i = 0; i < rise.Length; i++)
            t.Play(new Note { Start = 0.04 * i, Frequency = Synth.Hz(rise[i]), Length = 0.22, FmRatio = 2, FmIndex = 1.2 + (0.15 * level), Gain = 0.45f, Envelope = Envelope.Strike(0.3) });
        // The chord starts at 0.17 s, after the last rising note at 0.12 s, and is built on that
        // same note, root + 12. Level 1 holds 79, 83 and 86.
        foreach (var midi in new[] { root + 12, root + 16, root + 19 })
            t.Play(new Note { Start = 0.17, Frequency = Synth.Hz(midi), Length = 0.45, Gain = 0.26f, VibratoRate = 5.5, VibratoDepth = 0.005, Envelope = new Envelope(0.015, 0.5, 0.35, 0.3) });
        // The hiss gets slightly louder with the level, from a gain of 0.09 at level 1, and has
        // its own seed for each level.
        t.Play(new Note { Wave = Waveform.Noise, Start = 0.16, Length = 0.25, HighPass = 7000, Gain = 0.08f + (0.01f * level), Envelope = Envelope.Strike(0.3), TremoloRate = 19, TremoloDepth = 0.7, Seed = (uint)(level + 40) });
        t.Reverb(0.35, 0.28);
        return t.Finish(SoundNames.ComboWord(level), 0.6f);
    }

    /// <summary>
    /// Notes 69 and 75 are six semitones apart, a tritone, which sounds tense and unresolved. The
    /// attack takes 0.45 s of the 0.6 s length, so the sound swells instead of striking, over a
    /// steady note an octave below 69.
    /// </summary>
    private static SoundClip OutOfMoves()
    {
        var t = new Take(1.2);
        var env = new Envelope(0.45, 1, 1, 0.3);
        foreach (var midi in new[] { 69, 75 })
            t.Play(new Note { Wave = Waveform.Square, Frequency = Synth.Hz(midi), Length = 0.6, LowPass = 1600, Gain = 0.45f, TremoloRate = 7, TremoloDepth = 0.5, Envelope = env });
        t.Play(new Note { Frequency = Synth.Hz(57), Length = 0.6, Gain = 0.4f, Envelope = env });
        return t.Finish(SoundNames.OutOfMoves, 0.55f);
    }

    private static SoundClip CoinGain()
    {
        var t = new Take(0.7);
        // A sustain of 1 with a 5 ms release keeps the first note at full level until it is cut
        // off. The second starts 5 ms after this one's length ends and rises five semitones, from
        // 83 to 88, so the two are heard as one gesture.
        t.Play(new Note { Wave = Waveform.Square, Frequency = Synth.Hz(83), Length = 0.07, LowPass = 5000, Gain = 0.35f, Envelope = new Envelope(0.001, 1, 1, 0.005) });
        t.Play(new Note { Frequency = Synth.Hz(83), Length = 0.07, Gain = 0.4f, Envelope = new Envelope(0.001, 1, 1, 0.005) });
        t.Play(new Note { Wave = Waveform.Square, Start = 0.075, Frequency = Synth.Hz(88), Length = 0.35, LowPass = 5000, Gain = 0.35f, Envelope = Envelope.Strike(0.4, 0.001) });
        t.Play(new Note { Start = 0.075, Frequency = Synth.Hz(88), Length = 0.4, FmRatio = 3.5, FmIndex = 0.7, Gain = 0.5f, Envelope = Envelope.Strike(0.5, 0.001) });
        t.Reverb(0.3, 0.15);
        return t.Finish(SoundNames.CoinGain, 0.5f);
    }

    private static SoundClip BombTick()
    {
        var t = new Take(0.15);
        // A modulator at 1.41 times the carrier is no whole-number ratio, so the partials are
        // inharmonic and the tick sounds metallic. The 900 Hz tone below adds body.
        t.Play(new Note { Frequency = 2400, Length = 0.03, FmRatio = 1.41, FmIndex = 3, Gain = 0.7f, Envelope = Envelope.Strike(0.03, 0.0005) });
        t.Play(new Note { Frequency = 900, Length = 0.05, Gain = 0.5f, Envelope = Envelope.Strike(0.05, 0.0005) });
        t.Play(new Note { Wave = Waveform.Noise, Length = 0.004, HighPass = 2000, Gain = 0.3f, Envelope = Envelope.Strike(0.005, 0.0003) });
        return t.Finish(SoundNames.BombTick, 0.45f);
    }

    /// <summary>A boom: noise through a closing low-pass, a falling sub thump and a little debris.</summary>
    private static void Boom(Take t, double at, uint seed, float gain = 1f)
    {
        // The noise gets its own layer so that the closing filter touches only the burst, not the
        // thump, the debris or anything already in the take.
        var burst = t.Layer();
        Synth.Play(burst, t.Rate, new Note { Wave = Waveform.Noise, Start = at, Length = 0.9, Envelope = new Envelope(0.003, 0.9, 0, 0.2), Seed = seed });
        // The filter sweep has to begin where the burst begins. Swept over the whole layer, it
        // would already be partly closed when a late boom starts, such as the one at 0.55 s in
        // Bomb, and the bright onset would be lost.
        var start = (int)(at * t.Rate);
        Synth.LowPass(burst[start..], t.Rate, 6000, 150);
        t.Mix(burst, gain);
        t.Play(new Note { Start = at, Frequency = 110, EndFrequency = 33, SweepTime = 0.35, Length = 0.4, Gain = 1.3f * gain, Envelope = new Envelope(0.002, 0.5, 0, 0.12) });
        // A generator of its own, seeded by the caller, keeps the debris the same on every run and
        // independent of draws made elsewhere.
        var random = new Random((int)seed);
        for (var i = 0; i < 9; i++)
        {
            // Nine specks start between 0.02 and 0.47 s after the boom, with gains from 0.15 to
            // 0.4 before scaling. Start is drawn before Gain, so swapping the two initializers
            // would change the sound.
            t.Play(new Note
            {
                Wave = Waveform.Noise, Start = at + 0.02 + (random.NextDouble() * 0.45), Length = 0.01, HighPass = 1500,
                Gain = gain * (0.15f + (0.25f * random.NextSingle())), Envelope = Envelope.Strike(0.015, 0.0005), Seed = seed + (uint)i,
            });
        }
    }

    private static SoundClip Explosion()
    {
        var t = new Take(1.5);
        Boom(t, 0, 4242);
        // Clipping comes before the reverb, so the boom itself is thickened while its tail is not
        // distorted.
        Synth.SoftClip(t.Buffer, 2f);
        t.Reverb(0.35, 0.15);
        return t.Finish(SoundNames.Explosion, 0.85f);
    }

    private static SoundClip Flood()
    {
        var t = new Take(1.1);
        // The band-pass works on the whole buffer it is given, so the water is filtered on its own
        // layer and the bubbles added later keep their full range.
        var water = t.Layer();
        Synth.Play(water, t.Rate, new Note { Wave = Waveform.Noise, Length = 0.7, Envelope = new Envelope(0.15, 1, 1, 0.25), Seed = 1000 });
        Synth.BandPass(water, t.Rate, 300, 1400, 2);
        t.Mix(water, 0.8f);
        var random = new Random(1000);
        for (var i = 0; i < 10; i++)
        {
            // Each bubble starts between 350 and 700 Hz and rises to 2.2 times that within 40 ms;
            // 500 Hz ends at 1100 Hz. The quick upward chirp is what makes it sound like a bubble.
            var f = 350 + (350 * random.NextDouble());
            t.Play(new Note { Start = 0.05 + (0.75 * random.NextDouble()), Frequency = f, EndFrequency = f * 2.2, SweepTime = 0.04, Length = 0.04, Gain = 0.25f, Envelope = Envelope.Strike(0.05) });
        }
        t.Reverb(0.35, 0.2);
        return t.Finish(SoundNames.Powerup(1000), 0.6f);
    }

    private static SoundClip Doubler()
    {
        var t = new Take(0.45);
        // The second note has twice the frequency of the first, one octave up.
        foreach (var (at, f) in new[] { (0.0, 660.0), (0.11, 1320.0) })
        {
            t.Play(new Note { Wave = Waveform.Square, Start = at, Frequency = f, Length = 0.06, LowPass = 4000, Gain = 0.4f, Envelope = Envelope.Strike(0.12, 0.001) });
            t.Play(new Note { Start = at, Frequency = f, Length = 0.06, Gain = 0.5f, Envelope = Envelope.Strike(0.14, 0.001) });
        }
        // The echo runs over the finished buffer, so both notes must be in it by now.
        new Echo(t.Rate, 0.09, 0.25f, 0.25f).Process(t.Buffer);
        return t.Finish(SoundNames.Powerup(1001), 0.55f);
    }

    private static SoundClip Bandage()
    {
        var t = new Take(0.8);
        // The tone and the noise share this envelope and a length of 0.45 s, so they swell and
        // fade as one stretching sound.
        var env = new Envelope(0.08, 1, 1, 0.15);
        t.Play(new Note { Wave = Waveform.Triangle, Frequency = 280, EndFrequency = 440, Length = 0.45, LowPass = 1500, VibratoRate = 6, VibratoDepth = 0.012, Gain = 0.7f, Envelope = env });
        var stretch = t.Layer();
        Synth.Play(stretch, t.Rate, new Note { Wave = Waveform.Noise, Length = 0.45, Envelope = env, Seed = 1002 });
        Synth.BandPass(stretch, t.Rate, 800, 2000, 3);
        t.Mix(stretch, 0.3f);
        return t.Finish(SoundNames.Powerup(1002), 0.5f);
    }

    private static SoundClip Bomb()
    {
        var t = new Take(1.6);
        // One constant sets the length of the hiss, the end of the crackle and the start of the
        // boom, so they stay together when it changes.
        const double fuse = 0.55;
        t.Play(new Note { Wave = Waveform.Noise, Length = fuse, HighPass = 5000, Gain = 0.08f, Envelope = new Envelope(0.05, 1, 1, 0.02), Seed = 1003 });
        var random = new Random(1003);
        // Crackles follow each other at random gaps of 8 to 20 ms. The last one starts before 0.53
        // s and lasts 3 ms, so the fuse falls silent just ahead of the boom. The gap is drawn
        // after the gain and the seed of the crackle before it.
        for (var at = 0.0; at < fuse - 0.02; at += 0.008 + (0.012 * random.NextDouble()))
        {
            t.Play(new Note
            {
                Wave = Waveform.Noise, Start = at, Length = 0.003, HighPass = 3000, Gain = 0.2f + (0.3f * random.NextSingle()),
                Envelope = Envelope.Strike(0.004, 0.0003), Seed = (uint)random.Next(1, int.MaxValue),
            });
        }
        Boom(t, fuse, 1003);
        Synth.SoftClip(t.Buffer, 1.8f);
        t.Reverb(0.35, 0.15);
        return t.Finish(SoundNames.Powerup(1003), 0.85f);
    }

    private static SoundClip ColorCoder()
    {
        var t = new Take(1.1);
        var env = new Envelope(0.1, 1, 1, 0.3);
        // Frequency ratios of a major chord with its octave on top.
        var ratios = new[] { 1.0, 1.25, 1.5, 2.0 };
        for (var i = 0; i < ratios.Length; i++)
        {
            // The voices start slightly detuned, by 0.3% more for each, at 400, 501.5, 603.6 and
            // 807.2 Hz, and glide about two octaves up to a pure 1600, 2000, 2400 and 3200 Hz.
            // Tremolo rates of 14 to 17 keep them from pulsing in step.
            t.Play(new Note
            {
                Frequency = 400 * ratios[i] * (1 + (0.003 * i)), EndFrequency = 1600 * ratios[i], Length = 0.6, Gain = 0.25f,
                TremoloRate = 14 + i, TremoloDepth = 0.5, Envelope = env,
            });
        }
        // Eight bells climb over the glide, one every 70 ms: 79, 81, 83, 86, 88, 91, 93 and 95.
        for (var k = 0; k < 8; k++)
            t.Play(new Note { Start = 0.07 * k, Frequency = Synth.Hz(PentatonicStep(79, k)), Length = 0.15, FmRatio = 3.5, FmIndex = 0.8, Gain = 0.2f, Envelope = Envelope.Strike(0.2) });
        t.Reverb(0.4, 0.3);
        return t.Finish(SoundNames.Powerup(1004), 0.6f);
    }

    private static SoundClip Quake()
    {
        var t = new Take(1.4);
        var rumble = t.Layer();
        Synth.Play(rumble, t.Rate, new Note { Wave = Waveform.Noise, Length = 1.1, TremoloRate = 9, TremoloDepth = 0.6, Envelope = new Envelope(0.1, 1, 1, 0.4), Seed = 1005 });
        Synth.LowPass(rumble, t.Rate, 160);
        // A second pass of the same filter steepens the cut above 160 Hz. Little of the noise's
        // level survives the two, hence the gain of 2.5 in the mix.
        Synth.LowPass(rumble, t.Rate, 160);
        t.Mix(rumble, 2.5f);
        t.Play(new Note { Frequency = 48, EndFrequency = 38, Length = 1.1, VibratoRate = 3, VibratoDepth = 0.05, Gain = 0.35f, TremoloRate = 5, TremoloDepth = 0.5, Envelope = new Envelope(0.15, 1, 1, 0.4) });
        // Three jolts at uneven distances, 0.25 and 0.32 s, so that they do not fall into a beat.
        foreach (var at in new[] { 0.05, 0.3, 0.62 })
            t.Play(new Note { Start = at, Frequency = 90, EndFrequency = 50, Length = 0.15, Gain = 0.5f, Envelope = Envelope.Strike(0.2) });
        Synth.SoftClip(t.Buffer, 1.1f);
        return t.Finish(SoundNames.Powerup(1005), 0.7f);
    }

    private static SoundClip Dandelion()
    {
        var t = new Take(1.1);
        var air = t.Layer();
        Synth.Play(air, t.Rate, new Note { Wave = Waveform.Noise, Length = 0.8, TremoloRate = 16, TremoloDepth = 0.8, Envelope = new Envelope(0.1, 1, 1, 0.3), Seed = 1006 });
        Synth.BandPass(air, t.Rate, 2500, 4500, 4);
        t.Mix(air);
        // Nine faint notes alternate between 88 and 91, starting and ending on 88, the last at
        // 0.58 s while the air is still sounding.
        for (var i = 0; i < 9; i++)
            t.Play(new Note { Start = 0.1 + (0.06 * i), Frequency = Synth.Hz(i % 2 == 0 ? 88 : 91), Length = 0.05, Gain = 0.12f, Envelope = Envelope.Strike(0.08) });
        t.Reverb(0.4, 0.35);
        return t.Finish(SoundNames.Powerup(1006), 0.45f);
    }

    /// <summary>
    /// Two knocks 0.13 s apart, the second higher and a little quieter. Their pitches differ, and
    /// so does their contact noise.
    /// </summary>
    private static SoundClip Stick()
    {
        var t = new Take(0.5);
        Knock(t, 0, 700, 1f);
        Knock(t, 0.13, 940, 0.9f);
        t.Reverb(0.3, 0.1);
        return t.Finish(SoundNames.Powerup(1007), 0.6f);
    }

    private static SoundClip Storm()
    {
        var t = new Take(1.7);
        // The gust takes 0.3 s to swell, so it is near its full level when the crack comes at 0.4
        // s.
        var gust = t.Layer();
        Synth.Play(gust, t.Rate, new Note { Wave = Waveform.Noise, Length = 1.0, Envelope = new Envelope(0.3, 1, 1, 0.4), Seed = 1008 });
        Synth.BandPass(gust, t.Rate, 400, 1200, 1.2);
        t.Mix(gust, 0.9f);
        // The strike is staggered: a bright crack at 0.4 s, a duller burst at 0.41, a falling sub
        // tone at 0.42 and the rolling thunder from 0.45. Separate seeds keep the noises from
        // being copies of one another.
        t.Play(new Note { Wave = Waveform.Noise, Start = 0.4, Length = 0.05, Gain = 0.9f, Envelope = Envelope.Strike(0.06, 0.0005), Seed = 2008 });
        t.Play(new Note { Wave = Waveform.Noise, Start = 0.41, Length = 0.3, LowPass = 900, Gain = 1.5f, Envelope = new Envelope(0.01, 0.8, 0, 0.2), Seed = 3008 });
        var thunder = t.Layer();
        Synth.Play(thunder, t.Rate, new Note { Wave = Waveform.Noise, Start = 0.45, Length = 0.8, Envelope = new Envelope(0.02, 0.9, 0, 0.3), Seed = 4008 });
        Synth.LowPass(thunder, t.Rate, 120);
        Synth.LowPass(thunder, t.Rate, 120);
        // After two low-pass passes at 120 Hz little of the noise is left, so it takes a gain of 6
        // to bring the thunder forward; the soft clip below then rounds off the summed peaks.
        t.Mix(thunder, 6f);
        t.Play(new Note { Start = 0.42, Frequency = 60, EndFrequency = 40, Length = 0.3, Gain = 0.7f, Envelope = Envelope.Strike(0.4) });
        Synth.SoftClip(t.Buffer, 1.5f);
        t.Reverb(0.5, 0.25);
        return t.Finish(SoundNames.Powerup(1008), 0.85f);
    }

    private static SoundClip Lag()
    {
        var t = new Take(1.35);
        // The gaps widen from 0.22 to 0.26, 0.32 and 0.38 s, so the ticking seems to slow down.
        double[] times = [0, 0.22, 0.48, 0.8, 1.18];
        var pitch = 1800.0;
        for (var i = 0; i < times.Length; i++)
        {
            // Odd ticks sound at 0.72 of the pitch, as in tick and tock, while the pitch itself
            // falls 6% each time: about 1800, 1218, 1590, 1076 and 1405 Hz.
            Knock(t, times[i], i % 2 == 0 ? pitch : pitch * 0.72, 0.8f, 0.05);
            pitch *= 0.94;
        }
        t.Play(new Note { Frequency = 300, EndFrequency = 200, Length = 1.1, Gain = 0.12f, Envelope = new Envelope(0.3, 1, 1, 0.3) });
        return t.Finish(SoundNames.Powerup(1009), 0.5f);
    }

    private static SoundClip Avalanche()
    {
        var t = new Take(1.4);
        var random = new Random(1010);
        for (var i = 0; i < 40; i++)
        {
            // The exponent crowds the rocks towards the start. A draw of 0.5 lands at about 0.36
            // s, not at 0.55.
            var at = 1.1 * Math.Pow(random.NextDouble(), 1.6);
            // Later rocks are quieter: about 0.72 at 0.36 s. Since the start stays below 1.1 s,
            // the weight never falls below about 0.15, so no rock is silent or inverted.
            var weight = 1f - (float)(at / 1.3);
            t.Play(new Note
            {
                Wave = Waveform.Noise, Start = at, Length = 0.03, LowPass = 600 + (1000 * random.NextDouble()),
                Gain = weight * (0.5f + (0.6f * random.NextSingle())), Envelope = Envelope.Strike(0.03 + (0.04 * random.NextDouble()), 0.0008),
                Seed = (uint)random.Next(1, int.MaxValue),
            });
            // Each rock also gets a low thump between 70 and 180 Hz at the same moment. Its draw
            // comes from the same generator, so removing it would shift all the rocks after it.
            t.Play(new Note { Start = at, Frequency = 70 + (110 * random.NextDouble()), Length = 0.05, Gain = weight * 0.4f, Envelope = Envelope.Strike(0.06, 0.001) });
        }
        var rumble = t.Layer();
        Synth.Play(rumble, t.Rate, new Note { Wave = Waveform.Noise, Length = 1.0, Envelope = new Envelope(0.2, 1, 1, 0.3), Seed = 1010 });
        Synth.LowPass(rumble, t.Rate, 150);
        t.Mix(rumble, 1.5f);
        Synth.SoftClip(t.Buffer, 1.4f);
        return t.Finish(SoundNames.Powerup(1010), 0.8f);
    }

    private static SoundClip Frenzy()
    {
        var t = new Take(0.9);
        // Fourteen steps from 72 reach 103, since step 13 is two octaves plus 7. At 35 ms a note
        // the last one starts at 0.455 s; it alone is held for 0.25 s, with vibrato on the square.
        const int count = 14;
        for (var k = 0; k < count; k++)
        {
            var last = k == count - 1;
            var f = Synth.Hz(PentatonicStep(72, k));
            var length = last ? 0.25 : 0.03;
            t.Play(new Note { Wave = Waveform.Square, Start = 0.035 * k, Frequency = f, Length = length, LowPass = 5000, Gain = 0.3f, VibratoRate = last ? 7 : 0, VibratoDepth = last ? 0.006 : 0, Envelope = Envelope.Strike(last ? 0.4 : 0.08, 0.001) });
            t.Play(new Note { Start = 0.035 * k, Frequency = f, Length = length, FmRatio = 2, FmIndex = 1, Gain = 0.3f, Envelope = Envelope.Strike(last ? 0.5 : 0.1, 0.001) });
        }
        t.Reverb(0.3, 0.2);
        return t.Finish(SoundNames.Powerup(1011), 0.6f);
    }

    private static SoundClip WheelTick()
    {
        var t = new Take(0.05);
        t.Play(new Note { Frequency = 2000, EndFrequency = 1700, Length = 0.02, Envelope = Envelope.Strike(0.02, 0.0005) });
        t.Play(new Note { Wave = Waveform.Noise, Length = 0.003, HighPass = 4000, Gain = 0.4f, Envelope = Envelope.Strike(0.003, 0.0002) });
        return t.Finish(SoundNames.WheelTick, 0.35f);
    }

    private static SoundClip WheelWin()
    {
        var t = new Take(1.6);
        int[] rise = [72, 76, 79];
        for (var i = 0; i < rise.Length; i++)
        {
            t.Play(new Note { Wave = Waveform.Square, Start = 0.09 * i, Frequency = Synth.Hz(rise[i]), Length = 0.08, LowPass = 3000, Gain = 0.35f, Envelope = Envelope.Strike(0.2, 0.002) });
            t.Play(new Note { Start = 0.09 * i, Frequency = Synth.Hz(rise[i]), Length = 0.08, FmRatio = 1, FmIndex = 1.2, Gain = 0.5f, Envelope = Envelope.Strike(0.25, 0.002) });
        }
        var hold = new Envelope(0.01, 0.6, 0.5, 0.35);
        // The chord at 0.3 s takes up the last note of the rise, 79, and adds 84 and 88 above it.
        // The squares and the modulated tones share one envelope, so each pair sounds like a
        // single instrument.
        foreach (var midi in new[] { 79, 84, 88 })
        {
            t.Play(new Note { Wave = Waveform.Square, Start = 0.3, Frequency = Synth.Hz(midi), Length = 0.6, LowPass = 3000, Gain = 0.25f, VibratoRate = 5.5, VibratoDepth = 0.005, Envelope = hold });
            t.Play(new Note { Start = 0.3, Frequency = Synth.Hz(midi), Length = 0.6, FmRatio = 1, FmIndex = 1.2, Gain = 0.35f, Envelope = hold });
        }
        // Six sparkles are scattered between 0.3 and 1.1 s over the held chord. The draw of 0 to 4
        // steps keeps them between 96 and 105, within one octave. The start is drawn before the
        // pitch.
        var random = new Random(77);
        for (var i = 0; i < 6; i++)
            t.Play(new Note { Start = 0.3 + (0.8 * random.NextDouble()), Frequency = Synth.Hz(PentatonicStep(96, random.Next(5))), Length = 0.1, FmRatio = 3.5, FmIndex = 0.7, Gain = 0.15f, Envelope = Envelope.Strike(0.25) });
        t.Reverb(0.45, 0.3);
        return t.Finish(SoundNames.WheelWin, 0.7f);
    }

    private static SoundClip PopupOpen()
    {
        var t = new Take(0.35);
        var air = t.Layer();
        // The attack is as long as the note, 0.1 s, so the noise only swells and then fades, a
        // puff of air without a hard edge. The quiet tone rising an octave underneath gives it an
        // upward direction.
        Synth.Play(air, t.Rate, new Note { Wave = Waveform.Noise, Length = 0.1, Envelope = new Envelope(0.1, 1, 1, 0.12), Seed = 31 });
        Synth.BandPass(air, t.Rate, 500, 3000, 1.5);
        t.Mix(air);
        t.Play(new Note { Frequency = 600, EndFrequency = 1200, Length = 0.08, Gain = 0.1f, Envelope = new Envelope(0.05, 1, 1, 0.1) });
        return t.Finish(SoundNames.PopupOpen, 0.3f);
    }
}
