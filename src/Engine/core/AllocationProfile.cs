namespace Brackwater.Engine;

/// <summary>
/// An opt-in tally of the bytes each kind of frame work allocates on the frame's thread:
/// component hooks by component type, system phases by system type, routine steps by the
/// routine's body type, delayed calls by owner type. Nested work is charged to itself only,
/// so a system that calls into components is not charged for what they allocate.
/// When off, each dispatch pays one static flag test.
/// </summary>
public static class AllocationProfile
{
    private const int MaxDepth = 32;

    private static readonly Dictionary<Type, Tally> Sites = new();
    private static readonly long[] ChildBytes = new long[MaxDepth];
    private static int _depth;
    private static int _measuredFrames;

    /// <summary>Whether the frame work is being tallied. Set it between frames.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Frames counted since the last <see cref="Clear"/>.</summary>
    public static int Frames => _measuredFrames;

    /// <summary>Starts the count again. Sites seen before keep their (emptied) entries, so a warmed-up profile allocates nothing.</summary>
    public static void Clear()
    {
        foreach (var tally in Sites.Values)
        {
            tally.Bytes = 0;
            tally.Frames = 0;
            tally.LastFrame = -1;
        }

        _measuredFrames = 0;
        _depth = 0;
    }

    /// <summary>Switches the profile off and forgets every site (the world is being reset).</summary>
    internal static void Reset()
    {
        Enabled = false;
        Sites.Clear();
        _measuredFrames = 0;
        _depth = 0;
    }

    internal static void CountFrame() => _measuredFrames++;

    // Work nested deeper than the table shares its last row: still balanced, just coarser.
    private static int Level(int depth) => Math.Min(depth, MaxDepth - 1);

    /// <summary>Starts a measured piece of work; pass the result to <see cref="End"/>.</summary>
    public static long Begin()
    {
        _depth++;
        ChildBytes[Level(_depth)] = 0;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the piece of work begun at <paramref name="start"/> and charges what it allocated itself to <paramref name="site"/>.</summary>
    public static void End(Type site, long start)
    {
        long total = GC.GetAllocatedBytesForCurrentThread() - start;
        long self = total - ChildBytes[Level(_depth)];
        if (_depth > 0)
        {
            _depth--;
        }

        ChildBytes[Level(_depth)] += total;
        if (self > 0)
        {
            // A first sighting allocates the entry; that lands on the enclosing work, once.
            if (!Sites.TryGetValue(site, out var tally))
            {
                tally = new Tally(site);
                Sites.Add(site, tally);
            }

            tally.Bytes += self;
            if (tally.LastFrame != _measuredFrames)
            {
                tally.LastFrame = _measuredFrames;
                tally.Frames++;
            }
        }
    }

    /// <summary>
    /// Measures the work up to the end of a <c>using</c> block as <paramref name="site"/> while the
    /// profile is on; when it is off the scope costs one flag test and allocates nothing.
    /// </summary>
    public static Scope Measure(Type site) => Enabled ? new Scope(site, Begin()) : default;

    /// <summary>A measured piece of work; ends when disposed.</summary>
    public readonly ref struct Scope(Type? site, long start)
    {
        public void Dispose()
        {
            if (site is not null)
            {
                End(site, start);
            }
        }
    }

    /// <summary>Bytes charged to every site since the last <see cref="Clear"/>.</summary>
    public static long TotalBytes
    {
        get
        {
            long sum = 0;
            foreach (var tally in Sites.Values)
            {
                sum += tally.Bytes;
            }

            return sum;
        }
    }

    /// <summary>The sites that allocated most, largest first.</summary>
    public static List<Tally> Top(int count)
    {
        var all = new List<Tally>(Sites.Count);
        foreach (var tally in Sites.Values)
        {
            if (tally.Bytes > 0)
            {
                all.Add(tally);
            }
        }

        all.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        if (all.Count > count)
        {
            all.RemoveRange(count, all.Count - count);
        }

        return all;
    }

    /// <summary>What one site allocated: bytes in all, and in how many frames it allocated at all.</summary>
    public sealed class Tally(Type site)
    {
        public Type Site { get; } = site;

        public long Bytes { get; internal set; }

        public int Frames { get; internal set; }

        internal int LastFrame = -1;
    }

    /// <summary>A readable name for a site: nested and generated types keep their declaring type's name.</summary>
    public static string SiteName(Type site)
    {
        string name = site.Name;
        for (var outer = site.DeclaringType; outer is not null; outer = outer.DeclaringType)
        {
            name = outer.Name + "." + name;
        }

        return name;
    }
}
