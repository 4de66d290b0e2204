using System.Collections.Concurrent;
using Raylib_cs;

namespace Tessera.Desktop.Text;

/// <summary>Where a glyph's image sits in the atlas, and where it goes relative to the pen and the baseline, in atlas pixels.</summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// The glyph images of one face packed into one texture's pixels, built on any thread (raylib's
/// rasterizer needs no window); only the upload needs the GL thread. A distance-field atlas is one
/// byte per pixel; a bitmap atlas is grey-alpha so that it draws with raylib's default shader.
/// </summary>
internal sealed class GlyphAtlas
{
    /// <summary>Glyph size in the distance-field atlas; the field reaches <see cref="FieldRadius"/> pixels beyond the outline.</summary>
    public const int FieldBaseSize = 64;
    public const int FieldRadius = 6;

    /// <summary>Glyph size in the bitmap atlas, large so that mipmaps shrink it cleanly.</summary>
    public const int BitmapBaseSize = 96;

    private const int MaxTextureSize = 8192;
    private const int GlyphsPerTask = 40;

    private GlyphAtlas(int baseSize, bool distanceField, int width, int height, byte[] pixels, Dictionary<int, AtlasGlyph> glyphs)
    {
        BaseSize = baseSize;
        IsDistanceField = distanceField;
        Width = width;
        Height = height;
        Pixels = pixels;
        Glyphs = glyphs;
    }

    public int BaseSize { get; }
    public bool IsDistanceField { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public IReadOnlyDictionary<int, AtlasGlyph> Glyphs { get; }

    private sealed record Raster(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, byte[] Pixels);

    /// <summary>
    /// Draws the code points the face covers (blank ones need no image) and packs them. Null when
    /// raylib cannot open the font or the images would not fit in a texture.
    /// </summary>
    public static GlyphAtlas? Build(FontFile font, IEnumerable<int> codepoints, bool distanceField)
    {
        var wanted = codepoints.Where(c => font.Cmap.Covers(c) && !IsBlank(c)).Distinct().Order().ToArray();
        var baseSize = distanceField ? FieldBaseSize : BitmapBaseSize;
        var rasters = Rasterize(font, wanted, baseSize);
        if (rasters == null) return null;
        if (distanceField)
        {
            var fields = new Raster[rasters.Count];
            Parallel.For(0, rasters.Count, i =>
            {
                var r = rasters[i];
                var field = SignedDistance.FromCoverage(r.Pixels, r.Width, r.Height, FieldRadius, FieldRadius);
                fields[i] = new Raster(r.Codepoint, r.Width + (2 * FieldRadius), r.Height + (2 * FieldRadius),
                    r.OffsetX - FieldRadius, r.OffsetY - FieldRadius, field);
            });
            rasters = [.. fields];
        }
        // Bilinear filtering of a field reads one texel across; mipmaps of a bitmap read further.
        var gap = distanceField ? 1 : 4;
        var layout = AtlasPacker.Pack(rasters.Select(r => (r.Width, r.Height)).ToList(), gap, MaxTextureSize);
        if (layout == null) return null;
        var bytesPerPixel = distanceField ? 1 : 2;
        var pixels = new byte[layout.Width * layout.Height * bytesPerPixel];
        if (!distanceField)
        {
            for (var i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        }
        var glyphs = new Dictionary<int, AtlasGlyph>(rasters.Count);
        for (var i = 0; i < rasters.Count; i++)
        {
            var r = rasters[i];
            var (px, py) = layout.Positions[i];
            for (var y = 0; y < r.Height; y++)
            {
                var row = r.Pixels.AsSpan(y * r.Width, r.Width);
                var at = (((py + y) * layout.Width) + px) * bytesPerPixel;
                if (distanceField)
                {
                    row.CopyTo(pixels.AsSpan(at));
                }
                else
                {
                    for (var x = 0; x < r.Width; x++) pixels[at + (x * 2) + 1] = row[x];
                }
            }
            glyphs[r.Codepoint] = new AtlasGlyph(px, py, r.Width, r.Height, r.OffsetX, r.OffsetY);
        }
        return new GlyphAtlas(baseSize, distanceField, layout.Width, layout.Height, pixels, glyphs);
    }

    /// <summary>Spaces and other code points drawn with no ink: they only move the pen.</summary>
    public static bool IsBlank(int c) =>
        c is ' ' or '\u00A0' or '\u1680' or '\u202F' or '\u205F' or '\u3000' or '\u200B' or '\u200C' or '\u200D' or '\u2060' or '\uFEFF'
        || c is >= 0x2000 and <= 0x200A
        || c < 0x20
        || c is >= 0x7F and < 0xA0;

    // Raylib's rasterizer keeps no state between calls, so slices of the code points are drawn at once.
    private static List<Raster>? Rasterize(FontFile font, int[] codepoints, int baseSize)
    {
        var results = new ConcurrentBag<Raster>();
        var slices = Math.Clamp((codepoints.Length + GlyphsPerTask - 1) / GlyphsPerTask, 1, Environment.ProcessorCount);
        var failed = 0;
        var scale = baseSize / (float)(font.Ascender - font.Descender);
        // Raylib puts the top of each bitmap below the top of the line; the pen runs on the baseline.
        var baseline = (int)(font.Ascender * scale);
        Parallel.For(0, slices, slice =>
        {
            var part = codepoints.Where((_, i) => i % slices == slice).ToArray();
            if (part.Length == 0) return;
            if (!RasterizeSlice(font.Data, part, baseSize, baseline, results)) Interlocked.Exchange(ref failed, 1);
        });
        if (failed != 0) return null;
        return [.. results.OrderBy(r => r.Codepoint)];
    }

    private static unsafe bool RasterizeSlice(byte[] data, int[] codepoints, int baseSize, int baseline, ConcurrentBag<Raster> results)
    {
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, baseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return false;
            try
            {
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    var image = g.Image;
                    if (image.Data == null || image.Width <= 0 || image.Height <= 0) continue;
                    var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
                    results.Add(new Raster(g.Value, image.Width, image.Height, g.OffsetX, g.OffsetY - baseline, pixels));
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
            return true;
        }
    }
}
