namespace Tessera.Desktop.Audio;

/// <summary>
/// Mixes the effects and the music, as the bank holds them (16-bit mono), into one 16-bit mono
/// signal at the effects' rate. The device gets a single stream instead of a float stereo copy of
/// every effect at its own rate, which cost four times the bank's memory. No device needed: the
/// caller decides where the samples go. One thread only.
/// </summary>
internal sealed class SoundMixer
{
    /// <summary>Voices of effects that may sound at once; one more cuts the one started longest ago.</summary>
    public const int DefaultMaxVoices = 16;

    /// <summary>Copies of one effect that may sound at once; a fifth play cuts the oldest of them.</summary>
    public const int DefaultVoicesPerClip = 4;

    private readonly Voice[] _voices;
    private readonly int _voicesPerClip;
    private readonly List<MixerTrack> _tracks = [];
    private float[] _bus = [];

    // What a clip kept in a file is read into, a piece at a time: about a buffer's worth of the device.
    private readonly short[] _scratch = new short[2048];
    private long _plays;

    public SoundMixer(int rate = SoundBank.EffectSampleRate, int maxVoices = DefaultMaxVoices, int voicesPerClip = DefaultVoicesPerClip)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxVoices);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voicesPerClip);
        Rate = rate;
        _voices = new Voice[maxVoices];
        _voicesPerClip = voicesPerClip;
    }

    public int Rate { get; }

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
                if (v.Clip != null) n++;
            return n;
        }
    }

    /// <summary>Nothing sounds: no effect under way and no track playing.</summary>
    public bool IsQuiet
    {
        get
        {
            if (ActiveVoices > 0) return false;
            foreach (var t in _tracks)
                if (t.IsPlaying && t.Clip != null) return false;
            return true;
        }
    }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0 to 1, a linear gain).</summary>
    public void Play(SoundClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(volume > 0f)) return;
        _voices[PickVoice(clip)] = new Voice(clip, Math.Min(volume, 1f), _plays++, Step(clip));
    }

    /// <summary>A music part mixed in with the effects until it is removed.</summary>
    public MixerTrack AddTrack()
    {
        var track = new MixerTrack();
        _tracks.Add(track);
        return track;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples, moving every voice and track on.</summary>
    public void Mix(Span<short> output)
    {
        if (_bus.Length < output.Length) _bus = new float[output.Length];
        var bus = _bus.AsSpan(0, output.Length);
        bus.Clear();
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var voice = ref _voices[i];
            if (voice.Clip == null) continue;
            voice.Position = Render(bus, voice.Clip, voice.Position, voice.Step, voice.Volume, loop: false, out var ended);
            if (ended) voice = default;
        }
        foreach (var track in _tracks)
        {
            if (!track.IsPlaying || track.Clip is not { } clip) continue;
            track.Position = Render(bus, clip, track.Position, Step(clip), 1f, track.Loop, out var ended);
            if (ended) track.Finish();
        }
        // A hard limit at full scale, as a device does with float samples past ±1.
        for (var i = 0; i < bus.Length; i++)
            output[i] = (short)Math.Clamp(MathF.Round(bus[i]), short.MinValue, short.MaxValue);
    }

    /// <summary>Source samples per output sample, in 32.32 fixed point.</summary>
    private long Step(SoundClip clip) => ((long)clip.SampleRate << 32) / Rate;

    /// <summary>A free voice if there is one; else the oldest copy of the same clip once it has its share; else the oldest of all.</summary>
    private int PickVoice(SoundClip clip)
    {
        int free = -1, oldest = 0, oldestSame = -1, same = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (v.Clip == null)
            {
                if (free < 0) free = i;
                continue;
            }
            if (v.Started < _voices[oldest].Started || _voices[oldest].Clip == null) oldest = i;
            if (v.Clip.Name != clip.Name) continue;
            same++;
            if (oldestSame < 0 || v.Started < _voices[oldestSame].Started) oldestSame = i;
        }
        if (same >= _voicesPerClip) return oldestSame;
        return free >= 0 ? free : oldest;
    }

    /// <summary>
    /// Adds the samples from <paramref name="position"/> (32.32 fixed point) on, linearly interpolated
    /// where the clip's rate differs from the mixer's, and returns where it got to. A clip in memory
    /// is read where it lies; one in a file a piece at a time, through the scratch buffer.
    /// </summary>
    private long Render(Span<float> bus, SoundClip clip, long position, long step, float gain, bool loop, out bool ended)
    {
        ended = false;
        long length = clip.Length;
        if (length == 0)
        {
            ended = true;
            return 0;
        }
        var scratch = _scratch.AsSpan();
        if (step == 1L << 32)
        {
            // The effects' own rate: a straight copy with gain.
            var at = (int)(position >> 32);
            var written = 0;
            while (written < bus.Length)
            {
                var samples = clip.Read(at, bus.Length - written, scratch);
                var n = samples.Length;
                for (var i = 0; i < n; i++) bus[written + i] += samples[i] * gain;
                written += n;
                at += n;
                if (at < length) continue;
                if (!loop)
                {
                    ended = true;
                    break;
                }
                at = 0;
            }
            return (long)at << 32;
        }
        // The samples from `from` on; each step needs its own and the next.
        ReadOnlySpan<short> window = default;
        long from = 0;
        Span<short> first = stackalloc short[1];
        var haveFirst = false;
        for (var i = 0; i < bus.Length; i++)
        {
            var index = position >> 32;
            if (index >= length)
            {
                if (!loop)
                {
                    ended = true;
                    break;
                }
                position -= length << 32;
                index -= length;
            }
            if (index < from || Math.Min(index + 2, length) > from + window.Length)
            {
                from = index;
                window = clip.Read((int)index, (int)(length - index), scratch);
            }
            var sample = window[(int)(index - from)];
            int next;
            if (index + 1 < length) next = window[(int)(index + 1 - from)];
            else if (loop)
            {
                if (!haveFirst) first[0] = clip.Read(0, 1, first)[0];
                haveFirst = true;
                next = first[0];
            }
            else next = 0;
            var frac = (position & 0xFFFFFFFFL) * (1f / 4294967296f);
            bus[i] += (sample + ((next - sample) * frac)) * gain;
            position += step;
        }
        return position;
    }

    private record struct Voice(SoundClip? Clip, float Volume, long Started, long Step)
    {
        public long Position;
    }
}

/// <summary>A music part in a <see cref="SoundMixer"/>: a clip, where it is, and whether it plays.</summary>
internal sealed class MixerTrack
{
    private SoundClip? _clip;

    /// <summary>A new clip starts from its beginning.</summary>
    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            Position = 0;
            Ended = false;
        }
    }

    public bool Loop { get; set; } = true;
    public bool IsPlaying { get; private set; }

    /// <summary>A track that is not looped ran off its end (and stopped there).</summary>
    public bool Ended { get; private set; }

    internal long Position { get; set; }

    public void Play()
    {
        if (Ended) Position = 0;
        Ended = false;
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
        Ended = false;
    }

    internal void Finish()
    {
        IsPlaying = false;
        Position = 0;
        Ended = true;
    }
}
