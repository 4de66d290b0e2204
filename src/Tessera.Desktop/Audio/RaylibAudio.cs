using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine.Logging;
using Tessera.Engine.Services;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Plays the sound bank through raylib: every effect and the music are mixed by a
/// <see cref="SoundMixer"/> into one audio stream, fed once a frame. Without an audio device it
/// stays silent and never calls raylib's audio again; until a bank is attached (its build runs in
/// the background) effects are dropped and music waits. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioService, IDisposable
{
    /// <summary>
    /// Samples per half of the stream's double buffer: 1/30 s, as raylib's own streams use. An effect
    /// starts within two of them (under 70 ms) and a frame may take up to one without a gap.
    /// </summary>
    internal const int BufferFrames = SoundBank.EffectSampleRate / 30;

    private readonly SoundMixer _mixer = new();
    private readonly List<MusicSource> _music = [];
    private readonly short[] _buffer = new short[BufferFrames];
    private AudioStream _stream;
    private bool _streaming;
    private int _quietBuffers;
    private bool _disposed;
    private bool _opened;
    private bool _ownsBank;
    private Func<SoundBank>? _bankSource;
    private Task<SoundBank>? _bankTask;

    public const string SilentMessage = "No sound device was found; the game runs silently.";

    /// <param name="log">Where the one line about a missing sound device goes.</param>
    public RaylibAudio(ILogSink? log = null) : this(openDevice: true, log)
    {
    }

    /// <summary>
    /// With <paramref name="openDevice"/> false the service is silent until <see cref="OpenDevice"/>,
    /// so the game can be built while the device is still being opened.
    /// </summary>
    internal RaylibAudio(bool openDevice, ILogSink? log = null)
    {
        if (openDevice) OpenDevice(log);
    }

    /// <summary>Opens the sound device, once; before that the service is silent. May run on a worker, before the service is used.</summary>
    public void OpenDevice(ILogSink? log = null)
    {
        if (_opened || _disposed) return;
        _opened = true;
        // Without a device the sound library and the system's own report the failure in dozens of
        // lines; the player gets one. The level is the library's only, and this is the one moment
        // it could print anything worth the player's attention about sound.
        QuietSystemSound();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                _stream = Raylib.LoadAudioStream(SoundBank.EffectSampleRate, 16, 1);
                IsDeviceReady = Raylib.IsAudioStreamValid(_stream);
                if (!IsDeviceReady) Raylib.CloseAudioDevice();
            }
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

    public bool IsDeviceReady { get; private set; }
    public SoundBank? Bank { get; private set; }

    /// <summary>
    /// Has the bank made or read on a worker, from the first <see cref="Update"/> on: by then the
    /// start-up's own peak of memory has passed, so the bank adds to what the game holds while it
    /// runs rather than to that peak. Attached on the update after it is ready; only for a device
    /// that plays it.
    /// </summary>
    public void LoadBankInBackground(Func<SoundBank> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (CanStream && Bank == null && _bankTask == null) _bankSource = source;
    }

    /// <summary>Hands over the finished bank; effects become audible and waiting music starts on the next update.</summary>
    public void Attach(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (_disposed) return;
        Bank = bank;
        foreach (var music in _music) music.Reload();
        Update();
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanStream || !(volumeScale > 0f)) return;
        if (Bank != null && clip.Name != SoundBank.MainMusic && Bank.TryGet(clip.Name, out var sound)) _mixer.Play(sound, volumeScale);
    }

    public IMusicSource CreateMusicSource()
    {
        var source = new MusicSource(this, _mixer.AddTrack());
        if (!_disposed) _music.Add(source);
        return source;
    }

    /// <summary>
    /// Once a frame: starts music whose data has arrived and mixes whatever half of the stream the
    /// device has finished with. With nothing to play the stream stops, so a quiet game costs nothing.
    /// </summary>
    public void Update()
    {
        if (!CanStream) return;
        if (_bankSource != null || _bankTask != null) TakeBank();
        foreach (var music in _music) music.Update();
        if (!_streaming)
        {
            if (_mixer.IsQuiet) return;
            _quietBuffers = 0;
        }
        // Both halves are free after a stop, so a fresh start fills both before it plays.
        for (var half = 0; half < 2 && Raylib.IsAudioStreamProcessed(_stream); half++)
        {
            var quiet = _mixer.IsQuiet;
            _mixer.Mix(_buffer);
            fixed (short* samples = _buffer) Raylib.UpdateAudioStream(_stream, samples, _buffer.Length);
            _quietBuffers = quiet ? _quietBuffers + 1 : 0;
        }
        if (!_streaming)
        {
            Raylib.PlayAudioStream(_stream);
            _streaming = true;
        }
        else if (_quietBuffers >= 2)
        {
            // Both halves hold silence by now: nothing audible is cut.
            Raylib.StopAudioStream(_stream);
            _streaming = false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (IsDeviceReady)
        {
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
        _music.Clear();
        // A bank read from the cache holds its file open; one handed in by Attach is the caller's.
        if (_ownsBank) Bank?.Dispose();
        _disposed = true;
    }

    private bool CanStream => IsDeviceReady && !_disposed;

    private void TakeBank()
    {
        if (_bankSource is { } source)
        {
            _bankSource = null;
            _bankTask = Task.Run(source);
            return;
        }
        if (_bankTask is not { IsCompleted: true } done) return;
        _bankTask = null;
        // A bank that cannot be had leaves the game silent, as without a device.
        if (!done.IsCompletedSuccessfully) return;
        Attach(done.Result);
        _ownsBank = true;
    }

    private enum MusicState { Stopped, Playing, Paused }

    /// <summary>
    /// Keeps the state the game asked for even while there is nothing to play, so the game sees the
    /// same behaviour with or without sound, and the track catches up once its data exists.
    /// </summary>
    private sealed class MusicSource(RaylibAudio owner, MixerTrack track) : IMusicSource
    {
        private MusicState _state;
        private AudioClip? _clip;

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
                Reload();
            }
        }

        public bool Loop
        {
            get => track.Loop;
            set => track.Loop = value;
        }

        public bool IsPlaying => _state == MusicState.Playing;

        public void Play()
        {
            _state = MusicState.Playing;
            track.Play();
        }

        public void Pause()
        {
            if (_state != MusicState.Playing) return;
            _state = MusicState.Paused;
            track.Pause();
        }

        public void Stop()
        {
            _state = MusicState.Stopped;
            track.Stop();
        }

        /// <summary>Finds the clip again in the bank (a new bank, a new name); it starts from its beginning.</summary>
        public void Reload()
        {
            track.Clip = _clip?.Name is { } name && owner.Bank is { } bank && bank.TryGet(name, out var clip) ? clip : null;
            if (_state == MusicState.Playing) track.Play();
        }

        public void Update()
        {
            // A track that is not looped stops by itself at its end.
            if (_state == MusicState.Playing && track.Ended) _state = MusicState.Stopped;
        }
    }
}
