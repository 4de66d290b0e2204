using System.Runtime.InteropServices;

namespace Tessera.Engine.Storage;

/// <summary>What a path names, its links followed.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A pipe, a socket or a device: opening one can block for ever or read without end.</summary>
    Special,
}

/// <summary>
/// The kind of a path, asked before a file of the game's is opened: .NET tells a folder from a
/// file but takes a FIFO or a device for a file, and opening a FIFO to read waits until something
/// writes into it. The system's own file status says; where it cannot be asked, what .NET knows
/// stands (a folder or a file).
/// </summary>
public static partial class FileKinds
{
    private const int FileTypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var mode = Mode(path);
        if (mode == null)
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            if (!File.Exists(path)) return FileKind.Missing;
            return OperatingSystem.IsWindows() && File.GetAttributes(path).HasFlag(FileAttributes.Device) ? FileKind.Special : FileKind.Regular;
        }
        return mode.Value switch
        {
            < 0 => FileKind.Missing,
            _ when (mode.Value & FileTypeMask) == RegularType => FileKind.Regular,
            _ when (mode.Value & FileTypeMask) == DirectoryType => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    /// <summary>A regular file, or nothing there yet: what the game may open or make there.</summary>
    public static bool IsRegularOrMissing(string path) => Of(path) is FileKind.Regular or FileKind.Missing;

    /// <summary>The mode bits of the file, -1 when there is none, null when the system was not asked.</summary>
    private static int? Mode(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux()) return LinuxMode(path);
            if (OperatingSystem.IsMacOS()) return MacMode(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An old C library without the call: fall back on what .NET knows.
        }
        return null;
    }

    // statx's buffer has one layout on every Linux architecture, unlike stat's: the mode is the
    // 16-bit field at byte 28.
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;

    private static int? LinuxMode(string path)
    {
        var buffer = new byte[256];
        if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) == 0) return BitConverter.ToUInt16(buffer, 28);
        return Marshal.GetLastPInvokeError() is 2 or 20 ? -1 : null; // ENOENT, ENOTDIR
    }

    // macOS's stat with 64-bit inodes starts with a 32-bit device number, then the 16-bit mode.
    private static int? MacMode(string path)
    {
        var buffer = new byte[256];
        var result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatIntel(path, buffer) : MacStat(path, buffer);
        if (result == 0) return BitConverter.ToUInt16(buffer, 4);
        return Marshal.GetLastPInvokeError() is 2 or 20 ? -1 : null;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libSystem.dylib", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, [Out] byte[] buffer);

    [LibraryImport("libSystem.dylib", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStatIntel(string path, [Out] byte[] buffer);
}
