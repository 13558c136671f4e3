/*
 * Checks which colliders the overlap queries return, and in what order, for sphere and box
 * volumes. A test builds a few colliders with the fixture, runs a query straight away with no
 * physics step between, and compares the names or the count it gets back. The array form writes
 * into a buffer the caller owns and returns how many entries are filled, so tests read just the
 * first n slots. Layer masks, trigger handling, disabled colliders and destroyed objects are
 * covered as filters on the same queries.
 */
using Brackwater.Engine.Physics;
using static Brackwater.Engine.Tests.Physics.PhysicsFixture;
using Phys = Brackwater.Engine.Physics.Physics;

namespace Brackwater.Engine.Tests.Physics;

public class OverlapTests : EngineTest
{
    /// <summary>
    /// Along x the Player sphere spans -1.5 to -0.5, the Enemy box 1.25 to 1.75 and the Crate
    /// capsule 6 to 8. A query at 0 with radius 1.6 therefore reaches the first two, while radius
    /// 0.4 stops 0.1 short of Player. From x = 4 the Crate is nearer than Player, yet Player is
    /// expected first: the results follow creation order here, not distance.
    /// </summary>
    [Theory]
    // sphere query centre x, radius, mask name (or "all"), expected names in order
    [InlineData(0f, 1.6f, "all", "Player,Enemy")]
    [InlineData(0f, 1.6f, "Enemy", "Enemy")]
    [InlineData(0f, 0.4f, "all", "")]
    [InlineData(4f, 4.6f, "all", "Player,Enemy,Crate")]
    [InlineData(4f, 4.6f, "Player,Props", "Player,Crate")]
    public void OverlapSphereFindsTouchingCollidersOnMaskedLayers(float x, float radius, string mask, string expected)
    {
        Sphere("Player", new Vector3(-1, 0, 0), 0.5f, TestLayers.Player);
        var enemy = Box("Enemy", new Vector3(1.5f, 0, 0), new Vector3(0.5f), layer: TestLayers.Enemy);
        // Enemy carries a body while the others are plain colliders, so the query must find both
        // kinds and still keep the order.
        enemy.Object.AddComponent<Rigidbody>();
        var crate = new SceneObject("Crate") { Layer = TestLayers.Props };
        crate.Transform.Position = new Vector3(7, 0, 0);
        var cap = crate.AddComponent<CapsuleCollider>();
        cap.Direction = 0;
        cap.Height = 2f;
        cap.Radius = 0.2f;

        int m = mask == "all" ? Layers.AllMask : Layers.Mask(mask.Split(','));
        var results = new Collider[8];
        int n = Phys.OverlapSphere(new Vector3(x, 0, 0), radius, results, m);
        var names = string.Join(",", results.Take(n).Select(c => c.Object.Name));
        Assert.Equal(expected, names);
    }

    [Fact]
    public void OverlapSphereStopsAtTheResultArraysLength()
    {
        // The centres run from x = 0 to 0.4, so all five spheres overlap the query and only the
        // array's length can limit the count.
        for (int i = 0; i < 5; i++)
        {
            Sphere("S" + i, new Vector3(i * 0.1f, 0, 0), 0.5f);
        }

        var results = new Collider[3];
        Assert.Equal(3, Phys.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal(5, Phys.OverlapSphere(Vector3.Zero, 1f).Length);
    }

    /// <summary>
    /// The extents are half sizes: 3 along local x reaches the sphere centred at 3. At 45° the tip
    /// lies near (2.12, 0, ±2.12), more than 2 units from either sphere, so nothing is found.
    /// </summary>
    [Theory]
    [InlineData(0f, "A")]
    [InlineData(90f, "B")]
    [InlineData(45f, "")]
    public void OverlapBoxHonoursItsOrientation(float yaw, string expected)
    {
        // A long thin box along local x reaches A at (3, 0, 0) unrotated and B at (0, 0, 3) when turned 90°.
        Sphere("A", new Vector3(3, 0, 0), 0.3f);
        Sphere("B", new Vector3(0, 0, 3), 0.3f);
        var results = new Collider[4];
        int n = Phys.OverlapBox(Vector3.Zero, new Vector3(3f, 0.2f, 0.2f), MathX.Euler(0, yaw, 0), results);
        Assert.Equal(expected, string.Join(",", results.Take(n).Select(c => c.Object.Name)));
    }

    [Fact]
    public void OverlapIgnoresTriggersWhenAskedAndSkipsDisabledColliders()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f);
        zone.IsTrigger = true;
        var solid = Box("Solid", new Vector3(0.5f, 0, 0), Vector3.One);
        var results = new Collider[4];
        Assert.Equal(2, Phys.OverlapSphere(Vector3.Zero, 0.5f, results));
        Assert.Equal(1, Phys.OverlapSphere(Vector3.Zero, 0.5f, results, Layers.AllMask, QueryTriggerInteraction.Ignore));
        Assert.Same(solid, results[0]);
        // The solid box ends at x = 1, which is 0.2 from the query centre: radius 0.3 touches it
        // and 0.1 does not.
        Assert.True(Phys.CheckSphere(new Vector3(1.2f, 0, 0), 0.3f, Layers.AllMask, QueryTriggerInteraction.Ignore));
        Assert.False(Phys.CheckSphere(new Vector3(1.2f, 0, 0), 0.1f, Layers.AllMask, QueryTriggerInteraction.Ignore));
        solid.Enabled = false;
        Assert.Equal(0, Phys.OverlapSphere(Vector3.Zero, 0.5f, results, Layers.AllMask, QueryTriggerInteraction.Ignore));
        Assert.False(Phys.CheckSphere(new Vector3(1.2f, 0, 0), 0.3f, Layers.AllMask, QueryTriggerInteraction.Ignore));
        // With the solid disabled, this can be true only because the default query counts the
        // trigger zone, whose surface also lies at x = 1.
        Assert.True(Phys.CheckSphere(new Vector3(1.2f, 0, 0), 0.3f));
        solid.Object.SetActive(true);
        solid.Enabled = true;
        Objects.Destroy(zone.Object);
        Assert.Equal(1, Phys.OverlapSphere(Vector3.Zero, 0.5f, results));
    }
}
