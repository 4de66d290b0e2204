using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Tessera.Game.Content;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Every sound of the game by name. Pure computation, safe to build on a worker thread. A bank
/// read from the cache plays from its file, which it holds open until disposed.
/// </summary>
public sealed class SoundBank : IDisposable
{
    public const int EffectSampleRate = 44100;

    /// <summary>The music is soft and low-passed by nature, so half the rate loses nothing audible and halves its cost.</summary>
    public const int MusicSampleRate = 22050;

    public const string MainMusic = SoundNames.MainMusic;

    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly SampleFile? _file;

    public SoundBank(IEnumerable<SoundClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips)
            if (!_clips.TryAdd(clip.Name, clip))
                throw new ArgumentException($"Two clips are named \"{clip.Name}\".", nameof(clips));
    }

    /// <summary>Clips that read from <paramref name="file"/>, which the bank closes when disposed.</summary>
    internal SoundBank(IEnumerable<SoundClip> clips, SampleFile file) : this(clips) => _file = file;

    /// <summary>Synthesizes all effects and the music.</summary>
    public static SoundBank Build()
    {
        var bank = new SoundBank([.. SoundEffects.All(), MusicTheme.Compose()]);
        // The working buffers are done with: a game has no use for them after start.
        Take.StartNewPool();
        return bank;
    }

    public int Count => _clips.Count;
    public IEnumerable<string> Names => _clips.Keys;
    public IEnumerable<SoundClip> Clips => _clips.Values;

    public SoundClip this[string name] => _clips[name];

    public bool TryGet(string name, [NotNullWhen(true)] out SoundClip? clip) => _clips.TryGetValue(name, out clip);

    /// <summary>Closes the file a cached bank plays from; its clips play silence after.</summary>
    public void Dispose() => _file?.Dispose();
}

/// <summary>A clip being made: a float buffer at a rate, mastered into a <see cref="SoundClip"/> at the end.</summary>
/// <remarks>
/// PERF: the buffers come from a pool and go back when the clip is finished, so the whole set of
/// effects runs in the same few warm arrays; fresh memory costs a page fault per 4 KB, which added up
/// to more than the synthesis itself. The pool is the game's own, not the shared one, so that
/// it can be let go once every sound is made instead of holding its megabytes for good.
/// </remarks>
internal sealed class Take
{
    private static ArrayPool<float> s_pool = NewPool();

    private readonly ArrayPool<float> _pool = s_pool;

    /// <summary>−60 dBFS: below this a tail is lost under anything else, and every second kept costs the device a third of a megabyte.</summary>
    private const float SilenceFloor = 0.001f;

    private readonly float[] _buffer;
    private readonly int _length;
    private readonly List<float[]> _layers = [];

    public Take(double seconds, int rate = SoundBank.EffectSampleRate)
    {
        Rate = rate;
        _length = Math.Max(1, (int)Math.Ceiling(seconds * rate));
        _buffer = Rent(_length);
    }

    public int Rate { get; }
    public Span<float> Buffer => _buffer.AsSpan(0, _length);

    public void Play(Note note) => Synth.Play(Buffer, Rate, note);

    /// <summary>An empty buffer of the same length, for a part that gets its own filtering before the mix.</summary>
    public Span<float> Layer()
    {
        var layer = Rent(_length);
        _layers.Add(layer);
        return layer.AsSpan(0, _length);
    }

    public void Mix(ReadOnlySpan<float> layer, float gain = 1f) => Synth.Mix(Buffer, layer, gain);

    public void Reverb(double size, double wet, double damping = 0.4) =>
        new Reverb(Rate, size, damping, (float)wet).Process(Buffer);

    public SoundClip Finish(string name, float peak)
    {
        var buffer = Buffer;
        Synth.Normalize(buffer, peak);
        var length = Math.Min(buffer.Length, Synth.AudibleLength(buffer, SilenceFloor) + (Rate / 500));
        var kept = buffer[..Math.Max(1, length)];
        Synth.FadeEdges(kept, 16, Math.Min(kept.Length / 4, Rate / 100));
        var clip = new SoundClip(name, Synth.ToPcm16(kept), Rate);
        _pool.Return(_buffer);
        foreach (var layer in _layers) _pool.Return(layer);
        _layers.Clear();
        return clip;
    }

    /// <summary>Lets go of the pooled buffers; takes already under way return theirs to the old pool.</summary>
    public static void StartNewPool() => s_pool = NewPool();

    // Large enough for the longest effect; the pool keeps a few arrays of each size.
    private static ArrayPool<float> NewPool() => ArrayPool<float>.Create(maxArrayLength: 1 << 20, maxArraysPerBucket: 4);

    private float[] Rent(int length)
    {
        var array = _pool.Rent(length);
        Array.Clear(array, 0, length);
        return array;
    }
}
