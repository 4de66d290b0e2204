using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Tessera.Desktop.Host;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Keeps the synthesized sound bank on disk, so a start with a sound device reads a few megabytes
/// instead of synthesizing every sound again. The file is named and stamped with a key of what makes
/// the sounds; one whose key, length or checksum does not match is made again and replaced. Safe on a
/// worker thread; two games starting at once each write their own temporary file and the last one wins.
/// </summary>
public sealed class SoundBankCache
{
    private const int FormatVersion = 1;
    private const string Prefix = "sounds-";
    private const string Extension = ".bin";
    private const int KeySize = sizeof(ulong);

    /// <summary>Magic, format, key, payload length, payload checksum.</summary>
    private const int HeaderSize = 4 + 4 + KeySize + 8 + KeySize;

    private const int MaxClips = 1024;
    private const int MaxNameBytes = 256;

    private static ReadOnlySpan<byte> Magic => "TSND"u8;

    private readonly string _folder;
    private readonly byte[] _key;
    private readonly Func<SoundBank> _build;

    /// <param name="folder">Where the file lives; made when first written.</param>
    /// <param name="key">What makes the sounds: a different key is a different bank.</param>
    /// <param name="build">Makes the bank when there is no good copy.</param>
    public SoundBankCache(string folder, ReadOnlySpan<byte> key, Func<SoundBank> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(build);
        _folder = folder;
        _key = new byte[KeySize];
        BinaryPrimitives.WriteUInt64LittleEndian(_key, Checksum.Of(key));
        _build = build;
    }

    /// <summary>The user's cache folder, keyed by this build of the synthesizer.</summary>
    public static SoundBankCache ForUser(string folder) => new(folder, GeneratorKey(), SoundBank.Build);

    public string FilePath => Path.Combine(_folder, Prefix + Convert.ToHexStringLower(_key) + Extension);

    /// <summary>The bank from the file when it is whole and current; otherwise built and written for next time.</summary>
    public SoundBank LoadOrBuild()
    {
        if (TryLoad() is { } cached) return cached;
        var bank = _build();
        TryWrite(bank);
        return bank;
    }

    /// <summary>The bank in the file, or null when it is missing, stale or damaged.</summary>
    public SoundBank? TryLoad()
    {
        if (!BitConverter.IsLittleEndian) return null;
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> header = stackalloc byte[HeaderSize];
            file.ReadExactly(header);
            if (!header[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion) return null;
            if (!header.Slice(8, KeySize).SequenceEqual(_key)) return null;
            var payload = BinaryPrimitives.ReadInt64LittleEndian(header[(8 + KeySize)..]);
            if (payload != file.Length - HeaderSize) return null;
            var reader = new HashingReader(file, payload);
            var clips = ReadClips(reader);
            if (reader.Remaining != 0 || reader.Checksum != BinaryPrimitives.ReadUInt64LittleEndian(header[(16 + KeySize)..])) return null;
            return new SoundBank(clips);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes the bank atomically and clears out banks of other keys; a folder that cannot be written only means no cache.</summary>
    public bool TryWrite(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (!BitConverter.IsLittleEndian) return false;
        var target = FilePath;
        var temporary = Path.Combine(_folder, $"{Prefix}{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(_folder);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                file.Write(new byte[HeaderSize]);
                var hash = new Checksum();
                void Put(ReadOnlySpan<byte> bytes)
                {
                    hash.Append(bytes);
                    file.Write(bytes);
                }
                var number = new byte[4];
                void PutInt(int value)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(number, value);
                    Put(number);
                }
                PutInt(bank.Count);
                foreach (var clip in bank.Clips)
                {
                    var name = Encoding.UTF8.GetBytes(clip.Name);
                    PutInt(name.Length);
                    Put(name);
                    PutInt(clip.SampleRate);
                    PutInt(clip.Samples.Length);
                    Put(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
                }
                Span<byte> header = stackalloc byte[HeaderSize];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
                _key.CopyTo(header[8..]);
                BinaryPrimitives.WriteInt64LittleEndian(header[(8 + KeySize)..], file.Length - HeaderSize);
                BinaryPrimitives.WriteUInt64LittleEndian(header[(16 + KeySize)..], hash.Value);
                file.Position = 0;
                file.Write(header);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            return false;
        }
        foreach (var other in OtherBanks(target)) TryDelete(other);
        return true;
    }

    /// <summary>
    /// Identifies the code that makes the sounds: the module's build identity, which a deterministic
    /// build changes with any change to the code, or where that is not to be had, the program file's
    /// size and time.
    /// </summary>
    public static byte[] GeneratorKey()
    {
        var text = new StringBuilder()
            .Append(FormatVersion).Append('|').Append(SoundBank.EffectSampleRate).Append('|').Append(SoundBank.MusicSampleRate)
            .Append('|').Append(BuildInfo.Version).Append('|');
        var module = Guid.Empty;
        try
        {
            module = typeof(SoundBank).Module.ModuleVersionId;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
        }
        if (module != Guid.Empty) text.Append(module);
        else if (Environment.ProcessPath is { } program && File.Exists(program))
        {
            var info = new FileInfo(program);
            text.Append(info.Length).Append('@').Append(info.LastWriteTimeUtc.Ticks);
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static List<SoundClip> ReadClips(HashingReader reader)
    {
        var count = reader.ReadInt32();
        if (count is < 0 or > MaxClips) throw new InvalidDataException("Too many clips.");
        var clips = new List<SoundClip>(count);
        for (var i = 0; i < count; i++)
        {
            var nameLength = reader.ReadInt32();
            if (nameLength is <= 0 or > MaxNameBytes) throw new InvalidDataException("A clip's name is out of bounds.");
            var name = new byte[nameLength];
            reader.Read(name);
            var rate = reader.ReadInt32();
            var samples = reader.ReadInt32();
            // Bounded by what the file holds, so a damaged count cannot ask for more memory than that.
            if (samples < 0 || (long)samples * sizeof(short) > reader.Remaining) throw new InvalidDataException("A clip is longer than the file.");
            var data = new short[samples];
            reader.Read(MemoryMarshal.AsBytes(data.AsSpan()));
            clips.Add(new SoundClip(Encoding.UTF8.GetString(name), data, rate));
        }
        return clips;
    }

    private IEnumerable<string> OtherBanks(string keep)
    {
        try
        {
            return [.. Directory.EnumerateFiles(_folder, Prefix + "*" + Extension).Where(f => !string.Equals(f, keep, StringComparison.Ordinal))];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Reads the payload through the checksum, never past its stated length.</summary>
    private sealed class HashingReader(Stream stream, long length)
    {
        private readonly Checksum _hash = new();

        public long Remaining { get; private set; } = length;

        public void Read(Span<byte> into)
        {
            if (into.Length > Remaining) throw new InvalidDataException("The file ends early.");
            stream.ReadExactly(into);
            _hash.Append(into);
            Remaining -= into.Length;
        }

        public int ReadInt32()
        {
            Span<byte> number = stackalloc byte[4];
            Read(number);
            return BinaryPrimitives.ReadInt32LittleEndian(number);
        }

        public ulong Checksum => _hash.Value;
    }
}

/// <summary>
/// A 64-bit checksum that catches a damaged or cut file, not a deliberate forgery (the file is the
/// user's own). PERF: our own rather than the system's SHA-256, whose library costs about five
/// megabytes of resident memory for the life of the process.
/// </summary>
internal sealed class Checksum
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _state = 0xCBF29CE484222325UL;
    private long _length;

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var sum = new Checksum();
        sum.Append(bytes);
        return sum.Value;
    }

    /// <summary>
    /// Eight bytes at a time where it can. The sum depends on how the data is cut into pieces as well
    /// as on the bytes, which is enough here: the file is written and read in the same pieces.
    /// </summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        var i = 0;
        if ((_length & 7) == 0)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(bytes[..(bytes.Length & ~7)]);
            foreach (var w in words) _state = Mix(_state ^ (BitConverter.IsLittleEndian ? w : BinaryPrimitives.ReverseEndianness(w)));
            i = words.Length * 8;
        }
        for (; i < bytes.Length; i++)
        {
            _state = Mix(_state ^ ((ulong)bytes[i] << (int)(8 * ((_length + i) & 7))) ^ 0x9E3779B97F4A7C15UL);
        }
        _length += bytes.Length;
    }

    public ulong Value => Mix(_state ^ (ulong)_length);

    private static ulong Mix(ulong x)
    {
        x *= Prime;
        x ^= x >> 29;
        x *= 0xBF58476D1CE4E5B9UL;
        return x ^ (x >> 32);
    }
}
