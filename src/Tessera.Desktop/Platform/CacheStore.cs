using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Tessera.Engine.Logging;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Platform;

/// <summary>
/// Files in the cache folder, each holding what some generator made, behind a header with the key
/// of what made it (the game's code and the generator's inputs) and the length and checksum of
/// the rest. A file is written under a temporary name and renamed into place, so a reader never
/// sees half of one; one that is missing, made by other code, cut short or damaged reads as
/// nothing and is made again. Nothing here throws for a file or a folder: a problem is one line in
/// the log, and an unwritable folder is reported once and then left alone. Safe on several threads.
/// </summary>
public sealed class CacheStore
{
    private const uint Magic = 0x43525354; // "TSRC"
    private const int HeaderSize = 40;

    /// <summary>Where a file's body starts.</summary>
    internal const int BodyStart = HeaderSize;

    // Raised whenever a file's layout changes, so no older layout is ever read as the new one.
    private const int Format = 1;

    private static readonly UInt128 CodeIdentity = IdentifyCode();

    private readonly ILogSink _log;
    private int _writeFailed;

    public CacheStore(string folder, ILogSink log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        Folder = Path.GetFullPath(folder);
        _log = log;
    }

    public string Folder { get; }

    /// <summary>
    /// A key for what <paramref name="kind"/> of file holds: the game's code is in it already;
    /// append the generator's own inputs, then take <see cref="XxHash128.GetCurrentHashAsUInt128"/>.
    /// </summary>
    public static XxHash128 StartKey(string kind)
    {
        var hash = new XxHash128();
        Span<byte> head = stackalloc byte[20];
        BinaryPrimitives.WriteInt32LittleEndian(head, Format);
        BinaryPrimitives.WriteUInt128LittleEndian(head[4..], CodeIdentity);
        hash.Append(head);
        hash.Append(Encoding.UTF8.GetBytes(kind));
        return hash;
    }

    /// <summary>
    /// Reads the file <paramref name="name"/> with <paramref name="parse"/> when it holds what
    /// <paramref name="key"/> names, whole and undamaged; null otherwise (logged, but for a file
    /// that simply is not there yet). <paramref name="what"/> names its content in the log.
    /// </summary>
    public T? Read<T>(string name, UInt128 key, string what, Func<CacheReader, T> parse)
        where T : class
    {
        var path = Path.Combine(Folder, name);
        SafeFileHandle? file = null;
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Directory:
                    _log.Write(LogLevel.Warning, $"The cache of {what} at {path} is a folder, not a file; they are made anew and not cached.");
                    return null;
                case FileKind.Special:
                    // Opening a pipe would wait for a writer for ever; what is made anew replaces it.
                    return Damaged<T>(what, path, "it is a pipe or a device, not a regular file");
                case FileKind.Missing:
                    return null;
            }
            // Another copy of the game may replace the file meanwhile; this one goes on reading the old.
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var size = RandomAccess.GetLength(file);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (size < HeaderSize || RandomAccess.Read(file, header, 0) < HeaderSize)
                return Damaged<T>(what, path, "it is cut short");
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic)
                return Damaged<T>(what, path, "it is not a cache file");
            if (BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Format
                || BinaryPrimitives.ReadUInt128LittleEndian(header[8..]) != key)
            {
                _log.Write(LogLevel.Information, $"The cached {what} were made by another version or for other settings; they are made again.");
                return null;
            }
            var length = BinaryPrimitives.ReadInt64LittleEndian(header[24..]);
            if (length != size - HeaderSize) return Damaged<T>(what, path, "its length is wrong");
            var reader = new CacheReader(file, HeaderSize, length);
            var result = parse(reader);
            if (!reader.AtEnd || reader.Checksum != BinaryPrimitives.ReadUInt64LittleEndian(header[32..]))
                return Damaged<T>(what, path, "its checksum does not match");
            // What was read checked out: a result that reads on from the file owns it from here.
            if (reader.Kept) file = null;
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Damaged<T>(what, path, e.Message);
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>
    /// Writes the file <paramref name="name"/> under <paramref name="key"/> with what
    /// <paramref name="write"/> puts in it, replacing any older one at once. False, and one log
    /// line for the first failure, when the folder cannot take it.
    /// </summary>
    public bool Write(string name, UInt128 key, string what, Action<CacheWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (Volatile.Read(ref _writeFailed) != 0) return false;
        var path = Path.Combine(Folder, name);
        // Read already said so; a folder that is in the way is the player's, never removed.
        if (Directory.Exists(path)) return false;
        var temporary = $"{path}.{Guid.NewGuid():N}{PartialSuffix}";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                stream.Write(new byte[HeaderSize]);
                var writer = new CacheWriter(stream);
                write(writer);
                writer.Flush();
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], Format);
                BinaryPrimitives.WriteUInt128LittleEndian(header[8..], key);
                BinaryPrimitives.WriteInt64LittleEndian(header[24..], writer.Length);
                BinaryPrimitives.WriteUInt64LittleEndian(header[32..], writer.Checksum);
                stream.Position = 0;
                stream.Write(header);
                // PERF: handed to the system, not forced to the disk: waiting for the disk could hold
                // up a first start on a slow drive, and a file torn by a crash fails its checksum
                // at the next start and is simply made again.
                stream.Flush(flushToDisk: false);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
            {
            }
            if (Interlocked.Exchange(ref _writeFailed, 1) == 0)
                _log.Write(LogLevel.Warning, $"The cache folder {Folder} cannot be written ({e.Message.TrimEnd('.')}); nothing is kept, and every start draws everything again.");
            return false;
        }
    }

    /// <summary>
    /// Deletes what writes cut short left behind (a kill or a full disk mid-write): the partial
    /// files older than <paramref name="age"/>. A younger one may still be on its way from another
    /// copy of the game. Anything else in the folder is left alone; the number deleted.
    /// </summary>
    public int SweepLeftovers(TimeSpan age)
    {
        var deleted = 0;
        try
        {
            var before = DateTime.UtcNow - age;
            foreach (var file in new DirectoryInfo(Folder).EnumerateFiles("*" + PartialSuffix))
            {
                if (!IsPartial(file.Name) || file.LastWriteTimeUtc > before) continue;
                try
                {
                    file.Delete();
                    deleted++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // In use or not ours to delete: it stays.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder yet, or none to read: nothing to sweep.
        }
        return deleted;
    }

    private const string PartialSuffix = ".tmp";

    // A partial file is named as Write names it: the file's name, a dot, 32 hex digits, ".tmp".
    private static bool IsPartial(string name)
    {
        if (name.Length < 34 + PartialSuffix.Length || !name.EndsWith(PartialSuffix, StringComparison.Ordinal)) return false;
        var id = name.AsSpan(name.Length - PartialSuffix.Length - 32, 32);
        return name[name.Length - PartialSuffix.Length - 33] == '.' && !id.ContainsAnyExcept("0123456789abcdef");
    }

    /// <summary>
    /// The file <paramref name="name"/> just written by <see cref="Write"/>, open for reading
    /// without checking its body again: only its header is read, and null answered unless it
    /// holds <paramref name="key"/> and a body of <paramref name="length"/> bytes (another copy of
    /// the game may have replaced it meanwhile). What reads on from it checks what it reads.
    /// </summary>
    public SafeFileHandle? OpenWritten(string name, UInt128 key, long length)
    {
        SafeFileHandle? file = null;
        try
        {
            file = File.OpenHandle(Path.Combine(Folder, name), FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (RandomAccess.GetLength(file) != HeaderSize + length
                || RandomAccess.Read(file, header, 0) < HeaderSize
                || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Format
                || BinaryPrimitives.ReadUInt128LittleEndian(header[8..]) != key
                || BinaryPrimitives.ReadInt64LittleEndian(header[24..]) != length)
                return null;
            var kept = file;
            file = null;
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            file?.Dispose();
        }
    }

    private T? Damaged<T>(string what, string path, string why)
        where T : class
    {
        _log.Write(LogLevel.Warning, $"The cached {what} at {path} cannot be used ({why.TrimEnd('.')}); they are made again.");
        return null;
    }

    // The assemblies that draw the art and the glyphs and synthesize the sounds, and those whose
    // names they draw: a build with any change to them has another identity, and an unchanged build
    // keeps its own. A release compiled to native code is one executable, so its size and time
    // stand in as well.
    private static UInt128 IdentifyCode()
    {
        var hash = new XxHash128();
        foreach (var assembly in new[] { typeof(CacheStore).Assembly, typeof(Tessera.Game.GameApp).Assembly, typeof(Tessera.Engine.World).Assembly })
        {
            hash.Append(Encoding.UTF8.GetBytes(assembly.FullName ?? ""));
            hash.Append(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        }
        try
        {
            if (Environment.ProcessPath is { } program && new FileInfo(program) is { Exists: true } file)
            {
                hash.Append(BitConverter.GetBytes(file.Length));
                hash.Append(BitConverter.GetBytes(file.LastWriteTimeUtc.Ticks));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return hash.GetCurrentHashAsUInt128();
    }
}

/// <summary>Reads the body of a cache file, counting and checksumming what it reads.</summary>
public sealed class CacheReader
{
    private const int BufferSize = 1 << 16;

    private readonly SafeFileHandle _file;
    private readonly XxHash3 _hash = new();
    private readonly byte[] _scratch = new byte[8];
    private byte[]? _buffer;
    private int _buffered;
    private int _used;
    private long _position;
    private long _left;

    internal CacheReader(SafeFileHandle file, long position, long length)
    {
        _file = file;
        _position = position;
        _left = length;
    }

    internal bool AtEnd => _left == 0;

    internal ulong Checksum => _hash.GetCurrentHashAsUInt64();

    /// <summary>The parse asked to keep reading the file after it returned.</summary>
    internal bool Kept { get; private set; }

    public int ReadInt32()
    {
        Fill(_scratch.AsSpan(0, 4));
        return BinaryPrimitives.ReadInt32LittleEndian(_scratch);
    }

    public long ReadInt64()
    {
        Fill(_scratch.AsSpan(0, 8));
        return BinaryPrimitives.ReadInt64LittleEndian(_scratch);
    }

    /// <summary>A count or a size: never negative, and at most <paramref name="max"/>, or the file is damaged.</summary>
    public int ReadCount(int max)
    {
        var value = ReadInt32();
        if (value < 0 || value > max) throw new InvalidDataException("a size is out of range");
        return value;
    }

    public string ReadString()
    {
        var bytes = ReadBytes(ReadCount(1 << 12));
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The next <paramref name="count"/> bytes in an array of their own.</summary>
    public byte[] ReadBytes(int count)
    {
        if (count < 0 || count > _left) throw new InvalidDataException("a block runs past the end");
        var bytes = GC.AllocateUninitializedArray<byte>(count);
        Fill(bytes);
        return bytes;
    }

    /// <summary>
    /// Checks the next <paramref name="count"/> 16-bit values into the checksum without keeping
    /// them, and gives where they start in the file, to be read from <see cref="KeepFile"/>'s
    /// handle once the whole file has checked out.
    /// </summary>
    public long SkipInt16s(int count) =>
        count < 0 ? throw new InvalidDataException("a block runs past the end") : Skip((long)count * sizeof(short));

    /// <summary>
    /// <see cref="SkipInt16s"/> for <paramref name="count"/> bytes: checked into the checksum, not
    /// kept, and where they start in the file answered.
    /// </summary>
    public long SkipBytes(int count) =>
        count < 0 ? throw new InvalidDataException("a block runs past the end") : Skip(count);

    private long Skip(long bytes)
    {
        if (bytes > _left) throw new InvalidDataException("a block runs past the end");
        var at = _position - (_buffered - _used);
        while (bytes > 0)
        {
            if (_used == _buffered) Refill();
            var n = (int)Math.Min(bytes, _buffered - _used);
            Consume(_buffer.AsSpan(_used, n));
            _used += n;
            bytes -= n;
        }
        return at;
    }

    /// <summary>
    /// The file, open for the result to read on from: it is only handed over when the whole file
    /// checked out, and is then the result's to dispose.
    /// </summary>
    public SafeFileHandle KeepFile()
    {
        Kept = true;
        return _file;
    }

    private void Fill(Span<byte> into)
    {
        if (into.Length > _left) throw new InvalidDataException("it ends too soon");
        var done = 0;
        while (done < into.Length)
        {
            int n;
            if (_used == _buffered && into.Length - done >= BufferSize)
            {
                // A large block goes straight where it belongs rather than through the buffer.
                n = ReadAt(into[done..]);
                _position += n;
            }
            else
            {
                if (_used == _buffered) Refill();
                n = Math.Min(into.Length - done, _buffered - _used);
                _buffer.AsSpan(_used, n).CopyTo(into[done..]);
                _used += n;
            }
            Consume(into.Slice(done, n));
            done += n;
        }
    }

    private void Consume(ReadOnlySpan<byte> bytes)
    {
        _hash.Append(bytes);
        _left -= bytes.Length;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_buffer))]
    private void Refill()
    {
        _buffer ??= new byte[BufferSize];
        // Called with the buffer used up, and never past the body's end.
        var want = (int)Math.Min(BufferSize, _left);
        _buffered = ReadAt(_buffer.AsSpan(0, want));
        _used = 0;
        _position += _buffered;
    }

    private int ReadAt(Span<byte> into)
    {
        var n = RandomAccess.Read(_file, into, _position);
        if (n <= 0) throw new EndOfStreamException("it ends too soon");
        return n;
    }
}

/// <summary>Writes the body of a cache file, counting and checksumming what it writes.</summary>
public sealed class CacheWriter
{
    private readonly Stream _stream;
    private readonly XxHash3 _hash = new();
    private readonly byte[] _scratch = new byte[8];

    internal CacheWriter(Stream stream) => _stream = stream;

    internal long Length { get; private set; }

    /// <summary>Where in the file the next byte written lands, header included.</summary>
    public long FilePosition => CacheStore.BodyStart + Length;

    internal ulong Checksum => _hash.GetCurrentHashAsUInt64();

    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_scratch, value);
        WriteBytes(_scratch.AsSpan(0, 4));
    }

    public void WriteInt64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_scratch, value);
        WriteBytes(_scratch.AsSpan(0, 8));
    }

    public void WriteString(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        WriteInt32(bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>The values themselves, little-endian, without their count.</summary>
    public void WriteInt16s(ReadOnlySpan<short> values)
    {
        if (BitConverter.IsLittleEndian)
        {
            WriteBytes(MemoryMarshal.AsBytes(values));
            return;
        }
        var swapped = values.ToArray();
        BinaryPrimitives.ReverseEndianness(swapped, swapped);
        WriteBytes(MemoryMarshal.AsBytes(swapped.AsSpan()));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        _stream.Write(bytes);
        _hash.Append(bytes);
        Length += bytes.Length;
    }

    internal void Flush() => _stream.Flush();
}
