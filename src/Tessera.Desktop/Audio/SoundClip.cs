using System.Buffers.Binary;

namespace Tessera.Desktop.Audio;

/// <summary>
/// A named sound: 16-bit mono samples at their own rate, held in memory (as synthesized) or left
/// in the bank's cache file and read as they are played.
/// </summary>
public sealed class SoundClip
{
    private readonly short[]? _samples;
    private readonly SampleFile? _file;
    private readonly long _offset;

    public SoundClip(string name, short[] samples, int sampleRate)
        : this(name, samples?.Length ?? throw new ArgumentNullException(nameof(samples)), sampleRate) => _samples = samples;

    /// <summary>The <paramref name="length"/> samples at <paramref name="offset"/> in <paramref name="file"/>.</summary>
    internal SoundClip(string name, SampleFile file, long offset, int length, int sampleRate)
        : this(name, length, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        _file = file;
        _offset = offset;
    }

    private SoundClip(string name, int length, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Length = length;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>How many samples the clip has.</summary>
    public int Length { get; }

    public int SampleRate { get; }
    public double Duration => (double)Length / SampleRate;

    /// <summary>The samples take memory of their own (rather than staying in a file).</summary>
    public bool InMemory => _samples != null;

    /// <summary>Every sample, in a new array.</summary>
    public short[] ToArray()
    {
        if (_samples != null) return (short[])_samples.Clone();
        var all = new short[Length];
        for (var at = 0; at < Length; at += Read(at, Length - at, all.AsSpan(at)).Length)
        {
        }
        return all;
    }

    /// <summary>
    /// Up to <paramref name="count"/> samples from <paramref name="start"/> on, never past the end:
    /// the clip's own memory as it is, or as many as fit read into <paramref name="scratch"/>.
    /// </summary>
    internal ReadOnlySpan<short> Read(int start, int count, Span<short> scratch)
    {
        count = Math.Min(count, Length - start);
        if (_samples != null) return _samples.AsSpan(start, count);
        var into = scratch[..Math.Min(count, scratch.Length)];
        _file!.Read(_offset + ((long)start * sizeof(short)), into);
        return into;
    }

    public byte[] ToWav() => WavEncoder.Encode(ToArray(), SampleRate);
}

/// <summary>Writes 16-bit mono PCM as a canonical 44-byte-header RIFF/WAVE file.</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    public static int SizeOf(int sampleCount) => HeaderSize + (sampleCount * 2);

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        var bytes = new byte[SizeOf(samples.Length)];
        Write(bytes, samples, sampleRate);
        return bytes;
    }

    /// <summary>Writes into <paramref name="dst"/>, which must hold <see cref="SizeOf"/> bytes (it may be native memory).</summary>
    public static void Write(Span<byte> dst, ReadOnlySpan<short> samples, int sampleRate)
    {
        var dataSize = samples.Length * 2;
        if (dst.Length < HeaderSize + dataSize)
            throw new ArgumentException("The destination is too small for the samples.", nameof(dst));
        "RIFF"u8.CopyTo(dst);
        BinaryPrimitives.WriteInt32LittleEndian(dst[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(dst[8..]);
        "fmt "u8.CopyTo(dst[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(dst[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(dst[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(dst[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(dst[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(dst[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(dst[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(dst[34..], 16);
        "data"u8.CopyTo(dst[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(dst[40..], dataSize);
        var body = dst[HeaderSize..];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], samples[i]);
    }
}
