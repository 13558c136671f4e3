namespace Brackwater.Engine;

/// <summary>
/// A growable run of structs read in place. A list of one of the engine's own structs costs
/// its methods compiled at run time, the list being the runtime library's; this type is the
/// engine's, so the ahead-of-time build carries its code for each struct it is used with.
/// </summary>
internal sealed class ValueBuffer<T>(int capacity)
    where T : struct
{
    private T[] _items = new T[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _items[index];
        }
    }

    public void Add(in T item)
    {
        if (Count == _items.Length)
        {
            var bigger = new T[_items.Length * 2];
            Array.Copy(_items, bigger, Count);
            _items = bigger;
        }

        _items[Count++] = item;
    }

    public void RemoveLast()
    {
        if (Count == 0)
        {
            throw new InvalidOperationException("the buffer is empty");
        }

        _items[--Count] = default;
    }

    public void Clear()
    {
        // Structs holding references let go of them, so a cleared buffer keeps nothing alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Moves everything from <paramref name="from"/> on over the stretch starting at <paramref name="to"/> and drops the tail.</summary>
    public void MoveTail(int from, int to)
    {
        int n = Count - from;
        Array.Copy(_items, from, _items, to, n);
        Array.Clear(_items, from, n);
        Count = from;
    }
}
