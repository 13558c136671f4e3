namespace Brackwater.Engine.Navigation;

/// <summary>
/// Paths over a baked <see cref="NavMap"/>: A* across the linked cells with a weighted octile
/// heuristic, then the cell path straightened into corners by line of sight. A target out of
/// reach gives the path to the reachable cell nearest it. All search state is kept between
/// queries, so a path costs no allocation once the buffers have grown to the map.
/// </summary>
internal sealed class NavPathSearch
{
    private const int LookAheadTurns = 12;

    // Inflating the heuristic trades a bounded detour (at most this factor, far less once the
    // corners are straightened) for a search that visits a small fraction of the cells.
    private const float HeuristicWeight = 1.5f;

    private readonly NavMap _map;

    // Search state, reused across queries; a stamp per cell marks what the current query touched.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int _heapCount;
    private int _query;

    // The map's width and cell size, read once per search for the heuristic's many calls.
    private int _width;
    private float _cellSize;
    private int[] _cellPath = new int[256];
    private int[] _turns = new int[256];

    public NavPathSearch(NavMap map) => _map = map;

    /// <summary>Per-cell costs; free for the baker to use as scratch, since every query rewrites what it reads.</summary>
    public float[] Costs => _g;

    /// <summary>Per-cell parents; free for the baker to use as scratch, like <see cref="Costs"/>.</summary>
    public int[] Parents => _parent;

    /// <summary>Sizes the search state for a map of <paramref name="n"/> cells.</summary>
    public void Allocate(int n)
    {
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[Math.Max(16, n)];
        _heapKey = new float[Math.Max(16, n)];
        _query = 0;
    }

    public PathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        var map = _map;
        var region = map._region;
        path.Clear();
        float snap = map.Settings.SampleDistance;
        if (!map.SamplePosition(from, out var start, snap) || !map.SamplePosition(to, out var end, snap))
        {
            path.Status = PathStatus.Invalid;
            return PathStatus.Invalid;
        }

        int startCell = map.CellAt(start.X, start.Z);
        int goalCell = map.CellAt(end.X, end.Z);
        var status = PathStatus.Complete;
        if (region[startCell] != region[goalCell])
        {
            status = PathStatus.Partial;
            goalCell = NearestInRegion(region[startCell], end);
            end = map.CellPoint(goalCell);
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
        var map = _map;
        int best = -1;
        float bestD = float.PositiveInfinity;
        int n = map.Width * map.Depth;
        for (int i = 0; i < n; i++)
        {
            if (map._flags[i] == 0 || map._region[i] != region)
            {
                continue;
            }

            var c = map.CellPoint(i);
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
        int width = _width;
        int dx = Math.Abs((i % width) - (goal % width));
        int dz = Math.Abs((i / width) - (goal / width));
        int lo = Math.Min(dx, dz);
        int hi = Math.Max(dx, dz);

        // Octile distance, weighted so the search heads for the goal instead of flooding open ground.
        return ((hi - lo) + (lo * 1.41421356f)) * _cellSize * HeuristicWeight;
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
        _width = _map.Width;
        _cellSize = _map.CellSize;
        _heapCount = 0;
        _seen[start] = q;
        _g[start] = 0f;
        _parent[start] = -1;
        Push(start, Heuristic(start, goal));
        var linksOf = _map._links;
        var offset = _map._offset;
        float cs = _map.CellSize;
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
            int links = linksOf[i];
            for (int k = 0; k < 8; k++)
            {
                if ((links & (1 << k)) == 0)
                {
                    continue;
                }

                int j = i + offset[k];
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
        var map = _map;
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
                var p = u == turns - 1 ? end : map.CellPoint(_cellPath[_turns[u]]);
                if (map.Clear(anchor, p))
                {
                    furthest = u;
                    misses = 0;
                }
                else
                {
                    misses++;
                }
            }

            var corner = furthest == turns - 1 ? end : map.CellPoint(_cellPath[_turns[furthest]]);
            if (furthest == t && furthest != turns - 1 && !map.Clear(anchor, corner))
            {
                // Never expected (each turn is reachable from the previous), but keep the grid path's cell.
                corner = map.CellPoint(_cellPath[_turns[t]]);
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
}
