using System.Collections.Concurrent;
using System.Reflection;

namespace Brackwater.Engine;

/// <summary>
/// Calls of a component's own public operation by name after a delay of scaled time.
/// They are not stopped with the component's routines or by hiding its object; destroying
/// the component or cancelling them by name ends them.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly List<Entry> Entries = new();

    // Entries whose call is over, kept for the next schedule: a character that parks itself a
    // second after every return would otherwise make one per return.
    private readonly Stack<Entry> _spare = new();

    // Made with the list, so no frame pays for creating the delegates.
    private readonly Action<Entry> _call = static x => x.Call(x.Owner);
    private readonly Func<Entry, string, string> _describe = static (x, what) => $"{what} '{x.Operation}' of {x.Owner.GetType().Name} on '{x.Owner.Object.Path}'";
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Bound = new();

    private sealed class Entry
    {
        public Component Owner = null!;
        public string Operation = string.Empty;
        public Action<Component> Call = null!;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    public void Schedule(Component owner, string operation, float delay, float repeat)
    {
        var call = Bound.GetOrAdd((owner.GetType(), operation), static key => BindCall(key.Item1, key.Item2));
        if (call is null)
        {
            Log.Warning($"cannot call '{operation}' on {owner.GetType().Name}: no public operation without arguments has that name");
            return;
        }

        var entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Owner = owner;
        entry.Operation = operation;
        entry.Call = call;
        entry.Due = Time.ScaledTimeExact + Math.Max(0f, delay);
        entry.Repeat = repeat;
        entry.Cancelled = false;
        Entries.Add(entry);
    }

    private static Action<Component>? BindCall(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null)
        {
            return null;
        }

        return c => m.Invoke(c, null);
    }

    public void Cancel(Component owner, string? operation)
    {
        foreach (var e in Entries)
        {
            if (e.Owner == owner && (operation is null || e.Operation == operation))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, string? operation)
    {
        foreach (var e in Entries)
        {
            if (!e.Cancelled && e.Owner == owner && (operation is null || e.Operation == operation))
            {
                return true;
            }
        }

        return false;
    }

    internal void RunDue()
    {
        if (Entries.Count == 0)
        {
            return;
        }

        double now = Time.ScaledTimeExact;
        int n = Entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = Entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed || now < e.Due - 1e-9)
            {
                continue;
            }

            if (e.Repeat > 0f)
            {
                e.Due += e.Repeat;
            }
            else
            {
                e.Cancelled = true;
            }

            Guarded.Call(e, _call, e.Owner.GetType(), "delayed call", _describe);
        }

        int kept = 0;
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed)
            {
                // Let go of the owner, so a spare entry keeps no destroyed component alive.
                e.Owner = null!;
                e.Call = null!;
                _spare.Push(e);
            }
            else
            {
                Entries[kept++] = e;
            }
        }

        Entries.RemoveRange(kept, Entries.Count - kept);
    }
}
