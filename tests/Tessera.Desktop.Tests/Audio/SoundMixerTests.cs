/*
 * Drives the mixer without an audio device, using clips whose samples are simple enough to work
 * the expected output out by hand. Each test makes its own mixer, starts effects with Play or
 * music on a track, then pulls samples through the Mix helper. Playback moves on only when samples
 * are pulled, so the calls between two pulls all take effect at the same output sample. The last
 * test plays one programme from memory and from a cache file and compares the two outputs.
 */
using Tessera.Desktop.Audio;
using Tessera.Desktop.Host;
using Tessera.Desktop.Platform;
using Tessera.Engine.Logging;

namespace Tessera.Desktop.Tests.Audio;

public sealed class SoundMixerTests
{
    /// <summary>
    /// A clip at this rate gives one output sample for each of its own, so positions in the output
    /// and in the clip match.
    /// </summary>
    private const int Rate = SoundBank.EffectSampleRate;

    /// <summary>
    /// The sample function must stay within the range of a short: the cast does not clamp.
    /// </summary>
    private static SoundClip Clip(string name, int length, Func<int, int> sample, int rate = Rate) =>
        new(name, [.. Enumerable.Range(0, length).Select(i => (short)sample(i))], rate);

    /// <summary>
    /// Pulls the output in pieces, the last one shorter if need be: 4000 samples in chunks of 7 are
    /// 571 full pieces and one of 3. The default chunk asks for everything in one call.
    /// </summary>
    private static short[] Mix(SoundMixer mixer, int length, int chunk = int.MaxValue)
    {
        var output = new short[length];
        for (var at = 0; at < length; at += chunk) mixer.Mix(output.AsSpan(at, Math.Min(chunk, length - at)));
        return output;
    }

    /// <summary>
    /// The old path had the device scale each effect by its volume in float and sum them; the mixer
    /// must give those samples, rounded, whatever the size of the pieces it is asked for.
    /// </summary>
    [Theory]
    [InlineData(1f, 5000)]
    [InlineData(0.5f, 5000)]
    [InlineData(0.3f, 7)]
    [InlineData(1f, 1470)]
    public void An_effect_comes_out_as_its_samples_times_its_volume_then_silence(float volume, int chunk)
    {
        // 3001 samples end inside a piece for every chunk size used; with 7 the clip stops five
        // samples into its last piece, and the rest must be silence.
        var clip = Clip("chirp", 3001, i => (int)(20000 * Math.Sin(i * 0.05)));
        var mixer = new SoundMixer();
        mixer.Play(clip, volume);

        var output = Mix(mixer, 4000, chunk);

        var samples = clip.ToArray();
        // MathF.Round takes halves to the even number, so at volume 0.5 a sample of 5 must come
        // out as 2 and a sample of 3 as 2.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(MathF.Round(samples[i] * volume), output[i]);
        Assert.All(output[samples.Length..], s => Assert.Equal(0, s));
        Assert.True(mixer.IsQuiet);
    }

    [Fact]
    public void Voices_add_up_and_are_held_at_full_scale()
    {
        var mixer = new SoundMixer();
        mixer.Play(Clip("a", 4, _ => 30000), 1f);
        mixer.Play(Clip("b", 4, i => i < 2 ? 10000 : -31000), 1f);
        mixer.Play(Clip("c", 4, i => i < 2 ? -2000 : -31000), 1f);

        // The first two sums are 38000 and are held at 32767. Holding after each voice instead
        // would give 32767 - 2000 = 30767, so the limit must apply to the finished sum. The next
        // two are 30000 - 31000 - 31000 = -32000, which fits, and the fifth lies past the end.
        Assert.Equal([short.MaxValue, short.MaxValue, -32000, -32000, 0], Mix(mixer, 5));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_play_without_volume_is_no_voice(float volume)
    {
        // NaN needs its own case because every ordered comparison with it is false: a check for
        // "volume <= 0" would let it through.
        var mixer = new SoundMixer();
        mixer.Play(Clip("a", 10, _ => 1000), volume);
        Assert.Equal(0, mixer.ActiveVoices);
        Assert.True(mixer.IsQuiet);
    }

    [Fact]
    public void A_volume_above_one_plays_at_full_volume()
    {
        var mixer = new SoundMixer();
        mixer.Play(Clip("a", 3, _ => 1000), 7f);
        Assert.Equal([1000, 1000, 1000], Mix(mixer, 3));
    }

    [Fact]
    public void A_clip_at_its_share_of_voices_cuts_its_own_oldest_copy_and_leaves_the_others()
    {
        // Eight voices leave room to spare, so only the share of two per clip can force a cut. The
        // hum is the oldest voice of all and would be the one lost if age alone decided.
        var mixer = new SoundMixer(maxVoices: 8, voicesPerClip: 2);
        var tick = Clip("tick", 100, _ => 100);
        var hum = Clip("hum", 100, _ => 1);
        mixer.Play(hum, 1f);
        mixer.Play(tick, 1f);
        Mix(mixer, 10);
        mixer.Play(tick, 1f);
        Mix(mixer, 10);
        mixer.Play(tick, 1f); // cuts the first tick, which is 20 samples in

        Assert.Equal(3, mixer.ActiveVoices);
        // The hum (80 left), the second tick (90 left) and the third.
        var output = Mix(mixer, 100);
        // Hum and two ticks give 1 + 100 + 100 up to index 79, the two ticks 200 up to 89, and the
        // newest tick 100 to the end.
        Assert.Equal(201, output[0]);
        Assert.Equal(201, output[79]);
        Assert.Equal(200, output[80]);
        Assert.Equal(200, output[89]);
        Assert.Equal(100, output[90]);
        Assert.Equal(100, output[99]);
    }

    [Fact]
    public void With_every_voice_busy_the_one_started_longest_ago_is_cut()
    {
        // Nothing is mixed between the plays, so age has to come from the order of the calls and
        // not from how far a voice has played. The values 1, 10 and 100 make each sum name its
        // voices: 110 is the second and third.
        var mixer = new SoundMixer(maxVoices: 2);
        mixer.Play(Clip("first", 50, _ => 1), 1f);
        mixer.Play(Clip("second", 50, _ => 10), 1f);
        mixer.Play(Clip("third", 50, _ => 100), 1f);

        Assert.Equal(2, mixer.ActiveVoices);
        Assert.All(Mix(mixer, 50), s => Assert.Equal(110, s));
    }

    /// <summary>The music is kept at half the rate: every second sample is its own, the one between halfway.</summary>
    [Fact]
    public void Music_at_half_the_rate_is_interpolated_and_loops_round_without_a_jump()
    {
        var music = Clip("music", 4, i => i * 1000, SoundBank.MusicSampleRate);
        var mixer = new SoundMixer();
        var track = mixer.AddTrack();
        track.Clip = music;
        track.Play();

        // Four samples fill eight outputs. The eighth, 1500, lies halfway between the last sample,
        // 3000, and the first, 0, so interpolation reaches across the join. Pieces of three end
        // between samples, so the half step must carry over from one call to the next.
        Assert.Equal([0, 500, 1000, 1500, 2000, 2500, 3000, 1500, 0, 500], Mix(mixer, 10, chunk: 3));
        Assert.True(track.IsPlaying);
        Assert.False(track.Ended);
    }

    [Fact]
    public void Music_that_is_not_looped_ends_and_starts_again_from_the_top()
    {
        var mixer = new SoundMixer();
        var track = mixer.AddTrack();
        track.Clip = Clip("music", 3, i => (i + 1) * 1000, SoundBank.MusicSampleRate);
        track.Loop = false;
        track.Play();

        // Without a loop the last sample has no successor, so its between-sample goes halfway to
        // silence: 1500 after 3000.
        Assert.Equal([1000, 1500, 2000, 2500, 3000, 1500, 0, 0], Mix(mixer, 8));
        Assert.True(track.Ended);
        Assert.False(track.IsPlaying);
        Assert.True(mixer.IsQuiet);

        // Play alone restarts an ended track; no Stop is needed first.
        track.Play();
        Assert.Equal([1000, 1500], Mix(mixer, 2));
    }

    [Fact]
    public void Paused_music_holds_its_place_and_stopped_music_goes_back_to_the_start()
    {
        var mixer = new SoundMixer();
        var track = mixer.AddTrack();
        // Each sample equals its own index, so the output shows the track's position directly.
        track.Clip = Clip("music", 100, i => i, Rate);
        track.Play();
        Mix(mixer, 10);
        track.Pause();
        Assert.True(mixer.IsQuiet);
        // Mixing while paused must not move the position: the next Play goes on at 10, not 15.
        Assert.All(Mix(mixer, 5), s => Assert.Equal(0, s));

        track.Play();
        Assert.Equal([10, 11], Mix(mixer, 2));
        track.Stop();
        track.Play();
        Assert.Equal([0, 1], Mix(mixer, 2));
    }

    /// <summary>The game's own music through the mixer against the clip itself: the device gets the loop as the bank holds it.</summary>
    [Fact]
    public void The_games_music_comes_out_sample_for_sample_at_the_effects_rate()
    {
        var music = MusicTheme.Compose();
        var mixer = new SoundMixer();
        var track = mixer.AddTrack();
        track.Clip = music;
        track.Play();
        var samples = music.ToArray();
        var output = Mix(mixer, 2 * samples.Length, chunk: RaylibAudio.BufferFrames);

        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], output[2 * i]);
        var worst = 0;
        // Stops one short, as the last sample's neighbour lies across the join. Integer division
        // drops the half, so 1 and 2 give 1 where rounding may give 2; hence the tolerance of one.
        for (var i = 0; i + 1 < samples.Length; i++)
            worst = Math.Max(worst, Math.Abs(output[(2 * i) + 1] - ((samples[i] + samples[i + 1]) / 2)));
        Assert.True(worst <= 1, $"a between-sample is {worst} off the midpoint");
    }

    /// <summary>
    /// A bank read from its cache file plays from the file, a piece at a time: whatever the rates,
    /// the pieces asked for and the loop's join, it must give the very samples the same bank gives
    /// from memory.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(RaylibAudio.BufferFrames)]
    [InlineData(9000)]
    public void A_bank_played_from_its_file_gives_the_same_samples_as_from_memory(int chunk)
    {
        // The clips differ in length and rate, and the uneven term in "long" makes a read from the
        // wrong place change the samples.
        SoundClip[] clips =
        [
            Clip("short", 300, i => (int)(12000 * Math.Sin(i * 0.3))),
            Clip("long", 7001, i => (int)(9000 * Math.Sin(i * 0.011)) + ((i * 7919) % 2001) - 1000),
            Clip("slow", 5003, i => (int)(8000 * Math.Cos(i * 0.02)), SoundBank.MusicSampleRate),
            Clip("odd", 997, i => (i * 31) % 4001 - 2000, 8000),
            Clip("fast", 6000, i => (int)(10000 * Math.Sin(i * 0.07)), 96000),
        ];
        var folder = Directory.CreateTempSubdirectory("tessera-sound-cache-");
        try
        {
            var inMemory = new SoundBank(clips);
            var cache = new SoundBankCache(new CacheStore(folder.FullName, new CapturingLog()), "mixer"u8, () => inMemory);
            using var fromFile = cache.LoadOrBuild();
            // Without this check a fallback to memory would compare the bank with itself and pass.
            Assert.All(fromFile.Clips, c => Assert.False(c.InMemory));

            Assert.Equal(Play(inMemory, chunk), Play(fromFile, chunk));
        }
        finally
        {
            folder.Delete(true);
        }
    }

    // Every clip as an effect, two as looped music (past their join), one music not looped.
    private static short[] Play(SoundBank bank, int chunk)
    {
        var mixer = new SoundMixer();
        var slow = mixer.AddTrack();
        slow.Clip = bank["slow"];
        slow.Play();
        var odd = mixer.AddTrack();
        odd.Clip = bank["odd"];
        odd.Play();
        var once = mixer.AddTrack();
        once.Clip = bank["fast"];
        once.Loop = false;
        once.Play();
        // At a quarter volume the peaks add up to at most 10500, and the three tracks to 20000, so
        // the sum stays under full scale, where clamping could hide a difference.
        foreach (var clip in bank.Clips) mixer.Play(clip, 0.25f);
        var first = Mix(mixer, 3000, chunk);
        // The first "long" is 3000 samples in and still playing, so two voices now read the same
        // clip at different places.
        mixer.Play(bank["long"], 0.5f);
        // Long enough for "slow", at 10006 outputs a round, to pass its join several times.
        return [.. first, .. Mix(mixer, 40000, chunk)];
    }
}
