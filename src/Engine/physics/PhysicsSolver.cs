/*
 * Advances all bodies by one fixed step. Step chooses a sub-step count, then alternates Integrate,
 * which moves the bodies, with Solve, which pushes them apart, and ends with FinishBodies, which
 * puts frozen axes back. Colliders are refreshed after moves so that the grid and the shapes match
 * the transforms before the next test. Start positions are stored by index in the body list, so
 * the order of that list must hold from the first sub-step to the end of the step.
 */
namespace Brackwater.Engine.Physics;

/// <summary>
/// The fixed-step dynamics: integrates every body's forces and velocities, pushes dynamic bodies
/// out of what they overlap (sharing the push between two dynamic bodies by mass), marks bodies
/// that stand on walkable ground, and splits a step for bodies fast enough to tunnel.
/// </summary>
internal sealed class PhysicsSolver
{
    /// <summary>
    /// Overlap up to this depth is left alone, and a push leaves this much behind: an overlap of
    /// 0.0105 is corrected by 0.01, and the rest no longer counts as a contact to solve.
    /// </summary>
    private const float Slop = 0.0005f;

    private readonly PhysicsWorld _world;
    private readonly PhysicsBroadphase _grid;

    // The world's own body list, walked in registration order.
    private readonly MemberList<Rigidbody> _bodies;
    /// <summary>
    /// Refilled by SweepMeetsOthers and SolveBody. SolveBody loops over it while resolving
    /// contacts, so nothing called from that loop may gather into it.
    /// </summary>
    private readonly List<Collider> _candidates = new(64);

    // Start-of-step positions, kept to restore frozen axes after the solve.
    private Vector3[] _startPositions = new Vector3[64];

    public PhysicsSolver(PhysicsWorld world, PhysicsBroadphase grid)
    {
        _world = world;
        _grid = grid;
        _bodies = world.Bodies;
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds over every registered body.</summary>
    public void Step(float dt)
    {
        // Fast bodies would pass through thin walls in one jump: split the step so no dynamic
        // body moves more than half its thickness at a time.
        int substeps = Math.Clamp(SubstepsNeeded(dt), 1, PhysicsWorld.MaxSubsteps);
        float sub = dt / substeps;
        for (int s = 0; s < substeps; s++)
        {
            // Both times are needed: dt scales what is applied once for the whole step, sub what
            // is spread over the sub-steps.
            Integrate(dt, sub, first: s == 0);
            Solve();
        }

        FinishBodies();
    }

    /// <summary>
    /// Predicts each dynamic body's travel from the velocity it is about to get, leaving drag out.
    /// A sphere of radius 0.5 at 30 units per second with dt 0.02 travels 0.6; the limit is half
    /// the radius, 0.25, so it needs ceiling(2.4) = 3 sub-steps. The largest need applies to all
    /// bodies.
    /// </summary>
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
                // The measure is the smallest half-extent of a box, or the radius of any other
                // shape.
                float t = shape.Kind == ShapeKind.Box ? MathF.Min(shape.HalfExtents.X, MathF.Min(shape.HalfExtents.Y, shape.HalfExtents.Z)) : shape.Radius;
                thin = MathF.Min(thin, t);
            }

            // Still infinite when the body has no solid collider. A nearly flat one would ask for
            // a huge number of sub-steps, so it is passed over too.
            if (!float.IsFinite(thin) || thin <= 1e-4f)
            {
                continue;
            }

            var v = b.Velocity + b._velocityChange + ((b._force + (b.UseGravity ? _world.Gravity : Vector3.Zero)) * dt);
            float travel = v.Length() * dt;
            // The grid is searched only for bodies that are fast enough to matter, and a fast body
            // in open space does not split the step.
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
        // Each box covers the start and end of the move, so it can report something the body would
        // narrowly miss. That costs extra sub-steps but does not change which contacts are solved.
        for (int k = 0; k < b._colliders.Count; k++)
        {
            var box = b._colliders[k]._bounds;
            var end = new Bounds(box.Center + move, box.Size);
            box.Encapsulate(end);
            _grid.Gather(box, _candidates);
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

    /// <summary>
    /// Pushing a body out of one collider can press it into another, so the whole list is solved
    /// several times.
    /// </summary>
    private void Solve()
    {
        float cosLimitDefault = MathF.Cos(45f * MathX.Deg2Rad);
        for (int iteration = 0; iteration < PhysicsWorld.SolverIterations; iteration++)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                if (body.IsKinematic || !body.IsActiveAndEnabled)
                {
                    continue;
                }

                // The limit becomes a cosine to compare with a normal's Y: 45 degrees gives about
                // 0.707, 0 accepts only flat ground, and 90 gives about 0. A limit that is not
                // finite falls back to 45 degrees.
                SolveBody(body, float.IsFinite(body.SlopeLimit) ? MathF.Cos(Math.Clamp(body.SlopeLimit, 0f, 90f) * MathX.Deg2Rad) : cosLimitDefault);
            }
        }
    }

    /// <summary>
    /// Moves every body through one sub-step. Forces, impulses and requested moves of the whole
    /// step are applied in the first sub-step; gravity and drag act in each.
    /// </summary>
    private void Integrate(float dt, float sub, bool first)
    {
        if (_startPositions.Length < _bodies.Count)
        {
            // The old contents are dropped, which works because the first sub-step writes an entry
            // for every body.
            _startPositions = new Vector3[_bodies.Count * 2];
        }

        var gravity = _world.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (first)
            {
                _startPositions[i] = pos;
                // Cleared once per step, not per sub-step, so ground touched in any sub-step still
                // counts when the step ends.
                b.IsGrounded = false;
                b.GroundNormal = MathX.Up;
            }

            if (b.IsKinematic)
            {
                if (first && b._hasMovePosition)
                {
                    // The whole move happens in the first sub-step, but the velocity is spread
                    // over dt: 0.1 units in 0.02 seconds gives 5. Without a requested move, a
                    // kinematic body's velocity is left as it was and does not move it.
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
                    // The stored force is used as an acceleration, with no mass applied here.
                    // SubstepsNeeded makes the same assumption, so change both together.
                    v += b._velocityChange + (b._force * dt);
                    w += b._angularChange + (b._torque * dt);
                }

                if (b.Drag > 0f)
                {
                    // Dividing rather than subtracting means drag can slow a body but not reverse
                    // it, however large it is. Drag 2 over 0.02 seconds keeps 1 / 1.04, about 96
                    // percent.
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
                    // Replaces this sub-step's travel but leaves the velocity alone, so later
                    // sub-steps carry on from the new place at that velocity.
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
                    // The axis is w divided by its length, so a spin near zero is skipped. At 3
                    // radians per second, a sub-step of 0.01 seconds turns the body by 0.03
                    // radians.
                    if (speed > 1e-7f)
                    {
                        rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * sub) * rot);
                    }
                }
            }

            if (first)
            {
                // Requests last for one step and must be made again for the next. Kinematic bodies
                // drop their unused forces here as well.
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
                // Solve reads shapes and grid cells, so both must follow the new pose before it
                // runs.
                _world.Refresh(b._colliders[k]);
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

    /// <summary>
    /// Resolves the overlaps of one body's solid colliders. The normal from Collide is used as the
    /// direction that moves this body out of the other collider.
    /// </summary>
    private void SolveBody(Rigidbody body, float cosSlope)
    {
        var colliders = body._colliders;
        for (int ci = 0; ci < colliders.Count; ci++)
        {
            var c = colliders[ci];
            if (c.IsTrigger || c._world != _world)
            {
                continue;
            }

            // An earlier contact, perhaps through another collider of this body, may have moved it
            // since the last refresh.
            _world.Refresh(c);
            int touches = _world.CollisionMaskOf(c.Object.Layer);
            _grid.Gather(c._bounds, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var other = _candidates[k];
                var otherBody = other._body;
                if (other == c || other.IsTrigger || otherBody == body || (touches & (1 << (other.Object.Layer & 31))) == 0)
                {
                    continue;
                }

                // Kinematic and inactive bodies count as immovable. Inactive ones must not count
                // as dynamic, because Solve gives them no turn and the rule below would leave the
                // pair to them.
                bool otherDynamic = otherBody is not null && !otherBody.IsKinematic && otherBody.IsActiveAndEnabled;

                // Pairs of dynamic bodies are solved once, from the body that comes first.
                if (otherDynamic && otherBody!.SlotIn(_bodies) < body.SlotIn(_bodies))
                {
                    continue;
                }

                _world.Refresh(other);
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

                // The next candidate must be tested from the pushed position, or an overlap
                // already cured would be corrected twice.
                _world.Refresh(c);
            }
        }
    }

    /// <summary>
    /// A missing material counts as 0 in the mean, so 0.6 against none gives 0.3.
    /// </summary>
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
        // The second test guards the division below when the slope limit is near 90 degrees. Depth
        // 0.1 with n.Y = 0.8 lifts by 0.125; with n.Y = 0.1 it would be 1.0, so the cap of four
        // times the depth makes it 0.4.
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
            // Walls, ceilings and steep slopes push along the normal, and only the speed going
            // into the surface is removed, so a body already leaving keeps its velocity.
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
                // Sideways speed drops by friction times the speed the contact removed, but not
                // below zero. With friction 0.3 and 5 removed the loss is 1.5, so 4 becomes 2.5
                // and 1 becomes 0.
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
        // With no inverse mass on either side neither body can be moved, and the shares below
        // would divide by zero.
        if (total <= 0f)
        {
            return;
        }

        // Inverse masses 1 and 0.25 split a depth of 0.1 into 0.08 for a and 0.02 for b.
        a.Transform.Position += n * (depth * wa / total);
        b.Transform.Position -= n * (depth * wb / total);
        var rel = a.Velocity - b.Velocity;
        float vn = Vector3.Dot(rel, n);
        if (vn < 0f)
        {
            // Cancels the closing speed exactly, with no bounce. With vn = -2 and the same inverse
            // masses, j is 1.6: a gains 1.6 and b loses 0.4 along n.
            float j = -vn / total;
            var va = a.Velocity + (n * (j * wa));
            var vb = b.Velocity - (n * (j * wb));
            if (friction > 0f)
            {
                var tangent = rel - (n * vn);
                float speed = tangent.Length();
                if (speed > 1e-6f)
                {
                    // Capped at the sliding speed, so friction can stop the slide between the two
                    // bodies but not reverse it.
                    float loss = MathF.Min(speed, friction * -vn) / total;
                    var dir = tangent / speed;
                    va -= dir * (loss * wa);
                    vb += dir * (loss * wb);
                }
            }

            a.Velocity = va;
            b.Velocity = vb;
        }

        // An upward normal means a stands on b, a downward one that b stands on a. Both are
        // compared with the limit passed in for a.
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

    /// <summary>
    /// Integrate zeroes velocity on frozen axes, but contact pushes still move positions, so those
    /// axes return to their start-of-step values here. This also undoes a requested move along
    /// them. Rotation needs no such step after contacts, as they do not turn bodies.
    /// </summary>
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
                // Contacts left the shapes at the pushed position, so they must be brought back in
                // line with the restored one.
                _world.Refresh(b._colliders[k]);
            }
        }
    }
}
