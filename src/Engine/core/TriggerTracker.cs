namespace Brackwater.Engine;

/// <summary>
/// Turns the pairs found overlapping in each step into enters and exits. The owner reports
/// every touching pair of a step with <see cref="Touch"/>, keyed by the two members' ids, then
/// calls <see cref="EndStep"/> and delivers <see cref="Exits"/> and <see cref="Enters"/> itself.
/// Both lists keep the order in which the pairs were first reported, so delivery never depends
/// on hashing; nothing allocates once the pair lists have grown to the scene's size.
/// </summary>
/// <typeparam name="TPair">What the owner wants back about a pair when it enters or exits.</typeparam>
internal sealed class TriggerTracker<TPair>
    where TPair : struct
{
    private List<Entry> _current;
    private List<Entry> _previous;
    private HashSet<long> _currentKeys;
    private HashSet<long> _previousKeys;
    private readonly List<TPair> _enters;
    private readonly List<TPair> _exits;

    public TriggerTracker(int capacity)
    {
        _current = new List<Entry>(capacity);
        _previous = new List<Entry>(capacity);
        _currentKeys = new HashSet<long>(capacity);
        _previousKeys = new HashSet<long>(capacity);
        _enters = new List<TPair>(capacity / 2);
        _exits = new List<TPair>(capacity / 2);
    }

    /// <summary>Pairs that began touching in the last finished step, in the order they were reported.</summary>
    public List<TPair> Enters => _enters;

    /// <summary>Pairs that stopped touching in the last finished step, in the order they began.</summary>
    public List<TPair> Exits => _exits;

    /// <summary>One key per unordered pair of ids, the same whichever member is named first.</summary>
    public static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Reports a touching pair in the current step; a pair reported twice counts once.</summary>
    /// <returns>Whether the pair was new to this step.</returns>
    public bool Touch(int idA, int idB, in TPair pair)
    {
        long key = PairKey(idA, idB);
        if (!_currentKeys.Add(key))
        {
            return false;
        }

        _current.Add(new Entry(key, pair));
        return true;
    }

    /// <summary>Closes the step: fills <see cref="Exits"/> and <see cref="Enters"/> and starts the next step empty.</summary>
    public void EndStep()
    {
        _enters.Clear();
        _exits.Clear();
        for (int i = 0; i < _previous.Count; i++)
        {
            if (!_currentKeys.Contains(_previous[i].Key))
            {
                _exits.Add(_previous[i].Pair);
            }
        }

        for (int i = 0; i < _current.Count; i++)
        {
            if (!_previousKeys.Contains(_current[i].Key))
            {
                _enters.Add(_current[i].Pair);
            }
        }

        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _current.Clear();
        _currentKeys.Clear();
    }

    /// <summary>
    /// Drops every touching pair that has <paramref name="id"/> as a member, without waiting for
    /// the next step, and copies them into <paramref name="dropped"/> (cleared first) so the
    /// owner can tell the other members.
    /// </summary>
    public void Forget(int id, List<TPair> dropped)
    {
        dropped.Clear();
        int kept = 0;
        for (int i = 0; i < _previous.Count; i++)
        {
            var entry = _previous[i];
            if ((int)(entry.Key >> 32) == id || (int)entry.Key == id)
            {
                _previousKeys.Remove(entry.Key);
                dropped.Add(entry.Pair);
                continue;
            }

            _previous[kept++] = entry;
        }

        _previous.RemoveRange(kept, _previous.Count - kept);
    }

    public void Clear()
    {
        _current.Clear();
        _previous.Clear();
        _currentKeys.Clear();
        _previousKeys.Clear();
        _enters.Clear();
        _exits.Clear();
    }

    private readonly record struct Entry(long Key, TPair Pair);
}
