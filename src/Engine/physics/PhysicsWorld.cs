namespace Brackwater.Engine.Physics;

/// <summary>
/// The world's physics: the registry of colliders and bodies, a uniform grid over the ground
/// plane as broadphase, the fixed-step integration and contact solve, trigger enter/exit
/// bookkeeping, and the queries behind <see cref="Physics"/>. Everything runs in registration
/// order with no hashing of references, so a given input always gives the same result.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Edge of a broadphase cell in world units (cells cover the x/z plane).</summary>
    public const float CellSize = 2f;

    /// <summary>Contact solve passes per step; more passes settle stacks and corners better.</summary>
    public const int SolverIterations = 4;

    // Colliders covering more cells than this are kept in one list tested by every query.
    private const int LargeCellLimit = 64;
    private const float Slop = 0.0005f;

    private readonly List<Collider> _colliders = new(256);

    // Colliders whose transforms moved since the last query, each once (see Collider.NoteMoved).
    internal readonly List<Collider> _moved = new(64);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly Dictionary<long, List<Collider>> _cells = new(1024);

    // Cell lists emptied by a collider moving on, kept for the next cell it enters. A moving
    // collider reserves enough spares for the most cells it can straddle when it joins the grid
    // (or, for one without a body, on its first crossing); from then on its walking reuses lists.
    private readonly List<List<Collider>> _spareCells = new();
    private int _cellListsMade;
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _candidates = new(64);
    private readonly List<Collider> _triggerCandidates = new(64);
    private readonly int[] _layerCollides = new int[32];
    private readonly List<TriggerPair> _pairs = new(32);
    private readonly List<TriggerPair> _previousPairs = new(32);
    private HashSet<long> _pairKeys = new(32);
    private HashSet<long> _previousKeys = new(32);
    private readonly List<TriggerPair> _enters = new(16);
    private readonly List<TriggerPair> _exits = new(16);
    private readonly List<RaycastHit> _hitScratch = new(16);
    private int _syncedFrame = -1;
    private long _syncedStep = -1;
    private int _nextId = 1;
    private int _stamp;
    private bool _attachmentsDirty;
    private bool _hasGridBounds;
    private int _gridMinX;
    private int _gridMinZ;
    private int _gridMaxX;
    private int _gridMaxZ;

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, ~0);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries see trigger colliders unless they say otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Registered colliders, in registration order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Fixed steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    // ------------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "layers run from 0 to 31");
        }

        if (ignore)
        {
            _layerCollides[a] &= ~(1 << b);
            _layerCollides[b] &= ~(1 << a);
        }
        else
        {
            _layerCollides[a] |= 1 << b;
            _layerCollides[b] |= 1 << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerCollides[a & 31] & (1 << (b & 31))) == 0;

    /// <summary>The layers a collider on <paramref name="layer"/> touches.</summary>
    public int CollisionMaskOf(int layer) => _layerCollides[layer & 31];

    // ------------------------------------------------------------------ registry

    internal void Register(Collider c)
    {
        if (c._world == this)
        {
            return;
        }

        if (c._id == 0)
        {
            c._id = _nextId++;
        }

        c._world = this;
        c._transform = c.Transform;
        (c._transform._colliders ??= new List<Collider>(1)).Add(c);
        c._parent = c._transform.Parent;
        c._index = _colliders.Count;
        _colliders.Add(c);
        c._cachedVersion = int.MinValue;
        AttachToBody(c);
        Refresh(c);

    }

    internal void Unregister(Collider c)
    {
        if (c._world != this)
        {
            return;
        }

        RemoveFromGrid(c);
        int i = c._index;
        int last = _colliders.Count - 1;
        if (i >= 0 && i <= last && _colliders[i] == c)
        {
            // Keep registration order: later colliders shift down so iteration stays reproducible.
            _colliders.RemoveAt(i);
            for (int k = i; k < _colliders.Count; k++)
            {
                _colliders[k]._index = k;
            }
        }

        c._body?._colliders.Remove(c);
        c._body = null;
        c._world = null;
        c._index = -1;
        c._transform?._colliders?.Remove(c);
    }

    internal void Register(Rigidbody b)
    {
        if (b._world == this)
        {
            return;
        }

        b._world = this;
        b._index = _bodies.Count;
        _bodies.Add(b);
        _attachmentsDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b._world != this)
        {
            return;
        }

        int i = b._index;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == b)
        {
            _bodies.RemoveAt(i);
            for (int k = i; k < _bodies.Count; k++)
            {
                _bodies[k]._index = k;
            }
        }

        b._world = null;
        b._index = -1;
        _attachmentsDirty = true;
    }

    private void AttachToBody(Collider c)
    {
        var body = c.GetComponentInParent<Rigidbody>();
        if (body is not null && body._world != this)
        {
            body = null;
        }

        if (body == c._body)
        {
            if (body is not null && !body._colliders.Contains(c))
            {
                body._colliders.Add(c);
            }

            return;
        }

        c._body?._colliders.Remove(c);
        c._body = body;
        body?._colliders.Add(c);
        if (body is not null && c._inGrid && !c._large)
        {
            ReserveCellsFor(c, c._cellMinX, c._cellMinZ, c._cellMaxX, c._cellMaxZ);
        }
    }

    private void RefreshAttachments()
    {
        if (!_attachmentsDirty)
        {
            return;
        }

        _attachmentsDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i]._colliders.Clear();
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i]._body = null;
            AttachToBody(_colliders[i]);
        }
    }

    internal void RefreshAttachmentOf(Collider c)
    {
        RefreshAttachments();
        Refresh(c);
    }

    /// <summary>Rebuilds a collider's world shape when its transform or fields changed since the last build.</summary>
    internal void Refresh(Collider c)
    {
        int version = c._transform!.Version;
        if (version == c._cachedVersion && !c.FieldsChanged())
        {
            return;
        }

        Rebuild(c, version);
    }

    private void Rebuild(Collider c, int version)
    {
        if (c._transform!.Parent != c._parent)
        {
            // Moved to another parent: it may have joined or left a body.
            c._parent = c._transform.Parent;
            AttachToBody(c);
        }

        c._cachedVersion = version;
        c.BuildShape(ref c._shape);
        c._bounds = c._shape.ComputeBounds();
        UpdateGrid(c);
    }

    /// <summary>Brings every collider's shape up to date with its transform.</summary>
    public void SyncTransforms()
    {
        RefreshAttachments();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Refresh(_colliders[i]);
        }

        ForgetMoved();

        _syncedFrame = Time.FrameCount;
        _syncedStep = StepCount;
    }

    /// <summary>
    /// Before a query: every collider whose transform moved since the last query is rebuilt at
    /// once (transforms report their moves, so a query costs nothing while nothing moved); edits
    /// of shape fields are picked up once per frame and per step, or at once after
    /// <see cref="SyncTransforms"/>.
    /// </summary>
    private void SyncForQuery()
    {
        if (_syncedFrame != Time.FrameCount || _syncedStep != StepCount)
        {
            SyncTransforms();
            return;
        }

        RefreshAttachments();
        var moved = _moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c._movedQueued = false;
            if (c._world == this && c._transform!.Version != c._cachedVersion)
            {
                Rebuild(c, c._transform.Version);
            }
        }

        moved.Clear();
    }

    private void ForgetMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            _moved[i]._movedQueued = false;
        }

        _moved.Clear();
    }

    // ------------------------------------------------------------------ grid

    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private void UpdateGrid(Collider c)
    {
        var min = c._bounds.Min;
        var max = c._bounds.Max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z))
        {
            RemoveFromGrid(c);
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

        RemoveFromGrid(c);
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
                }
            }
        }

        if (!_hasGridBounds)
        {
            _hasGridBounds = true;
            _gridMinX = x0;
            _gridMinZ = z0;
            _gridMaxX = x1;
            _gridMaxZ = z1;
        }
        else
        {
            _gridMinX = Math.Min(_gridMinX, x0);
            _gridMinZ = Math.Min(_gridMinZ, z0);
            _gridMaxX = Math.Max(_gridMaxX, x1);
            _gridMaxZ = Math.Max(_gridMaxZ, z1);
        }
    }

    // A collider that moves (one on a body, or any that has just crossed a cell line) makes room
    // once for the most cells it can straddle.
    private void ReserveCellsFor(Collider c, int x0, int z0, int x1, int z1)
    {
        long straddled = ((long)(x1 - x0) + 2) * ((long)(z1 - z0) + 2);
        if (!c._reservedCells && straddled <= LargeCellLimit)
        {
            c._reservedCells = true;
            ReserveCellLists((int)straddled);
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

    private void RemoveFromGrid(Collider c)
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
    private void Gather(Bounds box, List<Collider> into)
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
        if (_hasGridBounds)
        {
            x0 = Math.Max(x0, _gridMinX);
            z0 = Math.Max(z0, _gridMinZ);
            x1 = Math.Min(x1, _gridMaxX);
            z1 = Math.Min(z1, _gridMaxZ);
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

    // ------------------------------------------------------------------ queries

    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if (c.IsTrigger)
        {
            bool hit = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
            if (!hit)
            {
                return false;
            }
        }

        return (layerMask & (1 << (c.Object.Layer & 31))) != 0;
    }

    /// <summary>The nearest hit of a ray; <paramref name="staticOnly"/> skips colliders that move with a body.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool staticOnly = false)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, ref maxDistance))
        {
            return false;
        }

        SyncForQuery();
        return RaycastCore(origin, direction, out hit, maxDistance, layerMask, triggers, staticOnly);
    }

    /// <summary>A ray against the shapes as they were last synced; for callers that cast many rays at once.</summary>
    internal bool RaycastCore(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool staticOnly)
    {
        hit = default;
        int stamp = ++_stamp;
        float best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        for (int i = 0; i < _large.Count; i++)
        {
            TestRay(_large[i], stamp, origin, direction, layerMask, triggers, staticOnly, ref best, ref bestCollider, ref bestNormal);
        }

        if (_hasGridBounds && ClipToGrid(origin, direction, best, out float t0, out float t1))
        {
            var p = origin + (direction * t0);
            int cx = Math.Clamp(CellOf(p.X), _gridMinX, _gridMaxX);
            int cz = Math.Clamp(CellOf(p.Z), _gridMinZ, _gridMaxZ);
            int stepX = direction.X > 0 ? 1 : direction.X < 0 ? -1 : 0;
            int stepZ = direction.Z > 0 ? 1 : direction.Z < 0 ? -1 : 0;
            float tMaxX = stepX > 0 ? (((cx + 1) * CellSize) - origin.X) / direction.X : stepX < 0 ? ((cx * CellSize) - origin.X) / direction.X : float.PositiveInfinity;
            float tMaxZ = stepZ > 0 ? (((cz + 1) * CellSize) - origin.Z) / direction.Z : stepZ < 0 ? ((cz * CellSize) - origin.Z) / direction.Z : float.PositiveInfinity;
            float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
            float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
            int guard = ((_gridMaxX - _gridMinX + 1) + (_gridMaxZ - _gridMinZ + 1)) * 2 + 4;
            while (guard-- > 0)
            {
                if (_cells.TryGetValue(Key(cx, cz), out var list))
                {
                    for (int k = 0; k < list.Count; k++)
                    {
                        TestRay(list[k], stamp, origin, direction, layerMask, triggers, staticOnly, ref best, ref bestCollider, ref bestNormal);
                    }
                }

                float tNext = MathF.Min(tMaxX, tMaxZ);
                if (tNext > MathF.Min(best, t1))
                {
                    break;
                }

                if (tMaxX < tMaxZ)
                {
                    cx += stepX;
                    tMaxX += tDeltaX;
                }
                else
                {
                    cz += stepZ;
                    tMaxZ += tDeltaZ;
                }

                if (cx < _gridMinX || cx > _gridMaxX || cz < _gridMinZ || cz > _gridMaxZ)
                {
                    break;
                }
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit(origin + (direction * best), bestNormal, best, bestCollider);
        return true;
    }

    private static bool ValidRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        float len2 = direction.LengthSquared();
        if (len2 < 1e-12f || !float.IsFinite(len2) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        direction /= MathF.Sqrt(len2);
        return true;
    }

    private void TestRay(Collider c, int stamp, Vector3 o, Vector3 d, int mask, QueryTriggerInteraction triggers, bool staticOnly, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if (c._stamp == stamp)
        {
            return;
        }

        c._stamp = stamp;
        if ((staticOnly && c._body is not null) || !Accepts(c, mask, triggers))
        {
            return;
        }

        if (Geometry.Ray(c._shape, o, d, best, out float t, out var n) && (t < best || bestCollider is null))
        {
            best = t;
            bestCollider = c;
            bestNormal = n;
        }
    }

    /// <summary>The stretch [t0, t1] of a ray (up to maxDistance) that lies over the occupied grid cells.</summary>
    private bool ClipToGrid(Vector3 o, Vector3 d, float maxDistance, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxDistance;
        float minX = _gridMinX * CellSize;
        float maxX = (_gridMaxX + 1) * CellSize;
        float minZ = _gridMinZ * CellSize;
        float maxZ = (_gridMaxZ + 1) * CellSize;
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

    /// <summary>Every hit along a ray, nearest first, into a reused list owned by the caller.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> into, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        into.Clear();
        if (!ValidRay(origin, ref direction, ref maxDistance))
        {
            return 0;
        }

        SyncForQuery();
        var box = SegmentBounds(origin, direction, maxDistance);
        Gather(box, _candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (Accepts(c, layerMask, triggers) && Geometry.Ray(c._shape, origin, direction, maxDistance, out float t, out var n))
            {
                into.Add(new RaycastHit(origin + (direction * t), n, t, c));
            }
        }

        // Insertion sort: hit lists are short and this keeps ties in a stable order.
        for (int i = 1; i < into.Count; i++)
        {
            var h = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Distance > h.Distance)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = h;
        }

        return into.Count;
    }

    private Bounds SegmentBounds(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(maxDistance))
        {
            // Clip an endless ray to what the grid holds, plus the large colliders' reach.
            float reach = 0f;
            if (_hasGridBounds)
            {
                reach = ((_gridMaxX - _gridMinX + 1) + (_gridMaxZ - _gridMinZ + 1)) * CellSize;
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
        _hasGridBounds ? new Vector3((_gridMinX + _gridMaxX + 1) * CellSize * 0.5f, 0f, (_gridMinZ + _gridMaxZ + 1) * CellSize * 0.5f) : Vector3.Zero;

    /// <summary>A sphere swept along a ray: the first collider it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, ref maxDistance) || !(radius >= 0f))
        {
            return false;
        }

        SyncForQuery();
        var box = SegmentBounds(origin, direction, maxDistance);
        box.Extents += new Vector3(radius);
        Gather(box, _candidates);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }

            if (Geometry.SphereSweep(c._shape, origin, radius, direction, best, out float t, out var p, out var n) && (!found || t < best))
            {
                best = t;
                found = true;
                hit = new RaycastHit(p, n, t, c);
            }
        }

        return found;
    }

    /// <summary>Colliders overlapping a shape, into <paramref name="results"/>; returns how many were written.</summary>
    internal int Overlap(in WorldShape shape, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        SyncForQuery();
        Gather(shape.ComputeBounds(), _candidates);
        int n = 0;
        for (int i = 0; i < _candidates.Count && n < results.Length; i++)
        {
            var c = _candidates[i];
            if (Accepts(c, layerMask, triggers) && Geometry.Collide(shape, c._shape, out _, out _))
            {
                results[n++] = c;
            }
        }

        return n;
    }

    /// <summary>Casts a ray from a pointer and runs the tapped hook on every component of the object it hits.</summary>
    public bool Tap(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        if (!Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal))
        {
            return false;
        }

        var obj = hit.Collider.Object;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count && obj.ActiveInHierarchy; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed)
            {
                bool profiled = AllocationProfile.Enabled;
                long mark = profiled ? AllocationProfile.Begin() : 0;
                try
                {
                    c.RunTapped();
                }
                catch (Exception e)
                {
                    Log.Error(e, "tap on " + obj.Name);
                }
                finally
                {
                    if (profiled)
                    {
                        AllocationProfile.End(c.GetType(), mark);
                    }
                }
            }
        }

        return true;
    }

    // ------------------------------------------------------------------ step

    /// <summary>At most this many sub-steps split one physics step for fast bodies.</summary>
    public const int MaxSubsteps = 8;

    public override void FixedStep()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        StepCount++;
        SyncTransforms();

        // Fast bodies would pass through thin walls in one jump: split the step so no dynamic
        // body moves more than half its thickness at a time.
        int substeps = Math.Clamp(SubstepsNeeded(dt), 1, MaxSubsteps);
        float sub = dt / substeps;
        for (int s = 0; s < substeps; s++)
        {
            Integrate(dt, sub, first: s == 0);
            Solve();
        }

        FinishBodies();
        UpdateTriggers();
    }

    private int SubstepsNeeded(float dt)
    {
        int needed = 1;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic)
            {
                continue;
            }

            float thin = float.PositiveInfinity;
            for (int k = 0; k < b._colliders.Count; k++)
            {
                var c = b._colliders[k];
                if (c.IsTrigger)
                {
                    continue;
                }

                ref readonly var shape = ref c._shape;
                float t = shape.Kind == ShapeKind.Box ? MathF.Min(shape.HalfExtents.X, MathF.Min(shape.HalfExtents.Y, shape.HalfExtents.Z)) : shape.Radius;
                thin = MathF.Min(thin, t);
            }

            if (!float.IsFinite(thin) || thin <= 1e-4f)
            {
                continue;
            }

            var v = b.Velocity + b._velocityChange + ((b._force + (b.UseGravity ? Gravity : Vector3.Zero)) * dt);
            float travel = v.Length() * dt;
            if (travel > thin * 0.5f && SweepMeetsOthers(b, v * dt))
            {
                needed = Math.Max(needed, (int)MathF.Ceiling(travel / (thin * 0.5f)));
            }
        }

        return needed;
    }

    /// <summary>Whether anything but the body itself lies in the box its colliders sweep this step.</summary>
    private bool SweepMeetsOthers(Rigidbody b, Vector3 move)
    {
        for (int k = 0; k < b._colliders.Count; k++)
        {
            var box = b._colliders[k]._bounds;
            var end = new Bounds(box.Center + move, box.Size);
            box.Encapsulate(end);
            Gather(box, _candidates);
            for (int i = 0; i < _candidates.Count; i++)
            {
                var o = _candidates[i];
                if (o._body != b && !o.IsTrigger)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void Solve()
    {
        float cosLimitDefault = MathF.Cos(45f * MathX.Deg2Rad);
        for (int iteration = 0; iteration < SolverIterations; iteration++)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                if (body.IsKinematic || !body.IsActiveAndEnabled)
                {
                    continue;
                }

                SolveBody(body, float.IsFinite(body.SlopeLimit) ? MathF.Cos(Math.Clamp(body.SlopeLimit, 0f, 90f) * MathX.Deg2Rad) : cosLimitDefault);
            }
        }
    }

    // Start-of-step positions, kept to restore frozen axes after the solve.
    private Vector3[] _startPositions = new Vector3[64];

    /// <summary>
    /// Moves every body through one sub-step. Forces, impulses and requested moves of the whole
    /// step are applied in the first sub-step; gravity and drag act in each.
    /// </summary>
    private void Integrate(float dt, float sub, bool first)
    {
        if (_startPositions.Length < _bodies.Count)
        {
            _startPositions = new Vector3[_bodies.Count * 2];
        }

        var gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (first)
            {
                _startPositions[i] = pos;
                b.IsGrounded = false;
                b.GroundNormal = MathX.Up;
            }

            if (b.IsKinematic)
            {
                if (first && b._hasMovePosition)
                {
                    b.Velocity = (b._movePosition - pos) / dt;
                    pos = b._movePosition;
                }

                if (first && b._hasMoveRotation)
                {
                    rot = b._moveRotation;
                }
            }
            else
            {
                var c = b.Constraints;
                var v = b.Velocity + ((b.UseGravity ? gravity : Vector3.Zero) * sub);
                var w = b.AngularVelocity;
                if (first)
                {
                    v += b._velocityChange + (b._force * dt);
                    w += b._angularChange + (b._torque * dt);
                }

                if (b.Drag > 0f)
                {
                    v *= 1f / (1f + (b.Drag * sub));
                }

                v = Freeze(v, c, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
                if (b.AngularDrag > 0f)
                {
                    w *= 1f / (1f + (b.AngularDrag * sub));
                }

                w = Freeze(w, c, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
                b.Velocity = v;
                b.AngularVelocity = w;
                if (first && b._hasMovePosition)
                {
                    pos = b._movePosition;
                }
                else
                {
                    pos += v * sub;
                }

                if (first && b._hasMoveRotation)
                {
                    rot = b._moveRotation;
                }
                else
                {
                    float speed = w.Length();
                    if (speed > 1e-7f)
                    {
                        rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * sub) * rot);
                    }
                }
            }

            if (first)
            {
                b._force = Vector3.Zero;
                b._velocityChange = Vector3.Zero;
                b._torque = Vector3.Zero;
                b._angularChange = Vector3.Zero;
                b._hasMovePosition = false;
                b._hasMoveRotation = false;
            }

            if (pos != t.Position)
            {
                t.Position = pos;
            }

            if (rot != t.Rotation)
            {
                t.Rotation = rot;
            }

            for (int k = 0; k < b._colliders.Count; k++)
            {
                Refresh(b._colliders[k]);
            }
        }
    }

    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints c, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        if ((c & x) != 0)
        {
            v.X = 0f;
        }

        if ((c & y) != 0)
        {
            v.Y = 0f;
        }

        if ((c & z) != 0)
        {
            v.Z = 0f;
        }

        return v;
    }

    private void SolveBody(Rigidbody body, float cosSlope)
    {
        var colliders = body._colliders;
        for (int ci = 0; ci < colliders.Count; ci++)
        {
            var c = colliders[ci];
            if (c.IsTrigger || c._world != this)
            {
                continue;
            }

            Refresh(c);
            int touches = CollisionMaskOf(c.Object.Layer);
            Gather(c._bounds, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var other = _candidates[k];
                var otherBody = other._body;
                if (other == c || other.IsTrigger || otherBody == body || (touches & (1 << (other.Object.Layer & 31))) == 0)
                {
                    continue;
                }

                bool otherDynamic = otherBody is not null && !otherBody.IsKinematic && otherBody.IsActiveAndEnabled;

                // Pairs of dynamic bodies are solved once, from the body that comes first.
                if (otherDynamic && otherBody!._index < body._index)
                {
                    continue;
                }

                Refresh(other);
                if (!Geometry.Collide(c._shape, other._shape, out var n, out float depth) || depth <= Slop)
                {
                    continue;
                }

                float friction = Friction(c, other);
                if (otherDynamic)
                {
                    ResolveDynamicPair(body, otherBody!, n, depth - Slop, friction, cosSlope);
                }
                else
                {
                    ResolveAgainstStatic(body, n, depth - Slop, friction, cosSlope);
                }

                Refresh(c);
            }
        }
    }

    private static float Friction(Collider a, Collider b)
    {
        if (a.Material is null && b.Material is null)
        {
            return 0f;
        }

        return ((a.Material?.Friction ?? 0f) + (b.Material?.Friction ?? 0f)) * 0.5f;
    }

    private static void ResolveAgainstStatic(Rigidbody body, Vector3 n, float depth, float friction, float cosSlope)
    {
        var t = body.Transform;
        var v = body.Velocity;
        float removed;
        if (n.Y >= cosSlope && n.Y > 1e-3f)
        {
            // Walkable ground: lift straight up so gravity never turns into a slide down the slope.
            t.Position += new Vector3(0f, MathF.Min(depth / n.Y, depth * 4f), 0f);
            removed = v.Y < 0f ? -v.Y : 0f;
            if (v.Y < 0f)
            {
                v.Y = 0f;
            }

            body.IsGrounded = true;
            body.GroundNormal = n;
        }
        else
        {
            t.Position += n * depth;
            float vn = Vector3.Dot(v, n);
            removed = vn < 0f ? -vn : 0f;
            if (vn < 0f)
            {
                v -= n * vn;
            }
        }

        if (friction > 0f && removed > 0f)
        {
            var tangent = v - (n * Vector3.Dot(v, n));
            float speed = tangent.Length();
            if (speed > 1e-6f)
            {
                float loss = MathF.Min(speed, friction * removed);
                v -= tangent * (loss / speed);
            }
        }

        body.Velocity = v;
    }

    private static void ResolveDynamicPair(Rigidbody a, Rigidbody b, Vector3 n, float depth, float friction, float cosSlope)
    {
        float wa = a.InverseMass;
        float wb = b.InverseMass;
        float total = wa + wb;
        if (total <= 0f)
        {
            return;
        }

        a.Transform.Position += n * (depth * wa / total);
        b.Transform.Position -= n * (depth * wb / total);
        var rel = a.Velocity - b.Velocity;
        float vn = Vector3.Dot(rel, n);
        if (vn < 0f)
        {
            float j = -vn / total;
            var va = a.Velocity + (n * (j * wa));
            var vb = b.Velocity - (n * (j * wb));
            if (friction > 0f)
            {
                var tangent = rel - (n * vn);
                float speed = tangent.Length();
                if (speed > 1e-6f)
                {
                    float loss = MathF.Min(speed, friction * -vn) / total;
                    var dir = tangent / speed;
                    va -= dir * (loss * wa);
                    vb += dir * (loss * wb);
                }
            }

            a.Velocity = va;
            b.Velocity = vb;
        }

        if (n.Y >= cosSlope)
        {
            a.IsGrounded = true;
            a.GroundNormal = n;
        }
        else if (-n.Y >= cosSlope)
        {
            b.IsGrounded = true;
            b.GroundNormal = -n;
        }
    }

    private void FinishBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic)
            {
                continue;
            }

            var c = b.Constraints;
            if ((c & RigidbodyConstraints.FreezePosition) == 0)
            {
                continue;
            }

            var t = b.Transform;
            var pos = t.Position;
            var start = _startPositions[i];
            if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            {
                pos.X = start.X;
            }

            if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            {
                pos.Y = start.Y;
            }

            if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            {
                pos.Z = start.Z;
            }

            if (pos != t.Position)
            {
                t.Position = pos;
            }

            for (int k = 0; k < b._colliders.Count; k++)
            {
                Refresh(b._colliders[k]);
            }
        }
    }

    // ------------------------------------------------------------------ triggers

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public long Key;
    }

    private void UpdateTriggers()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.IsTrigger)
            {
                continue;
            }

            int touches = CollisionMaskOf(t.Object.Layer);
            Gather(t._bounds, _triggerCandidates);
            for (int k = 0; k < _triggerCandidates.Count; k++)
            {
                var o = _triggerCandidates[k];
                if (o == t || o.Object == t.Object || (t._body is not null && o._body == t._body))
                {
                    continue;
                }

                // Two triggers meet once, from the one registered first.
                if (o.IsTrigger && o._id < t._id)
                {
                    continue;
                }

                if ((touches & (1 << (o.Object.Layer & 31))) == 0 || !Geometry.Collide(t._shape, o._shape, out _, out _))
                {
                    continue;
                }

                var a = t._id < o._id ? t : o;
                var b = a == t ? o : t;
                long key = ((long)a._id << 32) | (uint)b._id;
                if (_pairKeys.Add(key))
                {
                    _pairs.Add(new TriggerPair { A = a, B = b, BodyA = a._body, BodyB = b._body, Key = key });
                }
            }
        }

        _enters.Clear();
        _exits.Clear();
        for (int i = 0; i < _previousPairs.Count; i++)
        {
            if (!_pairKeys.Contains(_previousPairs[i].Key))
            {
                _exits.Add(_previousPairs[i]);
            }
        }

        for (int i = 0; i < _pairs.Count; i++)
        {
            if (!_previousKeys.Contains(_pairs[i].Key))
            {
                _enters.Add(_pairs[i]);
            }
        }

        _previousPairs.Clear();
        _previousPairs.AddRange(_pairs);
        (_previousKeys, _pairKeys) = (_pairKeys, _previousKeys);
        _pairs.Clear();
        _pairKeys.Clear();

        for (int i = 0; i < _exits.Count; i++)
        {
            Deliver(_exits[i], enter: false);
        }

        for (int i = 0; i < _enters.Count; i++)
        {
            Deliver(_enters[i], enter: true);
        }
    }

    private static void Deliver(in TriggerPair p, bool enter)
    {
        Notify(p.A.Object, p.B, enter);
        if (p.BodyA is not null && p.BodyA.Object != p.A.Object)
        {
            Notify(p.BodyA.Object, p.B, enter);
        }

        Notify(p.B.Object, p.A, enter);
        if (p.BodyB is not null && p.BodyB.Object != p.B.Object)
        {
            Notify(p.BodyB.Object, p.A, enter);
        }
    }

    private static void Notify(SceneObject obj, Collider other, bool enter)
    {
        // Objects gone or hidden since the pair was recorded get no callback.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                return;
            }

            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            bool profiled = AllocationProfile.Enabled;
            long mark = profiled ? AllocationProfile.Begin() : 0;
            try
            {
                if (enter)
                {
                    c.RunTriggerEntered(other);
                }
                else
                {
                    c.RunTriggerExited(other);
                }
            }
            catch (Exception e)
            {
                Log.Error(e, (enter ? "trigger enter on " : "trigger exit on ") + obj.Name);
            }
            finally
            {
                if (profiled)
                {
                    AllocationProfile.End(c.GetType(), mark);
                }
            }
        }
    }

    public override void Shutdown()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i]._world = null;
            _colliders[i]._inGrid = false;
            _colliders[i]._reservedCells = false;
            _colliders[i]._body = null;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i]._world = null;
            _bodies[i]._colliders.Clear();
        }

        _colliders.Clear();
        _bodies.Clear();
        _cells.Clear();
        _spareCells.Clear();
        _cellListsMade = 0;
        _large.Clear();
        _pairs.Clear();
        _previousPairs.Clear();
        _pairKeys.Clear();
        _previousKeys.Clear();
        _hasGridBounds = false;
    }

    internal List<RaycastHit> HitScratch => _hitScratch;
}
