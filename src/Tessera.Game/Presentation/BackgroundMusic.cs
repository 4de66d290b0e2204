using Tessera.Engine.Services;
using Tessera.Game.Content;
using Tessera.Game.Core;

namespace Tessera.Game.Presentation;

/// <summary>The looping background music; starts a second after the program and follows the
/// music switch.</summary>
public sealed class BackgroundMusic : Singleton<BackgroundMusic>
{
    public const float StartDelay = 1f;
    private const string StartCall = nameof(StartBGMusic);

    private AudioManager? _subscribedTo;

    public AudioClip BGMusicMain = new(SoundNames.MainMusic);
    public IMusicSource? CurrentAudioSource;

    protected override void OnAwake()
    {
        if (CurrentAudioSource == null)
        {
            // NOTE: the source comes loaded with the main music, as a source set up in a scene
            // would; a game started with music off then plays it once music is switched on.
            CurrentAudioSource = World.Audio.CreateMusicSource();
            CurrentAudioSource.Clip = BGMusicMain;
            CurrentAudioSource.Loop = true;
        }
        Invoke(StartCall, StartBGMusic, StartDelay);
    }

    protected override void OnEnable()
    {
        _subscribedTo = WorldManagers.Of<AudioManager>(World);
        _subscribedTo.MusicStatusChanged += OnMusicStatusChanged;
    }

    protected override void OnDisable()
    {
        if (_subscribedTo != null) _subscribedTo.MusicStatusChanged -= OnMusicStatusChanged;
        _subscribedTo = null;
    }

    public void StartBGMusic()
    {
        var source = CurrentAudioSource;
        if (source == null || !WorldManagers.Of<AudioManager>(World).isMusicEnabled || source.IsPlaying) return;
        source.Clip = BGMusicMain;
        source.Loop = true;
        source.Play();
    }

    public void PauseBGMusic()
    {
        if (CurrentAudioSource is { IsPlaying: true } source) source.Pause();
    }

    public void ResumeBGMusic()
    {
        if (CurrentAudioSource is { IsPlaying: false } source) source.Play();
    }

    private void OnMusicStatusChanged(bool isOn)
    {
        if (isOn) ResumeBGMusic();
        else PauseBGMusic();
    }
}
