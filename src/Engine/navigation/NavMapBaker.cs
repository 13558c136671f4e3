using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Navigation;

/// <summary>
/// A walkable height grid over the level: one height per square cell, found by casting down
/// onto the static colliders. Cells on walkable layers with a gentle enough slope are walkable;
/// the walkable area is shrunk by the agent radius away from walls, ledges and the map's edge;
/// neighbours connect when their step is small enough. Paths are found with A* over the cells
/// and straightened with line-of-sight checks, so corners keep the radius off obstacles.
/// </summary>
public sealed class NavMap
{
    private const byte Walkable = 1;
    private const int LookAheadTurns = 12;

    // Inflating the heuristic trades a bounded detour (at most this factor, far less once the
    // corners are straightened) for a search that visits a small fraction of the cells.
    private const float HeuristicWeight = 1.5f;
    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private float[] _heights = Array.Empty<float>();
    private byte[] _flags = Array.Empty<byte>();
    private int[] _region = Array.Empty<int>();

    // Per cell, bit k set when the agent can step to its neighbour in direction k (filled at bake).
    private byte[] _links = Array.Empty<byte>();
    private readonly int[] _offset = new int[8];

    // Search state, reused across queries; a stamp per cell marks what the current query touched.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int _heapCount;
    private int _query;
    private int[] _cellPath = new int[256];
    private int[] _turns = new int[256];

    public NavMap(NavBakeSettings settings)
    {
        Settings = settings;
    }

    public NavBakeSettings Settings { get; }

    /// <summary>World x and z of the first cell's lower corner.</summary>
    public Vector2 Origin { get; private set; }

    public float CellSize { get; private set; }

    public int Width { get; private set; }

    public int Depth { get; private set; }

    public int WalkableCellCount { get; private set; }

    public int RegionCount { get; private set; }

    public bool IsEmpty => WalkableCellCount == 0;

    // ------------------------------------------------------------------ baking

    /// <summary>Rebuilds the grid from the static colliders registered in <paramref name="world"/>.</summary>
    public void Bake(PhysicsWorld world)
    {
        world.SyncTransforms();
        var s = Settings;
        bool any = false;
        var bounds = default(Bounds);
        var colliders = world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c._body is not null || !Layers.Contains(s.WalkableMask, c.Object.Layer))
            {
                continue;
            }

            if (!any)
            {
                bounds = c._bounds;
                any = true;
            }
            else
            {
                bounds.Encapsulate(c._bounds);
            }
        }

        if (!any)
        {
            Clear();
            return;
        }

        float cell = Math.Clamp(s.CellSize, 0.05f, 0.25f);
        var size = bounds.Size;
        int width = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(size.Z / cell));
        if ((long)width * depth > s.MaxCells)
        {
            // A level this large gets coarser cells rather than an unbounded grid.
            cell = MathF.Sqrt(size.X * size.Z / s.MaxCells) * 1.01f;
            width = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
            depth = Math.Max(1, (int)MathF.Ceiling(size.Z / cell));
            Log.Warning($"navigation map of {size.X:0.#} x {size.Z:0.#} uses cells of {cell:0.###} to stay within {s.MaxCells} cells");
        }

        CellSize = cell;
        Width = width;
        Depth = depth;
        Origin = new Vector2(bounds.Min.X, bounds.Min.Z);
        int n = width * depth;
        Allocate(n);

        float top = bounds.Max.Y + 1f;
        float length = bounds.Size.Y + 2f;
        float cosSlope = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 89.9f) * MathX.Deg2Rad);
        var down = -Vector3.UnitY;
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = x + (z * width);
                var p = CellCenter(x, z);
                _flags[i] = 0;
                _heights[i] = float.NegativeInfinity;
                if (world.RaycastCore(new Vector3(p.X, top, p.Y), down, out var hit, length, s.ObstacleMask, QueryTriggerInteraction.Ignore, staticOnly: true))
                {
                    _heights[i] = hit.Point.Y;
                    if (Layers.Contains(s.WalkableMask, hit.Collider.Object.Layer) && hit.Normal.Y >= cosSlope)
                    {
                        _flags[i] = Walkable;
                    }
                }
            }
        }

        Erode(s.AgentRadius);
        BuildLinks();
        LabelRegions();
    }

    private void Clear()
    {
        Width = 0;
        Depth = 0;
        WalkableCellCount = 0;
        RegionCount = 0;
        Allocate(0);
    }

    private void Allocate(int n)
    {
        if (_heights.Length != n)
        {
            _heights = new float[n];
            _flags = new byte[n];
            _region = new int[n];
            _links = new byte[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _heap = new int[Math.Max(16, n)];
            _heapKey = new float[Math.Max(16, n)];
            _query = 0;
        }
    }

    private bool Steppable(int a, int b) => MathF.Abs(_heights[a] - _heights[b]) <= Settings.MaxClimb;

    /// <summary>Removes walkable cells closer than the radius to anything the agent cannot stand on.</summary>
    private void Erode(float radius)
    {
        int w = Width;
        int d = Depth;
        int n = w * d;
        float cs = CellSize;
        var dist = _g; // borrowed as scratch before any query runs
        const float far = float.PositiveInfinity;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = x + (z * w);
                if (_flags[i] == 0)
                {
                    dist[i] = 0f;
                    continue;
                }

                // Cells at the map's edge or beside a ledge have their obstacle half a cell away.
                bool edge = x == 0 || z == 0 || x == w - 1 || z == d - 1;
                for (int k = 0; k < 4 && !edge; k++)
                {
                    int j = i + Dx[k] + (Dz[k] * w);
                    if (_flags[j] != 0 && !Steppable(i, j))
                    {
                        edge = true;
                    }
                }

                dist[i] = edge ? cs * 0.5f : far;
            }
        }

        // Two-pass chamfer distance: close enough to Euclidean for a few cells of radius.
        float diag = cs * 1.41421356f;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = x + (z * w);
                float v = dist[i];
                if (v == 0f)
                {
                    continue;
                }

                if (x > 0)
                {
                    v = MathF.Min(v, dist[i - 1] + cs);
                }

                if (z > 0)
                {
                    v = MathF.Min(v, dist[i - w] + cs);
                    if (x > 0)
                    {
                        v = MathF.Min(v, dist[i - w - 1] + diag);
                    }

                    if (x < w - 1)
                    {
                        v = MathF.Min(v, dist[i - w + 1] + diag);
                    }
                }

                dist[i] = v;
            }
        }

        for (int z = d - 1; z >= 0; z--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                int i = x + (z * w);
                float v = dist[i];
                if (v == 0f)
                {
                    continue;
                }

                if (x < w - 1)
                {
                    v = MathF.Min(v, dist[i + 1] + cs);
                }

                if (z < d - 1)
                {
                    v = MathF.Min(v, dist[i + w] + cs);
                    if (x < w - 1)
                    {
                        v = MathF.Min(v, dist[i + w + 1] + diag);
                    }

                    if (x > 0)
                    {
                        v = MathF.Min(v, dist[i + w - 1] + diag);
                    }
                }

                dist[i] = v;
            }
        }

        int walkable = 0;
        for (int i = 0; i < n; i++)
        {
            if (_flags[i] != 0 && dist[i] - (cs * 0.5f) < radius - 1e-4f)
            {
                _flags[i] = 0;
            }

            if (_flags[i] != 0)
            {
                walkable++;
            }
        }

        WalkableCellCount = walkable;
    }

    private void BuildLinks()
    {
        int n = Width * Depth;
        for (int k = 0; k < 8; k++)
        {
            _offset[k] = Dx[k] + (Dz[k] * Width);
        }

        for (int i = 0; i < n; i++)
        {
            byte mask = 0;
            if (_flags[i] != 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    if (Neighbour(i, k) >= 0)
                    {
                        mask |= (byte)(1 << k);
                    }
                }
            }

            _links[i] = mask;
        }
    }

    private void LabelRegions()
    {
        int n = Width * Depth;
        Array.Fill(_region, -1);
        var queue = _parent; // scratch
        int regions = 0;
        for (int start = 0; start < n; start++)
        {
            if (_flags[start] == 0 || _region[start] >= 0)
            {
                continue;
            }

            int head = 0;
            int tail = 0;
            queue[tail++] = start;
            _region[start] = regions;
            while (head < tail)
            {
                int i = queue[head++];
                int links = _links[i];
                for (int k = 0; k < 8; k++)
                {
                    if ((links & (1 << k)) == 0)
                    {
                        continue;
                    }

                    int j = i + _offset[k];
                    if (_region[j] < 0)
                    {
                        _region[j] = regions;
                        queue[tail++] = j;
                    }
                }
            }

            regions++;
        }

        RegionCount = regions;
    }

    /// <summary>The neighbour of cell i in direction k that an agent can step to, or -1.</summary>
    private int Neighbour(int i, int k)
    {
        int w = Width;
        int x = i % w;
        int z = i / w;
        int nx = x + Dx[k];
        int nz = z + Dz[k];
        if (nx < 0 || nz < 0 || nx >= w || nz >= Depth)
        {
            return -1;
        }

        int j = nx + (nz * w);
        if (_flags[j] == 0 || !Steppable(i, j))
        {
            return -1;
        }

        if (k >= 4)
        {
            // No cutting corners: both orthogonal cells must be open too.
            int a = nx + (z * w);
            int b = x + (nz * w);
            if (_flags[a] == 0 || _flags[b] == 0 || !Steppable(i, a) || !Steppable(i, b) || !Steppable(a, j) || !Steppable(b, j))
            {
                return -1;
            }
        }

        return j;
    }

    // ------------------------------------------------------------------ cells

    private Vector2 CellCenter(int x, int z) =>
        new(Origin.X + ((x + 0.5f) * CellSize), Origin.Y + ((z + 0.5f) * CellSize));

    private Vector3 CellPoint(int i)
    {
        var c = CellCenter(i % Width, i / Width);
        return new Vector3(c.X, _heights[i], c.Y);
    }

    /// <summary>The cell under a world x/z, or -1 off the map.</summary>
    public int CellAt(float x, float z)
    {
        if (Width == 0)
        {
            return -1;
        }

        int cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth)
        {
            return -1;
        }

        return cx + (cz * Width);
    }

    public bool IsWalkable(int cell) => cell >= 0 && cell < _flags.Length && _flags[cell] != 0;

    public float HeightOf(int cell) => _heights[cell];

    public int RegionOf(int cell) => IsWalkable(cell) ? _region[cell] : -1;

    /// <summary>Whether an agent standing at <paramref name="from"/> may step onto the cell under <paramref name="to"/>.</summary>
    public bool CanStep(Vector3 from, Vector3 to, out float height)
    {
        height = 0f;
        int b = CellAt(to.X, to.Z);
        if (!IsWalkable(b))
        {
            return false;
        }

        int a = CellAt(from.X, from.Z);
        if (a == b)
        {
            height = _heights[b];
            return true;
        }

        if (!IsWalkable(a) ? MathF.Abs(from.Y - _heights[b]) > Settings.MaxClimb : !Steppable(a, b))
        {
            return false;
        }

        height = _heights[b];
        return true;
    }

    /// <summary>
    /// The nearest walkable point to <paramref name="position"/> within <paramref name="maxDistance"/>
    /// (measured in 3D to the cell's surface); a point over a walkable cell keeps its x and z.
    /// </summary>
    public bool SamplePosition(Vector3 position, out Vector3 result, float maxDistance)
    {
        result = position;
        if (Width == 0 || !(maxDistance >= 0f))
        {
            return false;
        }

        int own = CellAt(position.X, position.Z);
        if (IsWalkable(own) && MathF.Abs(_heights[own] - position.Y) <= maxDistance)
        {
            result = new Vector3(position.X, _heights[own], position.Z);
            return true;
        }

        int cx = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((position.Z - Origin.Y) / CellSize);
        int reach = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e4f) / CellSize) + 1;
        int x0 = Math.Max(0, cx - reach);
        int x1 = Math.Min(Width - 1, cx + reach);
        int z0 = Math.Max(0, cz - reach);
        int z1 = Math.Min(Depth - 1, cz + reach);
        float best = maxDistance * maxDistance;
        int bestCell = -1;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = x + (z * Width);
                if (_flags[i] == 0)
                {
                    continue;
                }

                float d2 = Vector3.DistanceSquared(CellPoint(i), position);
                if (d2 <= best)
                {
                    best = d2;
                    bestCell = i;
                }
            }
        }

        if (bestCell < 0)
        {
            return false;
        }

        result = CellPoint(bestCell);
        return true;
    }

    // ------------------------------------------------------------------ paths

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>.
    /// Complete when the target is reached; Partial when it lies on the map but out of reach (the path
    /// then ends at the reachable cell nearest to it); Invalid when either end is off the map.
    /// </summary>
    public PathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        float snap = Settings.SampleDistance;
        if (!SamplePosition(from, out var start, snap) || !SamplePosition(to, out var end, snap))
        {
            path.Status = PathStatus.Invalid;
            return PathStatus.Invalid;
        }

        int startCell = CellAt(start.X, start.Z);
        int goalCell = CellAt(end.X, end.Z);
        var status = PathStatus.Complete;
        if (_region[startCell] != _region[goalCell])
        {
            status = PathStatus.Partial;
            goalCell = NearestInRegion(_region[startCell], end);
            end = CellPoint(goalCell);
        }

        int count = Search(startCell, goalCell);
        if (count == 0)
        {
            // Same region always connects; this is only reached if the grid changed underneath.
            path.Status = PathStatus.Invalid;
            return PathStatus.Invalid;
        }

        BuildCorners(start, end, count, path);
        path.Status = status;
        return status;
    }

    private int NearestInRegion(int region, Vector3 target)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        int n = Width * Depth;
        for (int i = 0; i < n; i++)
        {
            if (_flags[i] == 0 || _region[i] != region)
            {
                continue;
            }

            var c = CellPoint(i);
            float dx = c.X - target.X;
            float dz = c.Z - target.Z;
            float d = (dx * dx) + (dz * dz);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    private float Heuristic(int i, int goal)
    {
        int dx = Math.Abs((i % Width) - (goal % Width));
        int dz = Math.Abs((i / Width) - (goal / Width));
        int lo = Math.Min(dx, dz);
        int hi = Math.Max(dx, dz);

        // Octile distance, weighted so the search heads for the goal instead of flooding open ground.
        return ((hi - lo) + (lo * 1.41421356f)) * CellSize * HeuristicWeight;
    }

    /// <summary>A* from start to goal; writes the cells of the path into the cell buffer and returns their number.</summary>
    private int Search(int start, int goal)
    {
        if (++_query == int.MaxValue)
        {
            _query = 1;
            Array.Clear(_seen);
            Array.Clear(_closed);
        }

        int q = _query;
        _heapCount = 0;
        _seen[start] = q;
        _g[start] = 0f;
        _parent[start] = -1;
        Push(start, Heuristic(start, goal));
        float cs = CellSize;
        float diag = cs * 1.41421356f;
        bool found = false;
        while (_heapCount > 0)
        {
            int i = Pop();
            if (_closed[i] == q)
            {
                continue;
            }

            _closed[i] = q;
            if (i == goal)
            {
                found = true;
                break;
            }

            float gi = _g[i];
            int links = _links[i];
            for (int k = 0; k < 8; k++)
            {
                if ((links & (1 << k)) == 0)
                {
                    continue;
                }

                int j = i + _offset[k];
                if (_closed[j] == q)
                {
                    continue;
                }

                float ng = gi + (k < 4 ? cs : diag);
                if (_seen[j] != q || ng < _g[j])
                {
                    _seen[j] = q;
                    _g[j] = ng;
                    _parent[j] = i;
                    Push(j, ng + Heuristic(j, goal));
                }
            }
        }

        if (!found)
        {
            return 0;
        }

        int count = 0;
        for (int c = goal; c >= 0; c = _parent[c])
        {
            if (count == _cellPath.Length)
            {
                Array.Resize(ref _cellPath, count * 2);
            }

            _cellPath[count++] = c;
        }

        Array.Reverse(_cellPath, 0, count);
        return count;
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }

        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key)
            {
                break;
            }

            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }

        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heap[last];
            float key = _heapKey[last];
            int i = 0;
            while (true)
            {
                int l = (i * 2) + 1;
                if (l >= last)
                {
                    break;
                }

                int r = l + 1;
                int m = r < last && _heapKey[r] < _heapKey[l] ? r : l;
                if (_heapKey[m] >= key)
                {
                    break;
                }

                _heap[i] = _heap[m];
                _heapKey[i] = _heapKey[m];
                i = m;
            }

            _heap[i] = cell;
            _heapKey[i] = key;
        }

        return top;
    }

    /// <summary>Straightens the cell path: from each corner, jump to the furthest turn still in plain sight.</summary>
    private void BuildCorners(Vector3 start, Vector3 end, int count, NavPath path)
    {
        // Candidate corners: cells where the grid path changes direction, then the goal.
        int turns = 0;
        if (_turns.Length < count + 1)
        {
            _turns = new int[Math.Max(count + 1, _turns.Length * 2)];
        }

        for (int k = 1; k < count - 1; k++)
        {
            int a = _cellPath[k - 1];
            int b = _cellPath[k];
            int c = _cellPath[k + 1];
            if (b - a != c - b)
            {
                _turns[turns++] = k;
            }
        }

        _turns[turns++] = count - 1;
        path.Add(start);
        var anchor = start;
        int t = 0;
        while (t < turns)
        {
            // Sight along a grid path is not monotone (a zigzag can hide one turn and show the
            // next), so look a few turns past the first blocked one before settling.
            int furthest = t;
            int misses = 0;
            for (int u = t + 1; u < turns && misses < LookAheadTurns; u++)
            {
                var p = u == turns - 1 ? end : CellPoint(_cellPath[_turns[u]]);
                if (Clear(anchor, p))
                {
                    furthest = u;
                    misses = 0;
                }
                else
                {
                    misses++;
                }
            }

            var corner = furthest == turns - 1 ? end : CellPoint(_cellPath[_turns[furthest]]);
            if (furthest == t && furthest != turns - 1 && !Clear(anchor, corner))
            {
                // Never expected (each turn is reachable from the previous), but keep the grid path's cell.
                corner = CellPoint(_cellPath[_turns[t]]);
            }

            if (Vector3.DistanceSquared(corner, path.Last) > 1e-8f)
            {
                path.Add(corner);
            }

            anchor = corner;
            t = furthest + 1;
        }

        if (Vector3.DistanceSquared(end, path.Last) > 1e-8f)
        {
            path.Add(end);
        }
    }

    /// <summary>Whether an agent can walk straight from a to b: every cell the segment crosses is walkable and steppable.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        int cell = CellAt(a.X, a.Z);
        int goal = CellAt(b.X, b.Z);
        if (!IsWalkable(cell) || !IsWalkable(goal))
        {
            return false;
        }

        float cs = CellSize;
        float ox = (a.X - Origin.X) / cs;
        float oz = (a.Z - Origin.Y) / cs;
        float dx = (b.X - a.X) / cs;
        float dz = (b.Z - a.Z) / cs;
        int x = cell % Width;
        int z = cell / Width;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = sx > 0 ? (x + 1 - ox) / dx : sx < 0 ? (x - ox) / dx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - oz) / dz : sz < 0 ? (z - oz) / dz : float.PositiveInfinity;
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        // Walk the cells the segment crosses, by its parameter, so an end on a cell border cannot be stepped past.
        while (MathF.Min(tMaxX, tMaxZ) < 1f - 1e-6f && guard-- > 0)
        {
            int from = x + (z * Width);
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a cell corner: both side cells must be open as well.
                int side1 = x + sx + (z * Width);
                int side2 = x + ((z + sz) * Width);
                if (!IsWalkable(side1) || !IsWalkable(side2) || !Steppable(from, side1) || !Steppable(from, side2))
                {
                    return false;
                }

                x += sx;
                z += sz;
                tMaxX += tdx;
                tMaxZ += tdz;
            }
            else if (tMaxX < tMaxZ)
            {
                x += sx;
                tMaxX += tdx;
            }
            else
            {
                z += sz;
                tMaxZ += tdz;
            }

            if (x < 0 || z < 0 || x >= Width || z >= Depth)
            {
                return false;
            }

            int to = x + (z * Width);
            if (_flags[to] == 0 || !Steppable(from, to))
            {
                return false;
            }
        }

        return true;
    }
}
