using Tessera.Desktop.Audio;
using Tessera.Desktop.Host;
using Tessera.Desktop.Platform;
using Tessera.Engine.Logging;
using Tessera.Game.Content;
using Tessera.Desktop.Tests.Support;

namespace Tessera.Desktop.Tests.Audio;

public sealed class SoundBankCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tessera-sound-cache-").FullName;
    private readonly CapturingLog _log = new();
    private int _builds;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private SoundBank Build()
    {
        _builds++;
        return Clips();
    }

    private static SoundBank Clips() =>
        new(
        [
            new SoundClip("click", [0, 900, -900, short.MaxValue, short.MinValue, 0], SoundBank.EffectSampleRate),
            new SoundClip("music-main", [.. Enumerable.Range(0, 5000).Select(i => (short)(3000 * Math.Sin(i * 0.1)))], SoundBank.MusicSampleRate),
            new SoundClip("ünïcode-name", [1], 8000),
        ]);

    private SoundBankCache Cache(string key = "synth v1") => new(new CacheStore(_folder, _log), System.Text.Encoding.UTF8.GetBytes(key), Build);

    private static void AssertSameBank(SoundBank actual)
    {
        var expected = Clips();
        Assert.Equal(expected.Names.Order(StringComparer.Ordinal), actual.Names.Order(StringComparer.Ordinal));
        foreach (var clip in expected.Clips)
        {
            Assert.Equal(clip.SampleRate, actual[clip.Name].SampleRate);
            Assert.Equal(clip.ToArray(), actual[clip.Name].ToArray());
        }
    }

    /// <summary>
    /// The first start plays from the file it has just written, as every later start does, so the
    /// synthesized samples are let go: no clip of either bank holds its samples in memory.
    /// </summary>
    [Fact]
    public void A_second_start_reads_the_bank_the_first_one_built_and_both_play_from_the_file()
    {
        using var first = Cache().LoadOrBuild();
        using var second = Cache().LoadOrBuild();

        Assert.Equal(1, _builds);
        AssertSameBank(first);
        AssertSameBank(second);
        Assert.All(first.Clips.Concat(second.Clips), c => Assert.False(c.InMemory, $"{c.Name} is held in memory"));
        Assert.Empty(Directory.EnumerateFiles(_folder, "*.tmp"));
        Assert.Empty(_log.Entries);
    }

    // The store's header is 40 bytes; the bank follows: its clip count, then "click" (name length,
    // name, rate at 53, sample count at 57) and its samples.
    public static TheoryData<string, Action<string>> Damages() => new()
    {
        { "cut short", path => FileDamage.Truncate(path, new FileInfo(path).Length - 3) },
        { "cut inside the header", path => FileDamage.Truncate(path, 20) },
        { "empty", path => FileDamage.Truncate(path, 0) },
        { "a sample changed", path => FileDamage.Overwrite(path, new FileInfo(path).Length - 100) },
        { "a clip's length changed", path => FileDamage.Overwrite(path, 60) },
        { "a clip's rate zeroed", path => FileDamage.Zero(path, 53, 4) },
        { "its key changed", path => FileDamage.Overwrite(path, 10) },
        { "its checksum changed", path => FileDamage.Overwrite(path, 36) },
        { "bytes added", path => File.AppendAllText(path, "more") },
        { "another program's file", path => File.WriteAllText(path, "not a sound bank at all, but long enough to fill a header of eighty bytes or so....") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_logged_once_built_again_and_replaced_with_a_good_one(string damage, Action<string> spoil)
    {
        var cache = Cache();
        // Closed first: a bank read from the file keeps it open, and Windows would not let it be spoilt.
        cache.LoadOrBuild().Dispose();
        spoil(cache.FilePath!);

        using var bank = cache.LoadOrBuild();

        Assert.True(_builds == 2, $"a file {damage} was read as good");
        Assert.Single(_log.Entries);
        AssertSameBank(bank);
        using var again = cache.TryLoad();
        Assert.NotNull(again);
        Assert.Single(_log.Entries);
    }

    /// <summary>
    /// The file was whole when it was opened; one cut short under the running game (or a disk that
    /// fails) plays silence from there, never noise or an error, and a new start makes it again.
    /// </summary>
    [SkippableFact]
    public void A_file_cut_short_while_it_plays_gives_silence_past_the_cut()
    {
        Skip.If(OperatingSystem.IsWindows(), "An open bank holds its file against writers there.");
        var cache = Cache();
        using var bank = cache.LoadOrBuild();
        var music = Clips()[SoundNames.MainMusic].ToArray();
        // The music's last 1000 samples and the one-sample clip written after it (name, rate, count, sample).
        var tail = 4 + System.Text.Encoding.UTF8.GetByteCount("ünïcode-name") + 4 + 4 + 2;
        FileDamage.Truncate(cache.FilePath!, new FileInfo(cache.FilePath!).Length - tail - (1000 * sizeof(short)));

        var played = bank[SoundNames.MainMusic].ToArray();

        Assert.Equal(music[..^1000], played[..^1000]);
        Assert.All(played[^1000..], s => Assert.Equal(0, s));
        Assert.Equal([0], bank["ünïcode-name"].ToArray());
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_left_alone_and_the_bank_built_every_time()
    {
        var cache = Cache();
        Directory.CreateDirectory(cache.FilePath!);

        Assert.NotNull(cache.LoadOrBuild());
        Assert.NotNull(cache.LoadOrBuild());
        Assert.Equal(2, _builds);
        Assert.All(cache.LoadOrBuild().Clips, c => Assert.True(c.InMemory));
        Assert.True(Directory.Exists(cache.FilePath));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_new_synthesizer_builds_its_own_bank_and_clears_out_the_old_one()
    {
        var old = Cache("synth v1");
        old.LoadOrBuild();
        var current = Cache("synth v2");
        Assert.NotEqual(old.FilePath, current.FilePath);

        // Even under the old name, the key inside tells the banks apart.
        File.Copy(old.FilePath!, current.FilePath!);
        Assert.Null(current.TryLoad());

        current.LoadOrBuild();
        Assert.Equal(2, _builds);
        Assert.False(File.Exists(old.FilePath));
        Assert.NotNull(current.TryLoad());
    }

    [Fact]
    public void Without_a_writable_folder_the_bank_is_built_every_time_and_nothing_fails()
    {
        var blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "");
        var cache = new SoundBankCache(new CacheStore(blocked, _log), "synth v1"u8, Build);

        Assert.NotNull(cache.LoadOrBuild());
        Assert.NotNull(cache.LoadOrBuild());
        Assert.Equal(2, _builds);
        // Said once, not at every attempt.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
    }
}
