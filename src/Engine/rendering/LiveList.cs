namespace Brackwater.Engine.Rendering;

/// <summary>
/// An unordered list of live components with O(1) add and remove, so the renderer can walk
/// what is enabled without searching the scenes every frame. Each member keeps its own slot.
/// </summary>
public sealed class LiveList<T>
    where T : Component
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (_slots.ContainsKey(item))
        {
            return;
        }

        _slots[item] = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        if (!_slots.Remove(item, out int slot))
        {
            return;
        }

        int last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            _slots[moved] = slot;
        }

        _items.RemoveAt(last);
    }

    internal void Clear()
    {
        _items.Clear();
        _slots.Clear();
    }
}
