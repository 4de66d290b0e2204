using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Platform;

namespace Tessera.Desktop.Text;

public enum FontRendering
{
    /// <summary>Nothing loaded yet.</summary>
    None,

    /// <summary>Distance-field atlases drawn with our shader: sharp at any size.</summary>
    DistanceField,

    /// <summary>Large mipmapped bitmaps, when the shader would not compile.</summary>
    Bitmap,

    /// <summary>Raylib's built-in font: no usable font was found on the system.</summary>
    BuiltIn,
}

/// <summary>
/// The game's text faces: a regular and a bold face of a system sans family, plus faces found
/// for scripts the family lacks (Japanese, Korean). Only the code points the game's texts use are
/// drawn into the atlases. Sizes are window pixels; the top-left of a line is the top of its em box.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>Distance from one baseline to the next, in font sizes, for text with newlines.</summary>
    public const float LineSpacing = 1.18f;

    // Without a bold face, bold is drawn by moving the outline out by this share of the size on each side.
    internal const float SyntheticBoldSpread = 0.022f;

    // Ideographs, kana and hangul pack many strokes into a square with gaps a fraction of a Latin
    // letter's: moved out as far, their strokes run together (言 read as a block). They thicken less.
    internal const float DenseSyntheticBoldSpread = 0.008f;

    /// <summary>How far a glyph drawn thickened for bold moves its outline out, as a share of the size.</summary>
    internal static float SyntheticSpread(int cp) => cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF)
        or (>= 0x20000 and <= 0x3FFFF)
        ? DenseSyntheticBoldSpread
        : SyntheticBoldSpread;

    private readonly bool _preferDistanceField;
    private readonly GlyphCache _glyphs;
    private readonly List<FontFace> _fallbacks = [];
    private FontLocator? _locator;
    private FontFace? _regular;
    private FontFace? _bold;
    private (FontFace Face, bool Synthetic)[] _regularChain = [];
    private (FontFace Face, bool Synthetic)[] _boldChain = [];
    private Shader _shader;
    private bool _hasShader;
    private int _thresholdLoc = -1;
    private int _smoothingLoc = -1;
    private int _outlineColorLoc = -1;
    private int _outlineDepthLoc = -1;
    // A run of texts shares one shader switch; the uniforms it last set are kept, NaN when unknown.
    private bool _inRun;
    private float _threshold = float.NaN;
    private float _smoothing = float.NaN;
    private float _outlineDepth = float.NaN;
    private Color? _outlineColor;
    private float _ascent;
    private (HashSet<int> Wanted, FontLocator Locator, bool DistanceField, Task<Prepared> Work)? _preload;

    /// <param name="preferDistanceField">False draws with mipmapped bitmaps even where the shader compiles.</param>
    /// <param name="cache">Where the glyph atlases are kept between starts; null draws them at every start.</param>
    public FontLibrary(bool preferDistanceField = true, CacheStore? cache = null)
    {
        _preferDistanceField = preferDistanceField;
        _glyphs = new GlyphCache(cache);
    }

    public FontRendering Rendering { get; private set; } = FontRendering.None;

    /// <summary>How long <see cref="Load"/> kept its caller waiting, in milliseconds.</summary>
    public double LoadMilliseconds { get; private set; }

    public string? RegularFontPath => _regular?.Path;

    public IReadOnlyList<string> FallbackFontPaths => [.. _fallbacks.Select(f => f.Path)];

    /// <summary>
    /// Starts reading the fonts and drawing their glyphs on worker threads; needs no window. Called
    /// before the window opens, the work overlaps the window's creation and <see cref="Load"/> with
    /// the same code points and locator only uploads the result.
    /// </summary>
    public void Preload(IEnumerable<int> codepoints, FontLocator locator)
    {
        var wanted = Wanted(codepoints);
        var distanceField = _preferDistanceField;
        var glyphs = _glyphs;
        _preload = (wanted, locator, distanceField, Task.Run(() => Prepare(wanted, locator, distanceField, glyphs)));
    }

    /// <summary>Loads the faces with the given code points. Needs the window (the GL context).</summary>
    public void Load(IEnumerable<int> codepoints, FontLocator locator)
    {
        var watch = Stopwatch.StartNew();
        Unload();
        _locator = locator;
        var wanted = Wanted(codepoints);

        if (_preferDistanceField && DistanceFieldShader.Load() is { } shader)
        {
            _shader = shader;
            _hasShader = true;
            _thresholdLoc = Raylib.GetShaderLocation(shader, DistanceFieldShader.Threshold);
            _smoothingLoc = Raylib.GetShaderLocation(shader, DistanceFieldShader.Smoothing);
            _outlineColorLoc = Raylib.GetShaderLocation(shader, DistanceFieldShader.OutlineColor);
            _outlineDepthLoc = Raylib.GetShaderLocation(shader, DistanceFieldShader.OutlineDepthName);
        }
        var distanceField = _hasShader;

        var preload = _preload;
        _preload = null;
        Prepared prepared;
        if (preload is { } p && p.Locator == locator && p.DistanceField == distanceField && p.Wanted.SetEquals(wanted))
            prepared = p.Work.Result;
        else
            prepared = Prepare(wanted, locator, distanceField, _glyphs);

        if (prepared.Regular is { } regular)
        {
            _regular = regular;
            _bold = prepared.Bold;
            regular.EnsureReady();
            _bold?.EnsureReady();
            var file = regular.File!;
            _ascent = file.Ascender / file.UnitsPerPixel;
            Rendering = distanceField ? FontRendering.DistanceField : FontRendering.Bitmap;
            var missing = new List<int>();
            foreach (var c in wanted)
                if (!GlyphAtlas.IsBlank(c) && !file.Cmap.Covers(c)) missing.Add(c);
            if (missing.Count > 0) AddFallback(missing);
        }
        else
        {
            ReleaseShader();
            Rendering = FontRendering.BuiltIn;
        }
        RebuildChains();
        LoadMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    private sealed record Prepared(FontFace? Regular, FontFace? Bold);

    private static HashSet<int> Wanted(IEnumerable<int> codepoints)
    {
        var wanted = new HashSet<int> { '?' };
        foreach (var c in codepoints)
            if (c is > 0 and <= 0x10FFFF) wanted.Add(c);
        return wanted;
    }

    // The first family, in order of taste, whose regular face opens and draws.
    private static Prepared Prepare(HashSet<int> wanted, FontLocator locator, bool distanceField, GlyphCache glyphs)
    {
        foreach (var choice in locator.SansChoices())
        {
            var regularFile = FontFile.TryLoad(choice.Regular);
            if (regularFile == null || !regularFile.Cmap.Covers('A')) continue;
            var regular = FontFace.FromFile(regularFile, wanted, distanceField, glyphs);
            FontFace? bold = null;
            if (choice.Bold != null && FontFile.TryLoad(choice.Bold) is { } boldFile && boldFile.Cmap.Covers('A'))
                bold = FontFace.FromFile(boldFile, wanted, distanceField, glyphs);
            if (regular.Atlas == null) continue;
            return new Prepared(regular, bold?.Atlas == null ? null : bold);
        }
        return new Prepared(null, null);
    }

    public void Unload()
    {
        _regular?.Unload();
        _bold?.Unload();
        foreach (var f in _fallbacks) f.Unload();
        _regular = null;
        _bold = null;
        _fallbacks.Clear();
        RebuildChains();
        ReleaseShader();
        Rendering = FontRendering.None;
    }

    /// <summary>
    /// Whether text made of these code points can be drawn: by the loaded faces or by a system font
    /// whose character map covers every one the loaded faces lack, which is then loaded as well (in
    /// the background; its glyphs are ready when first drawn). Call after <see cref="Load"/>.
    /// An empty set proves nothing and answers false.
    /// </summary>
    public bool HasFontFor(IEnumerable<int> codepoints)
    {
        var wanted = codepoints.Where(c => !GlyphAtlas.IsBlank(c) && c <= 0x10FFFF).Distinct().ToList();
        if (wanted.Count == 0 || _regular == null) return false;
        var missing = new List<int>();
        foreach (var c in wanted)
        {
            if (_regular.Want(c)) continue;
            if (!_fallbacks.Any(f => f.Want(c))) missing.Add(c);
        }
        return missing.Count == 0 || AddFallback(missing);
    }

    private bool AddFallback(List<int> missing)
    {
        if (_locator == null) return false;
        var loaded = new[] { _regular?.Path, _bold?.Path }.Concat(_fallbacks.Select(f => f.Path)).OfType<string>();
        var path = _locator.FindCovering(missing, loaded);
        if (path == null) return false;
        _fallbacks.Add(FontFace.Start(path, _locator.CmapOf(path), missing, _hasShader, _glyphs));
        RebuildChains();
        return true;
    }

    private void RebuildChains()
    {
        var regular = new List<(FontFace, bool)>();
        var bold = new List<(FontFace, bool)>();
        if (_regular != null)
        {
            regular.Add((_regular, false));
            if (_bold != null) bold.Add((_bold, false));
            bold.Add((_regular, true));
        }
        foreach (var f in _fallbacks)
        {
            regular.Add((f, false));
            bold.Add((f, true));
        }
        _regularChain = [.. regular];
        _boldChain = [.. bold];
    }

    public Vector2 Measure(string text, float pixelSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return new Vector2(0, string.IsNullOrEmpty(text) ? 0 : pixelSize);
        return Rendering switch
        {
            FontRendering.BuiltIn => Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, pixelSize, pixelSize / 10f),
            FontRendering.None => new Vector2(text.Length * pixelSize * 0.55f, pixelSize),
            _ => Run(text, Vector2.Zero, pixelSize, bold, default, draw: false),
        };
    }

    /// <summary>Whether <see cref="Draw"/> rings a text in its outline itself, in the same pass as the glyphs.</summary>
    public bool DrawsOutlines => _hasShader && _outlineDepthLoc >= 0 && _outlineColorLoc >= 0;

    /// <param name="outline">The ring around the glyphs, when <see cref="DrawsOutlines"/>; none when transparent.</param>
    /// <param name="outlineWidth">How far the ring reaches past the glyphs' edge, in window pixels.</param>
    public void Draw(string text, Vector2 topLeftPixels, float pixelSize, Color color, bool bold, Color outline = default, float outlineWidth = 0f)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0 || color.A == 0) return;
        switch (Rendering)
        {
            case FontRendering.BuiltIn:
                Raylib.DrawTextEx(Raylib.GetFontDefault(), text, topLeftPixels, pixelSize, pixelSize / 10f, color);
                return;
            case FontRendering.None:
                return;
        }
        Prepare(text, bold);
        var own = _hasShader && !_inRun;
        if (own) BeginRun();
        if (_hasShader)
        {
            if (_smoothingLoc >= 0)
            {
                var baseSize = _regular?.Atlas?.BaseSize ?? GlyphAtlas.FieldBaseSize;
                SetUniform(_smoothingLoc, ref _smoothing, 0.5f * (baseSize / pixelSize) / (2f * GlyphAtlas.FieldRadius));
            }
            SetUniform(_thresholdLoc, ref _threshold, 0.5f);
            if (outline.A == 0 || !DrawsOutlines) outlineWidth = 0f;
            else SetOutlineColor(outline);
        }
        Run(text, topLeftPixels, pixelSize, bold, color, draw: true, outlineWidth);
        if (own) EndRun();
    }

    /// <summary>
    /// Texts drawn until <see cref="EndRun"/> share one switch to the distance-field shader; only
    /// texts may be drawn in between, as anything else would go through the text shader too.
    /// </summary>
    public void BeginRun()
    {
        if (_inRun || !_hasShader) return;
        Raylib.BeginShaderMode(_shader);
        _inRun = true;
        _threshold = float.NaN;
        _smoothing = float.NaN;
        _outlineDepth = float.NaN;
        _outlineColor = null;
    }

    public void EndRun()
    {
        if (!_inRun) return;
        Raylib.EndShaderMode();
        _inRun = false;
    }

    public IReadOnlyList<string> Wrap(string text, float maxWidthPixels, float pixelSize, bool bold) =>
        TextWrap.Wrap(text, maxWidthPixels, s => Measure(s, pixelSize, bold).X);

    // Uploads whatever the text needs before any glyph of it is batched.
    private void Prepare(string text, bool bold)
    {
        var chain = bold ? _boldChain : _regularChain;
        foreach (var rune in text.EnumerateRunes())
        {
            if (GlyphAtlas.IsBlank(rune.Value)) continue;
            var pick = Pick(chain, rune.Value) ?? Pick(chain, '?');
            if (pick is { } p && !p.Face.Ready)
            {
                // A run may have glyphs of this face queued: draw them before its atlas changes.
                if (_inRun) Rlgl.DrawRenderBatchActive();
                p.Face.EnsureReady();
            }
        }
    }

    private static (FontFace Face, bool Synthetic)? Pick((FontFace Face, bool Synthetic)[] chain, int codepoint)
    {
        foreach (var entry in chain)
            if (entry.Face.Draws(codepoint)) return entry;
        // Not among the code points loaded: the first face that has it draws it from the next frame on.
        foreach (var entry in chain)
            if (entry.Face.Want(codepoint)) return entry;
        return null;
    }

    private Vector2 Run(string text, Vector2 origin, float pixelSize, bool bold, Color color, bool draw, float outlineWidth = 0f)
    {
        if (!text.IsNormalized()) text = text.Normalize();
        var chain = bold ? _boldChain : _regularChain;
        float x = 0, widest = 0;
        var lines = 1;
        var baseline = origin.Y + (pixelSize * _ascent);
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\n')
            {
                widest = MathF.Max(widest, x);
                x = 0;
                lines++;
                baseline += pixelSize * LineSpacing;
                continue;
            }
            if (cp == '\t') cp = ' ';
            if (cp < 0x20 && cp != ' ') continue;
            var pick = Pick(chain, cp);
            if (pick == null)
            {
                cp = '?';
                pick = Pick(chain, cp);
                if (pick == null) continue;
            }
            var (face, synthetic) = pick.Value;
            var file = face.File;
            if (file == null) continue;
            var blank = GlyphAtlas.IsBlank(cp);
            var advance = file.Advance(cp) * pixelSize / file.UnitsPerPixel;
            if (synthetic && !blank) advance += pixelSize * 2f * SyntheticSpread(cp);
            if (draw && !blank) DrawGlyph(face, synthetic, cp, origin.X + x, baseline, pixelSize, color, outlineWidth);
            x += advance;
        }
        widest = MathF.Max(widest, x);
        return new Vector2(widest, pixelSize + ((lines - 1) * pixelSize * LineSpacing));
    }

    private void DrawGlyph(FontFace face, bool synthetic, int cp, float penX, float baseline, float pixelSize, Color color, float outlineWidth)
    {
        if (!face.TryGlyph(cp, out var g, out var texture, out var baseSize)) return;
        var k = pixelSize / baseSize;
        var source = new Rectangle(g.X, g.Y, g.Width, g.Height);
        var target = new Rectangle(penX + (g.OffsetX * k), baseline + (g.OffsetY * k), g.Width * k, g.Height * k);
        if (_hasShader)
        {
            var wanted = synthetic ? 0.5f - (SyntheticSpread(cp) * baseSize / (2f * GlyphAtlas.FieldRadius)) : 0.5f;
            SetUniform(_thresholdLoc, ref _threshold, wanted);
            if (_outlineDepthLoc >= 0) SetUniform(_outlineDepthLoc, ref _outlineDepth, DistanceFieldShader.OutlineDepth(wanted, outlineWidth, pixelSize, baseSize));
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, color);
            return;
        }
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, color);
        if (synthetic)
        {
            target.X += pixelSize * 2f * SyntheticSpread(cp);
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, color);
        }
    }

    private unsafe void SetOutlineColor(Color color)
    {
        if (_outlineColor is { } set && set.R == color.R && set.G == color.G && set.B == color.B && set.A == color.A) return;
        Rlgl.DrawRenderBatchActive();
        var value = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Raylib.SetShaderValue(_shader, _outlineColorLoc, &value, ShaderUniformDataType.Vec4);
        _outlineColor = color;
    }

    private unsafe void SetUniform(int location, ref float current, float value)
    {
        if (location < 0 || value == current) return;
        // Uniforms are not part of raylib's batch: draw what is queued before changing one.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Float);
        current = value;
    }

    private void ReleaseShader()
    {
        if (!_hasShader) return;
        EndRun();
        Raylib.UnloadShader(_shader);
        _hasShader = false;
        _thresholdLoc = -1;
        _smoothingLoc = -1;
        _outlineColorLoc = -1;
        _outlineDepthLoc = -1;
    }
}
