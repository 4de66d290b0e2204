/*
 * Measures pitch for the audio tests: the clip overload windows the samples and passes them to the
 * span overload, which scans coarsely and then finely around the winner, with no state kept
 * between calls.
 */
using Tessera.Desktop.Audio;

namespace Tessera.Desktop.Tests.Audio;

/// <summary>Finds the strongest frequency of a sound with a Goertzel scan (a DFT at chosen frequencies).</summary>
internal static class Pitch
{
    /// <summary>The strongest frequency between the bounds, over the first <paramref name="seconds"/>, to about 1 Hz.</summary>
    public static double Dominant(SoundClip clip, double low, double high, double seconds = 0.4)
    {
        var samples = clip.ToArray();
        var n = Math.Min(samples.Length, (int)(seconds * clip.SampleRate));
        var x = new double[n];
        // The Hann window fades both edges of the excerpt to zero, so cutting a note mid-cycle
        // does not spread its power over neighbouring frequencies.
        for (var i = 0; i < n; i++) x[i] = samples[i] * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / n)));
        return Dominant(x, clip.SampleRate, low, high);
    }

    public static double Dominant(ReadOnlySpan<double> x, int rate, double low, double high)
    {
        var best = Scan(x, rate, low, high, 2.0);
        // The 17 finer candidates reach 2 Hz either side of the coarse winner, so the result can
        // lie just outside the bounds.
        return Scan(x, rate, best - 2, best + 2, 0.25);
    }

    private static double Scan(ReadOnlySpan<double> x, int rate, double low, double high, double step)
    {
        double bestFrequency = low, bestPower = -1;
        for (var f = low; f <= high; f += step)
        {
            var c = 2 * Math.Cos(2 * Math.PI * f / rate);
            double s1 = 0, s2 = 0;
            foreach (var v in x)
            {
                var s = v + (c * s1) - s2;
                s2 = s1;
                s1 = s;
            }
            // Squared magnitude from the last two states, which needs no phase.
            var power = (s1 * s1) + (s2 * s2) - (c * s1 * s2);
            if (power > bestPower)
            {
                bestPower = power;
                bestFrequency = f;
            }
        }
        return bestFrequency;
    }
}
