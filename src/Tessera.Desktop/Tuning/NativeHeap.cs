using System.Runtime.InteropServices;

namespace Tessera.Desktop.Tuning;

/// <summary>
/// What the graphics driver and the runtime free (a shader's compilation, a method compiled again)
/// goes back into the C library's pools, which hand little of it back to the system on their own:
/// over a megabyte in the first second of a start. glibc can be asked to; elsewhere nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>
    /// After each frame of the loop, by its number from 1. In its first second the game's hot code
    /// is compiled a second time and the driver compiles the shaders of the first screens; both
    /// leave their working memory in the C library's pools (over a megabyte), handed back once after it.
    /// </summary>
    public static void FrameDone(long frames, int framesPerSecond)
    {
        if (frames == framesPerSecond) GiveBack();
    }

    /// <summary>Returns the pools' free pages to the system; under a millisecond.</summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = Trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without it (musl) keeps its pools as they are.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);
}
