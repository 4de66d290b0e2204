using Tessera.Engine.Storage;

namespace Tessera.Desktop.Host;

/// <summary>
/// One copy of the game at a time on a data folder: two would each keep their own game and
/// coins and overwrite the other's at every save. The first copy holds a lock file open with no
/// sharing, which the system turns into an advisory lock on Unix and a share lock on Windows;
/// either goes with the process, so a copy that was killed never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tessera.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// The folder's lock, or null when another copy of the game holds it. Where no lock file can
    /// be made (a full disk, a folder in its place) the game runs without one, as before.
    /// </summary>
    public static DataFolderLock? Take(string folder, Action<string>? note = null)
    {
        var path = Path.Combine(folder, FileName);
        if (FileKinds.Of(path) is FileKind.Directory or FileKind.Special)
        {
            note?.Invoke($"The lock file {path} is not a regular file; a second copy of the game would not be stopped.");
            return new DataFolderLock(null);
        }
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                // For whoever looks: which process holds it.
                file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            }
            catch (IOException)
            {
                // A full disk: the lock holds without the number.
            }
            return new DataFolderLock(file);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note?.Invoke($"The lock file {path} could not be made ({e.Message.TrimEnd('.')}); a second copy of the game would not be stopped.");
            return new DataFolderLock(null);
        }
    }

    // Windows says a sharing or lock violation; on Unix the runtime passes on the lock call's
    // "would block" (EAGAIN: 11 on Linux, 35 on macOS).
    private static bool HeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose() => _file?.Dispose();
}
