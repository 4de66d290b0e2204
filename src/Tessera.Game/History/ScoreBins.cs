namespace Tessera.Game.History;

/// <summary>The width of a histogram's bins: a round number (1, 2 or 5 times a power of ten) that fits the best score into the bins.</summary>
public static class ScoreBins
{
    public static int Width(int best, int bins)
    {
        if (bins < 1) throw new ArgumentOutOfRangeException(nameof(bins));
        var least = Math.Max(1L, ((long)Math.Max(best, 0) / bins) + 1);
        for (long power = 1; ; power *= 10)
            foreach (var step in (ReadOnlySpan<long>)[1, 2, 5])
                if (step * power >= least) return (int)Math.Min(step * power, int.MaxValue);
    }

    /// <summary>The bins from counts per bin index, empty ones dropped off the end.</summary>
    public static IReadOnlyList<ScoreBin> From(IReadOnlyDictionary<int, int> counts, int width, int bins)
    {
        var result = new List<ScoreBin>(bins);
        var last = counts.Count == 0 ? -1 : Math.Min(counts.Keys.Max(), bins - 1);
        for (var i = 0; i <= last; i++)
            result.Add(new ScoreBin((int)Math.Min((long)i * width, int.MaxValue), (int)Math.Min((long)(i + 1) * width, int.MaxValue),
                counts.TryGetValue(i, out var n) ? n : 0));
        return result;
    }

    /// <summary>The bin of a score; one past the last bin's width still counts in the last.</summary>
    public static int IndexOf(int score, int width, int bins) => Math.Clamp(Math.Max(score, 0) / width, 0, bins - 1);
}
