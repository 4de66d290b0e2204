/*
 * Checks that GlyphCache gives back from disk the same atlas it drew, and draws anew when the
 * wanted characters change. Both kinds of atlas, distance field and plain, go through the same
 * steps.
 */
using Tessera.Desktop.Host;
using Tessera.Desktop.Platform;
using Tessera.Desktop.Text;
using Tessera.Engine.Logging;

namespace Tessera.Desktop.Tests.Text;

public sealed class GlyphCacheTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-glyphs-");
    private readonly CapturingLog _log = new();

    public void Dispose() => _dir.Delete(recursive: true);

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cached_atlas_is_the_drawn_one_until_other_glyphs_are_asked_for(bool distanceField)
    {
        var file = FontFile.TryLoad(TrueTypeCmapTests.AnySystemFont());
        Assert.NotNull(file);
        var cache = new GlyphCache(new CacheStore(_dir.FullName, _log));
        var text = "Tessera 0123".Select(c => (int)c).ToList();

        // The folder starts empty, so this call draws and saves the atlas; the next one, with the
        // same arguments, can read it.
        var drawn = cache.LoadOrBuild(file, text, distanceField);
        Assert.NotNull(drawn);
        var read = cache.LoadOrBuild(file, text, distanceField);
        Assert.NotNull(read);
        Assert.Equal((drawn.BaseSize, drawn.IsDistanceField, drawn.Width, drawn.Height), (read.BaseSize, read.IsDistanceField, read.Width, read.Height));
        // Sorted by key because a dictionary promises no order.
        Assert.Equal(drawn.Glyphs.OrderBy(g => g.Key), read.Glyphs.OrderBy(g => g.Key));
        Assert.Equal(drawn.Pixels, read.Pixels);
        Assert.Empty(_log.Entries);

        // A language that brings a character more: the old atlas is stale, the new one has it.
        var more = cache.LoadOrBuild(file, [.. text, 'Q'], distanceField);
        Assert.NotNull(more);
        Assert.Contains('Q', more.Glyphs.Keys);
        // The stale atlas accounts for the only log line, and the single file below shows that the
        // new atlas replaced it.
        Assert.Equal(LogLevel.Information, Assert.Single(_log.Entries).Level);
        Assert.Single(Directory.GetFiles(_dir.FullName));
    }
}
