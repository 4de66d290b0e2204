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

    public int Run()
    {
        Milestone("main-ms");
        var dataFolder = _dataFolder;
        var log = _log;
        // Signals close the game through the frame loop's one way out, like the close button.
        using var signals = new CloseSignals();

        // Art and glyphs are pure computation: start them before the window so they overlap its creation.
        // A list the art library can empty as it uploads, so no sprite's pixels outlive its upload. The
        // sprites get the detail of the window asked for; should it open larger, they are sharpened later.
        var detail = ArtLibrary.DetailFor(CanvasView.For(_options.Width, _options.Height).Scale);
        // The window's icons are made from the title mark before the library takes the list over.
        Task<(List<ArtSprite> Sprites, IReadOnlyList<RgbaImage>? Icons)>? artTask = Task.Run(() =>
        {
            var sprites = new List<ArtSprite>(ArtCatalog.Build(detail));
            return (sprites, AppIcon.ForWindow(sprites));
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fonts = new FontLibrary();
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
        // while the glyphs and sprites go to the GPU; the sounds are only made for a device that plays them.
        var audioTask = Task.Run(() => new RaylibAudio(log));
        var soundTask = audioTask.ContinueWith(
            opened => opened.Result.IsDeviceReady ? SoundBank.Build() : null,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion,
            TaskScheduler.Default);

        fonts.Load(codepoints, locator);
        var unavailable = new List<string>();
        if (!fonts.HasFontFor(LanguageGlyphs("ja"))) unavailable.Add("JA");
        if (!fonts.HasFontFor(LanguageGlyphs("ko"))) unavailable.Add("KO");

        Milestone("fonts-ms");
        var (sprites, icons) = artTask.Result;
        var art = ArtLibrary.Load(sprites, detail);
        if (icons != null) AppIcon.Apply(icons);
        artTask = null; // the pixels live on the GPU now, and the library has collected them
        Milestone("art-ms");

        using var audio = audioTask.Result;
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

        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        long frames = 0;
        long lastSignature = 0;
        var framesSinceDraw = 0;
        var soundAttached = false;
        var timings = ProcessStats.Enabled;
        var loopCpuStart = 0.0;
        var loopWallStart = 0.0;
        long allocStart = 0, allocThreadStart = 0;
        var lastArtVersion = art.Version;
        var screenshotFailed = false;
        // The one way out of the game: the close button, the game's own quit, a signal and the
        // last of --frames all leave this loop, and everything below runs for each of them.
        while (!Raylib.WindowShouldClose() && !device.QuitRequested && !signals.Requested)
        {
            var now = watch.Elapsed.TotalSeconds;
            var dt = (float)Math.Clamp(now - last, 0.0, 0.1);
            last = now;

            if (!soundAttached && soundTask.IsCompleted)
            {
                soundAttached = true;
                if (soundTask.IsCompletedSuccessfully && soundTask.Result is { } bank)
                {
                    audio.Attach(bank);
                    // Synthesis left tens of megabytes of working buffers behind; hand them back now
                    // rather than at whatever collection comes along.
                    Memory.GiveBack();
                }
            }

            var view = CanvasView.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            art.FollowWindow(view.Scale, world.Log);
            input.Feed(world.Input, view);
            if (input.FullscreenRequested) Raylib.ToggleBorderlessWindowed();
            world.Step(dt);
            audio.Update();
            prefs.Tick(now);
            frames++;

            var lastFrame = _options.Frames is { } n && frames >= n;
            var keepFrame = input.ScreenshotRequested;
            var items = world.BuildDrawList();
            var signature = Renderer.Signature(items, view);
            // PERF: an unchanged picture is not drawn again; the window keeps showing it.
            if (signature != lastSignature || art.Version != lastArtVersion || framesSinceDraw >= TargetFps || lastFrame || keepFrame || frames <= 2)
            {
                Raylib.BeginDrawing();
                renderer.Draw(items, view);
                if (lastFrame && _options.ScreenshotPath != null)
                {
                    // Draws still waiting in the batch would be missing from the picture.
                    Rlgl.DrawRenderBatchActive();
                    screenshotFailed = !SaveScreenshot(_options.ScreenshotPath, world.Log);
                }
                if (keepFrame)
                {
                    Rlgl.DrawRenderBatchActive();
                    var kept = ScreenshotFolder.NextPath(dataFolder, clock.Now);
                    if (SaveScreenshot(kept, world.Log)) world.Log.Info($"The window was saved to {kept}.");
                }
                Raylib.EndDrawing();
                if (timings && frames == 1)
                {
                    ProcessStats.Report("main-screen-ms", ProcessStats.MillisecondsSinceStart());
                    loopCpuStart = ProcessStats.CpuSeconds();
                    loopWallStart = ProcessStats.MillisecondsSinceStart();
                }
                lastSignature = signature;
                lastArtVersion = art.Version;
                framesSinceDraw = 0;
            }
            else
            {
                framesSinceDraw++;
                Raylib.PollInputEvents();
                var spare = (1.0 / TargetFps) - (watch.Elapsed.TotalSeconds - now);
                if (spare > 0) Raylib.WaitTime(spare);
            }
            if (timings && frames == AllocWarmupFrames)
            {
                allocStart = GC.GetTotalAllocatedBytes(true);
                allocThreadStart = GC.GetAllocatedBytesForCurrentThread();
            }
            if (lastFrame) break;
        }

        if (timings)
        {
            ProcessStats.Report("frames", frames);
            ProcessStats.Report("loop-cpu-s", ProcessStats.CpuSeconds() - loopCpuStart);
            ProcessStats.Report("loop-s", (ProcessStats.MillisecondsSinceStart() - loopWallStart) / 1000.0);
            ProcessStats.Report("peak-rss-kb", ProcessStats.PeakResidentKb());
            ProcessStats.Report("layer-redraws", renderer.LayerRedraws);
            if (frames > AllocWarmupFrames)
            {
                var counted = frames - AllocWarmupFrames;
                ProcessStats.Report("alloc-bytes-per-frame", (GC.GetTotalAllocatedBytes(true) - allocStart) / (double)counted);
                ProcessStats.Report("loop-alloc-bytes-per-frame", (GC.GetAllocatedBytesForCurrentThread() - allocThreadStart) / (double)counted);
            }
        }
        // Every way out of the loop ends here, so the game in progress is saved on each of them.
        GameApp.OnQuit(world);
        prefs.Save();
        renderer.Unload();
        fonts.Unload();
        art.Unload();
        Raylib.CloseWindow();
        return screenshotFailed ? Program.FailureStatus : 0;
    }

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
