/*
 * Covers taps sent along a ray or through a camera pixel, a custom collider known only by its
 * bounds, and how colliders attach to bodies. Taps are observed through a small counting component
 * on each target. The attachment tests change the hierarchy or the body and then run a frame or a
 * step before reading the attached body, since that is when they expect the link to be up to date.
 * The last test copies a switched-off body and lets the copies fall by themselves.
 */
using Brackwater.Engine.Physics;
using static Brackwater.Engine.Tests.Physics.PhysicsFixture;
using Phys = Brackwater.Engine.Physics.Physics;

namespace Brackwater.Engine.Tests.Physics;

public class TapAndAttachmentTests : EngineTest
{
    private sealed class TapLog : Component
    {
        public int Taps;

        protected override void OnTapped() => Taps++;
    }

    /// <summary>A collider defined only by its bounds: a 2 x 2 x 2 cube around its position.</summary>
    private sealed class CubeByBounds : Collider
    {
        /// <summary>
        /// Computed from the transform on each read, so it follows moves without storing anything.
        /// The second argument is the full size, which puts the faces 1 unit from the centre.
        /// </summary>
        public override Bounds WorldBounds => new(Transform.Position, new Vector3(2f));
    }

    [Fact]
    public void ColliderKnownOnlyByItsBoundsActsAsABox()
    {
        var o = new SceneObject("Cube");
        o.Transform.Position = new Vector3(0, 0, 5);
        var c = o.AddComponent<CubeByBounds>();
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        o.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7f, hit.Distance, 3);
        // At z = 8 the cube spans 7 to 9, so a sphere at 10 with radius 1.5 overlaps its far face.
        Assert.Equal(1, Phys.OverlapSphere(new Vector3(0, 0, 10), 1.5f, new Collider[2]));
    }

    [Fact]
    public void TapReachesOnlyTheNearestObjectUnderThePointer()
    {
        var front = Box("Front", new Vector3(0, 0, 5), Vector3.One).Object.AddComponent<TapLog>();
        var back = Box("Back", new Vector3(0, 0, 9), Vector3.One).Object.AddComponent<TapLog>();
        var aside = Box("Aside", new Vector3(4, 0, 5), Vector3.One).Object.AddComponent<TapLog>();

        Assert.True(Phys.World.Tap(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var hit));
        Assert.Same(front.Object, hit.Collider.Object);
        Assert.Equal((1, 0, 0), (front.Taps, back.Taps, aside.Taps));
        // The same start with the opposite direction meets nothing: the tap returns false and the
        // counts checked next must stay as they were.
        Assert.False(Phys.World.Tap(new Ray(new Vector3(0, 0, -10), -Vector3.UnitZ), out _));
        Assert.Equal((1, 0, 0), (front.Taps, back.Taps, aside.Taps));
    }

    /// <summary>
    /// On a 1280 x 720 view, (640, 360) is the centre, straight at the target, since camera and box
    /// share x = 0 and y = 2. The second pixel is a little off centre but still on the box, and the
    /// third is near a corner and misses.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, true)]
    [InlineData(700f, 300f, true)]
    [InlineData(20f, 20f, false)]
    public void TapThroughACameraHitsWhatIsUnderThePixel(float px, float py, bool hits)
    {
        var cam = new SceneObject("Eye");
        cam.Transform.Position = new Vector3(0, 2, -10);
        var camera = cam.AddComponent<Brackwater.Engine.Rendering.Camera>();
        var target = Box("Target", new Vector3(0, 2, 0), new Vector3(2, 2, 2)).Object.AddComponent<TapLog>();

        Assert.Equal(hits, Phys.Tap(camera, new Vector2(px, py), new Vector2(1280, 720), out var hit));
        Assert.Equal(hits ? 1 : 0, target.Taps);
        if (hits)
        {
            Assert.Same(target.Object, hit.Collider.Object);
        }
    }

    [Fact]
    public void ColliderParentedUnderABodyMovesWithItAndLeavesWhenUnparented()
    {
        var rb = SphereBody("Carrier", new Vector3(0, 5, 0), 0.5f);
        rb.UseGravity = false;
        var cargo = Box("Cargo", new Vector3(0, 5, 2), Vector3.One);
        Assert.Null(cargo.AttachedRigidbody);
        // Passing true keeps the world position, so the cargo stays at y = 5 when it becomes a
        // child.
        cargo.Transform.SetParent(rb.Transform, true);
        Frames(1);
        Assert.Same(rb, cargo.AttachedRigidbody);
        rb.Velocity = new Vector3(0, -1, 0);
        // One second at speed 1 takes the carrier, and the cargo with it, from y = 5 to 4.
        Step(50);
        Assert.Equal(4f, cargo.WorldBounds.Center.Y, 2);

        // The carrier keeps its velocity, so a cargo still attached would sink to about 3 in the
        // next second instead of staying at 4.
        cargo.Transform.SetParent(null, true);
        Frames(1);
        Assert.Null(cargo.AttachedRigidbody);
        Step(50);
        Assert.Equal(4f, cargo.WorldBounds.Center.Y, 2);
    }

    [Fact]
    public void BodyAddedAfterItsColliderCarriesIt()
    {
        var c = Sphere("Late", new Vector3(0, 3, 0), 0.5f);
        var rb = c.Object.AddComponent<Rigidbody>();
        Step(1);
        Assert.Same(rb, c.AttachedRigidbody);
        Assert.True(rb.Velocity.Y < 0f);
        // Disabling the body leaves its collider in place but must clear the link by the next
        // step.
        rb.Enabled = false;
        Step(1);
        Assert.Null(c.AttachedRigidbody);
    }

    [Fact]
    public void CopiesOfABodyTemplateFallAndLandOnTheirOwn()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: TestLayers.Ground);
        var template = SphereBody("Ball", new Vector3(0, 50, 0), 0.5f);
        // Changed on the template before copying, so the resting height of 0.25 below also proves
        // that the copies took over this radius.
        template.GetComponent<SphereCollider>()!.Radius = 0.25f;
        template.Object.SetActive(false);

        var a = Objects.Instantiate(template.Object, new Vector3(-3, 2, 0), Quaternion.Identity);
        var b = Objects.Instantiate(template.Object, new Vector3(3, 4, 0), Quaternion.Identity);
        a.SetActive(true);
        b.SetActive(true);
        Step(150);

        Assert.Equal(0.25f, a.Transform.Position.Y, 2);
        Assert.Equal(0.25f, b.Transform.Position.Y, 2);
        Assert.Equal(-3f, a.Transform.Position.X, 3);
        Assert.Equal(new Vector3(0, 50, 0), template.Transform.Position);
        var hits = new Collider[4];
        // The copies rest at x = -3 and 3, each reaching to 2.75 from the query centre, inside
        // 3.3. The floor is touched too but lies on the Ground layer, which the mask leaves out.
        Assert.Equal(2, Phys.OverlapSphere(new Vector3(0, 0.25f, 0), 3.3f, hits, 1 << Layers.Default));
    }
}
