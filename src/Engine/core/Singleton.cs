namespace Brackwater.Engine;

/// <summary>
/// One slot per manager type in the current world, with the conventions managers follow: claim (first
/// object created takes the slot; a destroyed holder counts as empty), persistent claim
/// (survive scene loads, later duplicates destroy themselves), lazy find and plain read.
/// </summary>
public static class Singleton<T>
    where T : Component
{
    private static readonly WorldLocal<T> Holder = new();

    /// <summary>Plain accessor: whatever the slot holds, without searching.</summary>
    public static T? Slot => Holder.Value;

    /// <summary>Takes the slot when it is empty or its holder is gone; returns whether this one holds it now.</summary>
    public static bool Claim(T candidate)
    {
        if (!Holder.Value.IsAlive())
        {
            Holder.Value = candidate;
        }

        return Holder.Value == candidate;
    }

    /// <summary>
    /// Claims the slot and keeps the holder's object across scene loads; a later duplicate
    /// finds a live holder and destroys its own object. Returns whether the candidate survived.
    /// </summary>
    public static bool ClaimPersistent(T candidate)
    {
        if (Holder.Value.IsAlive() && Holder.Value != candidate)
        {
            Objects.Destroy(candidate.Object);
            return false;
        }

        Holder.Value = candidate;
        SceneManager.KeepAcrossLoads(candidate.Object);
        return true;
    }

    /// <summary>Lazy-find accessor: the holder, or when the slot is empty any object of the type in the loaded scenes.</summary>
    public static T? Find()
    {
        if (!Holder.Value.IsAlive())
        {
            Holder.Value = Objects.FindFirst<T>();
        }

        return Holder.Value;
    }

    /// <summary>Sets the slot directly (a manager whose accessor writes it).</summary>
    public static void Set(T? value) => Holder.Value = value;
}
