/*
 * Looks up six GL entry points by name and keeps them as raw function pointers on one instance.
 * The static `Calls` property runs `Load` once and holds its result, null included, so a failed
 * lookup is not retried. `Load` builds the instance only when all six exports come from the same
 * library, so a caller checks `Calls` for null once and not each pointer. The pointers call
 * straight into GL, which needs a context current on the calling thread.
 */
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Platform;

/// <summary>
/// The few OpenGL 1.1 calls raylib does not pass on, taken from the system's GL library, which
/// exports them on every desktop. Null where that library is missing; callers fall back to raylib.
/// </summary>
internal sealed unsafe class OpenGl
{
    // The GL enumerations this game passes, each named once, here, for every caller.
    public const int Texture2D = 0x0DE1;
    public const int UnsignedByte = 0x1401;
    public const int Red = 0x1903;
    public const int Green = 0x1904;
    public const int Rgba = 0x1908;
    public const int Rgba8 = 0x8058;
    public const int Bgra = 0x80E1;
    public const int Rg = 0x8227;
    public const int Rg8 = 0x822B;
    public const int UnpackAlignment = 0x0CF5;
    public const int LinearMipmapLinear = 0x2703;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMaxLevel = 0x813D;
    public const int TextureSwizzleRgba = 0x8E46;
    public const int ColorBufferBit = 0x4000;
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;

    public static OpenGl? Calls { get; } = Load();

    public delegate* unmanaged<int, uint*, void> GenTextures { get; private init; }
    public delegate* unmanaged<int, uint, void> BindTexture { get; private init; }
    public delegate* unmanaged<int, int, int, void> TexParameteri { get; private init; }
    /// <summary>
    /// GL reads as many ints as the parameter name calls for: `TextureSwizzleRgba` needs four
    /// behind the pointer.
    /// </summary>
    public delegate* unmanaged<int, int, int*, void> TexParameteriv { get; private init; }
    /// <summary>
    /// Rows are taken as 4-byte aligned by default: a 5-pixel row of two-byte `Rg` data is 10 bytes
    /// but is stepped over as 12, unless `UnpackAlignment` is set to 1 before the upload.
    /// </summary>
    public delegate* unmanaged<int, int, void> PixelStorei { get; private init; }
    public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D { get; private init; }

    private static OpenGl? Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
        foreach (var name in names)
        {
            // `TryLoad` returns false for an absent library instead of throwing, so the next name
            // gets its turn.
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGenTextures", out var gen)
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter)
                && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var parameters)
                && NativeLibrary.TryGetExport(lib, "glPixelStorei", out var store)
                && NativeLibrary.TryGetExport(lib, "glTexImage2D", out var image))
            {
                // The library handle stays open on this path, because the pointers lead into its
                // code.
                return new OpenGl
                {
                    GenTextures = (delegate* unmanaged<int, uint*, void>)gen,
                    BindTexture = (delegate* unmanaged<int, uint, void>)bind,
                    TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter,
                    TexParameteriv = (delegate* unmanaged<int, int, int*, void>)parameters,
                    PixelStorei = (delegate* unmanaged<int, int, void>)store,
                    TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image,
                };
            }
            // Reached when an export is missing; no pointer from this library was kept, so it can
            // be unloaded.
            NativeLibrary.Free(lib);
        }
        return null;
    }
}
