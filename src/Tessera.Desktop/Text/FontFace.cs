using Raylib_cs;

namespace Tessera.Desktop.Text;

/// <summary>
/// One loaded font face: its file and metrics, the code points it draws, and its atlas texture.
/// A main face's atlas is made on a worker thread and whoever needs it first waits; a fallback
/// face is only read and drawn when one of its glyphs is first shown. The texture is uploaded on
/// the GL thread the first time a glyph is drawn. A code point asked for later is added by
/// rebuilding the atlas once.
/// </summary>
/// <remarks>
/// PERF: once uploaded, neither the atlas's pixels nor the font file's bytes stay in memory; the
/// rare rebuild reads the file again. A fallback face covering whole scripts would otherwise hold
/// megabytes that most players never use.
/// </remarks>
internal sealed class FontFace
{
    private readonly bool _distanceField;
    private readonly GlyphCache _glyphs;
    private readonly HashSet<int> _assigned;
    private Task<FontFile?>? _file;
    private Task<GlyphAtlas?>? _atlas;
    private GlyphAtlas? _uploaded;
    private Texture2D _texture;
    private bool _hasTexture;
    private bool _stale;

    private FontFace(string path, TrueTypeCmap cmap, Task<FontFile?>? file, IEnumerable<int> codepoints, bool distanceField, GlyphCache? glyphs)
    {
        Path = path;
        Cmap = cmap;
        _distanceField = distanceField;
        _glyphs = glyphs ?? new GlyphCache(null);
        _assigned = [.. codepoints.Where(c => cmap.Covers(c) && !GlyphAtlas.IsBlank(c))];
        _file = file;
        if (file == null)
        {
            _stale = true;
            return;
        }
        var snapshot = _assigned.ToArray();
        var cache = _glyphs;
        _atlas = file.ContinueWith(
            t => t.Result == null ? null : cache.LoadOrBuild(t.Result, snapshot, distanceField),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public string Path { get; }
    public TrueTypeCmap Cmap { get; }

    /// <summary>
    /// The face's file and metrics (its bytes may already be let go); waits for it when it is still
    /// being read, reads it when it never was. Null when it would not load.
    /// </summary>
    public FontFile? File => (_file ??= Task.FromResult(FontFile.TryLoad(Path))).Result;

    /// <summary>
    /// The atlas; waits for it when it is still being made. Null when raylib could not draw the
    /// face, or for a fallback face that nothing has drawn yet.
    /// </summary>
    public GlyphAtlas? Atlas => _atlas?.Result;

    /// <param name="glyphs">Where its atlas may already be, and is kept once drawn; null draws it every time.</param>
    public static FontFace FromFile(FontFile file, IEnumerable<int> codepoints, bool distanceField, GlyphCache? glyphs = null) =>
        new(file.Path, file.Cmap, Task.FromResult<FontFile?>(file), codepoints, distanceField, glyphs);

    /// <summary>A face that reads its file and draws its glyphs when first used.</summary>
    public static FontFace Start(string path, TrueTypeCmap cmap, IEnumerable<int> codepoints, bool distanceField, GlyphCache? glyphs = null) =>
        new(path, cmap, null, codepoints, distanceField, glyphs);

    /// <summary>Whether this face draws the code point with the glyphs it was asked for.</summary>
    public bool Draws(int codepoint) => Cmap.Covers(codepoint) && (GlyphAtlas.IsBlank(codepoint) || _assigned.Contains(codepoint));

    /// <summary>Asks for one more code point; false when the face does not have it.</summary>
    public bool Want(int codepoint)
    {
        if (!Cmap.Covers(codepoint)) return false;
        if (!GlyphAtlas.IsBlank(codepoint) && _assigned.Add(codepoint)) _stale = true;
        return true;
    }

    public bool Ready => !_stale && _uploaded != null && _hasTexture;

    /// <summary>Makes sure the texture holds every glyph asked for. Call on the GL thread, outside a batch of glyphs.</summary>
    public void EnsureReady()
    {
        if (_stale)
        {
            _stale = false;
            var file = File;
            if (file is { HasData: false }) file = FontFile.TryLoad(Path);
            var snapshot = _assigned.ToArray();
            _atlas = Task.FromResult(file == null ? null : _glyphs.LoadOrBuild(file, snapshot, _distanceField));
        }
        var atlas = Atlas;
        if (atlas == null || ReferenceEquals(atlas, _uploaded)) return;
        ReleaseTexture();
        _texture = Upload(atlas);
        _hasTexture = true;
        _uploaded = atlas;
        atlas.ReleasePixels();
        if (File is { HasData: true } loaded) _file = Task.FromResult<FontFile?>(loaded.WithoutData());
    }

    public bool TryGlyph(int codepoint, out AtlasGlyph glyph, out Texture2D texture, out int baseSize)
    {
        texture = _texture;
        baseSize = _uploaded?.BaseSize ?? 1;
        glyph = default;
        return _hasTexture && _uploaded != null && _uploaded.Glyphs.TryGetValue(codepoint, out glyph);
    }

    public void Unload()
    {
        ReleaseTexture();
        _uploaded = null;
    }

    private void ReleaseTexture()
    {
        if (!_hasTexture) return;
        Raylib.UnloadTexture(_texture);
        _hasTexture = false;
    }

    private static unsafe Texture2D Upload(GlyphAtlas atlas)
    {
        Texture2D texture;
        fixed (byte* pixels = atlas.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = atlas.IsDistanceField ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (atlas.IsDistanceField)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        else
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        return texture;
    }
}
