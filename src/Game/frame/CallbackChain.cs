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
        int i = 0;
        try
        {
            for (; i < count; i++)
            {
                entries[i]();
            }
        }
        catch (Exception e)
        {
            ReportFailure(e, entries[i]);
        }
        finally
        {
            if (--_runDepth == 0)
            {
                _shared = false;
            }
        }
    }

    private void ReportFailure(Exception e, Action failed)
    {
        string owner = failed.Target switch
        {
            Component c when !c.IsDestroyed => c.GetType().Name + " on '" + c.Object.Path + "'",
            null => "static",
            var t => t.GetType().Name,
        };
        Log.Error(e, Label + " entry " + owner + "." + failed.Method.Name + " failed; the rest of the chain runs next time");
    }

    // Equal pairs: the same object and the same operation (delegate equality compares both).
    private static bool SamePair(Action a, Action b) => ReferenceEquals(a, b) || a.Equals(b);
}
