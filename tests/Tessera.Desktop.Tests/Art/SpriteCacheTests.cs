using Tessera.Desktop.Art;
using Tessera.Desktop.Host;
using Tessera.Engine.Logging;

namespace Tessera.Desktop.Tests.Art;

public sealed class SpriteCacheTests : IDisposable
{
    // The smallest detail: the whole catalogue, drawn fast.
    private const int Detail = ArtLibrary.MaxDetailDrop;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-sprites-");
    private readonly CapturingLog _log = new();

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void Cached_sprites_are_the_drawn_ones_and_a_cut_short_file_is_drawn_again()
    {
        var cache = new SpriteCache(new CacheStore(_dir.FullName, _log));
        var drawn = cache.LoadOrBuild(Detail);
        var file = Path.Combine(_dir.FullName, SpriteCache.FileName(Detail));
        Assert.True(File.Exists(file));

        AssertSame(drawn, cache.LoadOrBuild(Detail));
        Assert.Empty(_log.Entries);

        using (var stream = File.OpenWrite(file)) stream.SetLength(stream.Length - 1);
        AssertSame(drawn, cache.LoadOrBuild(Detail));
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Entries).Level);
        AssertSame(drawn, cache.LoadOrBuild(Detail));
        Assert.Single(_log.Entries);
        // Another detail is another file: a window that grows does not throw away the smaller set.
        Assert.False(File.Exists(Path.Combine(_dir.FullName, SpriteCache.FileName(Detail - 1))));
    }

    private static void AssertSame(List<ArtSprite> expected, List<ArtSprite> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            Assert.Equal(
                (e.Name, e.Width, e.Height, e.BorderLeft, e.BorderTop, e.BorderRight, e.BorderBottom, e.Image.Width, e.Image.Height),
                (a.Name, a.Width, a.Height, a.BorderLeft, a.BorderTop, a.BorderRight, a.BorderBottom, a.Image.Width, a.Image.Height));
            Assert.True(e.Image.Pixels.AsSpan().SequenceEqual(a.Image.Pixels), e.Name);
        }
    }
}
