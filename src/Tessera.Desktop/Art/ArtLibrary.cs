using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Platform;
using Tessera.Engine.Logging;

namespace Tessera.Desktop.Art;

/// <summary>
/// The generated sprites as GPU textures, looked up by name. Load after the window exists; unload
/// before it closes. Textures are mipmapped and trilinear-filtered so a sprite drawn at half size
/// or less stays smooth, and clamped at their edges so filtering never wraps the opposite side in.
/// </summary>
/// <remarks>
/// PERF: sprites are drawn for the 1080 × 1920 canvas, but a window shows that canvas at half size
/// or less more often than not, and then the largest level of every texture is never sampled, yet
/// it is three quarters of what the textures hold. So the library uploads from the level of
/// detail the window needs (<see cref="DetailFor"/>) and, when the window grows past it, takes a
/// set with more (<see cref="Refresh"/>), a few sprites a frame.
/// </remarks>
public sealed class ArtLibrary
{
    /// <summary>The most levels ever left out: a sprite then holds a sixteenth of its pixels.</summary>
    public const int MaxDetailDrop = 2;

    // Sprites held in memory (where no cache file serves them): few enough between collections
    // that their dead pixels never pile up on top of what the first frames allocate; enough that
    // the collections' cost stays small.
    private const int CollectEveryBytes = 1 << 20;

    // Upload time a frame may give to sharper sprites: a third of a 60 FPS frame.
    private static readonly TimeSpan RefreshBudget = TimeSpan.FromMilliseconds(5);

    private readonly Dictionary<string, SpriteArt> _sprites = new(StringComparer.Ordinal);
    private readonly ILogSink _log;
    private SpriteUploads? _pending;
    private long _sinceCollection;
    private bool _collectFirst;
    private Task<SpriteSet>? _drawing;
    private SpriteCache _cache = new(null);

    private ArtLibrary(ILogSink log) => _log = log;

    /// <summary>How many sprites are loaded (0 after <see cref="Unload"/>).</summary>
    public int Count => _sprites.Count;

    /// <summary>How many of the largest mip levels the textures leave out (0: full detail).</summary>
    public int Detail { get; private set; }

    /// <summary>Counts every change of a texture, so a picture that depends on them can be redrawn.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a refresh is still uploading.</summary>
    public bool Refreshing => _pending != null;

    /// <summary>
    /// Levels a window can leave out when it shows the canvas at <paramref name="canvasScale"/>
    /// screen pixels per canvas pixel: one for each halving at or below which no sprite drawn at
    /// its own size is magnified.
    /// </summary>
    public static int DetailFor(float canvasScale)
    {
        if (!(canvasScale > 0f)) return 0;
        var drop = (int)MathF.Floor(MathF.Log2(1f / canvasScale) + 1e-4f);
        return Math.Clamp(drop, 0, MaxDetailDrop);
    }

    /// <summary>
    /// Takes sprites drawn or read elsewhere, for instance on a worker thread while the window
    /// opened, and uploads each when it is first asked for, the rest a few a frame through
    /// <see cref="FollowWindow"/>, so the first screen waits only for its own sprites. Must run on
    /// the thread that owns the window. Each sprite's pixels are read (from the cache file, where
    /// the set has them there) and its mip chain made in one reused buffer just before its upload,
    /// so neither the images nor their chains ever all sit in memory at once; the library closes
    /// the set once every sprite is up. Sharper sprites for a window that grows come from
    /// <paramref name="cache"/> when it holds them (drawn when it has none). A sprite the file can
    /// no longer give is one line in <paramref name="log"/> and is drawn as a plain rectangle.
    /// </summary>
    /// <remarks>
    /// PERF: a software GL driver keeps its copy of every texture in the process, so sprites held
    /// on the managed heap double what they cost until they are collected. Read from the file
    /// they never are; held in memory (no cache), a compacting collection after every megabyte of
    /// upload hands them back while the game's own start-up still holds memory, a few
    /// milliseconds each. Either way one collection on the frame after the first hands back what
    /// the start's workers left, before the rest of the textures are added to the driver's.
    /// </remarks>
    public static ArtLibrary Open(SpriteSet sprites, SpriteCache? cache, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var library = new ArtLibrary(log) { _collectFirst = true };
        if (cache != null) library._cache = cache;
        library.Refresh(sprites);
        return library;
    }

    /// <summary>
    /// Once a frame: when the window has grown past the detail the sprites hold, reads or draws
    /// them again on a worker thread and then swaps them in a few a frame, so the frame rate holds
    /// while the picture sharpens. A window that shrinks keeps the sharper sprites.
    /// </summary>
    public void FollowWindow(float canvasScale, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (Refreshing)
        {
            ContinueRefresh(RefreshBudget);
            return;
        }
        if (_drawing is { IsCompleted: true } drawing)
        {
            _drawing = null;
            if (drawing.IsCompletedSuccessfully) Refresh(drawing.Result);
            return;
        }
        // A minimised window can report no size at all; that is no reason to draw sharper sprites.
        if (_drawing != null || !(canvasScale > 0f)) return;
        var wanted = DetailFor(canvasScale);
        if (wanted >= Detail) return;
        log.Info("The window grew past the detail of the sprites, so sharper ones are read from the cache or drawn.");
        _drawing = Redraw(_cache, wanted);
    }

    // Its own method, so the lambda's captured detail is not allocated on every frame's call above.
    private static Task<SpriteSet> Redraw(SpriteCache cache, int detail) => Task.Run(() => cache.LoadOrBuild(detail));

    /// <summary>
    /// Starts replacing the textures with <paramref name="sprites"/>, which the library now owns;
    /// <see cref="ContinueRefresh"/> uploads them. Until each is replaced the old texture of that
    /// name is drawn, so the picture never has holes. A refresh under way is abandoned.
    /// </summary>
    public void Refresh(SpriteSet sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentOutOfRangeException.ThrowIfNegative(sprites.Detail);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sprites.Detail, MaxDetailDrop);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Sprites are uploaded to the GPU, so the window has to exist first.");
        }

        var uploads = new SpriteUploads(sprites, _log);
        _pending?.Dispose();
        _pending = uploads;
    }

    /// <summary>
    /// Uploads pending sprites until <paramref name="budget"/> has been spent (at least one a call).
    /// True when it uploaded anything.
    /// </summary>
    public bool ContinueRefresh(TimeSpan budget)
    {
        if (_pending is not { } pending) return false;
        if (_collectFirst)
        {
            // The start's workers leave megabytes of garbage behind: handed back once the first
            // screen is up, before the rest of the textures add to what the driver holds.
            _collectFirst = false;
            Memory.GiveBack();
            _sinceCollection = 0;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var replaced = false;
        while (pending.TryTakeNext(out var index))
        {
            var had = _sprites.ContainsKey(pending[index].Name);
            replaced |= Put(pending, index) && had;
            if (_sinceCollection >= CollectEveryBytes)
            {
                Memory.GiveBack();
                _sinceCollection = 0;
            }
            if (watch.Elapsed >= budget) break;
        }
        if (pending.Done)
        {
            Detail = pending.Detail;
            pending.Dispose();
            _pending = null;
            Memory.GiveBack();
            _sinceCollection = 0;
        }
        // A sprite seen for the first time was uploaded before it was drawn: only a replaced
        // texture changes the picture.
        if (replaced) Version++;
        return true;
    }

    /// <summary>
    /// Uploads one sprite under its name, replacing any texture it had. False, and the old texture
    /// or none kept, when its pixels cannot be read.
    /// </summary>
    private bool Put(SpriteUploads pending, int index)
    {
        var ready = pending.TryPrepare(index, out var grey, out var letGo);
        _sinceCollection += letGo;
        if (!ready) return false;
        var sprite = pending[index];
        var texture = Upload(sprite.ImageWidth, sprite.ImageHeight, pending.Chain, grey);
        if (_sprites.TryGetValue(sprite.Name, out var old)) Raylib.UnloadTexture(old.Texture);
        _sprites[sprite.Name] = new SpriteArt(
            texture,
            sprite.Width,
            sprite.Height,
            sprite.BorderLeft,
            sprite.BorderTop,
            sprite.BorderRight,
            sprite.BorderBottom);
        return true;
    }

    /// <summary>Finds a sprite by name; false for a name that was never drawn (the caller draws a plain rectangle).</summary>
    public bool TryGet(string name, out SpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_sprites.TryGetValue(name, out art)) return true;
        if (_pending is not { } pending || !pending.TryTake(name, out var index)) return false;
        Put(pending, index);
        return _sprites.TryGetValue(name, out art);
    }

    /// <summary>Frees every texture and closes what the sprites were read from; afterwards every lookup answers false.</summary>
    public void Unload()
    {
        foreach (var art in _sprites.Values)
        {
            Raylib.UnloadTexture(art.Texture);
        }

        _sprites.Clear();
        _pending?.Dispose();
        _pending = null;
        // A set still being read or drawn is closed once it is there.
        _drawing?.ContinueWith(
            done => done.Result.Dispose(),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        _drawing = null;
    }

    private static unsafe Texture2D Upload(int width, int height, byte[] levels, bool grey)
    {
        var mipmaps = MipChain.LevelCount(width, height);
        var format = grey ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
        Texture2D texture;

        // NOTE: the driver copies the pixels inside these calls, so pinning for their length is enough.
        fixed (byte* pixels = levels)
        {
            if (!MipmappedUpload.TryUpload(pixels, width, height, mipmaps, grey, out texture))
            {
                var view = new Image
                {
                    Data = pixels,
                    Width = width,
                    Height = height,
                    Mipmaps = mipmaps,
                    // Raylib draws grey-alpha as (grey, grey, grey, alpha), so the tint multiplies it just as it does RGBA.
                    Format = format,
                };
                texture = Raylib.LoadTextureFromImage(view);
            }
        }

        // A sprite of one level (the smallest sizes) gets the very filter trilinear falls back to,
        // without the library's warning for it.
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Uploads a whole mip chain with the texture already set to mipmapped filtering. Raylib sets
    /// the filter only after the pixels are in, and Mesa, seeing level 0 arrive under GL's default
    /// filter, stores it on its own and gives the later levels a second, full-chain allocation:
    /// every sprite's largest level then sits in memory twice until the texture is first drawn.
    /// Off (false) where the system's GL library or a GL 3.3 context is missing; the caller uses raylib then.
    /// </summary>
    private static unsafe class MipmappedUpload
    {
        public static bool TryUpload(byte* pixels, int width, int height, int mipmaps, bool grey, out Texture2D texture)
        {
            texture = default;
            if (OpenGl.Calls is not { } gl || Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return false;
            uint id;
            gl.GenTextures(1, &id);
            if (id == 0) return false;
            gl.BindTexture(OpenGl.Texture2D, id);
            gl.TexParameteri(OpenGl.Texture2D, OpenGl.TextureMinFilter, OpenGl.LinearMipmapLinear);
            gl.TexParameteri(OpenGl.Texture2D, OpenGl.TextureMaxLevel, mipmaps - 1);
            gl.PixelStorei(OpenGl.UnpackAlignment, 1);
            var bytesPerPixel = grey ? 2 : 4;
            var at = pixels;
            for (int level = 0, w = width, h = height; level < mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                gl.TexImage2D(OpenGl.Texture2D, level, grey ? OpenGl.Rg8 : OpenGl.Rgba8, w, h, 0, grey ? OpenGl.Rg : OpenGl.Rgba, OpenGl.UnsignedByte, at);
                at += w * h * bytesPerPixel;
            }
            if (grey)
            {
                // The same swizzle raylib gives its grey-alpha textures: (r, r, r, g).
                var swizzle = stackalloc int[] { OpenGl.Red, OpenGl.Red, OpenGl.Red, OpenGl.Green };
                gl.TexParameteriv(OpenGl.Texture2D, OpenGl.TextureSwizzleRgba, swizzle);
            }
            gl.BindTexture(OpenGl.Texture2D, 0);
            texture = new Texture2D
            {
                Id = id,
                Width = width,
                Height = height,
                Mipmaps = mipmaps,
                Format = grey ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8,
            };
            return true;
        }
    }
}
