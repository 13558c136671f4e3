/*
 * Checks the rigid body simulation by building small scenes, advancing a fixed number of physics
 * steps and comparing positions and velocities with values worked out by hand. One step lasts 0.02
 * seconds, so Step(50) is one second. Boxes without a rigid body act as static obstacles, while
 * spheres, capsules and crates with one are moved by the solver. The capsules used here rest with
 * their centre 0.9 above the floor and have a radius of 0.3, and several limits build on that.
 * Other tests compare two identical runs or count allocated bytes, which calls for a warm-up
 * first.
 */
using Brackwater.Engine.Physics;
using static Brackwater.Engine.Tests.Physics.PhysicsFixture;

namespace Brackwater.Engine.Tests.Physics;

public class DynamicsTests : EngineTest
{
    /// <summary>Drives a body's horizontal velocity every physics step, the way a character controller does.</summary>
    private sealed class Pusher : Component
    {
        public Vector3 Horizontal;

        protected override void OnFixedStep()
        {
            // Must sit on an object that has a Rigidbody. The vertical velocity is carried over,
            // since overwriting it would cancel gravity at every step.
            var rb = GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(Horizontal.X, rb.Velocity.Y, Horizontal.Z);
        }
    }

    /// <summary>
    /// With mass 2 and a 0.02 step: Force gives 10 / 2 * 0.02 = 0.1, Acceleration ignores mass and
    /// gives 0.2, Impulse ignores the step and gives 5, VelocityChange ignores both.
    /// </summary>
    [Theory]
    // mode, expected x velocity after one step with mass 2 and a push of 10 along x
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void EachForceModeChangesVelocityByItsRule(ForceMode mode, float expected)
    {
        var rb = SphereBody("Ball", new Vector3(0, 5, 0), mass: 2f);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Step(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // The position already moves with the new velocity in the same step, so velocity has to be
        // updated before position.
        Assert.Equal(expected * 0.02f, rb.Position.X, 4);
        Step(1);
        // The push is used up by one step; a second one must not apply it again.
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void GravityAccumulatesAndDragDamps()
    {
        var free = SphereBody("Free", new Vector3(0, 100, 0));
        var damped = SphereBody("Damped", new Vector3(5, 100, 0));
        damped.Drag = 5f;
        Step(50);
        Assert.Equal(-9.81f, free.Velocity.Y, 2);
        // Gravity and drag balance at 9.81 / 5, about 1.96 per second, which is nearly reached
        // after one second.
        Assert.True(damped.Velocity.Y > -2.2f && damped.Velocity.Y < -1.5f, $"drag 5 settles near g/5, got {damped.Velocity.Y}");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX, false, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionY, true, false, true)]
    [InlineData(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezePositionX, false, true, false)]
    [InlineData(RigidbodyConstraints.FreezePosition, false, false, false)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false, false)]
    public void FrozenPositionAxesNeitherMoveNorKeepVelocity(RigidbodyConstraints flags, bool movesX, bool movesY, bool movesZ)
    {
        var rb = SphereBody("Ball", new Vector3(0, 10, 0));
        rb.Constraints = flags;
        rb.AddForce(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        // Gravity stays on, so the step count matters for y. After 10 steps the upward push is
        // just overtaken and y has changed by about -0.016, past the 0.01 threshold; after 9 steps
        // it would be only about 0.003 and the check would fail.
        Step(10);
        var moved = rb.Position - new Vector3(0, 10, 0);
        Assert.Equal(movesX, MathF.Abs(moved.X) > 0.01f);
        Assert.Equal(movesY, MathF.Abs(moved.Y) > 0.01f);
        Assert.Equal(movesZ, MathF.Abs(moved.Z) > 0.01f);
        Assert.Equal(movesX, rb.Velocity.X != 0f);
        Assert.Equal(movesZ, rb.Velocity.Z != 0f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, 3)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, 2)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 0)]
    public void FrozenRotationAxesDropAngularVelocity(RigidbodyConstraints flags, int freeAxes)
    {
        var rb = SphereBody("Ball", new Vector3(0, 10, 0));
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Constraints = flags;
        rb.AngularVelocity = new Vector3(1, 1, 1);
        Step(5);
        var w = rb.AngularVelocity;
        Assert.Equal(freeAxes, (w.X != 0 ? 1 : 0) + (w.Y != 0 ? 1 : 0) + (w.Z != 0 ? 1 : 0));
        // With all axes frozen the rotation must stay exactly identity, not merely close to it.
        Assert.Equal(freeAxes == 0, rb.Rotation == Quaternion.Identity);
    }

    [Fact]
    public void CapsuleSlidesAlongWallAndComesToRestOnGround()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: TestLayers.Ground);
        Box("Wall", new Vector3(1.5f, 1.5f, 0), new Vector3(1, 3, 40));
        var rb = CapsuleBody("Hero", new Vector3(0, 2f, -5));
        var pusher = rb.Object.AddComponent<Pusher>();
        // The push goes at 45 degrees into the wall, about 2.83 per second on each axis. The wall
        // may cancel only the x part.
        pusher.Horizontal = Vector3.Normalize(new Vector3(1, 0, 1)) * 4f;
        Step(100);

        // The wall's face is at x = 1, so the capsule's centre may come no closer than its radius.
        Assert.InRange(rb.Position.X, 0.65f, 0.71f);
        // Two seconds at 2.83 along z lead from -5 to about 0.66, so the limit leaves little room
        // for the wall to slow the slide.
        Assert.True(rb.Position.Z > 0.5f, $"the capsule should keep sliding along the wall, z = {rb.Position.Z}");
        Assert.Equal(0.9f, rb.Position.Y, 2);
        Assert.True(rb.IsGrounded);

        pusher.Horizontal = Vector3.Zero;
        Step(30);
        var rest = rb.Position;
        // The first 30 steps let the capsule stop; only the drift during the next 30 counts as
        // failing to rest.
        Step(30);
        Assert.True(Vector3.Distance(rest, rb.Position) < 1e-3f, "a resting capsule stays put");
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// The last two cases show that the body's own limit decides: 30 degrees slides with a limit of
    /// 25, while 40 holds with a limit of 45.
    /// </summary>
    [Theory]
    // ramp angle, slope limit, whether the capsule slides down
    [InlineData(20f, 45f, false)]
    [InlineData(40f, 45f, false)]
    [InlineData(55f, 45f, true)]
    [InlineData(30f, 25f, true)]
    public void CapsuleStandsOnSlopesUpToItsLimitAndSlidesOnSteeperOnes(float angle, float limit, bool slides)
    {
        // A wide ramp tilted about z; it falls towards +x.
        Box("Ramp", Vector3.Zero, new Vector3(20, 1, 20), MathX.Euler(0, 0, angle));
        var rb = CapsuleBody("Hero", new Vector3(0, 3f, 0));
        rb.SlopeLimit = limit;
        // The capsule starts above the ramp, so these steps cover the fall and the landing, which
        // must not count as drift.
        Step(40);
        var settled = rb.Position;
        Step(50);
        float drift = Vector3.Distance(settled, rb.Position);
        Assert.Equal(slides, drift > 0.2f);
        if (!slides)
        {
            Assert.True(drift < 0.01f, $"drift {drift}");
            Assert.True(rb.IsGrounded);
        }
    }

    [Fact]
    public void DynamicBodiesPushEachOtherAndShareMomentum()
    {
        var a = SphereBody("A", new Vector3(-2, 0, 0), 0.5f, mass: 1f);
        var b = SphereBody("B", new Vector3(2, 0, 0), 0.5f, mass: 3f);
        a.UseGravity = b.UseGravity = false;
        a.Velocity = new Vector3(4, 0, 0);
        Step(60);
        float momentum = (a.Mass * a.Velocity.X) + (b.Mass * b.Velocity.X);
        Assert.Equal(4f, momentum, 3);
        // If the two moved on together they would share a speed of 4 / 4 = 1, so anything clearly
        // slower means the push was not passed on fully.
        Assert.True(b.Velocity.X > 0.9f);
        Assert.True(b.Position.X - a.Position.X >= 0.99f, "spheres must not overlap");
    }

    [Fact]
    public void BoxComesToRestOnAnotherBox()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Box("Crate", new Vector3(0, 3, 0), Vector3.One, MathX.Euler(0, 30, 0));
        var rb = crate.Object.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        Step(100);
        // The crate is turned about the vertical axis only, so its half height of 0.5 is also its
        // resting height.
        Assert.Equal(0.5f, rb.Position.Y, 2);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void KinematicBodyPushesDynamicBodyAndIgnoresGravity()
    {
        var pusher = Box("Door", new Vector3(-2, 0, 0), new Vector3(1, 2, 2));
        var kin = pusher.Object.AddComponent<Rigidbody>();
        kin.IsKinematic = true;
        var ball = SphereBody("Ball", new Vector3(0, 0, 0), 0.5f);
        ball.UseGravity = false;
        for (int i = 0; i < 50; i++)
        {
            // The target is set before each step so that the body sweeps in small moves of 0.05.
            // The last one is -2 + 49 * 0.05 = 0.45, the position expected below.
            kin.MovePosition(new Vector3(-2 + (i * 0.05f), 0, 0));
            Step(1);
        }

        Assert.Equal(0f, kin.Position.Y, 4);
        Assert.Equal(0.45f, kin.Position.X, 3);
        // The door's half width and the ball's radius add up to 1, the least distance between
        // their centres.
        Assert.True(ball.Position.X >= kin.Position.X + 1f - 0.01f, $"ball at {ball.Position.X}");
    }

    [Fact]
    public void LayersThatIgnoreEachOtherPassThrough()
    {
        Brackwater.Engine.Physics.Physics.IgnoreLayerCollision(TestLayers.Player, TestLayers.Water);
        Box("Water", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: TestLayers.Water);
        Box("Bed", new Vector3(0, -3.5f, 0), new Vector3(10, 1, 10), layer: TestLayers.Ground);
        var rb = CapsuleBody("Hero", new Vector3(0, 2f, 0), layer: TestLayers.Player);
        Step(150);
        // The water's top is at 0 and the bed's top at -3, so resting 0.9 above the bed proves
        // that the capsule fell through the upper box.
        Assert.Equal(-3f + 0.9f, rb.Position.Y, 2);
    }

    private static List<Vector3> RunPile()
    {
        // Clears what an earlier run left behind, so both runs start from the same state.
        Runtime.Reset();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Ramp", new Vector3(3, 0, 0), new Vector3(4, 1, 4), MathX.Euler(0, 0, 20));
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            // Spheres and capsules alternate and start close together, which produces many
            // contacts at once. Any dependence on an unstable order would then show up in the
            // result.
            var rb = i % 2 == 0 ? SphereBody("S" + i, new Vector3((i % 4) * 0.7f, 2 + (i * 0.6f), (i % 3) * 0.4f), 0.3f) : CapsuleBody("C" + i, new Vector3((i % 4) * 0.6f, 2 + (i * 0.6f), 0));
            rb.AddForce(new Vector3(i * 0.1f, 0, -i * 0.05f), ForceMode.VelocityChange);
            bodies.Add(rb);
        }

        Step(120);
        return bodies.Select(b => b.Position).Concat(bodies.Select(b => b.Velocity)).ToList();
    }

    [Fact]
    public void TwoRunsOfTheSameSceneAreIdentical()
    {
        var first = RunPile();
        var second = RunPile();
        // The 12 positions and 12 velocities are compared exactly, without tolerance.
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Y < 1.5f);
    }

    [Fact]
    public void SteadyStateStepsAndQueriesAllocateNothing()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        for (int i = 0; i < 30; i++)
        {
            Box("Pillar" + i, new Vector3((i % 6) * 3f, 1, (i / 6) * 3f), new Vector3(0.5f, 2, 0.5f));
        }

        var zone = Box("Zone", new Vector3(5, 0.5f, 5), new Vector3(4, 1, 4));
        zone.IsTrigger = true;
        for (int i = 0; i < 10; i++)
        {
            // Two rows of five stand in the gaps between the pillars; hero 7, for example, starts
            // at x = 7.5, z = 4.5. They keep moving, so the measured steps include changing
            // positions and not just sleeping bodies.
            CapsuleBody("Hero" + i, new Vector3(1.5f + (i % 5 * 3f), 1f, 1.5f + (i / 5 * 3f))).Object.AddComponent<Pusher>().Horizontal = new Vector3(0.5f, 0, 0.3f);
        }

        var results = new Collider[16];
        // Lets internal lists reach their working size first. The results array is created before
        // the measurement for the same reason.
        Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            Step(1);
            Brackwater.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), new Vector3(1, -0.2f, 1), out _, 50f);
            Brackwater.Engine.Physics.Physics.SphereCast(new Vector3(3, 5, 3), 0.3f, -Vector3.UnitY, out _, 10f);
            Brackwater.Engine.Physics.Physics.OverlapSphere(new Vector3(4, 1, 4), 2f, results);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(true, 1)]   // a kinematic body: it makes room for its cells as it joins
    [InlineData(false, 1)]  // a collider moved by hand: it makes room on its first crossing
    [InlineData(true, 4)]   // stacks of posts fill the cells it walks into beyond a fresh list's room
    [InlineData(false, 8)]
    public void AColliderWalkingAcrossTheGridAllocatesNothingAndLeavesNoTrace(bool onABody, int stack)
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

        // Posts beside the route share cells with the walker, which must not drop them on leaving.
        var posts = new List<BoxCollider>();
        for (int i = 0; i < 8; i++)
        {
            for (int k = 0; k < stack; k++)
            {
                // The posts follow the walker's diagonal, shifted by 0.6 in z. A higher stack puts
                // more colliders beside the same stretch of the route.
                posts.Add(Box("Post" + i + "." + k, new Vector3(-30 + (i * 9f), 1 + (k * 2.5f), -29.4f + (i * 9f)), new Vector3(0.4f, 2, 0.4f)));
            }
        }

        var start = new Vector3(-31, 1, -31);
        CapsuleCollider shape;
        if (onABody)
        {
            var body = CapsuleBody("Walker", start, radius: 0.3f);
            body.IsKinematic = true;
            shape = body.GetComponent<CapsuleCollider>()!;
        }
        else
        {
            var o = new SceneObject("Walker");
            o.Transform.Position = start;
            shape = o.AddComponent<CapsuleCollider>();
            shape.Radius = 0.3f;
        }

        var walker = shape.Transform;
        // The walker takes part in a few steps before it moves, so joining the world is not
        // measured.
        Step(3);

        // Diagonally, so it straddles two and four cells at a time, then straight back along x.
        void Walk(int steps, Vector3 stride)
        {
            for (int i = 0; i < steps; i++)
            {
                walker.Position += stride;
                Step(1);
            }
        }

        if (!onABody)
        {
            // Covers about 1 unit on each axis as a warm-up, because a collider without a body
            // makes its room only when it first crosses into other cells.
            Walk(8, new Vector3(0.13f, 0, 0.13f));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 500 strides of 0.13 lead from -31 to 34 on both axes, past all eight posts. The walk
        // back then takes x to -26 while z stays at 34, far from the start. A walker without a
        // body ends about 1 further on because of its warm-up.
        Walk(500, new Vector3(0.13f, 0, 0.13f));
        Walk(300, new Vector3(-0.2f, 0, 0));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);

        var found = new Collider[8];
        int n = Brackwater.Engine.Physics.Physics.OverlapSphere(walker.Position, 0.5f, found);
        // Only the first n entries belong to this query; the rest of the shared array may still
        // hold earlier hits.
        Assert.Contains(shape, found.Take(n));
        n = Brackwater.Engine.Physics.Physics.OverlapSphere(start + new Vector3(0, 0.5f, 0), 0.5f, found);
        // Finding the walker at its old place would mean that it was left behind in the grid.
        Assert.DoesNotContain(shape, found.Take(n));
        foreach (var post in posts)
        {
            n = Brackwater.Engine.Physics.Physics.OverlapSphere(post.Transform.Position, 0.3f, found);
            Assert.Contains(post, found.Take(n));
            // An overlap alone would not show that rays still find the post. This one starts 3
            // before it and must report that very collider as the first hit.
            Assert.True(Brackwater.Engine.Physics.Physics.Raycast(post.Transform.Position + new Vector3(-3, 0, 0), Vector3.UnitX, out var hit, 5f));
            Assert.Same(post, hit.Collider);
        }
    }

    /// <summary>
    /// At speed 60 a body moves 1.2 in a step, more than the 0.7 of wall thickness plus diameter,
    /// so checking only the end of each step could miss the wall. At speed 40 with radius 0.1 it is
    /// 0.8 against 0.3.
    /// </summary>
    [Theory]
    // speed towards a 0.1 thick wall, body radius
    [InlineData(20f, 0.3f)]
    [InlineData(60f, 0.3f)]
    [InlineData(40f, 0.1f)]
    public void FastBodiesDoNotPassThroughThinWalls(float speed, float radius)
    {
        Box("Pane", new Vector3(0, 0, 5), new Vector3(10, 10, 0.1f));
        var rb = SphereBody("Shot", Vector3.Zero, radius);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, speed);
        Step(30);
        Assert.True(rb.Position.Z < 5f, $"went through to z = {rb.Position.Z}");
        // The near face is at 4.95, so the body has to stop against it and neither halt early nor
        // bounce away.
        Assert.True(rb.Position.Z > 4.9f - radius - 0.01f);
    }

    [Fact]
    public void CapsuleStartingInsideAnObstacleLeavesSidewaysNotThroughTheFloor()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Crate", new Vector3(0, 1, 0), new Vector3(1.6f, 2, 1.8f));
        // Slightly off centre, so the shortest way out is along +x, about 1.05. Leaving upwards or
        // downwards would take well over 1.5.
        var rb = CapsuleBody("Hero", new Vector3(0.05f, 0.9f, 0));
        Step(20);
        Assert.Equal(0.9f, rb.Position.Y, 2);
        // Half the crate's width plus the capsule's radius, 1.1, is the least distance at which
        // they no longer overlap.
        Assert.True(MathF.Abs(rb.Position.X) >= 0.8f + 0.3f - 0.01f, $"still inside at {rb.Position}");
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.3f)]
    [InlineData(0.85f)]
    public void CapsuleSunkDeepIntoTheFloorIsLiftedOut(float sink)
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // With a sink of 0.85 the lower end of the capsule's core lies at -0.55, just past the
        // middle of the 1 thick floor. The nearest face from there is the underside, yet the
        // capsule must still come out on top.
        var rb = CapsuleBody("Hero", new Vector3(0, 0.9f - sink, 0));
        Step(20);
        Assert.Equal(0.9f, rb.Position.Y, 2);
    }

    [Theory]
    // friction of both surfaces (negative: no material), expected slide distance range
    [InlineData(-1f, 2.95f, 3.05f)]
    [InlineData(0.5f, 0.9f, 1.2f)]
    [InlineData(1f, 0.45f, 0.65f)]
    public void FrictionSlowsASlidingCrateByItsCoefficient(float friction, float min, float max)
    {
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        if (friction >= 0f)
        {
            // Both surfaces share one material, so the expected range does not depend on how two
            // different frictions would be combined.
            var m = new PhysicsMaterial("Rough", friction);
            floor.Material = m;
            crate.Material = m;
        }

        var rb = crate.Object.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        // Lets the crate settle on the floor before it gets its speed, so friction acts from the
        // start of the slide.
        Step(5);
        rb.Velocity = new Vector3(3, 0, 0);
        // One second of sliding. Without friction that is 3 units; friction 0.5 stops the crate
        // after about 0.92 and friction 1 after about 0.46, both well within the second.
        Step(50);
        // Coulomb friction stops it after v^2 / (2 mu g); without friction it keeps going at 3 per second.
        Assert.InRange(rb.Position.X, min, max);
    }
}
