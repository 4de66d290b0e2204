using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine.Logging;
using Tessera.Engine.Services;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Plays the sound bank through raylib. Without an audio device it stays silent and never calls
/// raylib's audio again; until a bank is attached (its build runs in the background) effects are
/// dropped and music waits. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioService, IDisposable
{
    /// <summary>Copies of each effect that may sound at once; a fifth play cuts the oldest.</summary>
    internal const int VoicesPerClip = 4;

    private readonly Dictionary<string, VoicePool> _pools = new(StringComparer.Ordinal);
    private readonly List<MusicSource> _music = [];
    private bool _disposed;

    public const string SilentMessage = "No sound device was found; the game runs silently.";

    /// <param name="log">Where the one line about a missing sound device goes.</param>
    public RaylibAudio(ILogSink? log = null) : this(openDevice: true, log)
    {
    }

    /// <summary>With <paramref name="openDevice"/> false the service is silent from the start.</summary>
    internal RaylibAudio(bool openDevice, ILogSink? log = null)
    {
        if (!openDevice) return;
        // Without a device the sound library and the system's own report the failure in dozens of
        // lines; the player gets one. The level is the library's only, and this is the one moment
        // it could print anything worth the player's attention about sound.
        QuietSystemSound();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
            IsDeviceReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsDeviceReady = false;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!IsDeviceReady) log?.Write(LogLevel.Information, SilentMessage);
    }

    /// <summary>
    /// ALSA writes its complaints straight to the standard error unless given a handler of its own;
    /// this one drops them. Where ALSA is not installed there is nothing to quiet.
    /// </summary>
    private static void QuietSystemSound()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&IgnoreAlsaError);
        // The library stays loaded: the sound library opens the same one, and the handler lives in it.
    }

    // The handler is variadic in C; the extra arguments are simply not read.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    public bool IsDeviceReady { get; }
    public SoundBank? Bank { get; private set; }

    /// <summary>Hands over the finished bank; effects become audible and waiting music starts on the next update.</summary>
    public void Attach(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (_disposed) return;
        if (IsDeviceReady)
        {
            UnloadEffects();
            foreach (var music in _music) music.Unload();
            foreach (var clip in bank.Clips)
                if (clip.Name != SoundBank.MainMusic) _pools[clip.Name] = VoicePool.Load(clip);
        }
        Bank = bank;
        Update();
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsDeviceReady || _disposed) return;
        if (!(volumeScale > 0f)) return;
        if (_pools.TryGetValue(clip.Name, out var pool)) pool.Play(Math.Min(volumeScale, 1f));
    }

    public IMusicSource CreateMusicSource()
    {
        var source = new MusicSource(this);
        if (!_disposed) _music.Add(source);
        return source;
    }

    /// <summary>Once a frame: feeds the music streams and starts music whose data has arrived.</summary>
    public void Update()
    {
        if (!IsDeviceReady || _disposed) return;
        foreach (var music in _music) music.Update();
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (IsDeviceReady)
        {
            foreach (var music in _music) music.Unload();
            UnloadEffects();
            Raylib.CloseAudioDevice();
        }
        _music.Clear();
        _disposed = true;
    }

    private bool CanStream => IsDeviceReady && !_disposed;

    private void UnloadEffects()
    {
        foreach (var pool in _pools.Values) pool.Unload();
        _pools.Clear();
    }

    private static Wave WaveOf(short* samples, SoundClip clip) => new()
    {
        SampleCount = (uint)clip.Samples.Length,
        SampleRate = (uint)clip.SampleRate,
        SampleSize = 16,
        Channels = 1,
        Data = samples,
    };

    /// <summary>One loaded sound and aliases sharing its samples, played round-robin.</summary>
    private sealed class VoicePool
    {
        private readonly Sound[] _voices;
        private int _next;

        private VoicePool(Sound[] voices) => _voices = voices;

        public static VoicePool Load(SoundClip clip)
        {
            Sound source;
            fixed (short* samples = clip.Samples) source = Raylib.LoadSoundFromWave(WaveOf(samples, clip));
            var voices = new Sound[VoicesPerClip];
            voices[0] = source;
            for (var i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(source);
            return new VoicePool(voices);
        }

        public void Play(float volume)
        {
            // A free voice if there is one, otherwise the one started longest ago.
            var voice = _next;
            for (var i = 0; i < _voices.Length; i++)
            {
                var candidate = (_next + i) % _voices.Length;
                if (!Raylib.IsSoundPlaying(_voices[candidate]))
                {
                    voice = candidate;
                    break;
                }
            }
            _next = (voice + 1) % _voices.Length;
            Raylib.SetSoundVolume(_voices[voice], volume);
            Raylib.PlaySound(_voices[voice]);
        }

        public void Unload()
        {
            for (var i = 1; i < _voices.Length; i++) Raylib.UnloadSoundAlias(_voices[i]);
            Raylib.UnloadSound(_voices[0]);
        }
    }

    private enum MusicState { Stopped, Playing, Paused }

    /// <summary>
    /// Keeps the state the game asked for even while there is nothing to play, so the game sees the
    /// same behaviour with or without sound, and the stream catches up once its data exists.
    /// </summary>
    private sealed class MusicSource(RaylibAudio owner) : IMusicSource
    {
        private MusicState _state;
        private AudioClip? _clip;
        private bool _loop = true;
        private Music _stream;
        private bool _loaded;
        private string? _failedClip;

        // raylib reads a WAV stream straight from the memory it was given, so the file stays in native
        // memory, where the collector cannot move it, for as long as the stream lives.
        private byte* _file;

        public AudioClip? Clip
        {
            get => _clip;
            set
            {
                if (_clip?.Name == value?.Name)
                {
                    _clip = value;
                    return;
                }
                _clip = value;
                Unload();
                Update();
            }
        }

        public bool Loop
        {
            get => _loop;
            set
            {
                _loop = value;
                if (_loaded) _stream.Looping = value;
            }
        }

        public bool IsPlaying => _state == MusicState.Playing;

        public void Play()
        {
            if (_state == MusicState.Playing) return;
            var wasPaused = _state == MusicState.Paused;
            _state = MusicState.Playing;
            if (!_loaded)
            {
                Update();
                return;
            }
            if (wasPaused) Raylib.ResumeMusicStream(_stream);
            else Raylib.PlayMusicStream(_stream);
        }

        public void Pause()
        {
            if (_state != MusicState.Playing) return;
            _state = MusicState.Paused;
            if (_loaded) Raylib.PauseMusicStream(_stream);
        }

        public void Stop()
        {
            _state = MusicState.Stopped;
            if (_loaded) Raylib.StopMusicStream(_stream);
        }

        public void Update()
        {
            if (!owner.CanStream || _state != MusicState.Playing) return;
            if (!_loaded)
            {
                if (!TryLoad()) return;
                Raylib.PlayMusicStream(_stream);
            }
            Raylib.UpdateMusicStream(_stream);
            // A stream that is not looped stops by itself at its end.
            if (!Raylib.IsMusicStreamPlaying(_stream)) _state = MusicState.Stopped;
        }

        public void Unload()
        {
            if (_loaded)
            {
                Raylib.UnloadMusicStream(_stream);
                _loaded = false;
                _stream = default;
            }
            if (_file != null)
            {
                NativeMemory.Free(_file);
                _file = null;
            }
        }

        private bool TryLoad()
        {
            var name = _clip?.Name;
            if (name == null || name == _failedClip || owner.Bank is not { } bank || !bank.TryGet(name, out var clip)) return false;
            var size = WavEncoder.SizeOf(clip.Samples.Length);
            _file = (byte*)NativeMemory.Alloc((nuint)size);
            WavEncoder.Write(new Span<byte>(_file, size), clip.Samples, clip.SampleRate);
            fixed (byte* type = ".wav\0"u8) _stream = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _file, size);
            if (!Raylib.IsMusicValid(_stream))
            {
                // Not retried every frame: the same data would fail the same way.
                _failedClip = name;
                NativeMemory.Free(_file);
                _file = null;
                _stream = default;
                return false;
            }
            _stream.Looping = _loop;
            _loaded = true;
            return true;
        }
    }
}
