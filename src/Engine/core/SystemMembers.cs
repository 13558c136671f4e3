namespace Brackwater.Engine;

/// <summary>A component that a system keeps in its member list remembers its own place there.</summary>
internal interface ISystemMember
{
    int SystemSlot { get; set; }
}

/// <summary>
/// The components a system drives, in the order they joined. Leaving is O(1) and safe while the
/// system walks the list: the slot is emptied and the holes are closed when the walk ends.
/// A walk covers the members present when it began. Nothing here allocates in steady frames.
/// </summary>
internal sealed class SystemMembers<T>
    where T : class, ISystemMember
{
    private readonly List<T?> _items = new();
    private bool _walking;
    private bool _holes;

    /// <summary>Slots to walk, empty ones included; read it once when a walk begins.</summary>
    public int SlotCount => _items.Count;

    /// <summary>The member in a slot, or null where one has left.</summary>
    public T? this[int slot] => _items[slot];

    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                if (_items[i] is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Add(T member)
    {
        if (member.SystemSlot >= 0)
        {
            return;
        }

        member.SystemSlot = _items.Count;
        _items.Add(member);
    }

    public void Remove(T member)
    {
        int slot = member.SystemSlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], member))
        {
            return;
        }

        member.SystemSlot = -1;
        _items[slot] = null;
        _holes = true;
        if (!_walking)
        {
            Compact();
        }
    }

    public void BeginWalk() => _walking = true;

    public void EndWalk()
    {
        _walking = false;
        if (_holes)
        {
            Compact();
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i] is { } m)
            {
                m.SystemSlot = -1;
            }
        }

        _items.Clear();
        _holes = false;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var m = _items[r];
            if (m is null)
            {
                continue;
            }

            m.SystemSlot = w;
            _items[w++] = m;
        }

        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}
