/*
 * Checks the byte layout of the WAV data that a SoundClip produces, and that WavEncoder refuses a
 * buffer it would overrun. The theory reads each header field back at its fixed offset, then each
 * sample from byte 44 on, so a field that moves or changes width fails at its own assertion.
 */
using System.Buffers.Binary;
using System.Text;
using Tessera.Desktop.Audio;

namespace Tessera.Desktop.Tests.Audio;

public sealed class WavEncoderTests
{
    [Theory]
    [InlineData(44100, 0)]
    [InlineData(44100, 5)]
    [InlineData(22050, 1000)]
    public void Writes_a_canonical_16_bit_mono_header_and_the_samples_little_endian(int rate, int count)
    {
        // Every third sample sits near the negative limit and the others near the positive one:
        // five samples are -32768, 32760, 32753, -32765 and 32739. Swapped bytes or a lost sign
        // would change them.
        var samples = Enumerable.Range(0, count).Select(i => (short)(i % 3 == 0 ? short.MinValue + i : 32767 - (i * 7))).ToArray();
        var wav = new SoundClip("test", samples, rate).ToWav();

        var dataSize = count * 2;
        Assert.Equal(44 + dataSize, wav.Length);
        Assert.Equal("RIFF", Ascii(wav, 0));
        // The RIFF size leaves out the first 8 bytes of the file, so five samples give 46 in a
        // file of 54.
        Assert.Equal(36 + dataSize, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVE", Ascii(wav, 8));
        Assert.Equal("fmt ", Ascii(wav, 12));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Ascii(wav, 36));
        Assert.Equal(dataSize, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        for (var i = 0; i < count; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (i * 2))));
    }

    [Fact]
    public void Refuses_a_destination_too_small_for_the_samples()
    {
        var samples = new short[10];
        // One byte short is the narrowest failing case, so a bounds check that is off by one shows
        // here.
        var tooSmall = new byte[WavEncoder.SizeOf(samples.Length) - 1];
        Assert.Throws<ArgumentException>(() => WavEncoder.Write(tooSmall, samples, 44100));
    }

    private static string Ascii(byte[] bytes, int offset) => Encoding.ASCII.GetString(bytes, offset, 4);
}
