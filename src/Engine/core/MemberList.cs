namespace Brackwater.Engine;

/// <summary>
/// The live components of one kind that a system or the renderer walks. The lifecycle keeps
/// every such list: a component joins the lists its type belongs to when it is enabled and
/// leaves them all when it is disabled, so no component registers itself by hand.
/// </summary>
public abstract class MemberList
{
    internal abstract void Join(Component member);

    internal abstract void Leave(Component member, int slot);
}

/// <summary>
/// Members in the order they joined. Leaving is O(1) and safe while the list is walked: the slot
/// is emptied, and the holes are closed when the last walk ends. A walk covers the members present
/// when it began. Outside a walk there are no empty slots. Nothing here allocates in steady frames.
/// </summary>
public sealed class MemberList<T> : MemberList
    where T : Component
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;
    private int _walks;

    /// <summary>Slots to walk, empty ones included; read it once when a walk begins.</summary>
    public int Count => _count;

    /// <summary>Members present now.</summary>
    public int LiveCount => _count - _holes;

    /// <summary>A member, by position, for readers outside a walk (where no slot is empty).</summary>
    public T this[int index] => _items[index] ?? throw new InvalidOperationException("read a walked member list with Slot");

    /// <summary>The member in a slot during a walk, or null where one left since the walk began.</summary>
    public T? Slot(int slot) => _items[slot];

    /// <summary>Starts a walk: members that leave until <see cref="EndWalk"/> leave holes instead of shifting the others.</summary>
    public void BeginWalk() => _walks++;

    public void EndWalk()
    {
        if (--_walks == 0 && _holes > 0)
        {
            Compact();
        }
    }

    /// <summary>Joins a member outside the enable rule (a director while it plays); it still leaves when disabled.</summary>
    internal void Add(T member) => Join(member);

    /// <summary>Takes a member out before its disable (a director that stopped).</summary>
    internal void Remove(T member)
    {
        int slot = member.ForgetMembership(this);
        if (slot >= 0)
        {
            Leave(member, slot);
        }
    }

    internal override void Join(Component member)
    {
        if (member.SlotIn(this) >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count] = (T)member;
        member.AddMembership(this, _count);
        _count++;
    }

    internal override void Leave(Component member, int slot)
    {
        if ((uint)slot >= (uint)_count || !ReferenceEquals(_items[slot], member))
        {
            return;
        }

        _items[slot] = null;
        _holes++;
        if (_walks == 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var m = _items[r];
            if (m is null)
            {
                continue;
            }

            if (w != r)
            {
                _items[w] = m;
                m.MoveMembership(this, w);
            }

            w++;
        }

        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
