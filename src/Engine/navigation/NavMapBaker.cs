using System.Runtime.CompilerServices;
using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Navigation;

/// <summary>
/// Fills a <see cref="NavMap"/> from the level: sizes the grid to the walkable static colliders,
/// casts down at every cell centre for its height and slope, shrinks the walkable area by the
/// agent radius, links the cells an agent can step between and labels the connected regions.
/// </summary>
/// <remarks>
/// The bake runs once, before the level's first frame, over a few hundred thousand cells: its
/// loops are marked for full optimisation at once, since the precompiled and first-tier code of
/// this vector arithmetic is several times slower and the bake would be over before tiering up.
/// </remarks>
internal sealed class NavMapBaker
{
    private readonly NavMap _map;

    // Slack on the column-in-bounds test, so a ray grazing a box's side still meets that box.
    private const float BoundsSlack = 1e-3f;

    // The colliders a column may meet: the large ones, then those filed under one physics cell.
    private readonly List<Collider> _largeCandidates = new();
    private readonly List<Collider> _cellCandidates = new();

    public NavMapBaker(NavMap map) => _map = map;

    private NavBakeSettings Settings => _map.Settings;

    /// <summary>
    /// Casts a full physics ray down every cell, as the map was first built; the column sampler
    /// must give the same map, and this is what it is checked against.
    /// </summary>
    internal bool CastEveryColumn { get; set; }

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

        var map = _map;
        map.CellSize = cell;
        map.Width = width;
        map.Depth = depth;
        map.Origin = new Vector2(bounds.Min.X, bounds.Min.Z);
        int n = width * depth;
        map.Allocate(n);
        var flags = map._flags;
        var heights = map._heights;

        float top = bounds.Max.Y + 1f;
        float length = bounds.Size.Y + 2f;
        if (CastEveryColumn)
        {
            SampleByRays(world, top, length);
        }
        else
        {
            SampleByColumns(world, top, length);
        }

        Erode(s.AgentRadius);
        BuildLinks();
        LabelRegions();
    }

    private float CosMaxSlope => MathF.Cos(Math.Clamp(Settings.MaxSlope, 0f, 89.9f) * MathX.Deg2Rad);

    private void SampleByRays(PhysicsWorld world, float top, float length)
    {
        var s = Settings;
        var map = _map;
        var flags = map._flags;
        var heights = map._heights;
        float cosSlope = CosMaxSlope;
        var down = -Vector3.UnitY;
        for (int z = 0; z < map.Depth; z++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                int i = x + (z * map.Width);
                var p = map.CellCenter(x, z);
                flags[i] = 0;
                heights[i] = float.NegativeInfinity;
                if (world.RaycastCore(new Vector3(p.X, top, p.Y), down, out var hit, length, s.ObstacleMask, QueryTriggerInteraction.Ignore, staticOnly: true))
                {
                    heights[i] = hit.Point.Y;
                    if (Layers.Contains(s.WalkableMask, hit.Collider.Object.Layer) && hit.Normal.Y >= cosSlope)
                    {
                        flags[i] = NavMap.Walkable;
                    }
                }
            }
        }
    }

    /// <summary>
    /// The same downward rays, cast by hand: a straight-down ray visits the large colliders and
    /// then the one physics cell under it, in that order, so the candidates are filtered by
    /// layer and body once per physics cell, and a shape is tested only where the column
    /// passes through its bounds. Ties go to the first collider met, as in the physics query.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SampleByColumns(PhysicsWorld world, float top, float length)
    {
        var s = Settings;
        var map = _map;
        var flags = map._flags;
        var heights = map._heights;
        var grid = world.Grid;
        float cosSlope = CosMaxSlope;
        var down = -Vector3.UnitY;
        Filter(grid.Large, s.ObstacleMask, _largeCandidates);
        const float gridCell = PhysicsWorld.CellSize;
        bool hasGrid = grid.HasBounds;
        float gridMinX = grid.MinX * gridCell;
        float gridMaxX = (grid.MaxX + 1) * gridCell;
        float gridMinZ = grid.MinZ * gridCell;
        float gridMaxZ = (grid.MaxZ + 1) * gridCell;
        for (int z = 0; z < map.Depth; z++)
        {
            int filteredX = int.MinValue;
            int filteredZ = int.MinValue;
            for (int x = 0; x < map.Width; x++)
            {
                int i = x + (z * map.Width);
                var p = map.CellCenter(x, z);
                var origin = new Vector3(p.X, top, p.Y);
                float best = length;
                Collider? bestCollider = null;
                var bestNormal = Vector3.Zero;
                TestColumn(_largeCandidates, origin, down, ref best, ref bestCollider, ref bestNormal);
                if (hasGrid && origin.X >= gridMinX && origin.X <= gridMaxX && origin.Z >= gridMinZ && origin.Z <= gridMaxZ)
                {
                    int cx = Math.Clamp(PhysicsBroadphase.CellOf(origin.X), grid.MinX, grid.MaxX);
                    int cz = Math.Clamp(PhysicsBroadphase.CellOf(origin.Z), grid.MinZ, grid.MaxZ);
                    if (cx != filteredX || cz != filteredZ)
                    {
                        filteredX = cx;
                        filteredZ = cz;
                        _cellCandidates.Clear();
                        if (grid.TryGetCell(cx, cz, out var list))
                        {
                            Filter(list, s.ObstacleMask, _cellCandidates);
                        }
                    }

                    TestColumn(_cellCandidates, origin, down, ref best, ref bestCollider, ref bestNormal);
                }

                flags[i] = 0;
                heights[i] = float.NegativeInfinity;
                if (bestCollider is not null)
                {
                    heights[i] = (origin + (down * best)).Y;
                    if (Layers.Contains(s.WalkableMask, bestCollider.Object.Layer) && bestNormal.Y >= cosSlope)
                    {
                        flags[i] = NavMap.Walkable;
                    }
                }
            }
        }

    }

    private static void Filter(List<Collider> from, int mask, List<Collider> into)
    {
        into.Clear();
        for (int k = 0; k < from.Count; k++)
        {
            var c = from[k];
            if (!c.IsTrigger && c._body is null && (mask & (1 << (c.Object.Layer & 31))) != 0)
            {
                into.Add(c);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TestColumn(List<Collider> candidates, Vector3 origin, Vector3 down, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        for (int k = 0; k < candidates.Count; k++)
        {
            var c = candidates[k];
            var min = c._bounds.Min;
            var max = c._bounds.Max;
            if (origin.X < min.X - BoundsSlack || origin.X > max.X + BoundsSlack || origin.Z < min.Z - BoundsSlack || origin.Z > max.Z + BoundsSlack)
            {
                continue;
            }

            if (Geometry.Ray(c._shape, origin, down, best, out float t, out var n) && (t < best || bestCollider is null))
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
            }
        }
    }

    private void Clear()
    {
        _map.Width = 0;
        _map.Depth = 0;
        _map.WalkableCellCount = 0;
        _map.RegionCount = 0;
        _map.Allocate(0);
    }


    /// <summary>Removes walkable cells closer than the radius to anything the agent cannot stand on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Erode(float radius)
    {
        var map = _map;
        var flags = map._flags;
        int w = map.Width;
        int d = map.Depth;
        int n = w * d;
        float cs = map.CellSize;
        var dist = map.Search.Costs; // borrowed as scratch before any query runs
        const float far = float.PositiveInfinity;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = x + (z * w);
                if (flags[i] == 0)
                {
                    dist[i] = 0f;
                    continue;
                }

                // Cells at the map's edge or beside a ledge have their obstacle half a cell away.
                bool edge = x == 0 || z == 0 || x == w - 1 || z == d - 1;
                for (int k = 0; k < 4 && !edge; k++)
                {
                    int j = i + NavMap.Dx[k] + (NavMap.Dz[k] * w);
                    if (flags[j] != 0 && !map.Steppable(i, j))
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
            if (flags[i] != 0 && dist[i] - (cs * 0.5f) < radius - 1e-4f)
            {
                flags[i] = 0;
            }

            if (flags[i] != 0)
            {
                walkable++;
            }
        }

        map.WalkableCellCount = walkable;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildLinks()
    {
        var map = _map;
        var flags = map._flags;
        int n = map.Width * map.Depth;
        for (int k = 0; k < 8; k++)
        {
            map._offset[k] = NavMap.Dx[k] + (NavMap.Dz[k] * map.Width);
        }

        for (int i = 0; i < n; i++)
        {
            byte mask = 0;
            if (flags[i] != 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    if (Neighbour(i, k) >= 0)
                    {
                        mask |= (byte)(1 << k);
                    }
                }
            }

            map._links[i] = mask;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LabelRegions()
    {
        var map = _map;
        var flags = map._flags;
        var region = map._region;
        var linksOf = map._links;
        var offset = map._offset;
        int n = map.Width * map.Depth;
        Array.Fill(region, -1);
        var queue = map.Search.Parents; // borrowed as scratch before any query runs
        int regions = 0;
        for (int start = 0; start < n; start++)
        {
            if (flags[start] == 0 || region[start] >= 0)
            {
                continue;
            }

            int head = 0;
            int tail = 0;
            queue[tail++] = start;
            region[start] = regions;
            while (head < tail)
            {
                int i = queue[head++];
                int links = linksOf[i];
                for (int k = 0; k < 8; k++)
                {
                    if ((links & (1 << k)) == 0)
                    {
                        continue;
                    }

                    int j = i + offset[k];
                    if (region[j] < 0)
                    {
                        region[j] = regions;
                        queue[tail++] = j;
                    }
                }
            }

            regions++;
        }

        map.RegionCount = regions;
    }

    /// <summary>The neighbour of cell i in direction k that an agent can step to, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Neighbour(int i, int k)
    {
        var map = _map;
        var flags = map._flags;
        int w = map.Width;
        int x = i % w;
        int z = i / w;
        int nx = x + NavMap.Dx[k];
        int nz = z + NavMap.Dz[k];
        if (nx < 0 || nz < 0 || nx >= w || nz >= map.Depth)
        {
            return -1;
        }

        int j = nx + (nz * w);
        if (flags[j] == 0 || !map.Steppable(i, j))
        {
            return -1;
        }

        if (k >= 4)
        {
            // No cutting corners: both orthogonal cells must be open too.
            int a = nx + (z * w);
            int b = x + (nz * w);
            if (flags[a] == 0 || flags[b] == 0 || !map.Steppable(i, a) || !map.Steppable(i, b) || !map.Steppable(a, j) || !map.Steppable(b, j))
            {
                return -1;
            }
        }

        return j;
    }

}
