namespace Brackwater.Engine.Physics;

/// <summary>
/// The physics world's broadphase: a uniform grid of <see cref="PhysicsWorld.CellSize"/> cells
/// over the x/z plane, each cell listing the colliders whose bounds reach into it, plus one list
/// of colliders too large for the grid that every query tests. Cell lists are recycled so a
/// collider walking across the level allocates nothing once its room has been made.
/// </summary>
internal sealed class PhysicsBroadphase
{
    // Colliders covering more cells than this are kept in one list tested by every query.
    private const int LargeCellLimit = 64;

    private const float CellSize = PhysicsWorld.CellSize;

    // Room a cell keeps beyond its standing colliders for the moving ones passing through, so a
    // walker entering a crowded cell does not grow its list mid-level.
    private const int PassingRoom = 4;

    private readonly Dictionary<long, List<Collider>> _cells = new(1024);

    // Cell lists emptied by a collider moving on, kept for the next cell it enters. A moving
    // collider reserves enough spares for the most cells it can straddle when it joins the grid
    // (or, for one without a body, on its first crossing); from then on its walking reuses lists.
    private readonly List<List<Collider>> _spareCells = new();
    private int _cellListsMade;
    private readonly List<Collider> _large = new();
    private int _stamp;

    /// <summary>Colliders kept outside the grid, tested by every query.</summary>
    public List<Collider> Large => _large;

    /// <summary>Whether any collider has entered the grid; the cell range below is meaningful only then.</summary>
    public bool HasBounds { get; private set; }

    public int MinX { get; private set; }

    public int MinZ { get; private set; }

    public int MaxX { get; private set; }

    public int MaxZ { get; private set; }

    public static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>A fresh mark for colliders visited by one query, so each is tested once.</summary>
    public int NextStamp() => ++_stamp;

    public bool TryGetCell(int x, int z, out List<Collider> list) => _cells.TryGetValue(Key(x, z), out list!);

    /// <summary>Files a collider under the cells its current bounds cover.</summary>
    public void Update(Collider c)
    {
        var min = c._bounds.Min;
        var max = c._bounds.Max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z))
        {
            Remove(c);
            return;
        }

        int x0 = CellOf(min.X);
        int z0 = CellOf(min.Z);
        int x1 = CellOf(max.X);
        int z1 = CellOf(max.Z);
        if (c._inGrid && x0 == c._cellMinX && z0 == c._cellMinZ && x1 == c._cellMaxX && z1 == c._cellMaxZ)
        {
            return;
        }

        if (c._inGrid || c._body is not null)
        {
            ReserveCellsFor(c, x0, z0, x1, z1);
        }

        Remove(c);
        c._cellMinX = x0;
        c._cellMinZ = z0;
        c._cellMaxX = x1;
        c._cellMaxZ = z1;
        c._inGrid = true;
        long cells = ((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1);
        c._large = cells > LargeCellLimit;
        if (c._large)
        {
            _large.Add(c);
        }
        else
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = TakeCellList();
                        _cells[key] = list;
                    }

                    list.Add(c);
                    if (c._body is null && !c._reservedCells && list.Capacity < list.Count + PassingRoom)
                    {
                        list.Capacity = Math.Max(list.Capacity * 2, list.Count + PassingRoom);
                    }
                }
            }
        }

        if (!HasBounds)
        {
            HasBounds = true;
            MinX = x0;
            MinZ = z0;
            MaxX = x1;
            MaxZ = z1;
        }
        else
        {
            MinX = Math.Min(MinX, x0);
            MinZ = Math.Min(MinZ, z0);
            MaxX = Math.Max(MaxX, x1);
            MaxZ = Math.Max(MaxZ, z1);
        }
    }

    // A collider that moves (one on a body, or any that has just crossed a cell line) makes room
    // once for the most cells it can straddle.
    public void ReserveCellsFor(Collider c, int x0, int z0, int x1, int z1)
    {
        long straddled = ((long)(x1 - x0) + 2) * ((long)(z1 - z0) + 2);
        if (!c._reservedCells && straddled <= LargeCellLimit)
        {
            c._reservedCells = true;
            ReserveCellLists((int)straddled);
        }
    }

    /// <summary>Room for one more collider over these bounds: a spare list for each empty cell, a free place in each filled one.</summary>
    public void MakeRoomFor(Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z))
        {
            return;
        }

        int x0 = CellOf(min.X);
        int z0 = CellOf(min.Z);
        int x1 = CellOf(max.X);
        int z1 = CellOf(max.Z);
        long cells = ((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1);
        if (cells > LargeCellLimit)
        {
            _large.EnsureCapacity(_large.Count + 1);
            return;
        }

        int empty = 0;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var list))
                {
                    if (list.Capacity < list.Count + 1 + PassingRoom)
                    {
                        list.Capacity = Math.Max(list.Capacity * 2, list.Count + 1 + PassingRoom);
                    }
                }
                else
                {
                    empty++;
                }
            }
        }

        if (empty > _spareCells.Count)
        {
            ReserveCellLists(empty - _spareCells.Count);
        }

        // The spares it will take come off the end, and a collider without a body grows each
        // cell it joins to leave room for passers-by.
        for (int i = _spareCells.Count - empty; i < _spareCells.Count; i++)
        {
            var spare = _spareCells[i];
            if (spare.Capacity < 1 + PassingRoom)
            {
                spare.Capacity = 1 + PassingRoom;
            }
        }
    }

    private List<Collider> TakeCellList()
    {
        int last = _spareCells.Count - 1;
        if (last >= 0)
        {
            var spare = _spareCells[last];
            _spareCells.RemoveAt(last);
            return spare;
        }

        _cellListsMade++;
        GrowCellStores();
        return new List<Collider>(4);
    }

    private void ReserveCellLists(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _cellListsMade++;
            _spareCells.Add(new List<Collider>(4));
        }

        GrowCellStores();
    }

    // Every list made is either in a cell or spare, so room for all of them never grows later.
    private void GrowCellStores()
    {
        _spareCells.EnsureCapacity(_cellListsMade);
        _cells.EnsureCapacity(_cellListsMade);
    }

    public void Remove(Collider c)
    {
        if (!c._inGrid)
        {
            return;
        }

        c._inGrid = false;
        if (c._large)
        {
            _large.Remove(c);
            return;
        }

        for (int x = c._cellMinX; x <= c._cellMaxX; x++)
        {
            for (int z = c._cellMinZ; z <= c._cellMaxZ; z++)
            {
                long key = Key(x, z);
                if (_cells.TryGetValue(key, out var list))
                {
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        _cells.Remove(key);
                        _spareCells.Add(list);
                    }
                }
            }
        }
    }

    /// <summary>Colliders whose bounds meet the given box, each once, in a stable order.</summary>
    public void Gather(Bounds box, List<Collider> into)
    {
        into.Clear();
        int stamp = ++_stamp;
        for (int i = 0; i < _large.Count; i++)
        {
            var c = _large[i];
            if (c._bounds.Intersects(box))
            {
                c._stamp = stamp;
                into.Add(c);
            }
        }

        var min = box.Min;
        var max = box.Max;
        int x0 = CellOf(min.X);
        int z0 = CellOf(min.Z);
        int x1 = CellOf(max.X);
        int z1 = CellOf(max.Z);
        if (HasBounds)
        {
            x0 = Math.Max(x0, MinX);
            z0 = Math.Max(z0, MinZ);
            x1 = Math.Min(x1, MaxX);
            z1 = Math.Min(z1, MaxZ);
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list))
                {
                    continue;
                }

                for (int k = 0; k < list.Count; k++)
                {
                    var c = list[k];
                    if (c._stamp != stamp && c._bounds.Intersects(box))
                    {
                        c._stamp = stamp;
                        into.Add(c);
                    }
                }
            }
        }
    }

    /// <summary>The stretch [t0, t1] of a ray (up to maxDistance) that lies over the occupied grid cells.</summary>
    public bool ClipRay(Vector3 o, Vector3 d, float maxDistance, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxDistance;
        float minX = MinX * CellSize;
        float maxX = (MaxX + 1) * CellSize;
        float minZ = MinZ * CellSize;
        float maxZ = (MaxZ + 1) * CellSize;
        return Slab(o.X, d.X, minX, maxX, ref t0, ref t1) && Slab(o.Z, d.Z, minZ, maxZ, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f)
        {
            return o >= min && o <= max;
        }

        float a = (min - o) / d;
        float b = (max - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>The box a ray segment sweeps; an endless ray is cut to what the grid and the large colliders can hold.</summary>
    public Bounds SegmentBounds(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(maxDistance))
        {
            float reach = 0f;
            if (HasBounds)
            {
                reach = ((MaxX - MinX + 1) + (MaxZ - MinZ + 1)) * CellSize;
            }

            for (int i = 0; i < _large.Count; i++)
            {
                reach = MathF.Max(reach, Vector3.Distance(origin, _large[i]._bounds.Center) + _large[i]._bounds.Extents.Length());
            }

            maxDistance = reach + Vector3.Distance(origin, GridCenter()) + 1f;
        }

        var end = origin + (direction * maxDistance);
        var min = Vector3.Min(origin, end);
        var max = Vector3.Max(origin, end);
        return new Bounds((min + max) * 0.5f, max - min);
    }

    private Vector3 GridCenter() =>
        HasBounds ? new Vector3((MinX + MaxX + 1) * CellSize * 0.5f, 0f, (MinZ + MaxZ + 1) * CellSize * 0.5f) : Vector3.Zero;

    public void Clear()
    {
        _cells.Clear();
        _spareCells.Clear();
        _cellListsMade = 0;
        _large.Clear();
        HasBounds = false;
    }
}
