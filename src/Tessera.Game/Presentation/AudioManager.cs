using Tessera.Engine.Services;
using Tessera.Game.Content;
using Tessera.Game.Core;

namespace Tessera.Game.Presentation;

/// <summary>Holds the sound and music switches and plays every one-shot sound of the game.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>NOTE: both keys store the inverse of their names: 0 (or absent) is on, 1 is off.</summary>
    public const string PrefsIsSoundEnabled = PreferenceKeys.IsSoundEnabled;
    public const string PrefsIsMusicEnabled = PreferenceKeys.IsMusicEnabled;

    /// <summary>The volume scale of the game's own sounds (placing, clearing, coins …).</summary>
    public const float GameSoundVolume = 0.75f;

    private event Action<bool>? _soundChanged;
    private event Action<bool>? _musicChanged;

    public AudioClip? cancelSound = new(SoundNames.Cancel);
    public AudioClip? clickSound = new(SoundNames.Click);
    public AudioClip? gameOverSound = new(SoundNames.GameOver);
    public bool isMusicEnabled = true;
    public bool isSoundEnabled = true;

    /// <summary>Plays all one-shot sounds: the world's audio service.</summary>
    public IAudioService audioSource => World.Audio;

    /// <summary>Raised with the new sound switch (of the current world's manager).</summary>
    public static event Action<bool>? OnSoundStatusChangedEvent
    {
        add => Instance._soundChanged += value;
        remove
        {
            if (InstanceOrNull is { } manager) manager._soundChanged -= value;
        }
    }

    /// <summary>Raised with the new music switch (of the current world's manager).</summary>
    public static event Action<bool>? OnMusicStatusChangedEvent
    {
        add => Instance._musicChanged += value;
        remove
        {
            if (InstanceOrNull is { } manager) manager._musicChanged -= value;
        }
    }

    public event Action<bool>? SoundStatusChanged
    {
        add => _soundChanged += value;
        remove => _soundChanged -= value;
    }

    public event Action<bool>? MusicStatusChanged
    {
        add => _musicChanged += value;
        remove => _musicChanged -= value;
    }

    protected override void OnEnable() => initAudioStatus();

    public void initAudioStatus()
    {
        var prefs = World.Preferences;
        isSoundEnabled = prefs.GetInt(PrefsIsSoundEnabled, 0) == 0;
        isMusicEnabled = prefs.GetInt(PrefsIsMusicEnabled, 0) == 0;
        // A switch that is on needs no news: everything starts as if it were.
        if (!isSoundEnabled) _soundChanged?.Invoke(false);
        if (!isMusicEnabled) _musicChanged?.Invoke(false);
    }

    public void ToggleSoundStatus()
    {
        var wasOn = isSoundEnabled;
        isSoundEnabled = !wasOn;
        World.Preferences.SetInt(PrefsIsSoundEnabled, wasOn ? 1 : 0);
        _soundChanged?.Invoke(isSoundEnabled);
    }

    public void ToggleMusicStatus()
    {
        var wasOn = isMusicEnabled;
        isMusicEnabled = !wasOn;
        World.Preferences.SetInt(PrefsIsMusicEnabled, wasOn ? 1 : 0);
        _musicChanged?.Invoke(isMusicEnabled);
    }

    public void PlayButtonClickSound()
    {
        if (isSoundEnabled && clickSound != null) audioSource.PlayOneShot(clickSound, 1f);
    }

    /// <summary>The refusal sound, such as for a powerup that cannot be bought.</summary>
    public void PlayButtonCancelSound()
    {
        if (isSoundEnabled && cancelSound != null) audioSource.PlayOneShot(cancelSound, 1f);
    }

    public void PlayGameOverSound()
    {
        if (isSoundEnabled && gameOverSound != null) audioSource.PlayOneShot(gameOverSound, 1f);
    }

    /// <summary>Plays a clip once if sound is on; the game's own sounds use <see cref="GameSoundVolume"/>.</summary>
    public void PlaySound(AudioClip? clip, float volumeScale = GameSoundVolume)
    {
        if (isSoundEnabled && clip != null) audioSource.PlayOneShot(clip, volumeScale);
    }
}
