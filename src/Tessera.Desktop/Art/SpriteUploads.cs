using Tessera.Engine.Logging;

namespace Tessera.Desktop.Art;

/// <summary>
/// The sprites of a set still to go to the GPU, taken in order or by name, each taken once. Each
/// one's pixels are read and its mip chain made in one reused buffer just before its upload (the
/// largest sprite decides its size), so neither the images nor their chains ever all sit in
/// memory at once. A sprite whose pixels cannot be read is skipped, and the first such sprite of
/// the set is one line in the log. Disposing closes the set's file.
/// </summary>
internal sealed class SpriteUploads : IDisposable
{
    private readonly SpriteSet _set;
    private readonly ILogSink _log;
    private readonly Dictionary<string, int> _at = new(StringComparer.Ordinal);
    private readonly bool[] _taken;
    private int _next;
    private bool _failed;
    private byte[] _buffer;

    public SpriteUploads(SpriteSet set, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(log);
        var largest = 0;
        for (var i = 0; i < set.Count; i++)
        {
            var head = set[i];
            if (!_at.TryAdd(head.Name, i)) throw new ArgumentException($"Two sprites are called \"{head.Name}\".", nameof(set));
            // The RGBA chain is the larger, and the RGBA pixels are read into it before any is made grey.
            largest = Math.Max(largest, MipChain.ByteCount(head.ImageWidth, head.ImageHeight));
        }
        _set = set;
        _log = log;
        _taken = new bool[set.Count];
        _buffer = new byte[largest];
    }

    public int Detail => _set.Detail;

    public SpriteHead this[int index] => _set[index];

    /// <summary>Every sprite was taken.</summary>
    public bool Done => _next >= _taken.Length;

    /// <summary>The mip chain <see cref="TryPrepare"/> made last, at the start of a buffer that may be longer.</summary>
    public byte[] Chain => _buffer;

    /// <summary>The next sprite not yet taken, in the set's order; false when none is left.</summary>
    public bool TryTakeNext(out int index)
    {
        while (_next < _taken.Length)
        {
            index = _next++;
            if (_taken[index]) continue;
            _taken[index] = true;
            return true;
        }
        index = -1;
        return false;
    }

    /// <summary>The sprite called <paramref name="name"/>, when the set holds it and it was not taken yet.</summary>
    public bool TryTake(string name, out int index)
    {
        if (!_at.TryGetValue(name, out index) || _taken[index]) return false;
        _taken[index] = true;
        return true;
    }

    /// <summary>
    /// Makes the mip chain of sprite <paramref name="index"/> in <see cref="Chain"/>, grey-alpha
    /// when every pixel is grey, and lets its pixels go; false when they cannot be read.
    /// <paramref name="letGo"/> is the bytes of pixels that frees in memory.
    /// </summary>
    public bool TryPrepare(int index, out bool grey, out int letGo)
    {
        var head = _set[index];
        var pixels = _buffer.AsSpan(0, head.PixelBytes);
        var read = _set.TryRead(index, pixels, out var why);
        letGo = _set.Release(index);
        if (!read)
        {
            grey = false;
            if (!_failed)
            {
                _failed = true;
                _log.Write(LogLevel.Warning,
                    $"The sprites' cache file {_set.FilePath} could not be read for \"{head.Name}\" ({why}); what it cannot give keeps its earlier picture, or a plain rectangle, until the next start.");
            }
            return false;
        }
        grey = MipChain.IsGrey(pixels);
        MipChain.BuildInPlace(_buffer, head.ImageWidth, head.ImageHeight, grey);
        return true;
    }

    public void Dispose()
    {
        _set.Dispose();
        _buffer = [];
    }
}
