using Tessera.Game.Content;
using System.Diagnostics;
using System.Text;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Text;
using Tessera.Engine;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Game;
using Tessera.Game.Ads.House;
using Tessera.Game.Automation;

namespace Tessera.Desktop.Host;

/// <summary>The window and its frame loop: input, the world's frame, drawing.</summary>
public sealed class GameHost
{
    private const int TargetFps = 60;
    // Allocations are counted from here on, past the start-up and the first screen's settling.
    private const int AllocWarmupFrames = 120;
    private readonly LaunchOptions _options;
    private readonly string _dataFolder;
    private readonly ILogSink _log;
    private readonly CrashReport _crash;

    public GameHost(LaunchOptions options, string dataFolder, ILogSink log, CrashReport crash)
    {
        _options = options;
        _dataFolder = dataFolder;
        _log = log;
        _crash = crash;
    }

    // Milestones of the start, written out once the main screen is drawn: writing each at once
    // would put the console's own start-up into the very times they measure.
    private readonly List<(string Name, double Value)> _milestones = [];

    private void Milestone(string name, double? value = null)
    {
        if (_timings) _milestones.Add((name, value ?? ProcessStats.MillisecondsSinceStart()));
    }

    private void ReportMilestones()
    {
        foreach (var (name, value) in _milestones) ProcessStats.Report(name, value);
        _milestones.Clear();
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

    /// <summary>Opens the window, runs the frame loop until any way out, and closes; the process's exit status.</summary>
    public int Run()
    {
        Milestone("main-ms");
        var session = Start();
        // Signals close the game through the frame loop's one way out, like the close button.
        using var signals = session.Signals;
        // The sound device closes last, after the window, on every way out, a crash too.
        using var audio = session.Audio;
        // The one way out of the game: the close button, the game's own quit, a signal and the
        // last of --frames all leave this loop, and everything in Close runs for each of them.
        while (!Raylib.WindowShouldClose() && !session.Device.QuitRequested && !signals.Requested)
            if (!Frame(session)) break;
        return Close(session);
    }

    /// <summary>Everything the frame loop works with, made once at start-up.</summary>
    private sealed record Session(
        World World, Renderer Renderer, InputBridge Input, ArtLibrary Art, FontLibrary Fonts,
        FilePreferences Prefs, RaylibAudio Audio, DesktopDevice Device, SystemClock Clock, CloseSignals Signals);

    // The frame loop's own state, for the one run of this host.
    private readonly bool _timings = ProcessStats.Enabled; // read once: each reading of the environment is a new string
    // Every frame steps the world by exactly one frame's time, so that a run with --seed and --frames
    // (the demo, say) draws the same pictures every time: builds can be compared picture for picture.
    private readonly bool _fixedStep = Environment.GetEnvironmentVariable(FixedStepVariable) == "1";
    private readonly Stopwatch _watch = new();
    private double _last;
    private long _frames;
    private long _lastSignature;
    private int _lastArtVersion;
    private int _framesSinceDraw;
    private bool _screenshotFailed;
    private double _loopCpuStart;
    private double _loopWallStart;
    private long _allocStart;
    private long _allocThreadStart;

    /// <summary>What the start-up prepares on workers while the window opens.</summary>
    private sealed record Preparation(
        CloseSignals Signals, CacheStore? Cache, SpriteCache SpriteCache, FontLibrary Fonts, FontLocator Locator, SystemClock Clock,
        RaylibAudio Audio, DesktopDevice Device,
        Task<(SpriteSet Sprites, IReadOnlyList<RgbaImage>? Icons)> Art,
        Task<HashSet<int>> Glyphs,
        Task<(FilePreferences Prefs, bool Dark)> Preferences,
        Task<World> World);

    /// <summary>The window, the art, the glyphs, the sound device and the game's world, in as much overlap as they allow.</summary>
    private Session Start()
    {
        // PERF: opening the window is the longest single step of the start and needs the main
        // thread; everything that does not need the window runs on workers meanwhile (the art, the
        // glyphs, the preferences and the whole game world with its screens), started from a worker
        // too, so the window's creation begins at once.
        var preparing = Task.Run(Prepare);
        SoftwareRasterizer.LimitThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, "Tessera");
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        var p = preparing.GetAwaiter().GetResult();
        var (prefs, dark) = p.Preferences.GetAwaiter().GetResult();
        _crash.Preferences = prefs;
        PresentSplash(dark);
        Milestone("first-frame-ms");
        // Only now: a frame rate set before the splash would hold it back until a frame's time had
        // passed since the window opened.
        Raylib.SetTargetFPS(TargetFps);

        // The sound device opens once the window is up, while the glyphs and sprites go to the GPU.
        var log = _log;
        var audio = p.Audio;
        var audioTask = Task.Run(() => audio.OpenDevice(log));

        var fonts = p.Fonts;
        fonts.Load(p.Glyphs.GetAwaiter().GetResult(), p.Locator);
        Milestone("font-load-ms", fonts.LoadMilliseconds);
        var unavailable = new List<string>();
        if (!fonts.HasFontFor(LanguageGlyphs("ja"))) unavailable.Add("JA");
        if (!fonts.HasFontFor(LanguageGlyphs("ko"))) unavailable.Add("KO");
        Milestone("fonts-ms");
        var (sprites, icons) = p.Art.GetAwaiter().GetResult();
        // Each sprite goes to the GPU when first drawn, the rest a few a frame, read from their
        // file one at a time.
        var art = ArtLibrary.Open(sprites, p.SpriteCache, _log);
        if (icons != null) AppIcon.Apply(icons);
        Milestone("art-ms");

        audioTask.GetAwaiter().GetResult();
        // The sounds are read or made once the loop runs, and only for a device that plays them.
        var cache = p.Cache;
        audio.LoadBankInBackground(() => SoundBankCache.ForUser(cache).LoadOrBuild());
        var world = p.World.GetAwaiter().GetResult();
        world.MakeCurrent();
        GameApp.SetUnavailableLanguages(world, unavailable);
        var renderer = new Renderer(art, fonts, stillLayer: Environment.GetEnvironmentVariable(StillLayerVariable) != "0");
        var input = new InputBridge();
        Milestone("scene-ms");
        _watch.Start();
        _last = _watch.Elapsed.TotalSeconds;
        _lastArtVersion = art.Version;
        return new Session(world, renderer, input, art, fonts, prefs, audio, p.Device, p.Clock, p.Signals);
    }

    /// <summary>Starts everything that needs no window, each on a worker of its own.</summary>
    private Preparation Prepare()
    {
        var signals = new CloseSignals();
        var dataFolder = _dataFolder;
        var log = _log;
        var cache = CacheFolder.Resolve() is { } cacheFolder ? new CacheStore(cacheFolder, log) : null;
        // What a start killed mid-write left in the cache folder goes; a younger one may be another copy's, still writing.
        if (cache != null) Task.Run(() => cache.SweepLeftovers(TimeSpan.FromHours(1)));
        var spriteCache = new SpriteCache(cache);
        // The sprites get the detail of the window asked for; should it open larger, they are sharpened later.
        var detail = ArtLibrary.DetailFor(CanvasView.For(_options.Width, _options.Height).Scale);
        // The window's icons are made from the title mark before the library takes the list over.
        var art = Task.Run(() =>
        {
            var sprites = spriteCache.LoadOrBuild(detail);
            return (sprites, AppIcon.ForWindow(sprites));
        });
        var clock = new SystemClock();
        var preferences = Task.Run(() =>
        {
            var loaded = new FilePreferences(dataFolder, log, clock, PreferenceKeys.Schema);
            // Read here, before the world takes the preferences over, so the splash never waits on it.
            return (loaded, loaded.GetInt(Tessera.Game.Presentation.UIThemeManager.PrefsIsDarkThemeEnabled, 0) == 0);
        });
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
            locator.FindCovering(LanguageGlyphs("ja"));
            locator.FindCovering(LanguageGlyphs("ko"));
            return codepoints;
        });
        // The first frame starts and updates the scene's components and draws: their code is
        // compiled meanwhile, beside the world's build (which runs the rest of their code itself).
        Task.Run(() => JitWarmup.PrepareDerived(typeof(GameApp).Assembly, typeof(Component), m => m.Name is "Start" or "Update"));
        Type[] firstFrame =
        [
            typeof(Renderer), typeof(StillLayer), typeof(WindowOrderTexture), typeof(FontLibrary), typeof(FontFace), typeof(GlyphAtlas), typeof(TextWrap),
            typeof(TextFit), typeof(ArtLibrary), typeof(InputBridge), typeof(CanvasView), typeof(World),
            typeof(Tessera.Engine.Timing.Scheduler), typeof(Tessera.Engine.Tweening.TweenManager),
            typeof(Tessera.Engine.Input.InputState), typeof(Tessera.Engine.Input.EventSystem),
        ];
        Task.Run(() => JitWarmup.Prepare(firstFrame));
        Task.Run(() => JitWarmup.Prepare(JitWarmup.CollectionsOf(firstFrame)));
        return new Preparation(signals, cache, spriteCache, fonts, locator, clock, audio, device, art, glyphs, preferences, world);
    }

    /// <summary>The game's world with every screen, built on a worker while the window opens.</summary>
    private World BuildWorld(FilePreferences prefs, RaylibAudio audio, DesktopDevice device, SystemClock clock)
    {
        var log = _log;
        var seed = _options.Seed ?? Environment.TickCount;
        var mainThread = new MainThreadQueue();
        var remoteSettings = new RemoteSettingsService(_options.RemoteSettings ?? RemoteSettingsFromEnvironment(log), _dataFolder, mainThread, log);
        var world = new World(new WorldOptions
        {
            AdNetwork = w => new HouseAdNetwork(w),
            RemoteConfig = remoteSettings,
            MainThread = mainThread,
            Preferences = prefs,
            LogSink = log,
            Audio = audio,
            Device = device,
            Analytics = new JsonLinesAnalytics(Path.Combine(_dataFolder, JsonLinesAnalytics.FileName), () => clock.Now, log: log),
            Clock = clock,
            Random = new SeededRandom(seed),
        });
        GameApp.Build(world, new GameOptions
        {
            StoreRatingAddress = Environment.GetEnvironmentVariable(StoreRatingVariable) ?? "",
            Version = BuildInfo.Version,
        });
        if (_options.Demo) DemoDirector.Attach(world, new DemoSettings(_options.DemoMode, _options.DemoPowerups));
        // The first frame's draw list and its signature: game code that nothing else runs before it.
        Renderer.Signature(world.BuildDrawList(), CanvasView.For(_options.Width, _options.Height));
        return world;
    }

    /// <summary>One frame: input, the world's step, and the picture when it changed. False after the last of --frames.</summary>
    private bool Frame(Session s)
    {
        var now = _watch.Elapsed.TotalSeconds;
        var dt = _fixedStep ? 1f / TargetFps : (float)Math.Clamp(now - _last, 0.0, 0.1);
        _last = now;

        var view = CanvasView.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The first frame uploads only the sprites it draws; the rest follow a few a frame after it.
        if (_frames > 0) s.Art.FollowWindow(view.Scale, s.World.Log);
        s.Input.Feed(s.World.Input, view);
        if (s.Input.FullscreenRequested) Raylib.ToggleBorderlessWindowed();
        s.World.Step(dt);
        s.Audio.Update();
        s.Prefs.Tick(now);
        _frames++;
        // In its first second the game's hot code is compiled a second time and the driver compiles
        // the shaders of the first screens; both leave their working memory in the C library's
        // pools (over a megabyte), handed back here once.
        if (_frames == TargetFps) NativeHeap.GiveBack();

        var lastFrame = _options.Frames is { } n && _frames >= n;
        var keepFrame = s.Input.ScreenshotRequested;
        var items = s.World.BuildDrawList();
        var signature = Renderer.Signature(items, view);
        // PERF: an unchanged picture is not drawn again; the window keeps showing it.
        if (signature != _lastSignature || s.Art.Version != _lastArtVersion || _framesSinceDraw >= TargetFps || lastFrame || keepFrame || _frames <= 2)
        {
            Draw(s, items, view, lastFrame, keepFrame);
            _lastSignature = signature;
            _lastArtVersion = s.Art.Version;
            _framesSinceDraw = 0;
        }
        else
        {
            _framesSinceDraw++;
            Raylib.PollInputEvents();
            var spare = (1.0 / TargetFps) - (_watch.Elapsed.TotalSeconds - now);
            if (spare > 0) Raylib.WaitTime(spare);
        }
        if (_timings && _frames == AllocWarmupFrames)
        {
            _allocStart = GC.GetTotalAllocatedBytes(true);
            _allocThreadStart = GC.GetAllocatedBytesForCurrentThread();
        }
        return !lastFrame;
    }

    private void Draw(Session s, IReadOnlyList<DrawItem> items, CanvasView view, bool lastFrame, bool keepFrame)
    {
        Raylib.BeginDrawing();
        s.Renderer.Draw(items, view);
        if (lastFrame && _options.ScreenshotPath != null)
        {
            // Draws still waiting in the batch would be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            _screenshotFailed = !SaveScreenshot(_options.ScreenshotPath, s.World.Log);
        }
        if (keepFrame)
        {
            Rlgl.DrawRenderBatchActive();
            var kept = ScreenshotFolder.NextPath(_dataFolder, s.Clock.Now);
            if (SaveScreenshot(kept, s.World.Log)) s.World.Log.Info($"The window was saved to {kept}.");
        }
        Raylib.EndDrawing();
        if (_frames == 1) CompileMoveCode();
        if (_timings && _frames == 1)
        {
            Milestone("main-screen-ms");
            ReportMilestones();
            _loopCpuStart = ProcessStats.CpuSeconds();
            _loopWallStart = ProcessStats.MillisecondsSinceStart();
        }
    }

    // The code of a game's moves is compiled on a worker while the main screen shows: a method's
    // first call would otherwise hold its frame for the JIT (a first move's code took 20 ms of one).
    // Only the moves' own areas: compiling everything would keep some 6 MB of code never run.
    // A method rather than a set: the frozen collections' assembly cost the process a megabyte of
    // memory for this one look-up.
    private static bool IsMoveCode(Type type) =>
        type.Namespace == typeof(Tessera.Game.Board.GamePlay).Namespace || type.Namespace == typeof(Tessera.Game.Shapes.ShapeInfo).Namespace
        || type.Namespace == typeof(Tessera.Game.Effects.ClearEffects).Namespace || type.Namespace == typeof(Tessera.Game.Powerups.PowerupController).Namespace
        || type.Namespace == typeof(Tessera.Engine.Tweening.TweenManager).Namespace;

    private static void CompileMoveCode()
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        new Thread(() => JitWarmup.PrepareAll([typeof(GameApp).Assembly, typeof(World).Assembly], IsMoveCode))
        {
            IsBackground = true,
            Name = "Compile ahead",
            Priority = ThreadPriority.BelowNormal,
        }.Start();
    }

    /// <summary>Every way out of the loop ends here, so the game in progress is saved on each of them.</summary>
    private int Close(Session s)
    {
        if (_timings) ReportFigures(s);
        GameApp.OnQuit(s.World);
        s.Prefs.Save();
        s.Renderer.Unload();
        s.Fonts.Unload();
        s.Art.Unload();
        Raylib.CloseWindow();
        return _screenshotFailed ? Program.FailureStatus : 0;
    }

    private void ReportFigures(Session s)
    {
        ProcessStats.Report("audio-device", s.Audio.IsDeviceReady ? 1 : 0);
        ProcessStats.Report("frames", _frames);
        ProcessStats.Report("loop-cpu-s", ProcessStats.CpuSeconds() - _loopCpuStart);
        ProcessStats.Report("loop-s", (ProcessStats.MillisecondsSinceStart() - _loopWallStart) / 1000.0);
        ProcessStats.Report("peak-rss-kb", ProcessStats.PeakResidentKb());
        ProcessStats.Report("layer-redraws", s.Renderer.LayerRedraws);
        if (_frames <= AllocWarmupFrames) return;
        var counted = _frames - AllocWarmupFrames;
        ProcessStats.Report("alloc-bytes-per-frame", (GC.GetTotalAllocatedBytes(true) - _allocStart) / (double)counted);
        ProcessStats.Report("loop-alloc-bytes-per-frame", (GC.GetAllocatedBytesForCurrentThread() - _allocThreadStart) / (double)counted);
    }

    /// <summary>Set to 1, the world steps by one frame's time each frame, whatever the clock says.</summary>
    public const string FixedStepVariable = "TESSERA_FIXED_STEP";

    /// <summary>Set to 0, nothing is kept in the still layer: every item is drawn every frame, to tell a fault of the layer from one of the scene.</summary>
    public const string StillLayerVariable = "TESSERA_STILL_LAYER";

    /// <summary>The store page the rate buttons open, a setting of the deployment.</summary>
    public const string StoreRatingVariable = "TESSERA_STORE_RATING";

    private static RemoteSettingsAddress? RemoteSettingsFromEnvironment(Tessera.Engine.Logging.ILogSink log)
    {
        var text = Environment.GetEnvironmentVariable(RemoteSettingsAddress.EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(text)) return null;
        var address = RemoteSettingsAddress.Parse(text);
        if (address == null)
            log.Write(Tessera.Engine.Logging.LogLevel.Warning,
                RemoteSettingsAddress.EnvironmentVariable + " is neither an http or https address nor a file; no remote settings are fetched.");
        return address;
    }

    /// <summary>
    /// The frame as a PNG file; a failure is one log line with the system's reason, and the game
    /// still closes as usual. The picture is encoded in memory and written here, as the library's
    /// own export says nothing of why a file could not be written.
    /// </summary>
    private static unsafe bool SaveScreenshot(string path, Log log)
    {
        var full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        Raylib.UnloadImage(image);
        if (png == null || size <= 0)
        {
            log.Warning($"The screenshot could not be saved to {full}: the picture could not be encoded.");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The screenshot could not be saved to {full}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    /// <summary>Every character the game can show: printable ASCII and all language documents.</summary>
    private static HashSet<int> GlyphSet()
    {
        var set = new HashSet<int>();
        for (var c = 0x20; c < 0x7F; c++) set.Add(c);
        foreach (var ch in "•–—…×·°€©«»¡¿") set.Add(ch);
        foreach (var code in new[] { "en", "fr", "de", "it", "pt", "ru", "es", "sv", "tr" })
            AddRunes(set, GameApp.ReadEmbedded("strings-" + code) ?? "");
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
