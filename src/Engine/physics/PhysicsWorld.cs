namespace Brackwater.Engine.Physics;

/// <summary>
/// The world's physics: the registry of colliders and bodies and the layer table, with the
/// broadphase grid, the fixed-step solver, the trigger pass and the queries behind
/// <see cref="Physics"/> as its parts. Everything runs in registration order with no hashing of
/// references, so a given input always gives the same result.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Edge of a broadphase cell in world units (cells cover the x/z plane).</summary>
    public const float CellSize = 2f;

    /// <summary>Contact solve passes per step; more passes settle stacks and corners better.</summary>
    public const int SolverIterations = 4;

    /// <summary>At most this many sub-steps split one physics step for fast bodies.</summary>
    public const int MaxSubsteps = 8;

    private readonly MemberList<Collider> _colliders = new();

    // Colliders whose transforms moved since the last query, each once (see Collider.NoteMoved).
    internal readonly List<Collider> _moved = new(64);
    private readonly MemberList<Rigidbody> _bodies = new();
    private readonly int[] _layerCollides = new int[32];
    private readonly PhysicsBroadphase _grid = new();
    private readonly PhysicsQueries _queries;
    private readonly PhysicsSolver _solver;
    private readonly ColliderTriggers _triggers;
    private int _syncedFrame = -1;
    private long _syncedStep = -1;
    private int _nextId = 1;
    private bool _attachmentsDirty;

    /// <summary>
    /// Moves on whenever a collider that moves with no body is rebuilt, or any collider comes,
    /// goes or changes body: while it stands still, overlaps between static shapes stand too.
    /// </summary>
    internal int StaticShapeGeneration { get; private set; }

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, ~0);
        _queries = new PhysicsQueries(this, _grid);
        _solver = new PhysicsSolver(this, _grid);
        _triggers = new ColliderTriggers(this, _grid);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries see trigger colliders unless they say otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Enabled colliders, in the order they were enabled.</summary>
    public MemberList<Collider> Colliders => _colliders;

    /// <summary>Enabled bodies, in the order they were enabled.</summary>
    public MemberList<Rigidbody> Bodies => _bodies;

    /// <summary>Fixed steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    internal List<RaycastHit> HitScratch => _queries.HitScratch;

    /// <summary>The broadphase, for bakers that walk its cells directly.</summary>
    internal PhysicsBroadphase Grid => _grid;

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

    // The lifecycle keeps the member lists (joined before the enable hook, left before the
    // disable hook); these set up and tear down what physics keeps beside membership.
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
        StaticShapeGeneration++;
        if (c.IsTrigger)
        {
            // Made as the trigger comes, so its first step allocates nothing.
            c._staticOverlaps ??= new List<Collider>(8);
        }

        c._transform = c.Transform;
        (c._transform._colliders ??= new List<Collider>(1)).Add(c);
        c._parent = c._transform.Parent;
        c._cachedVersion = int.MinValue;
        AttachToBody(c);
        Refresh(c);
    }

    /// <summary>
    /// Makes what registering a hidden collider will need where it stands now (its trigger list,
    /// its transform's collider list, room in the cells it covers), so the frame that shows it
    /// allocates nothing. It stays out of the world until shown.
    /// </summary>
    internal void Prepare(Collider c)
    {
        if (c._world is not null)
        {
            return;
        }

        if (c.IsTrigger)
        {
            c._staticOverlaps ??= new List<Collider>(8);
        }

        c.Transform._colliders ??= new List<Collider>(1);
        var shape = default(WorldShape);
        c.BuildShape(ref shape);
        _grid.MakeRoomFor(shape.ComputeBounds());
    }

    internal void Unregister(Collider c)
    {
        if (c._world != this)
        {
            return;
        }

        StaticShapeGeneration++;
        _grid.Remove(c);
        c._body?._colliders.Remove(c);
        c._body = null;
        c._world = null;
        c._transform?._colliders?.Remove(c);
    }

    internal void Register(Rigidbody b)
    {
        if (b._world == this)
        {
            return;
        }

        b._world = this;
        _attachmentsDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b._world != this)
        {
            return;
        }

        b._world = null;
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
        StaticShapeGeneration++;
        body?._colliders.Add(c);
        if (body is not null && c._inGrid && !c._large)
        {
            _grid.ReserveCellsFor(c, c._cellMinX, c._cellMinZ, c._cellMaxX, c._cellMaxZ);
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
        if (c._body is null)
        {
            StaticShapeGeneration++;
        }

        c.BuildShape(ref c._shape);
        c._bounds = c._shape.ComputeBounds();
        _grid.Update(c);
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
    internal void SyncForQuery()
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

    // ------------------------------------------------------------------ queries

    /// <summary>The nearest hit of a ray; <paramref name="staticOnly"/> skips colliders that move with a body.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool staticOnly = false) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, staticOnly);

    /// <summary>A ray against the shapes as they were last synced; for callers that cast many rays at once.</summary>
    internal bool RaycastCore(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool staticOnly) =>
        _queries.RaycastCore(origin, direction, out hit, maxDistance, layerMask, triggers, staticOnly);

    /// <summary>Every hit along a ray, nearest first, into a reused list owned by the caller.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> into, float maxDistance, int layerMask, QueryTriggerInteraction triggers) =>
        _queries.RaycastAll(origin, direction, into, maxDistance, layerMask, triggers);

    /// <summary>A sphere swept along a ray: the first collider it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers) =>
        _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Colliders overlapping a shape, into <paramref name="results"/>; returns how many were written.</summary>
    internal int Overlap(in WorldShape shape, Collider[] results, int layerMask, QueryTriggerInteraction triggers) =>
        _queries.Overlap(shape, results, layerMask, triggers);

    /// <summary>Casts a ray from a pointer and runs the tapped hook on every component of the object it hits.</summary>
    public bool Tap(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers) =>
        _queries.Tap(ray, out hit, maxDistance, layerMask);

    // ------------------------------------------------------------------ step

    public override void FixedStep()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        StepCount++;
        SyncTransforms();
        _solver.Step(dt);
        _triggers.Update();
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

        _grid.Clear();
        _triggers.Clear();
    }
}
