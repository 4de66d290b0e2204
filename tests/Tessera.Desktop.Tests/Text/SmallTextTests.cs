using System.Runtime.InteropServices;
using System.Text;
using System.Xml.Linq;
using Raylib_cs;
using Tessera.Desktop.Tests.Host;
using Tessera.Desktop.Text;
using Tessera.Game;

namespace Tessera.Desktop.Tests.Text;

/// <summary>
/// Small text drawn by the window's own text path, held glyph by glyph against the same glyph
/// rasterized directly at that size by raylib: a stroke the window loses (the bar of a t, the
/// foot of a п) is ink the direct raster has and the window's picture lacks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class SmallTextTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>How much of a glyph's ink the window's must share with the direct raster's: shared cover over the cover of either.</summary>
    private const float MinOverlap = 0.9f;

    // The direct raster is drawn this many times larger and each block averaged: an outline's
    // exact cover, where a raster at a few pixels rounds its curves off.
    private const int Fine = 8;

    // A quarter of the canvas, below the smallest window the game allows (a third); the default one half.
    private static readonly float[] WindowScales = [0.25f, 0.5f];

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [SkippableFact]
    public void Every_character_of_every_language_keeps_its_strokes_at_the_smallest_size_in_use()
    {
        Skip.If(display.Display == null, display.Unavailable);
        var smallest = SmallestCanvasSize();
        var characters = DocumentCharacters();
        // GLFW reads the display from the process's own environment, which .NET's setter leaves alone.
        SetEnv("DISPLAY", display.Display!, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "glyphs");
        try
        {
            var fonts = new FontLibrary();
            fonts.Load(characters, new FontLocator());
            Skip.If(fonts.Rendering == FontRendering.BuiltIn, "no system font to draw with");
            Assert.Equal(FontRendering.DistanceField, fonts.Rendering);
            var missing = new List<string>();
            var metrics = new SystemFontMetrics();
            foreach (var (code, text) in GameApp.DocumentCodes.Select(c => (c, DocumentCharacters(c).ToList())))
                if (!fonts.HasFontFor(text)) missing.Add($"{code}: {metrics.WhyNot(text)}");
            var files = new[] { fonts.RegularFontPath! }.Concat(fonts.FallbackFontPaths).Select(p => FontFile.TryLoad(p)!).ToList();

            var faults = new List<string>();
            foreach (var scale in WindowScales)
            {
                // Whole pixels, rounded down, as the direct raster is made at whole sizes.
                var size = MathF.Max(1f, MathF.Floor(smallest * scale));
                var drawn = characters.Where(c => !GlyphAtlas.IsBlank(c) && files.Any(f => f.Cmap.Covers(c))).ToList();
                foreach (var (c, overlap) in Compare(fonts, files, drawn, size))
                    if (overlap < MinOverlap) faults.Add($"'{char.ConvertFromUtf32(c)}' (U+{c:X4}) at {size:0.#} px: {overlap:P0}");
            }
            Assert.True(faults.Count == 0,
                $"{faults.Count} glyphs lose ink against the direct raster (the smallest text is {smallest:0.#} canvas units):\n" + string.Join("\n", faults.Take(60)));
            fonts.Unload();
            Skip.If(missing.Count > 0, "held every glyph this machine draws, but not every language: " + string.Join("; ", missing));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The overlap of each glyph drawn by the library at <paramref name="pixelSize"/> with the direct raster.</summary>
    private static IEnumerable<(int Codepoint, float Overlap)> Compare(FontLibrary fonts, List<FontFile> files, List<int> codepoints, float pixelSize)
    {
        var cell = (int)MathF.Ceiling(pixelSize * 3f);
        const int side = 1024;
        var perRow = side / cell;
        var perSheet = perRow * perRow;
        var regular = files[0];
        var ascent = regular.Ascender / regular.UnitsPerPixel;
        for (var first = 0; first < codepoints.Count; first += perSheet)
        {
            var sheet = codepoints.Skip(first).Take(perSheet).ToList();
            var target = Raylib.LoadRenderTexture(side, side);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            fonts.BeginRun();
            for (var i = 0; i < sheet.Count; i++)
            {
                var (penX, baseline) = Pen(i, perRow, cell);
                fonts.Draw(char.ConvertFromUtf32(sheet[i]), new System.Numerics.Vector2(penX, baseline - (pixelSize * ascent)), pixelSize, Color.White, bold: false);
            }
            fonts.EndRun();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.UnloadRenderTexture(target);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            var picture = Pixels(image, side * side);
            Raylib.UnloadImage(image);
            for (var i = 0; i < sheet.Count; i++)
            {
                var (penX, baseline) = Pen(i, perRow, cell);
                var file = files.First(f => f.Cmap.Covers(sheet[i]));
                if (Direct(file, sheet[i], (int)MathF.Round(pixelSize)) is not var (raster, width, height, left, top)) continue;
                float shared = 0, either = 0;
                // The glyph's own cell: the pen a third of the way in, the baseline two thirds down.
                for (var y = baseline - (2 * cell / 3); y < baseline + (cell / 3); y++)
                {
                    for (var x = penX - (cell / 3); x < penX + (2 * cell / 3); x++)
                    {
                        var window = picture[(y * side) + x] / 255f;
                        var (rx, ry) = (x - penX - left, y - baseline - top);
                        var direct = (uint)rx < (uint)width && (uint)ry < (uint)height ? raster[(ry * width) + rx] / 255f : 0f;
                        shared += MathF.Min(window, direct);
                        either += MathF.Max(window, direct);
                    }
                }
                if (either > 0.5f) yield return (sheet[i], shared / either);
            }
        }
    }

    // The pen of the i-th glyph of a sheet, in a cell of its own, on whole pixels as a line of text starts.
    private static (int X, int Baseline) Pen(int i, int perRow, int cell) => (((i % perRow) * cell) + (cell / 3), ((i / perRow) * cell) + (2 * cell / 3));

    private static unsafe byte[] Pixels(Image image, int count) => new ReadOnlySpan<byte>(image.Data, count).ToArray();

    /// <summary>
    /// One glyph's cover at a pixel size, and where its image sits from the pen on the baseline:
    /// raylib's raster at <see cref="Fine"/> times the size, each pixel the mean of its block, so
    /// every pixel holds the share of it the outline encloses.
    /// </summary>
    private static unsafe (byte[] Raster, int Width, int Height, int Left, int Top)? Direct(FontFile file, int codepoint, int pixelSize)
    {
        var data = file.HasData ? file.Data : File.ReadAllBytes(file.Path);
        var fine = pixelSize * Fine;
        var baseline = (int)(file.Ascender * (fine / (float)(file.Ascender - file.Descender)));
        fixed (byte* bytes = data)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, fine, &codepoint, 1, FontType.Default);
            if (glyphs == null) return null;
            try
            {
                var g = glyphs[0];
                if (g.Image.Data == null || g.Image.Width <= 0 || g.Image.Height <= 0) return null;
                var image = new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height);
                var (fineLeft, fineTop) = (g.OffsetX, g.OffsetY - baseline);
                var left = (int)MathF.Floor(fineLeft / (float)Fine);
                var top = (int)MathF.Floor(fineTop / (float)Fine);
                var width = (int)MathF.Ceiling((fineLeft + g.Image.Width) / (float)Fine) - left;
                var height = (int)MathF.Ceiling((fineTop + g.Image.Height) / (float)Fine) - top;
                var raster = new byte[width * height];
                for (var y = 0; y < height; y++)
                {
                    for (var x = 0; x < width; x++)
                    {
                        var sum = 0;
                        for (var j = 0; j < Fine; j++)
                        {
                            var fy = ((top + y) * Fine) + j - fineTop;
                            if ((uint)fy >= (uint)g.Image.Height) continue;
                            for (var i = 0; i < Fine; i++)
                            {
                                var fx = ((left + x) * Fine) + i - fineLeft;
                                if ((uint)fx < (uint)g.Image.Width) sum += image[(fy * g.Image.Width) + fx];
                            }
                        }
                        raster[(y * width) + x] = (byte)((sum + (Fine * Fine / 2)) / (Fine * Fine));
                    }
                }
                return (raster, width, height, left, top);
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, 1);
            }
        }
    }

    /// <summary>The smallest size, in canvas units, that any text of any screen in any language is drawn at once it is fitted into its box.</summary>
    private static float SmallestCanvasSize()
    {
        var metrics = new SystemFontMetrics();
        Skip.If(metrics.Regular == null, "no system font to measure with");
        var smallest = float.MaxValue;
        foreach (var code in GameApp.DocumentCodes)
        {
            var game = LaidOutTextTests.Build(code);
            var texts = LaidOutTextTests.Texts(game.World).ToList();
            if (!metrics.Covers(texts.SelectMany(t => t.Content.EnumerateRunes().Select(r => r.Value)))) continue;
            foreach (var text in texts)
            {
                var fit = TextFit.Fit(text.Content, text.Node.Size, text.FontSize, text.Wrap, text.AutoSize, (s, size) => metrics.Measure(s, size, text.Bold));
                smallest = MathF.Min(smallest, fit.PixelSize);
            }
        }
        return smallest;
    }

    private static List<int> DocumentCharacters() =>
        [.. GameApp.DocumentCodes.SelectMany(DocumentCharacters).Distinct().Order()];

    private static IEnumerable<int> DocumentCharacters(string code)
    {
        var document = XDocument.Parse(GameApp.ReadEmbedded("strings-" + code) ?? "<Resources/>");
        var text = new StringBuilder();
        foreach (var s in document.Descendants("string")) text.Append((string?)s.Attribute("text"));
        return text.ToString().Normalize().EnumerateRunes().Select(r => r.Value).Where(c => c >= 0x20).Distinct();
    }
}
