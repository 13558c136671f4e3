namespace Brackwater.Engine;

/// <summary>
/// Orders items by their keys without a sort of the runtime library's: a sort or a query over
/// one of the engine's own structs costs its methods compiled when a level loads, while these
/// work on plain arrays of numbers the ahead-of-time build already carries. Items with equal
/// keys keep the order they came in, as a query's ordering does.
/// </summary>
internal static class StableOrder
{
    /// <summary>
    /// The positions of <paramref name="keys"/> in ascending key order, ties in their original
    /// order. Every key lies in 0..<paramref name="keyLimit"/>-1; the work is one pass over the
    /// keys and one over the range, so a long run of items never costs more than its length.
    /// </summary>
    public static int[] Ascending(ReadOnlySpan<int> keys, int keyLimit)
    {
        var starts = new int[keyLimit + 1];
        for (int i = 0; i < keys.Length; i++)
        {
            int key = keys[i];
            if ((uint)key >= (uint)keyLimit)
            {
                throw new ArgumentOutOfRangeException(nameof(keys), key, "a key outside the range given");
            }

            starts[key + 1]++;
        }

        for (int k = 1; k <= keyLimit; k++)
        {
            starts[k] += starts[k - 1];
        }

        var order = new int[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            order[starts[keys[i]]++] = i;
        }

        return order;
    }

    /// <summary>
    /// The positions of <paramref name="times"/> from the earliest on, ties in their original
    /// order, compared as the runtime compares floats. An insertion sort: the lists it orders
    /// (a clip's keys) hold tens of entries.
    /// </summary>
    public static int[] ByTime(ReadOnlySpan<float> times)
    {
        var order = new int[times.Length];
        for (int i = 0; i < order.Length; i++)
        {
            int at = i;
            while (at > 0 && times[order[at - 1]].CompareTo(times[i]) > 0)
            {
                order[at] = order[at - 1];
                at--;
            }

            order[at] = i;
        }

        return order;
    }
}
