using Tessera.Desktop.Art;
using Tessera.Desktop.Host;
using Tessera.Desktop.Platform;
using Tessera.Engine.Logging;
using Tessera.Desktop.Tests.Support;

namespace Tessera.Desktop.Tests.Art;

public sealed class SpriteCacheTests : IDisposable
{
    // The smallest detail: the whole catalogue, drawn fast.
    private const int Detail = ArtLibrary.MaxDetailDrop;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-sprites-");
    private readonly CapturingLog _log = new();

    public void Dispose() => _dir.Delete(recursive: true);

    private SpriteCache Cache() => new(new CacheStore(_dir.FullName, _log));

    private string FilePath(int detail = Detail) => Path.Combine(_dir.FullName, SpriteCache.FileName(detail));

    /// <summary>
    /// A first start draws the sprites, writes them and serves them from the file it wrote, as
    /// every later start does: every sprite, pixel for pixel, and the window's icon from it too.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(Detail)]
    public void A_cold_start_serves_the_drawn_sprites_from_the_file_it_wrote_and_a_warm_one_the_same(int detail)
    {
        var drawn = ArtCatalog.Build(detail);

        using (var cold = Cache().LoadOrBuild(detail))
        {
            Assert.True(cold.FromFile);
            Assert.Equal(FilePath(detail), cold.FilePath);
            AssertServes(drawn, cold);
            Assert.Equal(
                AppIcon.ForWindow(drawn)!.Select(i => i.Pixels),
                AppIcon.ForWindow(cold)!.Select(i => i.Pixels));
        }
        using (var warm = Cache().LoadOrBuild(detail))
        {
            Assert.True(warm.FromFile);
            AssertServes(drawn, warm);
        }
        Assert.Empty(_log.Entries);
        Assert.Empty(_dir.EnumerateFiles("*.tmp"));
    }

    [Fact]
    public void A_cut_short_file_is_drawn_again_and_replaced()
    {
        Cache().LoadOrBuild(Detail).Dispose();
        using (var stream = File.OpenWrite(FilePath())) stream.SetLength(stream.Length - 1);

        using (var again = Cache().LoadOrBuild(Detail))
        {
            Assert.True(again.FromFile);
            AssertServes(ArtCatalog.Build(Detail), again);
        }
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Entries).Level);
        Cache().LoadOrBuild(Detail).Dispose();
        Assert.Single(_log.Entries);
        // Another detail is another file: a window that grows does not throw away the smaller set.
        Assert.False(File.Exists(FilePath(Detail - 1)));
    }

    /// <summary>Where the cache cannot keep them, the drawn sprites are served from memory and each let go as it is taken.</summary>
    [Fact]
    public void Without_a_writable_cache_the_sprites_are_held_in_memory_and_let_go_one_by_one()
    {
        var blocked = Path.Combine(_dir.FullName, "a-file");
        File.WriteAllText(blocked, "");
        var drawn = ArtCatalog.Build(Detail);

        using var set = new SpriteCache(new CacheStore(blocked, _log)).LoadOrBuild(Detail);

        Assert.False(set.FromFile);
        Assert.Null(set.FilePath);
        AssertServes(drawn, set);
        Assert.NotNull(AppIcon.ForWindow(set));
        Assert.Equal(drawn[0].Image.Pixels.Length, set.Release(0));
        Assert.Equal(0, set.Release(0));
        Assert.False(set.TryRead(0, new byte[set[0].PixelBytes], out _));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    // Where in the file of the smallest detail the damage goes: past the heads, in the pixels.
    public static TheoryData<string, Action<string, long>> Damages() => new()
    {
        { "cut in the middle of the pixels", (path, middle) => FileDamage.Truncate(path, middle) },
        { "cut to nothing", (path, _) => FileDamage.Truncate(path, 0) },
        { "pixels written over", (path, middle) => FileDamage.Overwrite(path, middle, 4096) },
        { "its last byte changed", (path, _) => FileDamage.Overwrite(path, new FileInfo(path).Length - 1, 1) },
    };

    /// <summary>
    /// The file checked out when it was opened; one cut or written over under the running game
    /// gives the sprites it still holds whole, skips the others, and says so once.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Damages))]
    public void A_file_damaged_after_it_was_opened_gives_what_it_still_holds_and_logs_one_line(string damage, Action<string, long> spoil)
    {
        Skip.If(OperatingSystem.IsWindows(), "An open set holds its file against writers there.");
        var drawn = ArtCatalog.Build(Detail);
        var set = Cache().LoadOrBuild(Detail);
        var length = new FileInfo(FilePath()).Length;
        spoil(FilePath(), length - (set.Heads.Sum(h => (long)h.PixelBytes) / 2));

        using var uploads = new SpriteUploads(set, _log);
        var (good, skipped) = (0, 0);
        while (uploads.TryTakeNext(out var index))
        {
            if (!uploads.TryPrepare(index, out var grey, out var letGo))
            {
                skipped++;
                continue;
            }
            good++;
            var expected = MipChain.Build(drawn[index].Image, grey);
            Assert.True(expected.AsSpan().SequenceEqual(uploads.Chain.AsSpan(0, expected.Length)), $"{drawn[index].Name} after the file was {damage}");
            Assert.Equal(0, letGo);
        }

        Assert.True(uploads.Done);
        Assert.True(skipped > 0, $"nothing was skipped in a file {damage}");
        Assert.Equal(drawn.Count, good + skipped);
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(FilePath(), line.Message, StringComparison.Ordinal);
        // The damage is on the disk: the next start finds it and draws the sprites again.
        using var next = Cache().LoadOrBuild(Detail);
        AssertServes(drawn, next);
    }

    /// <summary>A sprite the first frame asks for by name goes first and only once; the rest follow in order.</summary>
    [Fact]
    public void Uploads_take_each_sprite_once_by_name_or_in_order_with_its_chain_in_one_buffer()
    {
        var drawn = ArtCatalog.Build(Detail);
        using var uploads = new SpriteUploads(Cache().LoadOrBuild(Detail), _log);
        var largest = drawn.Max(s => MipChain.ByteCount(s.Image.Width, s.Image.Height));
        var named = drawn[drawn.Count / 2];

        Assert.True(uploads.TryTake(named.Name, out var first));
        Assert.False(uploads.TryTake(named.Name, out _));
        Assert.False(uploads.TryTake("no-such-sprite", out _));
        var order = new List<int> { first };
        while (uploads.TryTakeNext(out var index)) order.Add(index);

        Assert.Equal(drawn.Count, order.Distinct().Count());
        Assert.Equal(drawn.Count, order.Count);
        Assert.Equal(largest, uploads.Chain.Length);
        Assert.True(uploads.TryPrepare(first, out _, out _));
        Assert.Throws<ArgumentException>(() => new SpriteUploads(SpriteSet.InMemory([named, named], Detail), _log));
    }

    // Every sprite's head and pixels, read as an upload reads them.
    private static void AssertServes(IReadOnlyList<ArtSprite> expected, SpriteSet actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(SpriteHead.Of(expected[i]), actual[i]);
            var pixels = new byte[actual[i].PixelBytes];
            Assert.True(actual.TryRead(i, pixels, out var why), why);
            Assert.True(expected[i].Image.Pixels.AsSpan().SequenceEqual(pixels), expected[i].Name);
        }
    }
}
