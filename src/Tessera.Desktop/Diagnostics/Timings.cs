namespace Tessera.Desktop.Diagnostics;

/// <summary>
/// The start's milestones and the frame loop's figures, for the startup bench; with
/// <see cref="EnvironmentSwitches.Timings"/> off nothing is measured or written.
/// </summary>
internal sealed class Timings(bool enabled)
{
    // Allocations are counted from here on, past the start-up and the first screen's settling.
    private const int AllocWarmupFrames = 120;

    // Milestones of the start, written out once the main screen is drawn: writing each at once
    // would put the console's own start-up into the very times they measure.
    private readonly List<(string Name, double Value)> _milestones = [];
    private double _loopCpuStart;
    private double _loopWallStart;
    private long _allocStart;
    private long _allocThreadStart;

    /// <summary>A point of the start: the time since the process began, or the value given.</summary>
    public void Milestone(string name, double? value = null)
    {
        if (enabled) _milestones.Add((name, value ?? ProcessStats.MillisecondsSinceStart()));
    }

    /// <summary>The first frame is on the window: the start's milestones are written, and the loop's figures start.</summary>
    public void MainScreenShown()
    {
        if (!enabled) return;
        Milestone("main-screen-ms");
        foreach (var (name, value) in _milestones) ProcessStats.Report(name, value);
        _milestones.Clear();
        _loopCpuStart = ProcessStats.CpuSeconds();
        _loopWallStart = ProcessStats.MillisecondsSinceStart();
    }

    /// <summary>After each frame of the loop, by its number from 1.</summary>
    public void FrameDone(long frames)
    {
        if (!enabled || frames != AllocWarmupFrames) return;
        _allocStart = GC.GetTotalAllocatedBytes(true);
        _allocThreadStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The loop's figures, once it has ended.</summary>
    public void ReportLoop(long frames, bool audioDevice, long layerRedraws)
    {
        if (!enabled) return;
        ProcessStats.Report("audio-device", audioDevice ? 1 : 0);
        ProcessStats.Report("frames", frames);
        ProcessStats.Report("loop-cpu-s", ProcessStats.CpuSeconds() - _loopCpuStart);
        ProcessStats.Report("loop-s", (ProcessStats.MillisecondsSinceStart() - _loopWallStart) / 1000.0);
        ProcessStats.Report("peak-rss-kb", ProcessStats.PeakResidentKb());
        ProcessStats.Report("layer-redraws", layerRedraws);
        if (frames <= AllocWarmupFrames) return;
        var counted = frames - AllocWarmupFrames;
        ProcessStats.Report("alloc-bytes-per-frame", (GC.GetTotalAllocatedBytes(true) - _allocStart) / (double)counted);
        ProcessStats.Report("loop-alloc-bytes-per-frame", (GC.GetAllocatedBytesForCurrentThread() - _allocThreadStart) / (double)counted);
    }
}
