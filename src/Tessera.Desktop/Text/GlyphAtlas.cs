using System.Runtime.CompilerServices;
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
    public const int FieldRadius = 5;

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
    /// <summary>The texture's pixels; empty once <see cref="ReleasePixels"/> has let them go after the upload.</summary>
    public byte[] Pixels { get; private set; }
    public IReadOnlyDictionary<int, AtlasGlyph> Glyphs { get; }

    /// <summary>Lets go of the pixels once the texture holds them; the glyph places stay.</summary>
    public void ReleasePixels() => Pixels = [];

    private sealed record Raster(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, byte[] Pixels);

    /// <summary>
    /// Draws the code points the face covers (blank ones need no image) and packs them. Null when
    /// raylib cannot open the font or the images would not fit in a texture.
    /// </summary>
    public static GlyphAtlas? Build(FontFile font, IEnumerable<int> codepoints, bool distanceField) =>
        BuildDrawn(font, Drawn(font, codepoints), distanceField);

    /// <summary>The code points of <paramref name="codepoints"/> that the atlas holds images of, in order.</summary>
    public static List<int> Drawn(FontFile font, IEnumerable<int> codepoints)
    {
        var wanted = new List<int>();
        foreach (var c in codepoints)
            if (!IsBlank(c) && font.Cmap.Covers(c)) wanted.Add(c);
        wanted.Sort();
        wanted = [.. wanted.Distinct()];
        return wanted;
    }

    /// <summary>An atlas put together again from what <see cref="Build"/> made (read back from the cache); null when the parts disagree.</summary>
    public static GlyphAtlas? FromParts(int baseSize, bool distanceField, int width, int height, byte[] pixels, Dictionary<int, AtlasGlyph> glyphs)
    {
        if (baseSize != (distanceField ? FieldBaseSize : BitmapBaseSize)) return null;
        if (width <= 0 || height <= 0 || width > MaxTextureSize || height > MaxTextureSize) return null;
        if (pixels.Length != width * height * (distanceField ? 1 : 2)) return null;
        foreach (var g in glyphs.Values)
            if (g.X < 0 || g.Y < 0 || g.Width < 0 || g.Height < 0 || g.X + g.Width > width || g.Y + g.Height > height) return null;
        return new GlyphAtlas(baseSize, distanceField, width, height, pixels, glyphs);
    }

    /// <summary><see cref="Build"/> for code points that <see cref="Drawn"/> has already picked.</summary>
    public static GlyphAtlas? BuildDrawn(FontFile font, List<int> wanted, bool distanceField)
    {
        var baseSize = distanceField ? FieldBaseSize : BitmapBaseSize;
        var rasters = Rasterize(font, wanted, baseSize, distanceField);
        if (rasters == null) return null;
        // Bilinear filtering of a field reads one texel across; mipmaps of a bitmap read further.
        var gap = distanceField ? 1 : 4;
        var sizes = new (int Width, int Height)[rasters.Length];
        for (var i = 0; i < rasters.Length; i++) sizes[i] = (rasters[i].Width, rasters[i].Height);
        var layout = AtlasPacker.Pack(sizes, gap, MaxTextureSize);
        if (layout == null) return null;
        var pixels = Blit(rasters, layout, distanceField);
        var glyphs = new Dictionary<int, AtlasGlyph>(rasters.Length);
        for (var i = 0; i < rasters.Length; i++)
        {
            var r = rasters[i];
            var (px, py) = layout.Positions[i];
            glyphs[r.Codepoint] = new AtlasGlyph(px, py, r.Width, r.Height, r.OffsetX, r.OffsetY);
        }
        return new GlyphAtlas(baseSize, distanceField, layout.Width, layout.Height, pixels, glyphs);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] Blit(Raster[] rasters, AtlasPacker.Layout layout, bool distanceField)
    {
        var bytesPerPixel = distanceField ? 1 : 2;
        var pixels = new byte[layout.Width * layout.Height * bytesPerPixel];
        if (!distanceField)
        {
            for (var i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        }
        for (var i = 0; i < rasters.Length; i++)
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
                    for (var x = 0; x < row.Length; x++) pixels[at + (x * 2) + 1] = row[x];
                }
            }
        }
        return pixels;
    }

    /// <summary>Spaces and other code points drawn with no ink: they only move the pen.</summary>
    public static bool IsBlank(int c) =>
        c is ' ' or '\u00A0' or '\u1680' or '\u202F' or '\u205F' or '\u3000' or '\u200B' or '\u200C' or '\u200D' or '\u2060' or '\uFEFF'
        || c is >= 0x2000 and <= 0x200A
        || c < 0x20
        || c is >= 0x7F and < 0xA0;

    // Raylib's rasterizer keeps no state between calls, so slices of the code points are drawn at
    // once, each slice turning its own bitmaps into fields.
    private static Raster[]? Rasterize(FontFile font, List<int> codepoints, int baseSize, bool distanceField)
    {
        var slices = Math.Clamp((codepoints.Count + GlyphsPerTask - 1) / GlyphsPerTask, 1, Environment.ProcessorCount);
        var scale = baseSize / (float)(font.Ascender - font.Descender);
        // Raylib puts the top of each bitmap below the top of the line; the pen runs on the baseline.
        var baseline = (int)(font.Ascender * scale);
        var tasks = new Task<List<Raster>?>[slices];
        for (var s = 0; s < slices; s++)
        {
            var part = new List<int>((codepoints.Count / slices) + 1);
            for (var i = s; i < codepoints.Count; i += slices) part.Add(codepoints[i]);
            tasks[s] = Task.Run(() => RasterizeSlice(font.Data, [.. part], baseSize, baseline, distanceField));
        }
        Task.WaitAll(tasks);
        var count = 0;
        foreach (var t in tasks)
        {
            if (t.Result == null) return null;
            count += t.Result.Count;
        }
        var all = new Raster[count];
        var at = 0;
        foreach (var t in tasks)
        {
            t.Result!.CopyTo(all, at);
            at += t.Result.Count;
        }
        Array.Sort(all, (a, b) => a.Codepoint.CompareTo(b.Codepoint));
        return all;
    }

    private static unsafe List<Raster>? RasterizeSlice(byte[] data, int[] codepoints, int baseSize, int baseline, bool distanceField)
    {
        var results = new List<Raster>(codepoints.Length);
        if (codepoints.Length == 0) return results;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, baseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            try
            {
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    var image = g.Image;
                    if (image.Data == null || image.Width <= 0 || image.Height <= 0) continue;
                    var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                    if (distanceField)
                    {
                        var field = SignedDistance.FromCoverage(coverage, image.Width, image.Height, FieldRadius, FieldRadius);
                        results.Add(new Raster(g.Value, image.Width + (2 * FieldRadius), image.Height + (2 * FieldRadius),
                            g.OffsetX - FieldRadius, g.OffsetY - baseline - FieldRadius, field));
                    }
                    else
                    {
                        results.Add(new Raster(g.Value, image.Width, image.Height, g.OffsetX, g.OffsetY - baseline, coverage.ToArray()));
                    }
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
        return results;
    }
}
