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

    private static void Milestone(string name)
    {
        if (ProcessStats.Enabled) ProcessStats.Report(name, ProcessStats.MillisecondsSinceStart());
    }

    /// <summary>
    /// The theme's background at once, so the window never shows an empty frame while the rest
    /// loads (a few hundred milliseconds on a software renderer).
    /// </summary>
    private static void PresentSplash(IPreferences prefs)
    {
        var dark = prefs.GetInt(Tessera.Game.Presentation.UIThemeManager.PrefsIsDarkThemeEnabled, 0) == 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(dark ? new Raylib_cs.Color(14, 22, 48, 255) : new Raylib_cs.Color(251, 245, 233, 255));
        Raylib.EndDrawing();
        if (ProcessStats.Enabled) ProcessStats.Report("first-frame-ms", ProcessStats.MillisecondsSinceStart());
    }

    /// <summary>Opens the window, runs the frame loop until any way out, and closes; the process's exit status.</summary>
    public int Run()
    {
        Milestone("main-ms");
        // Signals close the game through the frame loop's one way out, like the close button.
        using var signals = new CloseSignals();
        var session = Start();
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
        FilePreferences Prefs, RaylibAudio Audio, DesktopDevice Device, SystemClock Clock);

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

    /// <summary>The window, the art, the glyphs, the sound device and the game's world, in as much overlap as they allow.</summary>
    private Session Start()
    {
        var dataFolder = _dataFolder;
        var log = _log;
        var cache = CacheFolder.Resolve() is { } cacheFolder ? new CacheStore(cacheFolder, log) : null;
        var spriteCache = new SpriteCache(cache);

        // Art and glyphs are pure computation: start them before the window so they overlap its creation.
        // A list the art library can empty as it uploads, so no sprite's pixels outlive its upload. The
        // sprites get the detail of the window asked for; should it open larger, they are sharpened later.
        var detail = ArtLibrary.DetailFor(CanvasView.For(_options.Width, _options.Height).Scale);
        // The window's icons are made from the title mark before the library takes the list over.
        Task<(List<ArtSprite> Sprites, IReadOnlyList<RgbaImage>? Icons)>? artTask = Task.Run(() =>
        {
            var sprites = spriteCache.LoadOrBuild(detail);
            return (sprites, AppIcon.ForWindow(sprites));
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fonts = new FontLibrary(cache: cache);
        var locator = new FontLocator();
        var codepoints = GlyphSet();
        fonts.Preload(codepoints, locator);
        var clock = new SystemClock();
        var prefs = new FilePreferences(dataFolder, log, clock, PreferenceKeys.Schema);
        _crash.Preferences = prefs;

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, "Tessera");
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(TargetFps);
        PresentSplash(prefs);
        Milestone("window-ms");

        // The sound device opens once the window is up (both load system libraries, one at a time),
        // while the glyphs and sprites go to the GPU.
        var audioTask = Task.Run(() => new RaylibAudio(log));

        fonts.Load(codepoints, locator);
        var unavailable = new List<string>();
        if (!fonts.HasFontFor(LanguageGlyphs("ja"))) unavailable.Add("JA");
        if (!fonts.HasFontFor(LanguageGlyphs("ko"))) unavailable.Add("KO");

        Milestone("fonts-ms");
        var (sprites, icons) = artTask.Result;
        var art = ArtLibrary.Load(sprites, detail, spriteCache);
        if (icons != null) AppIcon.Apply(icons);
        artTask = null; // the pixels live on the GPU now, and the library has collected them
        Milestone("art-ms");

        var audio = audioTask.Result;
        // The sounds are read or made once the loop runs, and only for a device that plays them.
        audio.LoadBankInBackground(() => SoundBankCache.ForUser(cache).LoadOrBuild());
        var device = new DesktopDevice(dataFolder);
        var seed = _options.Seed ?? Environment.TickCount;
        var mainThread = new MainThreadQueue();
        var remoteSettings = new RemoteSettingsService(_options.RemoteSettings ?? RemoteSettingsFromEnvironment(log), dataFolder, mainThread, log);
        var world = new World(new WorldOptions
        {
            AdNetwork = w => new HouseAdNetwork(w),
            RemoteConfig = remoteSettings,
            MainThread = mainThread,
            Preferences = prefs,
            LogSink = log,
            Audio = audio,
            Device = device,
            Analytics = new JsonLinesAnalytics(Path.Combine(dataFolder, JsonLinesAnalytics.FileName), () => clock.Now),
            Clock = clock,
            Random = new SeededRandom(seed),
        });

        var renderer = new Renderer(art, fonts);
        var input = new InputBridge();

        GameApp.Build(world, new GameOptions
        {
            UnavailableLanguages = unavailable,
            StoreRatingAddress = Environment.GetEnvironmentVariable(StoreRatingVariable) ?? "",
            Version = BuildInfo.Version,
        });
        if (_options.Demo) DemoDirector.Attach(world, new DemoSettings(_options.DemoMode, _options.DemoPowerups));
        Milestone("scene-ms");
        _watch.Start();
        _last = _watch.Elapsed.TotalSeconds;
        _lastArtVersion = art.Version;
        return new Session(world, renderer, input, art, fonts, prefs, audio, device, clock);
    }

    /// <summary>One frame: input, the world's step, and the picture when it changed. False after the last of --frames.</summary>
    private bool Frame(Session s)
    {
        var now = _watch.Elapsed.TotalSeconds;
        var dt = _fixedStep ? 1f / TargetFps : (float)Math.Clamp(now - _last, 0.0, 0.1);
        _last = now;

        var view = CanvasView.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        s.Art.FollowWindow(view.Scale, s.World.Log);
        s.Input.Feed(s.World.Input, view);
        if (s.Input.FullscreenRequested) Raylib.ToggleBorderlessWindowed();
        s.World.Step(dt);
        s.Audio.Update();
        s.Prefs.Tick(now);
        _frames++;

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
        if (_timings && _frames == 1)
        {
            ProcessStats.Report("main-screen-ms", ProcessStats.MillisecondsSinceStart());
            _loopCpuStart = ProcessStats.CpuSeconds();
            _loopWallStart = ProcessStats.MillisecondsSinceStart();
        }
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

    /// <summary>The frame as a PNG file; a failure is one log line, and the game still closes as usual.</summary>
    private static bool SaveScreenshot(string path, Log log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The screenshot could not be saved to {full}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        // The library would add two warnings of its own to the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var written = Raylib.ExportImage(image, full);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.UnloadImage(image);
        if (!written) log.Warning($"The screenshot could not be saved to {full}.");
        return written;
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
