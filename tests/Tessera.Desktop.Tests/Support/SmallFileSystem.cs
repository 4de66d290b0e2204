using System.Diagnostics;

namespace Tessera.Desktop.Tests.Support;

/// <summary>
/// A tiny file system of its own (tmpfs), mounted for a test and filled to the last byte when
/// asked, to show what the game does on a full disk. Only root may mount one; <see cref="Unavailable"/>
/// says why none could be had.
/// </summary>
internal sealed class SmallFileSystem : IDisposable
{
    private SmallFileSystem(string path) => Path = path;

    public string Path { get; }

    public string? Unavailable { get; private init; }

    public static SmallFileSystem Mount(int kilobytes)
    {
        var folder = Directory.CreateTempSubdirectory("tessera-small-fs-").FullName;
        if (!OperatingSystem.IsLinux()) return new SmallFileSystem(folder) { Unavailable = "a small file system is mounted on Linux only" };
        if (Environment.UserName != "root") return new SmallFileSystem(folder) { Unavailable = "only root may mount a small file system for the test" };
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        return code == 0
            ? new SmallFileSystem(folder)
            : new SmallFileSystem(folder) { Unavailable = $"a tmpfs could not be mounted here ({output.Trim()})" };
    }

    /// <summary>Writes until the system says the disk is full.</summary>
    public void Fill()
    {
        using var file = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException)
        {
            // Full, to the last block.
        }
        try
        {
            while (true) file.Write(block, 0, 1);
        }
        catch (IOException)
        {
            // And to the last byte.
        }
    }

    public void Dispose()
    {
        if (Unavailable == null) Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary folder cleaning.
        }
    }

    private static (int Code, string Output) Run(string command, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output.Result + error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
