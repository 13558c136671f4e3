/*
 * Checks input and area triggers: taps on a collider, zones that turn lookers or carry a rider,
 * and tagged overlaps of UI rectangles. Tap tests go from a world point through PixelOf to a
 * scripted pointer, and the hit is read from a probe. Zone tests move a tagged object in or out
 * with the TriggerFixture helpers and then look at transforms and hit counts. The rectangle test
 * moves a UI element and steps frames so that the overlap is noticed.
 */
using Brackwater.Engine.Input;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;
using static Brackwater.Game.Tests.Triggers.TriggerFixture;

namespace Brackwater.Game.Tests.Triggers;

public class TapAndZoneTests : GameTest
{
    private static readonly Vector2 Screen = new(1920, 1080);

    private static (ScriptedInputProvider Script, EventProbe Probe) TapScene()
    {
        var script = new ScriptedInputProvider { ScreenSize = Screen };
        Runtime.System<InputSystem>().Provider = script;
        // The canvas must use the same size as the input provider, or a pixel would mean different
        // places to the HUD and to the camera.
        Canvas.ScreenSize = Screen;
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, -10);
        eye.Aspect = Screen.X / Screen.Y;

        var box = new SceneObject("Chest");
        // The unit box spans x from 2.5 to 3.5 and y from -0.5 to 0.5, and its near face lies at z
        // = -0.5, which is the depth the tests aim at.
        box.Transform.Position = new Vector3(3, 0, 0);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        var taps = box.AddComponent<OnMouseDownEvents>();
        var probe = new SceneObject("Probe").AddComponent<EventProbe>();
        taps.OnClick = CallOf(probe, nameof(EventProbe.Hit));
        return (script, probe);
    }

    /// <summary>The pixel (bottom-left origin) where the eye sees a world point.</summary>
    private static Vector2 PixelOf(Vector3 world)
    {
        // WorldToScreenPoint counts y from the top and the pointer from the bottom, so y is
        // flipped: 100 from the top of 1080 becomes 980.
        var top = Camera.Main!.WorldToScreenPoint(world, Screen);
        return new Vector2(top.X, Screen.Y - top.Y);
    }

    [Theory]
    [InlineData(3f, 0f, 1)]
    [InlineData(3.4f, 0.4f, 1)]
    [InlineData(0f, 0f, 0)]
    [InlineData(3f, 1.5f, 0)]
    public void TapOnTheObjectsColliderFiresItsList(float x, float y, int hits)
    {
        var (script, probe) = TapScene();
        Frames(1);

        script.Tap(PixelOf(new Vector3(x, y, -0.5f)));
        Frames(4);

        Assert.Equal(hits, probe.Hits);
    }

    [Fact]
    public void HoldingThePointerTapsOnceAndAHudElementInFrontTakesTheTap()
    {
        var (script, probe) = TapScene();
        var canvas = UiBuilder.CreateCanvas();
        var at = PixelOf(new Vector3(3, 0, -0.5f));
        // Subtracting half the screen turns the pixel, counted from the bottom-left corner, into
        // an offset from the canvas centre, so the image sits right over the box.
        UiBuilder.CreateImage("Cover", canvas.Transform, null, Color.White, new Vector2(200, 200), at - (Screen / 2));
        Frames(1);

        script.Tap(at);
        Frames(4);
        Assert.Equal(0, probe.Hits);

        var cover = Objects.FindByName("Cover")!;
        cover.SetActive(false);
        script.TouchDown(0, at);
        // The pointer stays down for 20 frames, and the count of 1 after release shows that
        // holding does not repeat the tap.
        Frames(20);
        script.TouchUp(0);
        Frames(2);
        Assert.Equal(1, probe.Hits);
    }

    [Fact]
    public void LookersTakeTheHeadingTowardTheVisitor()
    {
        var zone = Zone<LookAtTrigger>(at: new Vector3(0, 0, 0));
        var guard = new SceneObject("Guard").Transform;
        var dog = new SceneObject("Dog").Transform;
        zone.Looker = [guard, dog];
        var probe = new SceneObject("Probe").AddComponent<EventProbe>();
        zone.OnTriggerEnterEvent = CallOf(probe, nameof(EventProbe.Hit));
        var mover = Mover("Player");

        // The visitor stands 0.5 higher than the lookers. The heading must still be (1, 0, -1) in
        // the plane, so the height difference may not tilt them.
        MoveTo(mover, new Vector3(0.6f, 0.5f, -0.6f));

        Assert.Equal(1, probe.Hits);
        foreach (var looker in new[] { guard, dog })
        {
            var flatForward = Vector3.Normalize(new Vector3(looker.Forward.X, 0, looker.Forward.Z));
            Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, -1)), flatForward) < 1e-3f, $"{looker.Object.Name} faces {looker.Forward}");
            Assert.True(MathF.Abs(looker.Forward.Y) < 1e-4f, "the turn is about the vertical axis only");
        }
    }

    [Fact]
    public void LookAtTriggerWithoutAnEnterListTurnsNobody()
    {
        var zone = Zone<LookAtTrigger>();
        var guard = new SceneObject("Guard").Transform;
        zone.Looker = [guard];
        var exit = new SceneObject("Exit").AddComponent<EventProbe>();
        // Only the exit list is set. Turning the lookers depends on the enter list being there,
        // while the exit list still runs by itself.
        zone.OnTriggerExitEvent = CallOf(exit, nameof(EventProbe.Hit));
        var mover = Mover("Player");

        MoveTo(mover, new Vector3(0.8f, 0, 0));
        Assert.Equal(Quaternion.Identity, guard.Rotation);
        Leave(mover);
        Assert.Equal(1, exit.Hits);
    }

    [Fact]
    public void RiderIsCarriedWhileInsideAndKeepsItsWorldPlaceOnLeaving()
    {
        var raft = Zone<MakeChildEvent>("Raft");
        var rider = Mover("Player", "Rider");
        Enter(rider);
        Assert.Same(raft.Transform, rider.Transform.Parent);

        raft.Transform.Position = new Vector3(0, 0, 0.5f);
        // The rider entered at the raft's centre, so as a child it takes on the raft's position at
        // once, with no frame in between.
        Assert.Equal(new Vector3(0, 0, 0.5f), rider.Transform.Position);

        raft.Transform.Position = new Vector3(0, 0, 0.8f);
        raft.Transform.Rotation = MathX.Euler(0, 90, 0);
        Frames(3);
        Assert.Same(raft.Transform, rider.Transform.Parent);
        // The raft's quarter turn does not shift a rider at its centre, so the rider must still be
        // at the raft's local origin after the frames.
        Assert.True(Vector3.Distance(raft.Transform.TransformPoint(Vector3.Zero), rider.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void RiderLeavingByItselfStaysWhereItLeft()
    {
        var raft = Zone<MakeChildEvent>("Raft");
        var rider = Mover("Player", "Rider");
        var left = new SceneObject("Left").AddComponent<EventProbe>();
        raft.OnTriggerExitEvent = CallOf(left, nameof(EventProbe.Hit));
        Enter(rider);

        // The rider is still the raft's child when it is moved out. The following frames notice
        // the exit, detach it and run the exit list once, and its world position must survive the
        // change of parent.
        rider.Transform.Position = new Vector3(8, 0, 0);
        Frames(3);

        Assert.Null(rider.Transform.Parent);
        Assert.Equal(new Vector3(8, 0, 0), rider.Transform.Position);
        Assert.Equal(1, left.Hits);
    }

    [Theory]
    [InlineData("Arrow", "Arrow", 1)]
    [InlineData("Arrow", "Ball", 0)]
    [InlineData("Arrow", "", 0)]
    public void RectAreaFiresOnceForEachOverlapOfTheTaggedElement(string tag, string moverTag, int fires)
    {
        Canvas.ScreenSize = Screen;
        var canvas = UiBuilder.CreateCanvas();
        var zone = UiBuilder.CreateRect("Zone", canvas.Transform, new Vector2(200, 200));
        zone.Object.AddComponent<RectCollider2D>();
        var trigger = zone.Object.AddComponent<Trigger_Events_2D>();
        trigger.TriggerTags = tag;
        var enter = new SceneObject("Enter").AddComponent<EventProbe>();
        var exit = new SceneObject("Exit").AddComponent<EventProbe>();
        trigger.OnTriggerEnterEvent = CallOf(enter, nameof(EventProbe.Hit));
        trigger.OnTriggerExitEvent = CallOf(exit, nameof(EventProbe.Hit));
        var mover = UiBuilder.CreateRect("Mover", canvas.Transform, new Vector2(50, 50), new Vector2(-500, 0));
        mover.Object.Tag = moverTag;
        mover.Object.AddComponent<RectCollider2D>();
        Frames(3);

        // The zone reaches 100 from its centre and the mover 25, so they overlap when the centres
        // are less than 125 apart. At -80 the mover is inside; going on to 0 stays within the same
        // overlap and must not count as a second entry.
        mover.AnchoredPosition = new Vector2(-80, 0);
        Frames(3);
        mover.AnchoredPosition = new Vector2(0, 0);
        Frames(3);
        Assert.Equal((fires, 0), (enter.Hits, exit.Hits));

        mover.AnchoredPosition = new Vector2(500, 0);
        Frames(3);
        // The exit follows the same tag rule as the entry: a mover whose tag does not match causes
        // neither.
        Assert.Equal((fires, fires), (enter.Hits, exit.Hits));
    }
}
