using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Navigation;

/// <summary>
/// A walkable height grid over the level: one height per square cell, found by casting down
/// onto the static colliders. Cells on walkable layers with a gentle enough slope are walkable;
/// the walkable area is shrunk by the agent radius away from walls, ledges and the map's edge;
/// neighbours connect when their step is small enough. The baker fills the grid; paths are found
/// by the path search over the cells and straightened with line-of-sight checks, so corners keep
/// the radius off obstacles.
/// </summary>
public sealed class NavMap
{
    internal const byte Walkable = 1;
    internal static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    internal float[] _heights = Array.Empty<float>();
    internal byte[] _flags = Array.Empty<byte>();
    internal int[] _region = Array.Empty<int>();

    // Per cell, bit k set when the agent can step to its neighbour in direction k (filled at bake).
    internal byte[] _links = Array.Empty<byte>();

    // Index step to the neighbour in each direction k, for the current width.
    internal readonly int[] _offset = new int[8];

    private readonly NavMapBaker _baker;
    private readonly NavPathSearch _search;

    public NavMap(NavBakeSettings settings)
    {
        Settings = settings;
        _baker = new NavMapBaker(this);
        _search = new NavPathSearch(this);
    }

    public NavBakeSettings Settings { get; }

    /// <summary>World x and z of the first cell's lower corner.</summary>
    public Vector2 Origin { get; internal set; }

    public float CellSize { get; internal set; }

    public int Width { get; internal set; }

    public int Depth { get; internal set; }

    public int WalkableCellCount { get; internal set; }

    public int RegionCount { get; internal set; }

    public bool IsEmpty => WalkableCellCount == 0;

    /// <summary>Rebuilds the grid from the static colliders registered in <paramref name="world"/>.</summary>
    public void Bake(PhysicsWorld world) => _baker.Bake(world);

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>.
    /// Complete when the target is reached; Partial when it lies on the map but out of reach (the path
    /// then ends at the reachable cell nearest to it); Invalid when either end is off the map.
    /// </summary>
    public PathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path) => _search.CalculatePath(from, to, path);

    internal NavPathSearch Search => _search;

    /// <summary>Bake by one full physics ray per cell, the reference the quicker sampler is held to.</summary>
    internal bool CastEveryColumn
    {
        get => _baker.CastEveryColumn;
        set => _baker.CastEveryColumn = value;
    }

    /// <summary>Sizes the per-cell arrays (the map's and the search's) for <paramref name="n"/> cells; their contents are the baker's to fill.</summary>
    internal void Allocate(int n)
    {
        if (_heights.Length != n)
        {
            _heights = new float[n];
            _flags = new byte[n];
            _region = new int[n];
            _links = new byte[n];
            _search.Allocate(n);
        }
    }

    internal bool Steppable(int a, int b) => MathF.Abs(_heights[a] - _heights[b]) <= Settings.MaxClimb;


    internal Vector2 CellCenter(int x, int z) =>
        new(Origin.X + ((x + 0.5f) * CellSize), Origin.Y + ((z + 0.5f) * CellSize));

    internal Vector3 CellPoint(int i)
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
