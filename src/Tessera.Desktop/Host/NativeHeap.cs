using System.Runtime.InteropServices;

namespace Tessera.Desktop.Host;

/// <summary>
/// What the graphics driver and the runtime free (a shader's compilation, a texture's staging copy)
/// goes back into the C library's pools, which hand little of it back to the system on their own:
/// over a megabyte in the first second of a start. glibc can be asked to; elsewhere nothing happens.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly nint s_trim = FindTrim();

    /// <summary>Returns the pools' free pages to the system; under a millisecond. Safe on any thread.</summary>
    public static void GiveBack()
    {
        if (s_trim != 0) ((delegate* unmanaged<nuint, int>)s_trim)(0);
    }

    private static nint FindTrim() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)
            ? trim
            : 0;
}
