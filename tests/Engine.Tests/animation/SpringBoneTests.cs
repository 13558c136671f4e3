/*
 * Runs a spring-driven tail under a head and checks how it lags, settles and stays within its
 * cone. Rig builds the pair, the tests move the head, and time passes either through Runtime.Run
 * or by calling SpringBone.Advance directly. OffRest then measures how many degrees the tail is
 * from where its rest pose would point. Other tests cover allocation and the distance from the
 * camera beyond which the tail is held at rest.
 */
using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Tests.Animation;

public class SpringBoneTests : EngineTest
{
    /// <summary>A head with a 0.2 m tail hanging down and back from it on a spring.</summary>
    private static (Transform Head, SpringBone Tail) Rig()
    {
        var head = new SceneObject("Head");
        head.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var tail = new SceneObject("Tail");
        tail.Transform.SetParent(head.Transform, false);
        tail.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.1f);
        tail.Transform.LocalRotation = MathX.Euler(20f, 0f, 0f);
        var spring = tail.AddComponent<SpringBone>();
        // The tip lies straight down the tail's own Y axis, and OffRest relies on that when it
        // rotates -Y to get the tail's direction.
        spring.Tip = new Vector3(0f, -0.2f, 0f);
        // A step of zero length lets the runtime take in the new objects without any swing before
        // the test moves the head.
        Runtime.Step(0f);
        return (head.Transform, spring);
    }

    /// <summary>The tail's direction now, and where its rest pose under the head would point it.</summary>
    private static float OffRest(SpringBone tail)
    {
        var t = tail.Transform;
        var now = Vector3.Transform(-Vector3.UnitY, t.Rotation);
        // The rest direction turns with the head at once, so a sudden head turn shows up here in
        // full until the tail catches up.
        var rest = Vector3.Transform(-Vector3.UnitY, t.Parent!.Rotation * tail.RestRotation);
        return MathX.Angle(now, rest);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 240f)]
    public void AfterTheHeadTurnsTheTailLagsThenSettlesInTheSamePoseAtAnyFrameRate(float dt)
    {
        var (head, tail) = Rig();
        head.LocalRotation = MathX.Euler(0f, 0f, 60f);
        Runtime.Run(1, dt);
        // The tail tilts 20° out of the plane of the turn, so turning the head 60° moves the rest
        // direction by about 56°. More than 25° must remain after one frame, even the longest one.
        Assert.True(OffRest(tail) > 25f, $"the tail followed the turn at once ({OffRest(tail)}° off rest)");

        // Four seconds at any rate: 120 frames at 1/30, 576 at 1/144.
        Runtime.Run((int)MathF.Round(4f / dt), dt);
        Assert.True(tail.Speed < 0.01f, $"still moving at {tail.Speed} m/s");

        // Settled it hangs a little below its rest direction (gravity), the same whatever the frame rate.
        float sag = OffRest(tail);
        Assert.InRange(sag, 0.5f, 15f);
        // The second rig shares the runtime and the head position of the first, so the world
        // positions of both tips can be compared directly.
        var reference = Rig();
        reference.Head.LocalRotation = MathX.Euler(0f, 0f, 60f);
        Runtime.Run(240, 1f / 60f);
        Assert.True(Vector3.Distance(tail.TipPosition, reference.Tail.TipPosition) < 0.002f);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(30f)]
    [InlineData(1e9f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void AHugeOrBadFrameKeepsTheTailInsideItsConeAndItStillSettles(float dt)
    {
        var (head, tail) = Rig();
        head.LocalRotation = MathX.Euler(0f, 0f, 170f);
        // Calling the spring directly gives it the raw frame time, with no runtime step in
        // between.
        tail.Advance(dt);
        var q = tail.Transform.LocalRotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
        // The half degree allows for rounding at the edge of the cone.
        Assert.InRange(OffRest(tail), 0f, tail.MaxAngle + 0.5f);

        // Five seconds of normal frames show that the bad frame left no lasting damage in the
        // spring's state.
        Runtime.Run(300, 1f / 60f);
        Assert.InRange(OffRest(tail), 0f, 15f);
        Assert.True(tail.Speed < 0.01f);
    }

    [Fact]
    public void RunningSidewaysSwingsTheTailBehindTheMotionWithinItsCone()
    {
        var (head, tail) = Rig();
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            // 4 m/s along X, for half a second in all.
            head.Position += new Vector3(4f / 60f, 0f, 0f);
            Runtime.Run(1, 1f / 60f);
            most = MathF.Max(most, OffRest(tail));
        }

        var trailing = tail.TipPosition - tail.Transform.Position;
        Assert.True(trailing.X < -0.01f, $"the tip does not trail the motion ({trailing.X})");
        // The largest angle over all the frames is tested, so the upper bound holds for each of
        // them, and the lower bound proves that the tail did swing.
        Assert.InRange(most, 5f, tail.MaxAngle + 0.5f);
    }

    [Fact]
    public void ASwingingSpringAllocatesNothing()
    {
        var (head, tail) = Rig();
        // Ten calls beforehand keep any first-use allocation out of the measured stretch.
        for (int i = 0; i < 10; i++)
        {
            tail.Advance(1f / 60f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            head.LocalRotation = MathX.Euler(0f, 0f, 40f * MathF.Sin(i * 0.1f));
            tail.Advance(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void FarFromTheCameraTheTailHangsAtRestAndSwingsAgainOnComingNear()
    {
        var (head, tail) = Rig();
        var camera = new SceneObject("Camera").AddComponent<Brackwater.Engine.Rendering.Camera>();
        // The camera stands 5 m past the limit along Z while the head moves along X, so the
        // distance only grows during the first loop.
        camera.Transform.Position = new Vector3(0f, 1.5f, tail.RestBeyond + 5f);
        Runtime.Step(0f);
        for (int i = 0; i < 30; i++)
        {
            head.Position += new Vector3(3f / 60f, 0f, 0f);
            Runtime.Run(1, 1f / 60f);
            Assert.Equal(0f, MathX.Angle(tail.RestRotation, tail.Transform.LocalRotation), 0.01f);
        }

        // From 3 m away the head moves 1.5 m sideways, so it ends about 3.35 m from the camera.
        camera.Transform.Position = head.Position + new Vector3(0f, 0f, 3f);
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            head.Position += new Vector3(3f / 60f, 0f, 0f);
            Runtime.Run(1, 1f / 60f);
            most = MathF.Max(most, OffRest(tail));
        }

        Assert.True(most > 5f, $"the tail swung only {most}° once near");
    }
}
