using System.Globalization;
using Raylib_cs;
using Tessera.Desktop.Art;

namespace Tessera.Desktop.Host;

/// <summary>The application icon handed to the window, and written as pictures for a desktop entry.</summary>
public static class AppIcon
{
    /// <summary>The file name of the icon of one size, as <see cref="WriteAll"/> writes it.</summary>
    public static string FileName(int size) => string.Create(CultureInfo.InvariantCulture, $"tessera-{size}.png");

    /// <summary>The window icons, made from the title mark of a set (null when it is missing or cannot be read).</summary>
    public static IReadOnlyList<RgbaImage>? ForWindow(SpriteSet sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        return sprites.Find(ArtCatalog.LogoSprite) is { } logo ? ForWindow([logo]) : null;
    }

    /// <summary>The window icons, made from the title mark among freshly built sprites (null when it is missing).</summary>
    public static IReadOnlyList<RgbaImage>? ForWindow(IEnumerable<ArtSprite> sprites)
    {
        var logo = sprites.FirstOrDefault(s => s.Name == ArtCatalog.LogoSprite);
        return logo == null ? null : ArtCatalog.AppIcons(logo.Image, ArtCatalog.WindowIconSizes);
    }

    /// <summary>Gives the open window its icons; the window manager keeps its own copy.</summary>
    public static unsafe void Apply(IReadOnlyList<RgbaImage> icons)
    {
        var handles = icons.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[icons.Count];
            for (var i = 0; i < icons.Count; i++) images[i] = View(icons[i], (void*)handles[i].AddrOfPinnedObject());
            Raylib.SetWindowIcons(images, icons.Count);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    /// <summary>
    /// Writes the icon at every desktop size into <paramref name="folder"/> (made if missing) and
    /// answers the paths written. Needs no window.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var icons = ArtCatalog.AppIcons(ArtCatalog.Logo(), ArtCatalog.DesktopIconSizes);
        var written = new List<string>(icons.Count);
        for (var i = 0; i < icons.Count; i++)
        {
            var path = Path.GetFullPath(Path.Combine(folder, FileName(ArtCatalog.DesktopIconSizes[i])));
            if (!WritePng(icons[i], path)) throw new IOException($"Could not write {path}.");
            written.Add(path);
        }
        return written;
    }

    private static unsafe bool WritePng(RgbaImage icon, string path)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            return Raylib.ExportImage(View(icon, pixels), path);
        }
    }

    private static unsafe Image View(RgbaImage image, void* pixels) => new()
    {
        Data = pixels,
        Width = image.Width,
        Height = image.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
