/*
 * Checks the orbit camera from its input axes to its final position. Axis tests call Update
 * directly; the others build a brain and a target, set Follow and read the position after stepping
 * frames. Named inputs and collision casts go through CameraSystem, where the fakes below replace
 * them, while the wall tests leave the probe alone and use real box colliders. Unless a test
 * changes them, the axes give heading 0 and the middle ring, so the free eye is at (0, 2.5, -3)
 * from the target.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Tests.Cameras;

public class OrbitCameraTests : CameraTest
{
    private sealed class FakeAxes : ICameraAxisInput
    {
        public float MouseX;

        public float GetAxis(string axisName) => axisName switch
        {
            "Mouse X" => MouseX,
            _ => 0f,
        };
    }

    /// <summary>
    /// Reports a hit at one fixed distance whatever the ray, and no hit when the ray is shorter
    /// than that.
    /// </summary>
    private sealed class WallAt : ICameraCollisionProbe
    {
        public float Distance;

        public bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, out float hitDistance)
        {
            hitDistance = Distance;
            return Distance < maxDistance;
        }
    }

    /// <summary>
    /// Records where each cast starts and reports a clear way, so the camera keeps its full
    /// distance.
    /// </summary>
    private sealed class SeenSightLines : ICameraCollisionProbe
    {
        public readonly List<Vector3> Origins = new();

        public bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, out float hitDistance)
        {
            Origins.Add(origin);
            hitDistance = maxDistance;
            return false;
        }
    }

    /// <summary>
    /// With InputValueGain the input is added once per update without scaling by frame time. The
    /// heading wraps: 170 + 20 = 190 becomes -170, and 10 + 725 = 735 loses two turns to become 15.
    /// The other axis clamps, so 0.9 + 0.5 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(170f, 20f, true, -170f)]
    [InlineData(-175f, -10f, true, 175f)]
    [InlineData(10f, 725f, true, 15f)]
    [InlineData(0.9f, 0.5f, false, 1f)]
    [InlineData(0.1f, -0.5f, false, 0f)]
    [InlineData(0.4f, 0.2f, false, 0.6f)]
    public void AxesWrapOrClampAtTheirRange(float start, float input, bool heading, float expected)
    {
        var axis = heading
            ? new CameraAxis(start, -180f, 180f, wrap: true, string.Empty, 1f)
            : new CameraAxis(start, 0f, 1f, wrap: false, string.Empty, 1f);
        axis.SpeedMode = AxisSpeedMode.InputValueGain;
        axis.InputValue = input;
        axis.Update(Frame, null);
        Assert.Equal(expected, axis.Value, 4);
    }

    /// <summary>
    /// A read replaces InputValue with the 0.5 from the device; otherwise the fed 0.25 stays. The
    /// maximum speed of 10 then acts as the gain, giving 5 or 2.5.
    /// </summary>
    [Theory]
    [InlineData("Mouse X", true, 0.25f, 0.5f)]
    [InlineData("", true, 0.25f, 0.25f)]
    [InlineData("Mouse X", false, 0.25f, 0.25f)]
    public void AxisReadsItsNamedInputUnlessTheNameIsEmptyOrReadingIsOff(string inputName, bool readByName, float fed, float expected)
    {
        var input = new FakeAxes { MouseX = 0.5f };
        var axis = new CameraAxis(0f, -180f, 180f, wrap: true, inputName, 10f)
        {
            ReadInputByName = readByName,
            SpeedMode = AxisSpeedMode.InputValueGain,
            InputValue = fed,
        };
        axis.Update(Frame, input);
        Assert.Equal(expected, axis.InputValue);
        Assert.Equal(expected * 10f, axis.Value, 4);
    }

    [Fact]
    public void MaxSpeedAxisAcceleratesToFullSpeedAndStopsWhenReleased()
    {
        // The range is wide enough that clamping can't affect the result; the value gets only to
        // about 62.
        var axis = new CameraAxis(0f, -1000f, 1000f, wrap: false, string.Empty, 100f) { AccelTime = 0.5f, DecelTime = 0.25f, InputValue = 1f };
        // 15 frames are half of the 0.5 second acceleration, so the speed should be about half of
        // 100.
        for (int i = 0; i < 15; i++)
        {
            axis.Update(1f / 60f, null);
        }

        Assert.InRange(axis.Speed, 45f, 55f);
        for (int i = 0; i < 30; i++)
        {
            axis.Update(1f / 60f, null);
        }

        Assert.Equal(100f, axis.Speed, 3);
        float moving = axis.Value;

        axis.InputValue = 0f;
        // Stopping takes 15 frames, and the sixteenth absorbs rounding. Slowing evenly from 100
        // over 0.25 seconds covers about 12.5, hence the range of 10 to 15.
        for (int i = 0; i < 16; i++)
        {
            axis.Update(1f / 60f, null);
        }

        Assert.Equal(0f, axis.Speed);
        float stopped = axis.Value;
        Assert.InRange(stopped - moving, 10f, 15f);
        // One more update shows that a stopped axis doesn't drift.
        axis.Update(1f / 60f, null);
        Assert.Equal(stopped, axis.Value);

        axis.Invert = true;
        axis.InputValue = 1f;
        axis.Update(1f / 60f, null);
        Assert.True(axis.Value < stopped);
    }

    /// <summary>
    /// Y values 0, 0.5 and 1 are the bottom, middle and top rings, with straight interpolation
    /// between: 0.75 gives height (2.5 + 4.5) / 2 = 3.5 and radius (3 + 1.75) / 2 = 2.375. X is the
    /// direction of view, so the eye sits on the opposite side: heading 90 looks along +x from x =
    /// -3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, 2.5f, -3f)]
    [InlineData(0f, 1f, 0f, 4.5f, -1.75f)]
    [InlineData(0f, 0f, 0f, 0.4f, -1.3f)]
    [InlineData(0f, 0.75f, 0f, 3.5f, -2.375f)]
    [InlineData(90f, 0.5f, -3f, 2.5f, 0f)]
    [InlineData(180f, 1f, 0f, 4.5f, 1.75f)]
    [InlineData(-90f, 0f, 1.3f, 0.4f, 0f)]
    public void OrbitSitsOnTheRingOfItsAxesAndLooksAtTheTarget(float x, float y, float ox, float oy, float oz)
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        // The target is away from the origin, so an orbit around the world's centre would fail.
        var target = MakeTarget("Player", new Vector3(5, 0, 5));
        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.Follow = target;
        orbit.XAxis.Value = x;
        orbit.YAxis.Value = y;
        Step(Frame);

        Near(target.Position + new Vector3(ox, oy, oz), brain.OutputPosition);
        var forward = Vector3.Transform(MathX.Forward, brain.OutputRotation);
        Near(Vector3.Normalize(target.Position - brain.OutputPosition), forward);
    }

    /// <summary>
    /// Height is 5 · sin(pitch) and the distance back 5 · cos(pitch): 30 degrees gives 2.5 and
    /// 4.3301. A negative pitch puts the eye below the target.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 2.5f, -4.3301f)]
    [InlineData(-20f, 0f, -1.7101f, -4.6985f)]
    [InlineData(89f, 0f, 4.9992f, -0.0873f)]
    public void PitchModeKeepsTheDistanceAndRaisesTheShotWithThePitch(float pitch, float ox, float oy, float oz)
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.VerticalMode = OrbitVerticalMode.Pitch;
        orbit.YAxis = new CameraAxis(pitch, -40f, 89f, wrap: false, string.Empty, 90f);
        orbit.Distance = 5f;
        orbit.Follow = target;
        Step(Frame);
        Near(new Vector3(ox, oy, oz), orbit.State.Position);
        Assert.Equal(5f, orbit.State.Position.Length(), 3);
    }

    [Fact]
    public void TheLiveOrbitTurnsWithItsNamedInputsAndAHiddenOneDoesNot()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var input = new FakeAxes { MouseX = 1f };
        Runtime.System<CameraSystem>().AxisInput = input;
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.Follow = target;
        orbit.XAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        orbit.XAxis.MaxSpeed = 3f;
        // The first live frame places the shot without turning it. The ten after it add 1 × 3
        // degrees each, giving 30.
        Step(Frame);
        Step(Frame, 10);
        Assert.Equal(30f, orbit.XAxis.Value, 3);

        var focus = MakeShot("Focus", 50, new Vector3(0, 9, 0));
        // The mouse input is still 1 during these frames, so an unchanged heading shows that a
        // shot that is not live leaves its axes alone.
        Step(Frame, 10);
        Assert.Same(focus, brain.ActiveVirtualCamera);
        Assert.Equal(30f, orbit.XAxis.Value, 3);

        // With the names cleared the game's own values steer it (from its second live frame on:
        // the first one places the shot afresh).
        Objects.Destroy(focus.Object);
        orbit.XAxis.InputName = string.Empty;
        orbit.XAxis.InputValue = -1f;
        Step(Frame);
        Step(Frame, 5);
        // Five turning frames of -3 degrees bring 30 down to 15. The fake still reports 1, so a
        // read by name would have raised it.
        Assert.Equal(15f, orbit.XAxis.Value, 3);
    }

    [Fact]
    public void HeadingFromTheTargetTurnsTheOrbitWithIt()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        // The orbit's own heading stays 0, so the quarter turn in the result can come only from
        // the target.
        target.Rotation = MathX.Euler(0, 90, 0);
        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.HeadingFrom = OrbitHeading.Target;
        orbit.Follow = target;
        Step(Frame);
        Near(new Vector3(-3f, 2.5f, 0f), orbit.State.Position);
    }

    /// <summary>
    /// The free distance is √(2.5² + 3²) = 3.9051. A wall at 1.5 sets the distance, one at 0.1 is
    /// overruled by the minimum of 0.5, and one at 10 lies beyond the eye and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(10f, 3.9051f)]
    public void CollisionPullsTheShotInFrontOfTheWallButNotCloserThanTheMinimum(float wall, float expectedDistance)
    {
        MakeBrain(CameraBlendDefinition.Cut);
        Runtime.System<CameraSystem>().CollisionProbe = new WallAt { Distance = wall };
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.Follow = target;
        orbit.Collision.Enabled = true;
        orbit.Collision.MinDistance = 0.5f;
        Step(Frame);
        Assert.Equal(expectedDistance, orbit.State.Position.Length(), 3);
        // Collision may shorten the line to the target but not turn it, so the direction is that
        // of the free orbit.
        Near(Vector3.Normalize(new Vector3(0, 2.5f, -3f)), Vector3.Normalize(orbit.State.Position));
    }

    // The default orbit sits on its middle ring: 2.5 m up and 3 m back, 3.905 m from the target.
    private static OrbitCamera OrbitWithCollision(Transform target, float damping)
    {
        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.Follow = target;
        orbit.Collision.Enabled = true;
        orbit.Collision.Radius = 0.2f;
        orbit.Collision.MinDistance = 0.5f;
        orbit.Collision.Damping = damping;
        return orbit;
    }

    /// <summary>A wall across the orbit's line of sight, its near face at z = -1.5.</summary>
    private static BoxCollider WallBehindTheTarget()
    {
        var wall = new SceneObject("Wall");
        // The box spans y from 0 to 4, and the free sight line crosses z = -1.5 at height 1.25, so
        // it must hit the near face and not pass over it.
        wall.Transform.Position = new Vector3(0f, 2f, -2f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 4f, 1f);
        return box;
    }

    [Fact]
    public void AWallPullsTheEyeInFrontOfItAtOnceAndItEasesBackOutOnceTheWallIsGone()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = OrbitWithCollision(target, damping: 0.5f);
        Step(Frame);
        float free = orbit.State.Position.Length();
        Assert.Equal(3.9051f, free, 3);

        // A wall comes between: the very next frame the eye is on the near side, its margin kept.
        var wall = WallBehindTheTarget();
        Step(Frame);
        var eye = orbit.State.Position;
        // The eye keeps its 0.2 radius from the face at -1.5, so z is at least -1.3, less a small
        // tolerance.
        Assert.InRange(eye.Z, -1.5f + 0.2f - 1e-3f, -1f);
        // The full name is needed because Physics alone resolves to the namespace here.
        Assert.False(Brackwater.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.Normalize(eye), eye.Length()));
        Near(Vector3.Normalize(new Vector3(0, 2.5f, -3f)), Vector3.Normalize(eye));
        float pulled = eye.Length();

        // The way clears: the eye goes back out over the damping time, not in one jump.
        Objects.Destroy(wall.Object);
        Step(Frame);
        float first = orbit.State.Position.Length();
        // The lower bound shows that the eye has started to move out, the upper one that it has
        // not jumped back.
        Assert.InRange(first, pulled + 0.05f, free - 0.5f);
        Step(Frame, 30);
        // 30 frames equal the 0.5 second damping time, after which at most one hundredth of the
        // gap may be left.
        Assert.InRange(orbit.State.Position.Length(), free - (0.01f * (free - pulled)) - 1e-3f, free + 1e-3f);
        Near(Vector3.Normalize(new Vector3(0, 2.5f, -3f)), Vector3.Normalize(orbit.State.Position));
    }

    [Fact]
    public void WhileEasingOutTheEyeStillStopsAtOnceBeforeANewWall()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        // The long damping keeps the eye still on its way out when the second wall appears.
        var orbit = OrbitWithCollision(target, damping: 2f);
        var wall = WallBehindTheTarget();
        Step(Frame);
        Objects.Destroy(wall.Object);
        Step(Frame, 10);
        Assert.True(orbit.State.Position.Z < -1.5f, "the eye should be on its way back out past the old wall");

        var nearer = new SceneObject("Shutter");
        nearer.Transform.Position = new Vector3(0f, 1f, -1f);
        // Centred at z = -1 and 0.4 thick, the shutter has its near face at -0.8, closer to the
        // target than the old wall.
        nearer.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 0.4f);
        Step(Frame);
        // One frame must be enough to get in front of the new face. If damping also applied
        // inwards, the eye would still be behind the shutter.
        Assert.InRange(orbit.State.Position.Z, -0.8f + 0.2f - 1e-3f, 0f);
    }

    [Fact]
    public void TheSightLineRunsFromThePointTheComposerFrames()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var probe = new SeenSightLines();
        Runtime.System<CameraSystem>().CollisionProbe = probe;
        var target = MakeTarget("Player", new Vector3(4f, 0f, 2f));
        target.Rotation = MathX.Euler(0f, 90f, 0f);
        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.Follow = target;
        orbit.Composer.TrackedObjectOffset = new Vector3(0f, 1.1f, 0.3f);
        orbit.Collision.Enabled = true;
        Step(Frame);
        // The target's quarter turn carries the offset's 0.3 from z to x, so the ray starts at (4
        // + 0.3, 1.1, 2) and not at the target's position. Single also requires exactly one cast
        // for the frame.
        Near(new Vector3(4.3f, 1.1f, 2f), Assert.Single(probe.Origins));
    }
}
