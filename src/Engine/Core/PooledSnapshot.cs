using System.Buffers;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A copy of a list, taken before a walk that may change the list, in an array borrowed from the shared
/// pool. Dispose gives the array back, cleared, so the walk allocates nothing once the pool is warm.
/// </summary>
readonly struct PooledSnapshot<T> : IDisposable where T : class
{
    readonly T[] _items;
    readonly int _count;

    public PooledSnapshot(IReadOnlyList<T> source)
    {
        _count = source.Count;
        _items = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
        if (source is List<T> list)
            CollectionsMarshal.AsSpan(list).CopyTo(_items);
        else
        {
            for (int i = 0; i < _count; i++)
                _items[i] = source[i];
        }
    }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    public void Dispose()
    {
        if (_count == 0)
            return;
        Array.Clear(_items, 0, _count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
