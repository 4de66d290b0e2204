using System.Buffers;

namespace Tessera.Engine;

/// <summary>
/// A copy of a list taken before a loop whose calls may change the list (enable, disable and
/// destroy callbacks do), in a pooled array so that the frame allocates nothing. Dispose it.
/// </summary>
internal readonly ref struct PooledSnapshot<T> where T : class
{
    private readonly T[] _array;
    private readonly int _count;

    private PooledSnapshot(T[] array, int count)
    {
        _array = array;
        _count = count;
    }

    public static PooledSnapshot<T> Of(List<T> list)
    {
        if (list.Count == 0) return new PooledSnapshot<T>([], 0);
        var array = ArrayPool<T>.Shared.Rent(list.Count);
        list.CopyTo(array);
        return new PooledSnapshot<T>(array, list.Count);
    }

    public ReadOnlySpan<T> Items => new(_array, 0, _count);

    public void Dispose()
    {
        if (_count == 0) return;
        Array.Clear(_array, 0, _count);
        ArrayPool<T>.Shared.Return(_array);
    }
}
