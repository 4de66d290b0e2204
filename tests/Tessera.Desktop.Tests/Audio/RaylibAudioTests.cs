/*
 * Checks the audio service through its public calls, in the order a game makes them: create a
 * music source, set and play a clip, attach the bank, then update each frame. Two tests keep the
 * device closed, so their results do not depend on the machine, and the last opens the real one.
 * They look at the state the service reports and at calls being accepted, not at samples. Each
 * test makes its own service and a small bank.
 */
using Tessera.Desktop.Audio;
using Tessera.Engine.Services;

namespace Tessera.Desktop.Tests.Audio;

public sealed class RaylibAudioTests
{
    private static readonly AudioClip Music = new("music-main");

    /// <summary>
    /// The names must match the clips the tests ask for: the service is given only an AudioClip's
    /// name and finds the samples in the bank.
    /// </summary>
    private static SoundBank SmallBank() => new(
    [
        new SoundClip("click", [0, 900, -900, 400, 0], SoundBank.EffectSampleRate),
        new SoundClip("music-main", [.. Enumerable.Range(0, 2205).Select(i => (short)(3000 * Math.Sin(i * 0.1)))], SoundBank.MusicSampleRate),
    ]);

    [Fact]
    public void Music_keeps_the_state_the_game_asked_for_before_and_after_the_sounds_arrive()
    {
        using var audio = new RaylibAudio(openDevice: false);
        var music = audio.CreateMusicSource();
        Assert.False(music.IsPlaying);
        Assert.True(music.Loop);

        music.Clip = Music;
        music.Play();
        Assert.True(music.IsPlaying);
        // This update runs while music is playing but no bank is attached, so there are no samples
        // for it yet.
        audio.Update();
        audio.Attach(SmallBank());
        audio.Update();
        Assert.True(music.IsPlaying);

        music.Pause();
        Assert.False(music.IsPlaying);
        music.Play();
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Same(Music, music.Clip);
    }

    [Fact]
    public void Without_a_device_everything_is_accepted_and_nothing_sounds()
    {
        using var audio = new RaylibAudio(openDevice: false);
        Assert.False(audio.IsDeviceReady);
        audio.PlayOneShot(new AudioClip("click"), 1f);
        audio.Attach(SmallBank());
        audio.PlayOneShot(new AudioClip("click"), 1f);
        audio.PlayOneShot(new AudioClip("no-such-sound"), 1f);
        audio.PlayOneShot(new AudioClip("click"), float.NaN);
        Assert.NotNull(audio.Bank);
    }

    /// <summary>
    /// Opens whatever device the machine has; on one without sound (CI) raylib reports it not ready
    /// and the service must carry on silently. Where there is a device this plays one tiny click.
    /// </summary>
    [Fact]
    public void Opening_the_real_device_never_throws_whether_or_not_there_is_one()
    {
        // No using here, because the test disposes the service itself, twice, and goes on calling
        // it afterwards.
        var audio = new RaylibAudio();
        var music = audio.CreateMusicSource();
        music.Clip = Music;
        music.Play();
        audio.Attach(SmallBank());
        audio.PlayOneShot(new AudioClip("click"), 0.05f);
        audio.PlayOneShot(new AudioClip("no-such-sound"), 1f);
        for (var i = 0; i < 3; i++) audio.Update();
        // Holds with or without a device: IsPlaying reports what was asked for, not what can be
        // heard.
        Assert.True(music.IsPlaying);
        music.Pause();
        audio.Dispose();
        audio.Dispose();

        // After disposal calls are still safe.
        music.Play();
        audio.PlayOneShot(new AudioClip("click"), 1f);
        audio.Update();
    }
}
