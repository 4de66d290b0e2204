using System.Diagnostics;
using Raylib_cs;
using Tessera.Desktop.Diagnostics;
using Tessera.Desktop.Tuning;
using Tessera.Engine;
using Tessera.Game;

namespace Tessera.Desktop.Host;

/// <summary>The window and its frame loop: input, the world's frame, drawing.</summary>
public sealed class GameHost
{
    private const int TargetFps = 60;
    private static readonly TimeSpan HistoryFlushLimit = TimeSpan.FromSeconds(1);
    private readonly LaunchOptions _options;
    private readonly string _dataFolder;
    private readonly Startup _startup;
    private readonly Timings _timings;
    private readonly int _stepsPerFrame;

    public GameHost(LaunchOptions options, string dataFolder, Tessera.Engine.Logging.ILogSink log, CrashReport crash)
    {
        _options = options;
        _dataFolder = dataFolder;
        var switches = EnvironmentSwitches.Read();
        _stepsPerFrame = switches.StepsPerFrame;
        _timings = new Timings(switches.Timings);
        _startup = new Startup(options, dataFolder, log, crash, switches, _timings);
    }

    // The frame loop's own state, for the one run of this host.
    private readonly Stopwatch _watch = new();
    private double _last;
    private long _frames;
    private bool _screenshotFailed;

    /// <summary>Opens the window, runs the frame loop until any way out, and closes; the process's exit status.</summary>
    public int Run()
    {
        _timings.Milestone("main-ms");
        var session = _startup.Run(TargetFps);
        _watch.Start();
        _last = _watch.Elapsed.TotalSeconds;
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

    /// <summary>One frame: input, the world's step, and the picture when it changed. False after the last of --frames.</summary>
    private bool Frame(Session s)
    {
        var now = _watch.Elapsed.TotalSeconds;
        var dt = _stepsPerFrame > 0 ? 1f / TargetFps : (float)Math.Clamp(now - _last, 0.0, 0.1);
        _last = now;

        var view = CanvasView.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The screens follow the window's shape from the step on (the first one included).
        s.World.Canvas = view.Canvas;
        // The first frame uploads only the sprites it draws; the rest follow a few a frame after it.
        if (_frames > 0) s.Art.FollowWindow(view.Scale, s.World.Log);
        s.Input.Feed(s.World.Input, view);
        if (s.Input.FullscreenRequested) Raylib.ToggleBorderlessWindowed();
        s.World.Step(dt);
        // A faster fixed pace takes its further steps on the same input, none of it new.
        for (var extra = 1; extra < _stepsPerFrame; extra++) s.World.Step(dt);
        s.Audio.Update();
        s.Window?.Follow(now);
        s.Prefs.Tick(now);
        _frames++;
        NativeHeap.FrameDone(_frames, TargetFps);

        var lastFrame = _options.Frames is { } n && _frames >= n;
        var keepFrame = s.Input.ScreenshotRequested;
        var drawn = s.Renderer.Draw(s.World.BuildDrawList(), view, force: lastFrame || keepFrame);
        // Asked after the draw list is built, whose look-up it reuses.
        s.Input.ShowCursor(s.World.EventSystem.FollowStillPointer());
        if (drawn)
        {
            Present(s, lastFrame, keepFrame);
        }
        else
        {
            Raylib.PollInputEvents();
            var spare = (1.0 / TargetFps) - (_watch.Elapsed.TotalSeconds - now);
            if (spare > 0) Raylib.WaitTime(spare);
        }
        _timings.FrameDone(_frames);
        return !lastFrame;
    }

    /// <summary>Shows the frame just drawn in the window, saving it first where asked.</summary>
    private void Present(Session s, bool lastFrame, bool keepFrame)
    {
        Raylib.BeginDrawing();
        if (lastFrame && _options.ScreenshotPath != null)
        {
            // Draws still waiting in the batch would be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            _screenshotFailed = !Screenshot.Save(_options.ScreenshotPath, s.World.Log);
        }
        if (keepFrame)
        {
            Rlgl.DrawRenderBatchActive();
            var kept = ScreenshotFolder.NextPath(_dataFolder, s.Clock.Now);
            if (Screenshot.Save(kept, s.World.Log)) s.World.Log.Info($"The window was saved to {kept}.");
        }
        Raylib.EndDrawing();
        if (_frames != 1) return;
        CompileAhead.MoveCode();
        _startup.History.Open();
        _timings.MainScreenShown();
    }

    /// <summary>Every way out of the loop ends here, so the game in progress is saved on each of them.</summary>
    private int Close(Session s)
    {
        _timings.ReportLoop(_frames, s.Audio.IsDeviceReady, s.Renderer.LayerRedraws);
        GameApp.OnQuit(s.World);
        s.Window?.Close();
        s.Prefs.Save();
        // The last game's record is written before the process goes, or given up after a second.
        _startup.History.Flush(HistoryFlushLimit);
        _startup.History.Dispose();
        s.Renderer.Unload();
        s.Fonts.Unload();
        s.Art.Unload();
        Raylib.CloseWindow();
        return _screenshotFailed ? Program.FailureStatus : 0;
    }
}
