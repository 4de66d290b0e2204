using Raylib_cs;
using Tessera.Engine.Logging;

namespace Tessera.Desktop.Host;

/// <summary>The window's picture saved as a file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// The frame as a PNG file; a failure is one log line with the system's reason, and the game
    /// still closes as usual. The picture is encoded in memory and written here, as the library's
    /// own export says nothing of why a file could not be written.
    /// </summary>
    public static unsafe bool Save(string path, Log log)
    {
        var full = Path.GetFullPath(path);
        // The framebuffer as it is: the library's own screen capture multiplies the window by the
        // screen's content scale, reading past the picture on a dense screen.
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()),
            Width = Raylib.GetRenderWidth(),
            Height = Raylib.GetRenderHeight(),
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        Raylib.UnloadImage(image);
        if (png == null || size <= 0)
        {
            log.Warning($"The screenshot could not be saved to {full}: the picture could not be encoded.");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The screenshot could not be saved to {full}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
