/*
 * Checks the sound and music switches of AudioManager, from the stored value through the events to
 * what is really played. A PresentationWorld supplies the manager and an audio backend that
 * records sounds and sources, and its clock moves only when a test advances it. Two worlds built
 * on the same MemoryPreferences stand for a restart. The stored values are inverted, 1 for off and
 * 0 for on, which has to be kept in mind wherever a test writes a preference directly.
 */
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Presentation;
using Tessera.Game.Screens;

namespace Tessera.Game.Tests.Presentation;

public sealed class AudioTests
{
    private static (Button Button, Image Icon) SoundToggle(PresentationWorld w)
    {
        var node = new Node(w.World, "Toggle");
        var button = node.AddComponent<Button>();
        var icon = node.AddChild("Icon").AddComponent<Image>();
        var sound = node.AddComponent<SoundButton>();
        sound.btnSound = button;
        sound.btnSoundImage = icon;
        sound.soundOnSprite = "sound-on";
        sound.soundOffSprite = "sound-off";
        // The node joins the screen only after its fields are set, because the component shows its
        // state from them as soon as it is live: the icon is checked with no time step in between.
        node.SetParent(w.Screen("Settings"));
        return (button, icon);
    }

    private static (Button Button, Image Icon) MusicToggle(PresentationWorld w)
    {
        var node = new Node(w.World, "Toggle");
        var button = node.AddComponent<Button>();
        var icon = node.AddChild("Icon").AddComponent<Image>();
        var music = node.AddComponent<MusicButton>();
        music.btnMusic = button;
        music.btnMusicImage = icon;
        music.musicOnSprite = "music-on";
        music.musicOffSprite = "music-off";
        node.SetParent(w.Screen("Settings"));
        return (button, icon);
    }

    /// <summary>
    /// Pairs each preference key with the toggle that writes it and the property that reads it, so
    /// both switches go through the same test.
    /// </summary>
    public static TheoryData<string, Action<AudioManager>, Func<AudioManager, bool>> Switches => new()
    {
        { AudioManager.PrefsIsSoundEnabled, a => a.ToggleSoundStatus(), a => a.isSoundEnabled },
        { AudioManager.PrefsIsMusicEnabled, a => a.ToggleMusicStatus(), a => a.isMusicEnabled },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_is_on_when_fresh_stores_its_inverse_and_stays_off_after_a_restart(
        string key, Action<AudioManager> toggle, Func<AudioManager, bool> isOn)
    {
        var prefs = new MemoryPreferences();
        var first = new PresentationWorld(preferences: prefs);
        Assert.True(isOn(first.Sound));
        // Reading the default must not write it: a fresh start is on with no key stored.
        Assert.False(prefs.HasKey(key));

        toggle(first.Sound);
        Assert.False(isOn(first.Sound));
        // Off is stored as 1. The fallback of -1 would show a missing key, which a fallback of 0
        // would confuse with a stored "on".
        Assert.Equal(1, prefs.GetInt(key, -1));

        var restarted = new PresentationWorld(preferences: prefs);
        Assert.False(isOn(restarted.Sound));

        toggle(restarted.Sound);
        Assert.True(isOn(restarted.Sound));
        Assert.Equal(0, prefs.GetInt(key, -1));
    }

    [Fact]
    public void Sounds_play_at_their_volumes_while_sound_is_on_and_not_at_all_while_it_is_off()
    {
        var w = new PresentationWorld();
        void PlayEverything()
        {
            w.Sound.PlayButtonClickSound();
            w.Sound.PlayButtonCancelSound();
            w.Sound.PlayGameOverSound();
            w.Sound.PlaySound(new AudioClip("block-place"), AudioManager.GameSoundVolume);
        }

        PlayEverything();
        Assert.Equal([("click", 1f), ("cancel", 1f), ("game-over", 1f), ("block-place", 0.75f)], w.Audio.Played);

        w.Sound.ToggleSoundStatus();
        // Cleared after the switch, so that the list can hold only what the second round plays.
        w.Audio.Played.Clear();
        PlayEverything();
        Assert.Empty(w.Audio.Played);
    }

    [Fact]
    public void A_start_with_a_switch_off_is_announced_and_one_with_both_on_is_not()
    {
        var prefs = new MemoryPreferences();
        var w = new PresentationWorld(preferences: prefs);
        var raised = new List<string>();
        w.Sound.SoundStatusChanged += on => raised.Add("sound " + on);
        w.Sound.MusicStatusChanged += on => raised.Add("music " + on);

        // Called by hand because the listeners were added after the world was built, too late to
        // hear anything raised while it started.
        w.Sound.initAudioStatus();
        Assert.Empty(raised);

        // The preference is written directly, not toggled, so that an event in the list can come
        // only from initAudioStatus. Sound stays on and must not be announced.
        prefs.SetInt(AudioManager.PrefsIsMusicEnabled, 1);
        w.Sound.initAudioStatus();
        Assert.Equal(["music False"], raised);
    }

    [Fact]
    public void The_sound_button_clicks_before_switching_so_off_clicks_and_on_is_silent()
    {
        var w = new PresentationWorld();
        var (button, icon) = SoundToggle(w);
        Assert.Equal("sound-on", icon.Sprite);

        button.Click();
        Assert.False(w.Sound.isSoundEnabled);
        // The click is asked for while sound is still on, so it is heard even though this tap
        // turns sound off.
        Assert.Equal(1, w.Clicks);
        Assert.Equal("sound-off", icon.Sprite);

        // The button ignores a tap that follows closely on another, so the first has to settle or
        // the second would do nothing.
        w.Settle();
        button.Click();
        Assert.True(w.Sound.isSoundEnabled);
        // Still one click: it was asked for before the switch, while sound was off.
        Assert.Equal(1, w.Clicks);
        Assert.Equal("sound-on", icon.Sprite);
    }

    [Fact]
    public void Two_quick_taps_on_the_music_button_switch_once()
    {
        var w = new PresentationWorld();
        var (button, icon) = MusicToggle(w);

        button.Click();
        // A tenth of a second is inside the pause in which the button ignores taps. Had both
        // counted, music would be on again and there would be two clicks.
        w.World.Advance(0.1f);
        button.Click();

        Assert.False(w.Sound.isMusicEnabled);
        Assert.Equal("music-off", icon.Sprite);
        Assert.Equal(1, w.Clicks);
    }

    [Fact]
    public void Music_starts_looping_one_second_after_start_and_pauses_when_switched_off()
    {
        var w = new PresentationWorld(withMusic: true);
        var source = Assert.Single(w.Audio.Sources);

        // Stops just short of one second; the next 0.1 seconds bring the total to 1.05, past the
        // start with a little room for frame steps.
        w.World.Advance(0.95f);
        Assert.False(source.IsPlaying);

        w.World.Advance(0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal("music-main", source.Clip?.Name);
        Assert.True(source.Loop);

        w.Sound.ToggleMusicStatus();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Music_off_at_start_stays_silent_until_switched_on_and_then_resumes_the_main_music()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(AudioManager.PrefsIsMusicEnabled, 1);
        var w = new PresentationWorld(preferences: prefs, withMusic: true);
        var source = Assert.Single(w.Audio.Sources);

        w.World.Advance(2f);
        // PlayCount is checked rather than IsPlaying, since it would also give away music that had
        // started and stopped again within the two seconds.
        Assert.Equal(0, source.PlayCount);

        w.Sound.ToggleMusicStatus();

        // No time passes after the switch, so the music must start at once and not wait out the
        // opening second again.
        Assert.True(source.IsPlaying);
        Assert.Equal(1, source.PlayCount);
        Assert.Equal("music-main", source.Clip?.Name);
    }
}
