using System.Runtime.InteropServices;

namespace Tessera.Desktop.Tuning;

/// <summary>
/// Where the window has no graphics card, Mesa's software rasterizer draws it with one thread
/// for every core. A window of this game's size is split into too few tiles to keep more than a
/// handful of them busy, and every thread beyond that costs CPU each frame in waking and waiting.
/// </summary>
internal static partial class SoftwareRasterizer
{
    /// <summary>The rasterizer's own setting; a value the player set is kept.</summary>
    public const string ThreadsVariable = "LP_NUM_THREADS";

    public const int MaxThreads = 8;

    /// <summary>Asks for at most <see cref="MaxThreads"/> threads; must run before the window opens. Other drivers ignore it.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        var threads = Math.Min(MaxThreads, Environment.ProcessorCount);
        // The driver reads the process's own environment, which the runtime's copy does not reach.
        try
        {
            _ = SetEnv(ThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's setenv the rasterizer keeps its own count.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
