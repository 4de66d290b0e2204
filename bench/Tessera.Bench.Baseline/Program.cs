using System.Globalization;
using Raylib_cs;
using Tessera.Desktop.Diagnostics;

// Same window settings as the game: 540 × 960, resizable, vsync, 60 FPS, Esc not closing it. Like
// the game it opens the sound device when there is one, so both pay for it or neither does.
var frames = args.Length >= 2 && args[0] == "--frames" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Baseline");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(60);
Raylib.InitAudioDevice();
var audioDevice = Raylib.IsAudioDeviceReady();
var cpuStart = 0.0;
var wallStart = 0.0;
for (var i = 1; i <= frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(16, 20, 34, 255));
    Raylib.DrawRectangle(40, 40, 460, 120, new Color(60, 90, 200, 255));
    Raylib.DrawRectangle(40, 400, 460, 160, new Color(230, 120, 60, 255));
    Raylib.DrawRectangle(120, 700, 300, 90, new Color(80, 200, 120, 255));
    Raylib.DrawText("A bare window for comparison", 60, 600, 28, Color.RayWhite);
    Raylib.EndDrawing();
    if (i == 1)
    {
        ProcessStats.Report("first-frame-ms", ProcessStats.MillisecondsSinceStart());
        cpuStart = ProcessStats.CpuSeconds();
        wallStart = ProcessStats.MillisecondsSinceStart();
    }
}
ProcessStats.Report("audio-device", audioDevice ? 1 : 0);
ProcessStats.Report("frames", frames);
ProcessStats.Report("loop-cpu-s", ProcessStats.CpuSeconds() - cpuStart);
ProcessStats.Report("loop-s", (ProcessStats.MillisecondsSinceStart() - wallStart) / 1000.0);
ProcessStats.Report("peak-rss-kb", ProcessStats.PeakResidentKb());
if (audioDevice) Raylib.CloseAudioDevice();
Raylib.CloseWindow();
