/*
 * Checks when trigger callbacks arrive and who receives them. Logging components record enters and
 * exits as text in call order, so a repeated, missing or misplaced callback shows up as a
 * different list. Most tests start with a ball clear of a zone, bring it in by velocity or by
 * setting its position, and step the simulation to have the change noticed. Others end an overlap
 * by means other than motion, such as deactivating, destroying, resizing or ignoring layers. The
 * last test measures memory allocated when a hidden collider appears.
 */
using Brackwater.Engine.Physics;
using static Brackwater.Engine.Tests.Physics.PhysicsFixture;

namespace Brackwater.Engine.Tests.Physics;

public class TriggerTests : EngineTest
{
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();

        protected override void OnTriggerEntered(Collider other) => Events.Add("enter " + other.Object.Name);

        protected override void OnTriggerExited(Collider other) => Events.Add("exit " + other.Object.Name);
    }

    /// <summary>
    /// Deactivates the other object while the enter callback is still running, so the set of active
    /// colliders changes during the reporting.
    /// </summary>
    private sealed class HideOnEnter : Component
    {
        protected override void OnTriggerEntered(Collider other) => other.Object.SetActive(false);
    }

    /// <summary>
    /// The zone spans -1 to 1 and the ball, radius 0.5, starts at x = -5, so nothing overlaps until
    /// a test moves it. Gravity is off, which leaves velocity and assigned positions as the only
    /// causes of movement.
    /// </summary>
    private (TriggerLog zone, TriggerLog mover, Rigidbody body) ZoneAndMover()
    {
        var zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var zoneLog = zone.Object.AddComponent<TriggerLog>();
        var body = SphereBody("Ball", new Vector3(-5, 0, 0), 0.5f);
        body.UseGravity = false;
        var moverLog = body.Object.AddComponent<TriggerLog>();
        return (zoneLog, moverLog, body);
    }

    [Fact]
    public void BodyPassingThroughReportsOneEnterAndOneExitOnBothSides()
    {
        var (zone, mover, body) = ZoneAndMover();
        body.Velocity = new Vector3(5, 0, 0);
        // The ball covers 0.1 per step. It touches the zone at x = -1.5 after about 35 steps, so
        // at 40 it is inside; it leaves at 1.5 after about 65, so 60 more steps end well outside,
        // near x = 5.
        Step(40);
        Assert.Equal<string>(["enter Ball"], zone.Events);
        Assert.Equal<string>(["enter Zone"], mover.Events);
        Step(60);
        Assert.Equal<string>(["enter Ball", "exit Ball"], zone.Events);
        Assert.Equal<string>(["enter Zone", "exit Zone"], mover.Events);
        Assert.True(body.Position.X > 3f, "the trigger must not block the body");
    }

    [Fact]
    public void StayingInsideDoesNotRepeatEnter()
    {
        var (zone, _, body) = ZoneAndMover();
        body.Transform.Position = Vector3.Zero;
        // The ball rests inside for a full second, so an enter sent on each step would fill the
        // list.
        Step(50);
        Assert.Equal<string>(["enter Ball"], zone.Events);
    }

    [Fact]
    public void DeactivatingTheMoverInsideGivesTheZoneAnExitAndTheMoverNothing()
    {
        var (zone, mover, body) = ZoneAndMover();
        body.Transform.Position = Vector3.Zero;
        Step(2);
        // The zone must hear the exit although the ball never moved out. The mover's own log stays
        // as it was, because its object is inactive when the overlap ends.
        body.Object.SetActive(false);
        Step(2);
        Assert.Equal<string>(["enter Ball", "exit Ball"], zone.Events);
        Assert.Equal<string>(["enter Zone"], mover.Events);
        // The ball is still at the origin, so coming back counts as a new overlap and gives a
        // second enter.
        body.Object.SetActive(true);
        Step(2);
        Assert.Equal<string>(["enter Ball", "exit Ball", "enter Ball"], zone.Events);
    }

    [Fact]
    public void DestroyingTheZoneInsideGivesTheMoverAnExitAndNoStaleCallback()
    {
        var (zone, mover, body) = ZoneAndMover();
        body.Transform.Position = Vector3.Zero;
        Step(2);
        Objects.Destroy(zone.Object);
        Step(3);
        Assert.Equal<string>(["enter Zone", "exit Zone"], mover.Events);
        // The log can still be read after its object is destroyed, and the missing exit shows that
        // no callback reached the destroyed side.
        Assert.Equal<string>(["enter Ball"], zone.Events);
    }

    [Fact]
    public void HidingTheOtherFromInsideACallbackIsSafe()
    {
        var (zone, _, body) = ZoneAndMover();
        // Added after the log on the same object; the expected list needs both the enter and the
        // exit that follows from hiding the ball.
        zone.Object.AddComponent<HideOnEnter>();
        body.Transform.Position = Vector3.Zero;
        Step(3);
        Assert.False(body.Object.ActiveSelf);
        Assert.Equal<string>(["enter Ball", "exit Ball"], zone.Events);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error"));
    }

    [Fact]
    public void ChildColliderOfABodyReportsToItsOwnObjectAndToTheBody()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var root = new SceneObject("Hero");
        root.Transform.Position = new Vector3(0, 10, 0);
        // The body is on the root and the only collider on the child, so the root can hear of the
        // zone only through its body.
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var rootLog = root.AddComponent<TriggerLog>();
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(root.Transform, false);
        foot.AddComponent<SphereCollider>().Radius = 0.2f;
        var footLog = foot.AddComponent<TriggerLog>();
        // Runs once with the foot 10 units above the zone, so the enter comes from the move that
        // follows and not from the starting layout.
        Step(1);
        root.Transform.Position = Vector3.Zero;
        Step(1);
        Assert.Equal<string>(["enter Zone"], footLog.Events);
        Assert.Equal<string>(["enter Zone"], rootLog.Events);
    }

    [Fact]
    public void LayersThatIgnoreEachOtherNeverTrigger()
    {
        var (zone, _, body) = ZoneAndMover();
        zone.Object.Layer = TestLayers.UI;
        body.Object.Layer = TestLayers.Player;
        Brackwater.Engine.Physics.Physics.IgnoreLayerCollision(TestLayers.UI, TestLayers.Player);
        body.Transform.Position = Vector3.Zero;
        Step(3);
        Assert.Empty(zone.Events);
        // Allowing the pair again must produce the enter although neither object has moved since
        // the last step, so a pair skipped earlier has to be looked at afresh.
        Brackwater.Engine.Physics.Physics.IgnoreLayerCollision(TestLayers.UI, TestLayers.Player, false);
        Step(1);
        Assert.Equal<string>(["enter Ball"], zone.Events);
    }

    /// <summary>
    /// The centres are 1 apart with radii of 1, so they overlap from the start. Neither has a body,
    /// and each side must still get one enter over three steps.
    /// </summary>
    [Fact]
    public void TwoTriggersMeetingReportOncePerSide()
    {
        var a = Sphere("A", Vector3.Zero, 1f);
        a.IsTrigger = true;
        var b = Sphere("B", new Vector3(1f, 0, 0), 1f);
        b.IsTrigger = true;
        var la = a.Object.AddComponent<TriggerLog>();
        var lb = b.Object.AddComponent<TriggerLog>();
        Step(3);
        Assert.Equal<string>(["enter B"], la.Events);
        Assert.Equal<string>(["enter A"], lb.Events);
    }

    // Two shapes of the level that overlap from the start; each change ends the overlap while
    // nothing else moves, so an answer kept from the steps before would miss it.
    [Theory]
    [InlineData("moved")]
    [InlineData("shrunk")]
    [InlineData("disabled")]
    [InlineData("layer ignored")]
    [InlineData("zone moved")]
    public void AStaticZoneHearsAStaticShapeLeaveWhateverEndsTheOverlap(string change)
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var log = zone.Object.AddComponent<TriggerLog>();
        // Spans 0.5 to 2.5 and so overlaps the zone, which ends at 1, by 0.5.
        var wall = Box("Wall", new Vector3(1.5f, 0, 0), new Vector3(2, 2, 2));
        // The ball drifts along z far from both shapes. It keeps something moving in the world
        // without ever touching the zone or the wall.
        var mover = SphereBody("Ball", new Vector3(-20, 0, 0));
        mover.UseGravity = false;
        mover.Velocity = new Vector3(0, 0, 1);
        Step(10);
        Assert.Equal<string>(["enter Wall"], log.Events);

        switch (change)
        {
            case "moved":
                wall.Transform.Position = new Vector3(6, 0, 0);
                break;
            case "shrunk":
                // The wall now spans 1.25 to 1.75, which leaves a gap of 0.25 to the zone though
                // its centre has not moved.
                wall.Size = new Vector3(0.5f, 2, 2);
                break;
            case "disabled":
                wall.Enabled = false;
                break;
            case "layer ignored":
                // The zone stays on the default layer, so the wall needs a layer of its own before
                // the pair can be ignored without affecting the default layer's contacts with
                // itself.
                wall.Object.Layer = 9;
                Runtime.System<PhysicsWorld>().IgnoreLayerCollision(Layers.Default, 9);
                break;
            case "zone moved":
                zone.Transform.Position = new Vector3(-6, 0, 0);
                break;
        }

        Step(3);
        Assert.Equal<string>(["enter Wall", "exit Wall"], log.Events);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(true, 14f)]
    [InlineData(false, 6f)]
    public void AHiddenColliderShownMidLevelAllocatesNothingOnTheFrameItComes(bool trigger, float size)
    {
        // Filled in by the scene callback, so it can be used only after the scene has loaded.
        BoxCollider? shown = null;
        LoadCodeScene("S", b =>
        {
            var floor = b.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -1, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var o = b.CreateObject("Shown");
            o.Transform.Position = new Vector3(3, 0, -2);
            shown = o.AddComponent<BoxCollider>();
            shown.Size = new Vector3(size, 2, size);
            shown.IsTrigger = trigger;
            // Hidden while the scene is being built, so the steps before the measurement run
            // without it.
            o.SetActive(false);
        });
        // Steps with the floor alone come first, so that one-time work of the opening steps falls
        // outside the measured span.
        Step(5);

        // The counter covers the current thread only. Between the two readings there should be
        // nothing but the activation and the steps, since an assertion or a query with a new array
        // would add its own bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        shown!.Object.SetActive(true);
        Step(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this and the query below, a collider that was never taken in would also pass
        // with zero bytes.
        Assert.True(shown.IsRegistered);
        Assert.Equal(0, allocated);
        var found = new Collider[4];
        // The sphere's lowest point is y = 0.3 and the floor ends at -0.5, so only the shown box
        // can be found. Triggers are asked for explicitly because two of the rows make it one.
        int n = Brackwater.Engine.Physics.Physics.OverlapSphere(new Vector3(3, 0.5f, -2), 0.2f, found, Layers.AllMask, QueryTriggerInteraction.Collide);
        Assert.Contains(shown, found.AsSpan(0, n).ToArray());
    }
}
