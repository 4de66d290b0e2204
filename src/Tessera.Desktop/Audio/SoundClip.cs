using System.Buffers.Binary;

namespace Tessera.Desktop.Audio;

/// <summary>A named sound: 16-bit mono samples at their own rate.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, short[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
#pragma warning disable CA1819 // The samples are handed to the audio device as they are; a copy would only cost memory.
    public short[] Samples { get; }
#pragma warning restore CA1819
    public int SampleRate { get; }
    public double Duration => (double)Samples.Length / SampleRate;

    public byte[] ToWav() => WavEncoder.Encode(Samples, SampleRate);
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
