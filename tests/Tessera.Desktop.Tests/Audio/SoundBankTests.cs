/*
 * Checks the synthesized bank as a listener would judge it: clip names, loudness, pitch steps, the
 * music's loop and a round trip through the cache file. xUnit builds one fixture for the class and
 * hands it to the new test object made for each case, so they share a single bank. The tests only
 * read that bank, through copies from ToArray, and so can run in whatever order. Levels are
 * measured on raw 16-bit samples, with 32767 as full scale.
 */
using Tessera.Desktop.Audio;
using Tessera.Desktop.Host;
using Tessera.Desktop.Platform;
using Tessera.Engine.Logging;
using Tessera.Game.Content;

namespace Tessera.Desktop.Tests.Audio;

/// <summary>One synthesis for the whole class: it is the expensive part.</summary>
public sealed class BuiltBank
{
    /// <summary>
    /// The initializer runs once per fixture; an expression body would synthesize the bank again at
    /// each read.
    /// </summary>
    public SoundBank Bank { get; } = SoundBank.Build();
}

public sealed class SoundBankTests(BuiltBank built) : IClassFixture<BuiltBank>
{
    private readonly SoundBank _bank = built.Bank;

    public static TheoryData<string> GameClipNames() => [.. SoundNames.All];

    /// <summary>
    /// The music is left out because a loop must not fall silent at its ends, which the join test
    /// below demands.
    /// </summary>
    public static TheoryData<string> EffectNames() => [.. SoundNames.All.Where(n => n != SoundNames.MainMusic)];

    [Fact]
    public void The_bank_holds_exactly_the_clips_the_game_names()
    {
        // Sorting both sides takes the bank's order out of the comparison, while a missing, extra
        // or doubled name still fails.
        var expected = SoundNames.All.Order(StringComparer.Ordinal);
        Assert.Equal(expected, _bank.Names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(GameClipNames))]
    public void Every_clip_is_audible_and_stays_below_full_scale(string name)
    {
        var samples = _bank[name].ToArray();
        Assert.True(samples.Length > 0, $"{name} is empty");
        // Widened to int first, because Math.Abs of short.MinValue as a short throws; here it
        // gives 32768 and fails the full-scale check.
        var peak = samples.Max(s => Math.Abs((int)s));
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(peak < 32767, $"{name} reaches full scale ({peak})");
        Assert.True(peak > 32767 * 0.1, $"{name} peaks at only {peak}");
        Assert.True(rms > 32767 * 0.01, $"{name} is nearly silent (RMS {rms:F0})");
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effects_start_and_end_in_silence_so_they_do_not_click(string name)
    {
        var samples = _bank[name].ToArray();
        // 330 is about one percent of full scale.
        Assert.True(Math.Abs((int)samples[0]) < 330, $"{name} starts at {samples[0]}");
        Assert.True(Math.Abs((int)samples[^1]) < 330, $"{name} ends at {samples[^1]}");
        Assert.Equal(SoundBank.EffectSampleRate, _bank[name].SampleRate);
    }

    [Theory]
    [InlineData(SoundNames.Click, 80)]
    [InlineData(SoundNames.WheelTick, 80)]
    [InlineData(SoundNames.BombTick, 150)]
    [InlineData(SoundNames.BlockSelect, 300)]
    [InlineData(SoundNames.Cancel, 300)]
    [InlineData(SoundNames.BlockNotPlaced, 400)]
    [InlineData(SoundNames.BlockPlace, 400)]
    [InlineData(SoundNames.PopupOpen, 400)]
    [InlineData(SoundNames.GameOver, 1800)]
    public void Interface_sounds_are_short(string name, int maxMilliseconds)
    {
        // Duration is in seconds. The lower bound of 5 ms catches a clip that is empty or nearly
        // so.
        Assert.InRange(_bank[name].Duration * 1000, 5, maxMilliseconds);
    }

    [Fact]
    public void Each_line_clear_sounds_one_pentatonic_step_above_the_last()
    {
        var pitches = Enumerable.Range(1, 5).Select(i => Pitch.Dominant(_bank[SoundNames.LineClear(i)], 200, 2000)).ToArray();
        for (var i = 1; i < pitches.Length; i++)
        {
            // A pentatonic step is two or three semitones: a ratio of 1.12 or 1.19.
            var ratio = pitches[i] / pitches[i - 1];
            // One semitone (1.06) and four (1.26) both fall outside this range.
            Assert.InRange(ratio, 1.09, 1.22);
        }
    }

    [Fact]
    public void Each_combo_word_sounds_higher_than_the_last()
    {
        var pitches = Enumerable.Range(1, SoundNames.ComboWordSteps)
            .Select(i => Pitch.Dominant(_bank[SoundNames.ComboWord(i)], 300, 3000, 0.15)).ToArray();
        // Only a lower bound here: a rise of one semitone is too little, a larger leap is allowed.
        for (var i = 1; i < pitches.Length; i++)
            Assert.True(pitches[i] / pitches[i - 1] > 1.09, $"level {i + 1} at {pitches[i]:0} Hz, level {i} at {pitches[i - 1]:0} Hz");
    }

    [Fact]
    public void The_twelve_powerups_all_sound_different()
    {
        var clips = Enumerable.Range(1000, 12).Select(id => _bank[SoundNames.Powerup(id)]).ToList();
        for (var a = 0; a < clips.Count; a++)
            for (var b = a + 1; b < clips.Count; b++)
                Assert.False(clips[a].ToArray().AsSpan().SequenceEqual(clips[b].ToArray()), $"{clips[a].Name} and {clips[b].Name} are the same sound");
    }

    [Fact]
    public void The_music_is_a_quiet_loop_of_half_a_minute_or_more()
    {
        var music = _bank[SoundNames.MainMusic];
        Assert.InRange(music.Duration, 32, 48);
        var musicPeak = music.ToArray().Max(s => Math.Abs((int)s));
        // Decibels below full scale: the allowed range is a peak of roughly 13,800 to 18,400.
        var peakDb = 20 * Math.Log10(musicPeak / 32767.0);
        Assert.InRange(peakDb, -7.5, -5);
        // Effects sit above it.
        Assert.True(_bank[SoundNames.Explosion].ToArray().Max(s => Math.Abs((int)s)) > musicPeak);
    }

    [Fact]
    public void The_music_joins_its_end_to_its_start_without_a_jump()
    {
        var x = _bank[SoundNames.MainMusic].ToArray();
        var steps = new double[x.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = Math.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        // The 99th percentile, not the maximum, so a join as steep as the loop's few sharpest
        // attacks still fails. Of 1000 sorted steps it takes index 990, with nine above it.
        var usual = steps[(int)(steps.Length * 0.99)];
        var join = Math.Abs(x[0] - x[^1]);
        Assert.True(join <= usual, $"the join steps by {join}, while 99% of steps are at most {usual}");

        // And no fade on either side: neither the end nor the start drops far below the loop's loudness.
        var window = _bank[SoundNames.MainMusic].SampleRate / 4;
        // The quarter second at each end must keep more than a third of this, so it may lie at
        // most about 9.5 dB under the whole loop.
        var loop = Rms(x);
        Assert.True(Rms(x.AsSpan(x.Length - window)) > loop / 3, "the music fades out");
        Assert.True(Rms(x.AsSpan(0, window)) > loop / 3, "the music fades in");
    }

    [Fact]
    public void Building_twice_gives_the_same_samples()
    {
        // The comparison is exact, so unseeded noise or state left over from the first build would
        // show.
        var again = SoundBank.Build();
        foreach (var clip in _bank.Clips)
            Assert.True(clip.ToArray().AsSpan().SequenceEqual(again[clip.Name].ToArray()), $"{clip.Name} differs between builds");
    }

    [Fact]
    public void The_whole_bank_comes_back_from_its_cache_file_sample_for_sample()
    {
        var folder = Directory.CreateTempSubdirectory("tessera-sound-cache-");
        try
        {
            var cache = SoundBankCache.ForUser(new CacheStore(folder.FullName, new CapturingLog()));
            Assert.True(cache.TryWrite(_bank));
            // Disposed when the try block ends, before the folder is deleted: a bank read from the
            // file keeps it open, and Windows would refuse the delete.
            using var read = cache.TryLoad();
            Assert.NotNull(read);
            foreach (var clip in _bank.Clips)
                Assert.True(clip.ToArray().AsSpan().SequenceEqual(read[clip.Name].ToArray()), $"{clip.Name} differs after the cache");
        }
        finally
        {
            folder.Delete(true);
        }
    }

    private static double Rms(ReadOnlySpan<short> x)
    {
        // Summed as double, since a few loud squares would overflow an int. An empty span gives
        // NaN, which fails the comparisons above.
        var sum = 0.0;
        foreach (var s in x) sum += (double)s * s;
        return Math.Sqrt(sum / x.Length);
    }
}
