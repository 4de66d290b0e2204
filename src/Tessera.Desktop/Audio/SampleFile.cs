using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Desktop.Audio;

/// <summary>
/// The sound bank's cache file, kept open so its clips are read as they play: only what sounds
/// passes through memory, a small buffer at a time, instead of the whole bank staying resident.
/// A file that comes up short or fails later (cut under the running game, a disk gone) plays
/// silence; it was checked whole when it was opened, and is made again at the next start.
/// One reader at a time.
/// </summary>
internal sealed class SampleFile(SafeFileHandle handle) : IDisposable
{
    /// <summary>Fills <paramref name="into"/> with the 16-bit samples at <paramref name="offset"/>.</summary>
    public void Read(long offset, Span<short> into)
    {
        var bytes = MemoryMarshal.AsBytes(into);
        var done = 0;
        try
        {
            while (done < bytes.Length)
            {
                var n = RandomAccess.Read(handle, bytes[done..], offset + done);
                if (n <= 0) break;
                done += n;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
        }
        bytes[done..].Clear();
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(into, into);
    }

    public void Dispose() => handle.Dispose();
}
