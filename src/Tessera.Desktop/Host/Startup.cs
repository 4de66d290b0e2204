using System.Text;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Diagnostics;
using Tessera.Desktop.Platform;
using Tessera.Desktop.Text;
using Tessera.Desktop.Tuning;
using Tessera.Engine;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Game;
using Tessera.Game.Ads.House;
using Tessera.Game.Automation;
using Tessera.Game.Content;

namespace Tessera.Desktop.Host;

/// <summary>Everything the frame loop works with, made once at start-up.</summary>
internal sealed record Session(
    World World, Renderer Renderer, InputBridge Input, ArtLibrary Art, FontLibrary Fonts,
    FilePreferences Prefs, RaylibAudio Audio, DesktopDevice Device, SystemClock Clock, CloseSignals Signals, WindowKeeper? Window);

/// <summary>
/// The start: the window, the art, the glyphs, the sound device and the game's world, in as much
/// overlap as they allow, handed to the frame loop as one <see cref="Session"/>.
/// </summary>
internal sealed class Startup(
    LaunchOptions options, string dataFolder, ILogSink log, CrashReport crash, EnvironmentSwitches switches, Timings timings)
{
    /// <summary>The player's record of games; it opens its file only once the main screen is drawn.</summary>
    public Tessera.History.SqliteGameHistory History { get; } = new(dataFolder, log);

    /// <summary>The languages whose characters the first fonts need not hold: a font for them is looked for apart.</summary>
    private static readonly string[] FontApart = ["ja", "ko"];

    /// <summary>What the start-up prepares on workers while the window opens.</summary>
    private sealed record Preparation(
        CloseSignals Signals, CacheStore? Cache, SpriteCache SpriteCache, FontLibrary Fonts, FontLocator Locator, SystemClock Clock,
        RaylibAudio Audio, DesktopDevice Device,
        Task<(SpriteSet Sprites, IReadOnlyList<RgbaImage>? Icons)> Art,
        Task<HashSet<int>> Glyphs,
        Task<(FilePreferences Prefs, bool Dark, StoredWindow Window)> Preferences,
        Task<World> World);

    /// <summary>Opens the window and makes everything the loop needs; the loop's frame rate is set.</summary>
    public Session Run(int framesPerSecond)
    {
        // PERF: opening the window is the longest single step of the start and needs the main
        // thread; everything that does not need the window runs on workers meanwhile (the art, the
        // glyphs, the preferences and the whole game world with its screens), started from a worker
        // too, so the window's creation begins at once.
        var preparing = Task.Run(Prepare);
        SoftwareRasterizer.LimitThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it has the size and place it opens at, so it never jumps on the screen. No
        // high-density flag: on Linux and Windows a window is sized in pixels already, and the flag
        // only adds the library's own rescaling, which left the mouse at half its place once the
        // window was given its size; the sizes are scaled here instead (PixelDensity).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width, options.Height, "Tessera");
        // The system's units are larger than a pixel on a dense screen: every size of the window is
        // in them, so the game is as large to the eye there, and drawn with all the screen's pixels.
        // A Mac sizes windows in its own units already, and scales them itself.
        var scale = Raylib.GetWindowScaleDPI();
        var density = OperatingSystem.IsMacOS() ? PixelDensity.Plain : PixelDensity.Of(scale.X, scale.Y);
        var smallest = density.Smallest;
        Raylib.SetWindowMinSize(smallest.Width, smallest.Height);
        Raylib.SetExitKey(KeyboardKey.Null);
        var p = preparing.GetAwaiter().GetResult();
        var (prefs, dark, stored) = p.Preferences.GetAwaiter().GetResult();
        crash.Preferences = prefs;
        var window = OpenWindow(prefs, stored, density);
        PresentSplash(dark);
        timings.Milestone("first-frame-ms");
        // Only now: a frame rate set before the splash would hold it back until a frame's time had
        // passed since the window opened.
        Raylib.SetTargetFPS(framesPerSecond);

        // The sound device opens once the window is up, while the glyphs and sprites go to the GPU.
        var audio = p.Audio;
        var audioTask = Task.Run(() => audio.OpenDevice(log));

        var fonts = p.Fonts;
        fonts.Load(p.Glyphs.GetAwaiter().GetResult(), p.Locator);
        timings.Milestone("font-load-ms", fonts.LoadMilliseconds);
        var unavailable = new List<string>();
        foreach (var code in FontApart)
            if (!fonts.HasFontFor(LanguageGlyphs(code))) unavailable.Add(code.ToUpperInvariant());
        timings.Milestone("fonts-ms");
        var (sprites, icons) = p.Art.GetAwaiter().GetResult();
        // Each sprite goes to the GPU when first drawn, the rest a few a frame, read from their
        // file one at a time.
        var art = ArtLibrary.Open(sprites, p.SpriteCache, log);
        if (icons != null) AppIcon.Apply(icons);
        timings.Milestone("art-ms");

        audioTask.GetAwaiter().GetResult();
        // The sounds are read or made once the loop runs, and only for a device that plays them.
        var cache = p.Cache;
        audio.LoadBankInBackground(() => SoundBankCache.ForUser(cache).LoadOrBuild());
        var world = p.World.GetAwaiter().GetResult();
        world.MakeCurrent();
        GameApp.SetUnavailableLanguages(world, unavailable);
        var renderer = new Renderer(art, fonts, stillLayer: switches.StillLayer);
        var input = new InputBridge();
        timings.Milestone("scene-ms");
        return new Session(world, renderer, input, art, fonts, prefs, audio, p.Device, p.Clock, p.Signals, window);
    }

    /// <summary>
    /// A run of a set number of frames is a script: it opens where it is told, the same on every
    /// start, and neither restores nor stores the window, so a player's window never changes its
    /// pictures and it never changes the player's window. Otherwise the window keeper is returned.
    /// </summary>
    private WindowKeeper? OpenWindow(FilePreferences prefs, StoredWindow stored, PixelDensity density)
    {
        var remembers = options.Frames == null;
        var scripted = density.ToWindow((options.Width, options.Height));
        var plan = remembers || options.SizeGiven
            ? WindowPlacement.Plan(WindowKeeper.Monitors(), remembers ? stored : StoredWindow.None,
                options.SizeGiven ? (options.Width, options.Height) : null, density)
            : new WindowPlan(scripted.Width, scripted.Height, null, false, false, []);
        WindowKeeper.Apply(plan, log);
        if (!remembers) return null;
        var keeper = new WindowKeeper(prefs);
        keeper.Begin(plan);
        return keeper;
    }

    /// <summary>
    /// The theme's background at once, so the window never shows an empty frame while the rest
    /// loads (a few hundred milliseconds on a software renderer).
    /// </summary>
    private static void PresentSplash(bool dark)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(dark ? new Raylib_cs.Color(14, 22, 48, 255) : new Raylib_cs.Color(251, 245, 233, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Starts everything that needs no window, each on a worker of its own.</summary>
    private Preparation Prepare()
    {
        var signals = new CloseSignals();
        var cache = CacheFolder.Resolve() is { } cacheFolder ? new CacheStore(cacheFolder, log) : null;
        // What a start killed mid-write left in the cache folder goes; a younger one may be another copy's, still writing.
        if (cache != null) Task.Run(() => cache.SweepLeftovers(TimeSpan.FromHours(1)));
        var spriteCache = new SpriteCache(cache);
        var clock = new SystemClock();
        var preferences = Task.Run(() =>
        {
            var loaded = new FilePreferences(dataFolder, log, clock, PreferenceKeys.Schema);
            // Read here, before the world takes the preferences over, so the splash never waits on it.
            return (loaded, loaded.GetInt(Tessera.Game.Presentation.UIThemeManager.PrefsIsDarkThemeEnabled, 0) == 0, StoredWindow.Read(loaded));
        });
        // The sprites get the detail of the window asked for, or of the one remembered; should it
        // open larger, they are sharpened later.
        // The window's icons are made from the title mark before the library takes the list over.
        var art = preferences.ContinueWith(done =>
        {
            var (w, h) = options.SizeGiven || options.Frames != null ? (options.Width, options.Height)
                : (done.Result.Item3.Width ?? options.Width, done.Result.Item3.Height ?? options.Height);
            // No window is smaller than the smallest; a larger screen than the size fits is not known yet.
            var view = CanvasView.For(Math.Max(w, WindowPlacement.SmallestWidth), Math.Max(h, WindowPlacement.SmallestHeight));
            var sprites = spriteCache.LoadOrBuild(ArtLibrary.DetailFor(view.Scale));
            return (sprites, AppIcon.ForWindow(sprites));
        }, CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        // Silent until its device opens, which waits for the window (both load system libraries).
        var audio = new RaylibAudio(openDevice: false);
        var device = new DesktopDevice(dataFolder, log);
        var world = preferences.ContinueWith(
            done => BuildWorld(done.Result.Item1, audio, device, clock),
            CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        var fonts = new FontLibrary(cache: cache);
        var locator = new FontLocator();
        var glyphs = Task.Run(() =>
        {
            var codepoints = GlyphSet();
            fonts.Preload(codepoints, locator);
            // The fonts for Japanese and Korean are looked for once the window is up; reading the
            // system's character maps now makes that a lookup.
            foreach (var code in FontApart) locator.FindCovering(LanguageGlyphs(code));
            return codepoints;
        });
        CompileAhead.FirstFrame();
        return new Preparation(signals, cache, spriteCache, fonts, locator, clock, audio, device, art, glyphs, preferences, world);
    }

    /// <summary>The game's world with every screen, built on a worker while the window opens.</summary>
    private World BuildWorld(FilePreferences prefs, RaylibAudio audio, DesktopDevice device, SystemClock clock)
    {
        var seed = options.Seed ?? Environment.TickCount;
        var mainThread = new MainThreadQueue();
        var remoteSettings = new RemoteSettingsService(options.RemoteSettings ?? RemoteSettingsFromEnvironment(), dataFolder, mainThread, log);
        var world = new World(new WorldOptions
        {
            AdNetwork = w => new HouseAdNetwork(w),
            RemoteConfig = remoteSettings,
            MainThread = mainThread,
            Preferences = prefs,
            LogSink = log,
            Audio = audio,
            Device = device,
            Analytics = new JsonLinesAnalytics(Path.Combine(dataFolder, JsonLinesAnalytics.FileName), () => clock.Now, log: log),
            Clock = clock,
            Random = new SeededRandom(seed),
        });
        GameApp.Build(world, new GameOptions
        {
            StoreRatingAddress = switches.StoreRating,
            Version = BuildInfo.Version,
            History = History,
            Seed = options.Seed,
        });
        if (options.Demo) DemoDirector.Attach(world, new DemoSettings(options.DemoMode, options.DemoPowerups));
        // The first frame's draw list and its signature: game code that nothing else runs before it.
        var view = CanvasView.For(options.Width, options.Height);
        world.Canvas = view.Canvas;
        StillLayer.Signature(world.BuildDrawList(), view);
        return world;
    }

    private RemoteSettingsAddress? RemoteSettingsFromEnvironment()
    {
        if (switches.RemoteSettings is not { } text) return null;
        var address = RemoteSettingsAddress.Parse(text);
        if (address == null)
            log.Write(LogLevel.Warning,
                EnvironmentSwitches.RemoteSettingsVariable + " is neither an http or https address nor a file; no remote settings are fetched.");
        return address;
    }

    /// <summary>Every character the game can show: printable ASCII and all language documents but those whose font is looked for apart.</summary>
    private static HashSet<int> GlyphSet()
    {
        var set = new HashSet<int>();
        for (var c = 0x20; c < 0x7F; c++) set.Add(c);
        foreach (var ch in "•–—…×·°€©«»¡¿") set.Add(ch);
        foreach (var code in GameApp.DocumentCodes)
            if (!FontApart.Contains(code)) AddRunes(set, GameApp.ReadEmbedded("strings-" + code) ?? "");
        return set;
    }

    private static HashSet<int> LanguageGlyphs(string code)
    {
        var set = new HashSet<int>();
        AddRunes(set, GameApp.ReadEmbedded("strings-" + code) ?? "");
        set.RemoveWhere(c => c < 0x2E80);
        return set;
    }

    private static void AddRunes(HashSet<int> set, string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (!Rune.IsControl(r)) set.Add(r.Value);
    }
}
