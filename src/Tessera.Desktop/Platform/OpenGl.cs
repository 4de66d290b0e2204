using System.Runtime.InteropServices;

namespace Tessera.Desktop.Platform;

/// <summary>
/// The few OpenGL 1.1 calls raylib does not pass on, taken from the system's GL library, which
/// exports them on every desktop. Null where that library is missing; callers fall back to raylib.
/// </summary>
internal sealed unsafe class OpenGl
{
    public const int Texture2D = 0x0DE1;
    public const int UnsignedByte = 0x1401;
    public const int Rgba = 0x1908;
    public const int Bgra = 0x80E1;

    public static OpenGl? Calls { get; } = Load();

    public delegate* unmanaged<int, uint*, void> GenTextures { get; private init; }
    public delegate* unmanaged<int, uint, void> BindTexture { get; private init; }
    public delegate* unmanaged<int, int, int, void> TexParameteri { get; private init; }
    public delegate* unmanaged<int, int, int*, void> TexParameteriv { get; private init; }
    public delegate* unmanaged<int, int, void> PixelStorei { get; private init; }
    public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D { get; private init; }

    private static OpenGl? Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGenTextures", out var gen)
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter)
                && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var parameters)
                && NativeLibrary.TryGetExport(lib, "glPixelStorei", out var store)
                && NativeLibrary.TryGetExport(lib, "glTexImage2D", out var image))
            {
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
            NativeLibrary.Free(lib);
        }
        return null;
    }
}
