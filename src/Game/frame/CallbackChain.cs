namespace Tarn;

/// <summary>
/// An ordered list of no-argument callbacks, each bound to one object and one of its
/// operations. A run calls the entries as they stood when it began: changes made from inside
/// a callback take effect from the next run. The array a run walks is never written while
/// that run is under way (copy-on-write), so running allocates nothing; only changing the
/// chain during a run costs a copy.
/// </summary>
public abstract class CallbackChain
{
    private Action[] _entries = [];
    private int _count;
    private int _runDepth;

    // True while some run may still be walking _entries; a removal must then work on a copy.
    private bool _shared;

    /// <summary>A short name for log lines ("tick chain").</summary>
    protected abstract string Label { get; }

    public int Count => _count;

    public bool IsEmpty => _count == 0;

    /// <summary>Appends an entry; the same pair may be present several times and then runs once per entry.</summary>
    public void Add(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_count == _entries.Length)
        {
            // A run holds the old array and its old length, so growing into a new one is safe
            // whether or not a run is under way.
            var grown = new Action[Math.Max(4, _entries.Length * 2)];
            Array.Copy(_entries, grown, _count);
            _entries = grown;
            _shared = false;
        }

        // Writing past the length a run captured never changes what that run sees.
        _entries[_count++] = callback;
    }

    /// <summary>Takes out the last entry equal to the given (object, operation) pair; returns whether one was found.</summary>
    public bool Remove(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int at = -1;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (SamePair(_entries[i], callback))
            {
                at = i;
                break;
            }
        }

        if (at < 0)
        {
            return false;
        }

        if (_shared)
        {
            var copy = new Action[_entries.Length];
            Array.Copy(_entries, 0, copy, 0, at);
            Array.Copy(_entries, at + 1, copy, at, _count - at - 1);
            _entries = copy;
            _shared = false;
        }
        else
        {
            Array.Copy(_entries, at + 1, _entries, at, _count - at - 1);
            _entries[_count - 1] = null!;
        }

        _count--;
        return true;
    }

    /// <summary>Whether an entry equal to the pair is in the chain.</summary>
    public bool Contains(Action callback)
    {
        for (int i = 0; i < _count; i++)
        {
            if (SamePair(_entries[i], callback))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Removes every entry (a new scene's manager starts empty; tests use it too).</summary>
    public void Clear()
    {
        if (_shared)
        {
            _entries = [];
            _shared = false;
        }
        else
        {
            Array.Clear(_entries, 0, _count);
        }

        _count = 0;
    }

    /// <summary>
    /// Calls every entry in list order. A callback that throws ends this run; the failure is
    /// logged and the entries after it run again from the next run.
    /// </summary>
    public void Run()
    {
        var entries = _entries;
        int count = _count;
        if (count == 0)
        {
            return;
        }

        _shared = true;
        _runDepth++;
        try
        {
            if (AllocationProfile.Enabled)
            {
                CallAllProfiled(new ReadOnlySpan<Action>(entries, 0, count));
            }
            else
            {
                CallAll(new ReadOnlySpan<Action>(entries, 0, count));
            }
        }
        catch (Exception e)
        {
            ReportFailure(e, entries, count);
        }
        finally
        {
            if (--_runDepth == 0)
            {
                _shared = false;
            }
        }
    }

    // Kept apart from the handler in Run so the loop index can live in a register: a local
    // that a catch block reads would have to be written to memory on every step.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void CallAll(ReadOnlySpan<Action> entries)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            entries[i]();
        }
    }

    // The same walk, charging what each entry allocates to the entry's class.
    private static void CallAllProfiled(ReadOnlySpan<Action> entries)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            long mark = AllocationProfile.Begin();
            try
            {
                entry();
            }
            finally
            {
                AllocationProfile.End(entry.Target?.GetType() ?? entry.Method.DeclaringType ?? typeof(CallbackChain), mark);
            }
        }
    }

    private void ReportFailure(Exception e, Action[] entries, int count)
    {
        // The stack names the operation but not the object it ran on (every participant of
        // one class shares the method), so the line names the operation only.
        var method = FailedOperation(e, entries, count);
        string owner = method is null ? "an entry" : (method.DeclaringType?.Name ?? "?") + "." + method.Name;
        Log.Error(e, Label + ": " + owner + " failed; the rest of the chain runs next time");
    }

    // Which operation threw, read from the failure's call stack (failures are rare; the run itself keeps no index).
    private static System.Reflection.MethodBase? FailedOperation(Exception e, Action[] entries, int count)
    {
        var frames = new System.Diagnostics.StackTrace(e, false).GetFrames();
        for (int f = frames.Length - 1; f >= 0; f--)
        {
            var method = frames[f].GetMethod();
            if (method is null)
            {
                continue;
            }

            for (int i = 0; i < count; i++)
            {
                if (entries[i].Method == method)
                {
                    return method;
                }
            }
        }

        return null;
    }

    // Equal pairs: the same object and the same operation (delegate equality compares both).
    private static bool SamePair(Action a, Action b) => ReferenceEquals(a, b) || a.Equals(b);
}
