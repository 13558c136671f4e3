/*
 * Turns a ray, sweep, overlap or tap into colliders in three stages: reject bad input, sync the
 * world, then filter by trigger and layer before the exact shape test. Single rays go through
 * RaycastCore, which walks grid cells, while RaycastAll, SphereCast and Overlap work from a
 * candidate list gathered for a box. Tap builds on Raycast and then runs hooks on the object it
 * hit. The candidate list and the visit stamps on the colliders are shared between calls, so one
 * query has to finish before another starts on the same world.
 */
namespace Brackwater.Engine.Physics;

/// <summary>
/// The queries behind <see cref="Physics"/>: rays walk the broadphase grid cell by cell and stop
/// at the nearest hit, sweeps and overlaps test the colliders gathered from the box they cover.
/// Every query first brings moved colliders up to date through the world.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>
    /// Must be the size the broadphase files colliders by, because RaycastCore works out its cell
    /// borders from it.
    /// </summary>
    private const float CellSize = PhysicsWorld.CellSize;

    private readonly PhysicsWorld _world;
    private readonly PhysicsBroadphase _grid;

    // Made with the instance, not on first use, so that a first call inside a measured frame allocates nothing.
    private readonly Action<Component> _runTapped = static x => x.RunTapped();
    private readonly Func<Component, string, string> _onObject = Guarded.OnObject;
    /// <summary>
    /// Refilled by every gathering query, so its contents hold only until the next one. Raycast
    /// does not touch it.
    /// </summary>
    private readonly List<Collider> _candidates = new(64);
    private readonly List<RaycastHit> _hitScratch = new(16);

    public PhysicsQueries(PhysicsWorld world, PhysicsBroadphase grid)
    {
        _world = world;
        _grid = grid;
    }

    /// <summary>A list the static query helpers fill and hand back, reused by every call.</summary>
    public List<RaycastHit> HitScratch => _hitScratch;

    /// <summary>
    /// Triggers pass only under Collide, or under UseGlobal while the world's QueriesHitTriggers is
    /// on. The layer is masked to 0-31 to pick one bit, so layer 3 needs bit value 8 in layerMask.
    /// </summary>
    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if (c.IsTrigger)
        {
            bool hit = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && _world.QueriesHitTriggers);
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

        // The sync comes after validation, so a rejected ray costs no update.
        _world.SyncForQuery();
        return RaycastCore(origin, direction, out hit, maxDistance, layerMask, triggers, staticOnly);
    }

    /// <summary>A ray against the shapes as they were last synced; for callers that cast many rays at once.</summary>
    public bool RaycastCore(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool staticOnly)
    {
        hit = default;
        // A collider is listed in each cell its bounds reach, so the stamp keeps it from being
        // tested again in the next cell. The direction must already be unit length here, as this
        // method does not check it.
        int stamp = _grid.NextStamp();
        // Shrinks with each nearer hit. Large colliders are tested first, so a hit on one also
        // shortens the grid walk.
        float best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        for (int i = 0; i < _grid.Large.Count; i++)
        {
            TestRay(_grid.Large[i], stamp, origin, direction, layerMask, triggers, staticOnly, ref best, ref bestCollider, ref bestNormal);
        }

        if (_grid.HasBounds && _grid.ClipRay(origin, direction, best, out float t0, out float t1))
        {
            var p = origin + (direction * t0);
            // The entry point can lie exactly on the outer border. A ray entering from +X meets
            // (MaxX + 1) * CellSize, which CellOf puts in column MaxX + 1, and the clamp brings it
            // back to MaxX.
            int cx = Math.Clamp(PhysicsBroadphase.CellOf(p.X), _grid.MinX, _grid.MaxX);
            int cz = Math.Clamp(PhysicsBroadphase.CellOf(p.Z), _grid.MinZ, _grid.MaxZ);
            int stepX = direction.X > 0 ? 1 : direction.X < 0 ? -1 : 0;
            int stepZ = direction.Z > 0 ? 1 : direction.Z < 0 ? -1 : 0;
            // Distance along the ray to the next cell border on each axis, infinite when the ray
            // does not move on that axis. If cells were 4 wide, origin.X = 1 and direction.X = 0.5
            // in cell 0 would give (4 - 1) / 0.5 = 6, then another border every 8.
            float tMaxX = stepX > 0 ? (((cx + 1) * CellSize) - origin.X) / direction.X : stepX < 0 ? ((cx * CellSize) - origin.X) / direction.X : float.PositiveInfinity;
            float tMaxZ = stepZ > 0 ? (((cz + 1) * CellSize) - origin.Z) / direction.Z : stepZ < 0 ? ((cz * CellSize) - origin.Z) / direction.Z : float.PositiveInfinity;
            float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
            float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
            // Upper limit on the walk: a 3 by 5 range allows (3 + 5) * 2 + 4 = 20 rounds, while a
            // straight line crosses at most 7 of its cells. It also ends an unlimited vertical ray
            // that hits nothing, whose border distances are both infinite and never pass the test
            // below.
            int guard = ((_grid.MaxX - _grid.MinX + 1) + (_grid.MaxZ - _grid.MinZ + 1)) * 2 + 4;
            while (guard-- > 0)
            {
                if (_grid.TryGetCell(cx, cz, out var list))
                {
                    for (int k = 0; k < list.Count; k++)
                    {
                        TestRay(list[k], stamp, origin, direction, layerMask, triggers, staticOnly, ref best, ref bestCollider, ref bestNormal);
                    }
                }

                float tNext = MathF.Min(tMaxX, tMaxZ);
                // A collider is tested whole, so its hit may lie in a later cell, where something
                // nearer could still turn up. The walk therefore ends only once the next border is
                // beyond the best hit or the end of the clipped stretch.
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

                if (cx < _grid.MinX || cx > _grid.MaxX || cz < _grid.MinZ || cz > _grid.MaxZ)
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

    /// <summary>
    /// Scales the direction to unit length in the caller's variable, so (0, 0, 5) becomes (0, 0, 1)
    /// and hit distances are in world units. Zero and infinite maxDistance are accepted; NaN,
    /// negative values and directions shorter than about 1e-6 are not.
    /// </summary>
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

        // Stamped before filtering, so a collider that is filtered out is not checked again in
        // later cells.
        c._stamp = stamp;
        if ((staticOnly && c._body is not null) || !Accepts(c, mask, triggers))
        {
            return;
        }

        // The null check lets a first hit at exactly maxDistance count. After that a hit must be
        // strictly nearer, so the first of two equal hits is kept.
        if (Geometry.Ray(c._shape, o, d, best, out float t, out var n) && (t < best || bestCollider is null))
        {
            best = t;
            bestCollider = c;
            bestNormal = n;
        }
    }

    /// <summary>Every hit along a ray, nearest first, into a reused list owned by the caller.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> into, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        into.Clear();
        if (!ValidRay(origin, ref direction, ref maxDistance))
        {
            return 0;
        }

        _world.SyncForQuery();
        // The box around a diagonal ray takes in much that the ray misses, so the exact test below
        // decides. For an endless ray only this box is cut short; the exact test still gets the
        // infinite distance.
        var box = _grid.SegmentBounds(origin, direction, maxDistance);
        _grid.Gather(box, _candidates);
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

    /// <summary>A sphere swept along a ray: the first collider it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused too. Zero is allowed.
        if (!ValidRay(origin, ref direction, ref maxDistance) || !(radius >= 0f))
        {
            return false;
        }

        _world.SyncForQuery();
        var box = _grid.SegmentBounds(origin, direction, maxDistance);
        // Without this margin, colliders beside the centre line but within the radius would not be
        // gathered.
        box.Extents += new Vector3(radius);
        _grid.Gather(box, _candidates);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }

            // Passing best as the limit shortens the sweep after each hit. As in TestRay, the
            // found flag lets a first touch at exactly maxDistance count.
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
    public int Overlap(in WorldShape shape, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        _world.SyncForQuery();
        _grid.Gather(shape.ComputeBounds(), _candidates);
        int n = 0;
        // Stops when results is full. Which colliders are kept then follows gather order, large
        // ones first and then cell by cell, not distance.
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
        // The count and the active state are read again each round because a hook may remove
        // components or switch the object off, which ends the loop.
        for (int i = 0; i < comps.Count && obj.ActiveInHierarchy; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed)
            {
                Guarded.Call(c, _runTapped, c.GetType(), "tap on ", _onObject);
            }
        }

        // True means that something was hit, even if no hook ran.
        return true;
    }
}
