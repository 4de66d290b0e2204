/*
 * Checks the synthesizer's building blocks on small float buffers: the sine, notes, loop handling,
 * soft clipping and conversion to 16 bits. Most of the calls work in place, so the tests keep or
 * recompute the input they compare with. Pitches are measured with Pitch.Dominant, and loops are
 * checked against a longer straight run of the same sound. Inputs for the vectorized routines have
 * odd lengths, so that the leftover values are covered as well.
 */
using Tessera.Desktop.Audio;

namespace Tessera.Desktop.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = 44100;

    [Fact]
    public void The_fast_sine_matches_the_exact_one_in_both_its_vector_and_single_paths()
    {
        // 1003 values: whole vectors plus a tail, over several turns either side of zero.
        var cycles = Enumerable.Range(0, 1003).Select(i => -3.0 + (i * 0.00613)).ToArray();
        var fast = cycles.Select(c => (float)c).ToArray();
        // Takes phases in turns, not radians, and overwrites them with their sines.
        Synth.SinCycles(fast);
        for (var i = 0; i < cycles.Length; i++)
        {
            // The phase is rounded to float here as well, so the comparison measures the sine's
            // error and not the error of narrowing its input.
            var exact = Math.Sin(2 * Math.PI * (float)cycles[i]);
            Assert.True(Math.Abs(fast[i] - exact) < 1e-5, $"vector sine off at {cycles[i]}: {fast[i]} vs {exact}");
            Assert.True(Math.Abs(Synth.Sin(cycles[i]) - Math.Sin(2 * Math.PI * cycles[i])) < 1e-5, $"sine off at {cycles[i]}");
        }
    }

    [Theory]
    [InlineData(Waveform.Sine, 441.0)]
    [InlineData(Waveform.Triangle, 220.5)]
    [InlineData(Waveform.Square, 882.0)]
    [InlineData(Waveform.Saw, 1323.0)]
    public void A_note_sounds_at_its_pitch_for_its_length_and_then_stops(Waveform wave, double frequency)
    {
        var buffer = new float[Rate];
        var note = new Note { Wave = wave, Start = 0.1, Length = 0.3, Frequency = frequency, Envelope = new Envelope(0.01, 1, 1, 0.05) };
        Synth.Play(buffer, Rate, note);

        var start = (int)(0.1 * Rate);
        var end = start + Synth.SampleCount(note, Rate);
        Assert.All(buffer[..start], v => Assert.Equal(0f, v));
        Assert.All(buffer[end..], v => Assert.Equal(0f, v));
        // Skips the first 1000 samples (23 ms), where the attack still shapes the sound, and takes
        // a quarter second from the held part.
        var held = buffer[(start + 1000)..(start + 12000)].Select(v => (double)v).ToArray();
        Assert.InRange(Pitch.Dominant(held, Rate, 100, 2000), frequency - 2, frequency + 2);
        Assert.InRange(held.Max(), 0.8, 1.2);
    }

    [Fact]
    public void A_pitch_sweep_ends_at_its_target()
    {
        var buffer = new float[Rate];
        Synth.Play(buffer, Rate, new Note { Length = 0.8, Frequency = 300, EndFrequency = 600, SweepTime = 0.3, Envelope = new Envelope(0.01, 1, 1, 0.05) });
        // The sweep is over at 0.3 s and the note lasts 0.8 s, so this stretch holds only the
        // final pitch.
        var after = buffer[(int)(0.4 * Rate)..(int)(0.7 * Rate)].Select(v => (double)v).ToArray();
        Assert.InRange(Pitch.Dominant(after, Rate, 100, 1000), 598, 602);
    }

    [Fact]
    public void A_wrapped_note_continues_at_the_start_exactly_as_if_the_buffer_went_on()
    {
        const int length = 20000;
        // Starts 3000 samples before the end of the loop and lasts 4410, so it has to run past the
        // end.
        var note = new Note { Start = 17000.0 / Rate, Length = 0.1, Frequency = 700, FmRatio = 2, FmIndex = 1, VibratoRate = 5, VibratoDepth = 0.01, Envelope = Envelope.Strike(0.2) };
        var loop = new float[length];
        Synth.Play(loop, Rate, note, wrap: true);
        var straight = new float[2 * length];
        Synth.Play(straight, Rate, note);

        // Makes sure something did wrap; a note that fitted inside the loop would pass the
        // comparison below without testing it.
        Assert.Contains(loop[..1000], v => v != 0f);
        // Folding the second half of the straight buffer onto the first gives what the wrapped
        // loop should hold.
        for (var i = 0; i < length; i++) Assert.Equal(straight[i] + straight[i + length], loop[i], 1e-6f);
    }

    [Fact]
    public void A_looped_effect_leaves_the_loop_as_it_would_sound_on_a_later_pass()
    {
        // An echo longer than the loop, run the ordinary way over three passes in a row.
        var loop = new float[8000];
        Synth.Play(loop, 8000, new Note { Start = 0.7, Length = 0.2, Frequency = 300, Envelope = Envelope.Strike(0.2) });
        var thrice = new float[3 * loop.Length];
        for (var i = 0; i < 3; i++) loop.CopyTo(thrice, i * loop.Length);
        // The echo is 10,400 samples long, so the note at sample 5600 returns at 16,000, the first
        // sample of the third pass. An echo carries its delayed sound from call to call, so each
        // run needs a new one.
        new Echo(8000, 1.3, 0.5f, 0.5f).Process(thrice);

        // Warmed up by two passes, the loop is the third pass, and its start carries the echoes of the end.
        Synth.ProcessLooped(loop, 2 * loop.Length, new Echo(8000, 1.3, 0.5f, 0.5f).Process);
        Assert.Equal(thrice[(2 * loop.Length)..], loop);
        Assert.Contains(loop[..5000], v => v != 0f);
    }

    [Fact]
    public void A_warm_up_shorter_than_the_loop_primes_with_the_end_of_the_loop()
    {
        // A note 0.9 s into a 1 s loop; its echo 0.1 s later belongs at the start of the loop.
        var loop = new float[8000];
        Synth.Play(loop, 8000, new Note { Start = 0.9, Length = 0.03, Frequency = 300, Envelope = Envelope.Strike(0.02) });
        // The start is silent beforehand, so whatever is found there later came from the echo.
        Assert.All(loop[..400], v => Assert.Equal(0f, v));
        // The warm-up covers the last 2000 samples, from 6000 on. The note at 7200 lies within it,
        // and its echo 800 samples later falls on sample 0 of the loop.
        Synth.ProcessLooped(loop, 2000, new Echo(8000, 0.1, 0.5f, 1f).Process);
        Assert.Contains(loop[..400], v => Math.Abs(v) > 0.1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Soft_clipping_stays_within_full_scale_and_rises_steadily(float drive)
    {
        // 801 values from −4 to 4: vector path and tail.
        var x = Enumerable.Range(-400, 801).Select(i => i / 100f).ToArray();
        Synth.SoftClip(x, drive);
        Assert.All(x, v => Assert.InRange(v, -1f, 1f));
        for (var i = 1; i < x.Length; i++) Assert.True(x[i] >= x[i - 1], $"not rising at {i}");
        // Inputs of -4 and 4 must give exact opposites, so the clipping adds no offset.
        Assert.Equal(-x[0], x[^1]);
        // Index 401 holds the input 0.01. Near zero the curve is a plain gain: a drive of 5 gives
        // 0.05.
        Assert.Equal(0.01f * drive, x[401], 1e-4f);
        Assert.Equal(1f, x[^1], 1e-6f);
    }

    [Fact]
    public void Conversion_to_16_bit_rounds_and_holds_at_full_scale()
    {
        // 37 values so both the vector path and the tail see each case.
        float[] cases = [0f, 1f, -1f, 1.5f, -7f, 0.6f / 32767, -0.6f / 32767, 0.4f / 32767, 100.4f / 32767, -100.6f / 32767];
        var x = Enumerable.Range(0, 37).Select(i => cases[i % cases.Length]).ToArray();
        // Negative full scale is -32767, not -32768, so both directions have the same limit.
        // Fractions go to the nearest value: 0.6 becomes 1, 0.4 becomes 0 and -100.6 becomes -101.
        short[] expected = [0, 32767, -32767, 32767, -32767, 1, -1, 0, 100, -101];
        var pcm = Synth.ToPcm16(x);
        for (var i = 0; i < x.Length; i++) Assert.Equal(expected[i % cases.Length], pcm[i]);
    }

    [Fact]
    public void A_looped_mix_carries_past_the_end_round_to_the_start()
    {
        var loop = new float[10];
        // Starting at index 8 of 10, the values 1 and 2 fill the end, and 3 and 4 continue at
        // indexes 0 and 1.
        Synth.MixLooped(loop, [1, 2, 3, 4], 8);
        Assert.Equal([3, 4, 0, 0, 0, 0, 0, 0, 1, 2], loop);
    }
}
