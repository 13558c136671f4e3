/*
 * Checks ray and sphere casts against boxes, spheres and capsules: whether they hit, which
 * collider, how far, and with what point and normal. The first tests fix the geometry of single
 * shapes, the next the order and filtering of several hits, and the later ones how queries keep up
 * with changes. In those, a scene is queried, altered through a transform, a shape field or the
 * enabled flag, and queried again. Whether a frame or a sync runs in between is the point of each
 * such test, so adding or removing one changes what it proves.
 */
using Brackwater.Engine.Physics;
using static Brackwater.Engine.Tests.Physics.PhysicsFixture;
using Phys = Brackwater.Engine.Physics.Physics;

namespace Brackwater.Engine.Tests.Physics;

public class RaycastTests : EngineTest
{
    /// <summary>
    /// Places one collider at the origin with the given rotation and uniform scale. The box reaches
    /// 1 from its centre, the sphere has radius 1, and the capsules have radius 0.5 and reach 2
    /// along their axis, since their height of 4 includes the caps. Expected distances in the tests
    /// follow from these sizes.
    /// </summary>
    private static Collider MakeShape(string kind, Vector3 euler, float scale)
    {
        var o = new SceneObject(kind);
        o.Transform.Rotation = MathX.Euler(euler);
        o.Transform.LocalScale = new Vector3(scale);
        switch (kind)
        {
            case "box":
                o.AddComponent<BoxCollider>().Size = new Vector3(2f);
                break;
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 1f;
                break;
            case "capsuleY":
                var cy = o.AddComponent<CapsuleCollider>();
                cy.Radius = 0.5f;
                cy.Height = 4f;
                break;
            // Any name not listed above ends up here, so a misspelt kind gives a capsule along z
            // instead of an error. Direction 2 selects z; the capsule above leaves it unset and
            // stands along y.
            default:
                var cz = o.AddComponent<CapsuleCollider>();
                cz.Radius = 0.5f;
                cz.Height = 4f;
                cz.Direction = 2;
                break;
        }

        return o.GetComponent<Collider>()!;
    }

    /// <summary>
    /// Distances can be worked out by hand. The box turned 45° about y has its edge at z = -1.4142;
    /// at x = 0.5 its face lies at -(1.4142 - 0.5) = -0.9142, so a ray from z = -5 travels 4.0858.
    /// The lying capsule at scale 2 reaches 2 * 2 = 4 along x, so a ray from -9 travels 5.
    /// </summary>
    [Theory]
    // shape, euler (x, y, z), uniform scale, origin, direction, expected distance, expected normal
    [InlineData("box", 0f, 0f, 0f, 1f, 0f, 0f, -5f, 0f, 0f, 1f, 4f, 0f, 0f, -1f)]
    [InlineData("box", 0f, 0f, 0f, 2f, 0f, 5f, 0f, 0f, -1f, 0f, 3f, 0f, 1f, 0f)]
    [InlineData("box", 0f, 45f, 0f, 1f, 0.5f, 0f, -5f, 0f, 0f, 1f, 4.0858f, 0.7071f, 0f, -0.7071f)]
    [InlineData("box", 0f, 0f, 45f, 1f, 0.3f, 5f, 0f, 0f, -1f, 0f, 3.8858f, 0.7071f, 0.7071f, 0f)]
    [InlineData("sphere", 0f, 0f, 0f, 1f, 0f, 5f, 0f, 0f, -1f, 0f, 4f, 0f, 1f, 0f)]
    [InlineData("sphere", 0f, 0f, 0f, 3f, -6f, 0f, 0f, 1f, 0f, 0f, 3f, -1f, 0f, 0f)]
    [InlineData("capsuleY", 0f, 0f, 0f, 1f, 0f, 5f, 0f, 0f, -1f, 0f, 3f, 0f, 1f, 0f)]
    [InlineData("capsuleY", 0f, 0f, 0f, 1f, -5f, 1f, 0f, 1f, 0f, 0f, 4.5f, -1f, 0f, 0f)]
    [InlineData("capsuleY", 0f, 0f, 90f, 1f, 5f, 0f, 0f, -1f, 0f, 0f, 3f, 1f, 0f, 0f)]
    [InlineData("capsuleY", 0f, 0f, 90f, 1f, 1f, 5f, 0f, 0f, -1f, 0f, 4.5f, 0f, 1f, 0f)]
    [InlineData("capsuleZ", 0f, 0f, 0f, 1f, 0f, 0f, -5f, 0f, 0f, 1f, 3f, 0f, 0f, -1f)]
    [InlineData("capsuleZ", 0f, 90f, 0f, 2f, -9f, 0f, 0f, 1f, 0f, 0f, 5f, -1f, 0f, 0f)]
    public void RayHitsShapeAtExpectedDistanceAndNormal(string kind, float ex, float ey, float ez, float scale, float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        var c = MakeShape(kind, new Vector3(ex, ey, ez), scale);
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);

        Assert.True(Phys.Raycast(origin, dir, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
        Assert.Equal(nz, hit.Normal.Z, 3);
        // The point is compared with the expected distance along the ray, so a right distance with
        // a wrong contact point still fails.
        Assert.True(Vector3.Distance(origin + (dir * distance), hit.Point) < 1e-3f);
    }

    /// <summary>
    /// The limits sit close to the shapes: the box face is 4 away, so 3.9 falls short, and the
    /// capsule's top is at 2 and its side at 0.5, so 2.6 and 0.7 pass clear. The unlimited rows
    /// repeat some near misses because an infinite length multiplied by a zero direction component
    /// gives NaN, which can upset bounds comparisons.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 0f, -5f, 0f, 0f, -1f, 100f)] // pointing away
    [InlineData("box", 0f, 0f, -5f, 0f, 0f, 1f, 3.9f)] // too short
    [InlineData("box", 0f, 0f, 0f, 0f, 0f, 1f, 100f)] // starts inside
    [InlineData("sphere", 1.2f, 0f, -5f, 0f, 0f, 1f, 100f)] // passes beside
    [InlineData("capsuleY", 0f, 2.6f, -5f, 0f, 0f, 1f, 100f)] // passes over the cap
    [InlineData("capsuleY", 0.7f, 0f, -5f, 0f, 0f, 1f, 100f)] // passes beside the body
    [InlineData("capsuleY", 0.7f, 0f, -5f, 0f, 0f, 1f, float.PositiveInfinity)] // unlimited, beside the body
    [InlineData("capsuleZ", 0f, 0.7f, -5f, 0f, 0f, 1f, float.PositiveInfinity)] // unlimited, over a lying capsule
    [InlineData("sphere", 1.2f, 0f, -5f, 0f, 0f, 1f, float.PositiveInfinity)] // unlimited, beside
    public void RayMissesWhenAwayShortInsideOrBeside(string kind, float ox, float oy, float oz, float dx, float dy, float dz, float max)
    {
        // This is the only collider in the scene, so any hit at all is a wrong one.
        MakeShape(kind, Vector3.Zero, 1f);
        Assert.False(Phys.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out _, max));
    }

    [Fact]
    public void RayReportsNearestHitAndHonoursMaskAndTriggers()
    {
        // The farthest box is created first, so creation order cannot pass for nearest order.
        // Along the ray the near faces lie at 1.5 for Zone, 4.5 for Near and 9.5 for Far.
        var far = Box("Far", new Vector3(0, 0, 10), Vector3.One, layer: TestLayers.Ground);
        var near = Box("Near", new Vector3(0, 0, 5), Vector3.One, layer: TestLayers.Enemy);
        var trigger = Box("Zone", new Vector3(0, 0, 2), Vector3.One);
        trigger.IsTrigger = true;
        var o = Vector3.Zero;
        var d = Vector3.UnitZ;

        Assert.True(Phys.Raycast(o, d, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.True(Phys.Raycast(o, d, out hit, 100f, Phys.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(near, hit.Collider);
        // Near still stands in the way, but its layer is outside the mask, so the ray must go on
        // to Far.
        Assert.True(Phys.Raycast(o, d, out hit, 100f, 1 << TestLayers.Ground, QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.Collider);
        // Changes the default used by queries that name no trigger setting: the same call that
        // found Zone at the start now finds Near.
        Phys.QueriesHitTriggers = false;
        Assert.True(Phys.Raycast(o, d, out hit));
        Assert.Same(near, hit.Collider);
        Assert.False(Phys.Raycast(o, d, out _, 100f, 1 << TestLayers.Water));
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        // Created out of order, so the sorted result must come from the distances. Off sits 5
        // units to the side and must not be listed.
        var c = Box("C", new Vector3(0, 0, 9), Vector3.One);
        var a = Box("A", new Vector3(0, 0, 3), Vector3.One);
        var b = Sphere("B", new Vector3(0, 0, 6), 0.5f);
        Box("Off", new Vector3(5, 0, 6), Vector3.One);

        var hits = Phys.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f);
        Assert.Equal(new Collider[] { a, b, c }, hits.Select(h => h.Collider).ToArray());
        Assert.Equal<float>([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.Distance, 3)).ToArray());
        // With room for two of the three hits, the second slot must hold B, the second nearest,
        // although C was created first.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Phys.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 50f));
        Assert.Same(b, buffer[1].Collider);
    }

    [Fact]
    public void RaySeesCollidersMovedSinceTheLastStepAndAcrossManyCells()
    {
        var wall = Box("Wall", new Vector3(0, 0, 3), Vector3.One);
        wall.Transform.Position = new Vector3(40, 0, 37);
        // The direction is passed unnormalised, about 54.5 units long, and runs diagonally to the
        // wall's new place. No step or frame has run since the move.
        Assert.True(Phys.Raycast(Vector3.Zero, new Vector3(40, 0, 37) - new Vector3(0, 0, 0), out var hit));
        Assert.Same(wall, hit.Collider);
        // The old place at z = 3 must be empty, or the wall would be found in two places.
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShapeFieldEditsAreSeenAfterSyncOrFromTheNextFrame(bool sync)
    {
        var wall = Box("Wall", new Vector3(0, 0, 3), Vector3.One);
        // Lets the first shape be taken in and queried, so the edit below has to replace a state
        // already in use.
        Frames(1);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(2.5f, hit.Distance, 3);
        // Only a field of the shape changes here, not the transform, so the test runs a sync or a
        // frame before it expects the new size. A depth of 5 puts the near face at 3 - 2.5 = 0.5.
        wall.Size = new Vector3(1, 1, 5);
        if (sync)
        {
            Phys.SyncTransforms();
        }
        else
        {
            Frames(1);
        }

        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(0.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ObjectsMovedByCodeAreSeenByTheNextQuery(bool body)
    {
        var c = body ? SphereBody("Ball", new Vector3(0, 0, 3)).GetComponent<Collider>()! : Sphere("Ball", new Vector3(0, 0, 3), 0.5f);
        Frames(1);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // No frame or sync follows, with or without a body. The assignment also sets y back to 0,
        // so any fall during the frame cannot alter the expected 6 - 0.5 = 5.5.
        c.Transform.Position = new Vector3(0, 0, 6);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The child sits 3 in front of its parent with radius 0.5, so the expected distance is parent
    /// z + 3 - 0.5: 2.5 at 0, 6.5 at 4 and 3.5 at 1. Only the parent is moved, so the change has to
    /// reach the child's collider through the hierarchy.
    /// </summary>
    [Fact]
    public void AChildColliderIsSeenWhereItsParentLastPutItEvenWhenMovedTwiceBetweenQueries()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 3);
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        Frames(1);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(2.5f, hit.Distance, 3);

        // The second move finds the child still waiting from the first.
        parent.Transform.Position = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(0, 0, 4);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(6.5f, hit.Distance, 3);

        // A move after the query checks that the child can be marked as changed again once the
        // earlier moves have been dealt with.
        parent.Transform.Position = new Vector3(0, 0, 1);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void AColliderMovedWhileSwitchedOffIsFoundAtItsNewPlaceWhenBackOn()
    {
        var ball = Sphere("Ball", new Vector3(0, 0, 3), 0.5f);
        Frames(1);
        ball.Enabled = false;
        // Moved while disabled and with no frame afterwards, so enabling must read the current
        // transform: 8 - 0.5 = 7.5. The miss in between shows that the disabled ball is found at
        // neither place.
        ball.Transform.Position = new Vector3(0, 0, 8);
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        ball.Enabled = true;
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void RayFollowsChildColliderWithParentScaleAndRotation()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.5f, 0, 0);
        // World box: x from 10 + 2*(1 + 0.5 - 0.5) = 12 to 14.
        Assert.True(Phys.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(12f, hit.Distance, 3);
        // The half turn about the parent at x = 10 mirrors the box from 12..14 to 6..8, so the
        // near face is now at 6.
        parent.Transform.Rotation = MathX.Euler(0, 180, 0);
        Assert.True(Phys.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(6f, hit.Distance, 3);
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels: from y = 2 down to 0.25 above the
    /// ground's top at 0, which is 1.75. The point lies on the ground rather than at the centre,
    /// and a limit of 1.7 ends just before contact.
    /// </summary>
    [Fact]
    public void SphereCastDownFindsGroundAtGapMinusRadius()
    {
        var ground = Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Assert.True(Phys.SphereCast(new Vector3(1, 2, 1), 0.25f, -Vector3.UnitY, out var hit, 5f));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(1.75f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.False(Phys.SphereCast(new Vector3(1, 2, 1), 0.25f, -Vector3.UnitY, out _, 1.7f));
    }

    [Fact]
    public void SphereCastCatchesBoxEdgeThatARayMisses()
    {
        Box("Ledge", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var origin = new Vector3(1.2f, 5f, 0f);
        Assert.False(Phys.Raycast(origin, -Vector3.UnitY, out _, 10f));
        Assert.True(Phys.SphereCast(origin, 0.3f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(1f, hit.Point.X, 3);
        Assert.Equal(1f, hit.Point.Y, 3);
        // At contact the centre is 0.2 beside the edge and about 0.224 above it. Divided by the
        // radius 0.3 that gives a normal of roughly (0.67, 0.75), leaning away from the edge,
        // where a face hit would point straight up.
        Assert.True(hit.Normal.X > 0.3f && hit.Normal.Y > 0.3f);
    }
}
