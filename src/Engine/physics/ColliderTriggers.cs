namespace Brackwater.Engine.Physics;

/// <summary>
/// Finds which colliders overlap a trigger each physics step and tells both objects (and the
/// bodies they move with) when a pair begins or stops touching.
/// </summary>
internal sealed class ColliderTriggers
{
    private readonly PhysicsWorld _world;
    private readonly PhysicsBroadphase _grid;
    private readonly List<Collider> _candidates = new(64);
    private readonly TriggerTracker<TriggerPair> _tracker = new(32);

    // Made with the instance, not on first use, so that a first call inside a measured frame allocates nothing.
    private readonly Action<Component, Collider> _runEntered = static (x, o) => x.RunTriggerEntered(o);
    private readonly Action<Component, Collider> _runExited = static (x, o) => x.RunTriggerExited(o);
    private readonly Func<Component, string, string> _onObject = Guarded.OnObject;

    public ColliderTriggers(PhysicsWorld world, PhysicsBroadphase grid)
    {
        _world = world;
        _grid = grid;
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
    }

    /// <summary>Finds this step's touching pairs, then delivers exits before enters.</summary>
    public void Update()
    {
        var colliders = _world.Colliders;
        int generation = _world.StaticShapeGeneration;
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.IsTrigger)
            {
                continue;
            }

            // A static trigger tests static shapes again only when one of them may have changed;
            // until then the ones it overlapped still overlap it, and only movers are tested.
            bool isStatic = t._body is null;
            bool reuse = isStatic && t._staticOverlapsGeneration == generation && t._staticOverlaps is not null;
            if (isStatic && !reuse)
            {
                (t._staticOverlaps ??= new List<Collider>(8)).Clear();
            }

            _grid.Gather(t._bounds, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                if (isStatic && o._body is null)
                {
                    if (reuse || o == t || !Geometry.Collide(t._shape, o._shape, out _, out _))
                    {
                        continue;
                    }

                    t._staticOverlaps!.Add(o);
                    TouchIfPair(t, o, overlapping: true);
                    continue;
                }

                TouchIfPair(t, o, overlapping: false);
            }

            if (reuse)
            {
                var still = t._staticOverlaps!;
                for (int k = 0; k < still.Count; k++)
                {
                    TouchIfPair(t, still[k], overlapping: true);
                }
            }
            else if (isStatic)
            {
                t._staticOverlapsGeneration = generation;
            }
        }

        _tracker.EndStep();
        var exits = _tracker.Exits;
        for (int i = 0; i < exits.Count; i++)
        {
            Deliver(exits[i], enter: false);
        }

        var enters = _tracker.Enters;
        for (int i = 0; i < enters.Count; i++)
        {
            Deliver(enters[i], enter: true);
        }
    }

    // The shapes are tested here unless the caller already knows they overlap; the rest of the
    // rules (same object, same body, two triggers once, layers) are read every step.
    private void TouchIfPair(Collider t, Collider o, bool overlapping)
    {
        if (o == t || o.Object == t.Object || (t._body is not null && o._body == t._body))
        {
            return;
        }

        // Two triggers meet once, from the one registered first.
        if (o.IsTrigger && o._id < t._id)
        {
            return;
        }

        int touches = _world.CollisionMaskOf(t.Object.Layer);
        if ((touches & (1 << (o.Object.Layer & 31))) == 0 || (!overlapping && !Geometry.Collide(t._shape, o._shape, out _, out _)))
        {
            return;
        }

        var a = t._id < o._id ? t : o;
        var b = a == t ? o : t;
        _tracker.Touch(a._id, b._id, new TriggerPair { A = a, B = b, BodyA = a._body, BodyB = b._body });
    }

    private void Deliver(in TriggerPair p, bool enter)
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

    private void Notify(SceneObject obj, Collider other, bool enter)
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

            if (enter)
            {
                Guarded.Call(c, other, _runEntered, c.GetType(), "trigger enter on ", _onObject);
            }
            else
            {
                Guarded.Call(c, other, _runExited, c.GetType(), "trigger exit on ", _onObject);
            }
        }
    }

    public void Clear() => _tracker.Clear();
}
