namespace Brackwater.Engine;

/// <summary>
/// One static slot per manager type, with the conventions managers follow: claim (first
/// object created takes the slot; a destroyed holder counts as empty), persistent claim
/// (survive scene loads, later duplicates destroy themselves), lazy find and plain read.
/// </summary>
public static class Singleton<T>
    where T : Component
{
    private static T? _slot;

    static Singleton() => Runtime.OnReset(static () => _slot = null);

    /// <summary>Plain accessor: whatever the slot holds, without searching.</summary>
    public static T? Slot => _slot;

    /// <summary>Takes the slot when it is empty or its holder is gone; returns whether this one holds it now.</summary>
    public static bool Claim(T candidate)
    {
        if (!_slot.IsAlive())
        {
            _slot = candidate;
        }

        return _slot == candidate;
    }

    /// <summary>
    /// Claims the slot and keeps the holder's object across scene loads; a later duplicate
    /// finds a live holder and destroys its own object. Returns whether the candidate survived.
    /// </summary>
    public static bool ClaimPersistent(T candidate)
    {
        if (_slot.IsAlive() && _slot != candidate)
        {
            Objects.Destroy(candidate.Object);
            return false;
        }

        _slot = candidate;
        SceneManager.KeepAcrossLoads(candidate.Object);
        return true;
    }

    /// <summary>Lazy-find accessor: the holder, or when the slot is empty any object of the type in the loaded scenes.</summary>
    public static T? Find()
    {
        if (!_slot.IsAlive())
        {
            _slot = Objects.FindFirst<T>();
        }

        return _slot;
    }

    /// <summary>Sets the slot directly (a manager whose accessor writes it).</summary>
    public static void Set(T? value) => _slot = value;
}
