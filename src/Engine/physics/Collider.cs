namespace Brackwater.Engine.Physics;

/// <summary>
/// Base of every collider shape. A trigger collider reports overlaps instead of blocking.
/// The shape follows its transform's position, rotation and scale; a collider on an object under
/// a <see cref="Rigidbody"/> moves with that body, any other collider is part of the static level.
/// </summary>
public abstract class Collider : Component, IPreparedWhileHidden
{
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Surface friction; null means frictionless.</summary>
    public PhysicsMaterial? Material;

    internal int _id;
    internal int _stamp;
    internal WorldShape _shape;
    internal Bounds _bounds;
    internal int _cachedVersion = int.MinValue;
    internal int _cellMinX;
    internal int _cellMinZ;
    internal int _cellMaxX;
    internal int _cellMaxZ;
    internal bool _inGrid;
    internal bool _large;
    internal bool _reservedCells;
    internal Transform? _transform;
    internal Transform? _parent;
    internal Rigidbody? _body;
    internal PhysicsWorld? _world;

    // Waiting in the world's list of moved colliders.
    internal bool _movedQueued;

    // A static trigger's static neighbours whose shapes overlap its own, found at the world's
    // static-shape generation noted beside them (see ColliderTriggers).
    internal List<Collider>? _staticOverlaps;
    internal int _staticOverlapsGeneration = -1;

    /// <summary>Its transform (or one above it) moved: the world re-reads the shape before its next query.</summary>
    internal void NoteMoved()
    {
        if (!_movedQueued && _world is not null)
        {
            _movedQueued = true;
            _world._moved.Add(this);
        }
    }

    /// <summary>World-space bounds of the shape. A subclass that only overrides this acts as an axis-aligned box.</summary>
    public virtual Bounds WorldBounds
    {
        get
        {
            if (_world is not null)
            {
                _world.Refresh(this);
                return _bounds;
            }

            var s = default(WorldShape);
            BuildShape(ref s);
            return s.ComputeBounds();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (_world is null)
            {
                return GetComponentInParent<Rigidbody>();
            }

            _world.RefreshAttachmentOf(this);
            return _body;
        }
    }

    /// <summary>Whether the collider takes part in the physics world right now.</summary>
    public bool IsRegistered => _world is not null;

    /// <summary>The point of the shape closest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = CurrentShape();
        return Geometry.ClosestPoint(s, point);
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        var d = Vector3.Normalize(direction);
        var s = CurrentShape();
        if (!Geometry.Ray(s, origin, d, maxDistance, out float t, out var n))
        {
            return false;
        }

        hit = new RaycastHit(origin + (d * t), n, t, this);
        return true;
    }

    /// <summary>Writes the shape in world space from the transform and the designer fields.</summary>
    internal virtual void BuildShape(ref WorldShape shape)
    {
        // Shapes known only by their bounds become boxes; the guard stops a subclass that
        // overrides neither member from recursing through the base bounds.
        if (_buildingFromBounds)
        {
            shape = WorldShape.Box(Transform.TransformPoint(Center), Vector3.Zero, Quaternion.Identity);
            return;
        }

        _buildingFromBounds = true;
        try
        {
            var b = WorldBounds;
            shape = WorldShape.Box(b.Center, b.Extents, Quaternion.Identity);
        }
        finally
        {
            _buildingFromBounds = false;
        }
    }

    /// <summary>Whether the designer fields changed since the shape was last built.</summary>
    internal virtual bool FieldsChanged() => false;

    private bool _buildingFromBounds;

    internal WorldShape CurrentShape()
    {
        if (_world is not null)
        {
            _world.Refresh(this);
            return _shape;
        }

        var s = default(WorldShape);
        BuildShape(ref s);
        return s;
    }

    /// <summary>The largest absolute component of the world scale (radii grow with it).</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    protected override void OnEnabled() => Runtime.System<PhysicsWorld>().Register(this);

    // A trigger or wall the story shows mid-level makes its lists while the level is built.
    void IPreparedWhileHidden.PrepareWhileHidden() => Runtime.System<PhysicsWorld>().Prepare(this);

    protected override void OnDisabled() => _world?.Unregister(this);
}
