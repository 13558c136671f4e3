/*
 * Checks how a virtual camera places itself (body) and turns itself (aim) around its targets. The
 * tests build a brain, targets and shots with the inherited helpers, advance frames with Step, and
 * then read the shot's state or the brain's output. The first frame puts a shot straight at its
 * goal, so damping tests step once before they move the target. The brains cut between shots,
 * which keeps blending out of the measured positions.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

public class BodyAndAimTests : CameraTest
{
    /// <summary>
    /// Builds a shot that trails its target by two units up and six back. The binding decides in
    /// which frame that offset is measured, and zero damping makes the shot reach its goal within
    /// the frame.
    /// </summary>
    private static VirtualCamera Follower(Transform target, Vector3 damping, CameraBinding binding = CameraBinding.WorldSpace)
    {
        var shot = new SceneObject("Follower").AddComponent<VirtualCamera>();
        shot.Body = CameraBody.Transposer;
        shot.Follow = target;
        shot.Transposer.Binding = binding;
        shot.Transposer.FollowOffset = new Vector3(0, 2, -6);
        shot.Transposer.Damping = damping;
        return shot;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void TransposerDampingLeavesOnePercentAfterItsTimeAtAnyFrameRate(int fps)
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var shot = Follower(target, new Vector3(1f, 1f, 1f));
        // The first frame has no earlier position to damp from, so the shot must already stand at
        // the full offset.
        Step(1f / fps);
        Near(new Vector3(0, 2, -6), shot.State.Position);

        target.Position = new Vector3(10, 0, 0);
        // As many steps as there are frames in a second make one second at each rate. With a
        // damping time of 1 s, one percent of the 10-unit move is left, hence 9.9.
        Step(1f / fps, fps);
        Assert.Equal(9.9f, shot.State.Position.X, 2);
        // Three more seconds shrink the remainder by a million, from 0.1 to about 1e-7, well
        // inside the tolerance.
        Step(1f / fps, fps * 3);
        Near(new Vector3(10, 2, -6), shot.State.Position, 1e-4f);
        Assert.Equal(shot.State.Position, shot.Transform.Position);
    }

    [Fact]
    public void TransposerDampsEachAxisOfItsFrameOnItsOwn()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var shot = Follower(target, new Vector3(0f, 2f, 0f));
        Step(Frame);
        target.Position = new Vector3(4, 4, 4);
        Step(Frame);
        // X and Z have zero damping and arrive at once, at 4 and 4 - 6 = -2. Y is heading from 2
        // to 6 over two seconds, so after one frame it has only just begun to move.
        Assert.Equal(4f, shot.State.Position.X, 5);
        Assert.Equal(-2f, shot.State.Position.Z, 5);
        Assert.InRange(shot.State.Position.Y, 2.05f, 2.5f);
    }

    /// <summary>
    /// A yaw of 90 degrees turns the offset's -6 on Z into -6 on X. The world binding ignores the
    /// target's rotation, and the other two agree here because a pure yaw leaves the up axis alone.
    /// </summary>
    [Theory]
    [InlineData(CameraBinding.WorldSpace, 0f, 2f, -6f)]
    [InlineData(CameraBinding.LockToTargetWithWorldUp, -6f, 2f, 0f)]
    [InlineData(CameraBinding.LockToTarget, -6f, 2f, 0f)]
    public void FollowOffsetIsMeasuredInItsBindingFrame(CameraBinding binding, float x, float y, float z)
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        target.Rotation = MathX.Euler(0, 90, 0);
        var shot = Follower(target, Vector3.Zero, binding);
        Step(Frame);
        Near(new Vector3(x, y, z), shot.State.Position);
    }

    [Fact]
    public void TiltedTargetOnlyTiltsTheFullLockBinding()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        // Pitching by 90 degrees separates the two lock modes: the full lock carries the offset
        // round with the target, while the world-up lock follows heading only and keeps (0, 2,
        // -6).
        target.Rotation = MathX.Euler(90, 0, 0);
        var full = Follower(target, Vector3.Zero, CameraBinding.LockToTarget);
        // Makes this shot the live one first; dropping it to 0 later hands over to the level shot,
        // so each is measured while live.
        full.Priority = 20;
        var level = Follower(target, Vector3.Zero, CameraBinding.LockToTargetWithWorldUp);
        var brain = Runtime.System<CameraSystem>().Brains[0];
        Step(Frame);
        Near(Vector3.Transform(new Vector3(0, 2, -6), target.Rotation), full.State.Position);
        full.Priority = 0;
        Step(Frame);
        Assert.Same(level, brain.ActiveVirtualCamera);
        Near(new Vector3(0, 2, -6), level.State.Position);
    }

    [Fact]
    public void HardLockSitsOnTheTarget()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", new Vector3(1, 2, 3));
        var shot = new SceneObject("Eyes").AddComponent<VirtualCamera>();
        shot.Body = CameraBody.HardLockToTarget;
        // The second frame is compared exactly, so no damping may hold the shot back from the
        // moved target.
        shot.Transposer.Damping = Vector3.Zero;
        shot.Follow = target;
        Step(Frame);
        target.Position = new Vector3(-4, 0, 9);
        Step(Frame);
        Assert.Equal(target.Position, shot.State.Position);
    }

    [Fact]
    public void ComposerKeepsAMovingTargetCentredOnceDampingHasSettled()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", new Vector3(0, 0, 10));
        var shot = MakeShot("Watcher", 10, new Vector3(0, 3, 0));
        shot.Aim = CameraAim.Composer;
        shot.LookAt = target;
        Step(Frame);
        // The first aim isn't damped, so the target is centred at once; a screen fraction of zero
        // is the middle of the picture.
        Assert.True(ScreenFraction(brain.OutputPosition, brain.OutputRotation, target.Position, 60f, brain.Aspect).Length() < 1e-5f);

        target.Position = new Vector3(6, 1, 8);
        Step(Frame);
        var lagging = ScreenFraction(brain.OutputPosition, brain.OutputRotation, target.Position, 60f, brain.Aspect);
        // The target jumped to the right, and a damped camera hasn't caught up, so it must appear
        // right of centre.
        Assert.True(lagging.X > 0.05f, $"a damped turn should lag at first, target seen at {lagging}");

        Step(Frame, 90);
        var settled = ScreenFraction(brain.OutputPosition, brain.OutputRotation, target.Position, 60f, brain.Aspect);
        Assert.True(settled.Length() < 1e-3f, $"target seen at {settled}");
        // Turning towards a target must not build up roll, which would tilt the horizon.
        Assert.Equal(0f, MathX.ToEuler(brain.OutputRotation).Z, 3);
    }

    /// <summary>
    /// Offsets are in the same units that ScreenFraction returns, so the measured place can be
    /// compared with the setting directly. One frame is enough because the first aim is undamped.
    /// </summary>
    [Theory]
    [InlineData(0.2f, -0.1f)]
    [InlineData(-0.3f, 0.25f)]
    [InlineData(0.4f, 0.4f)]
    public void ComposerHoldsTheTargetAtItsScreenOffset(float sx, float sy)
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", new Vector3(2, 1, 10));
        var shot = MakeShot("Watcher", 10, new Vector3(0, 3, 0), 40f);
        shot.Aim = CameraAim.Composer;
        shot.Composer.ScreenOffset = new Vector2(sx, sy);
        shot.LookAt = target;
        Step(Frame);
        var seen = ScreenFraction(brain.OutputPosition, brain.OutputRotation, target.Position, 40f, brain.Aspect);
        Assert.True(Vector2.Distance(new Vector2(sx, sy), seen) < 2e-3f, $"target seen at {seen}");
    }

    [Fact]
    public void HardLookAtFacesTheTargetExactly()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", new Vector3(-3, 4, 2));
        var shot = MakeShot("Watcher", 10, new Vector3(5, 0, -5));
        shot.Aim = CameraAim.HardLookAt;
        shot.LookAt = target;
        Step(Frame);
        // Turns the forward axis by the shot's rotation and compares it with the unit vector to
        // the target, which checks the direction without fixing the roll.
        Near(Vector3.Normalize(target.Position - shot.State.Position), Vector3.Transform(MathX.Forward, shot.State.Rotation), 1e-5f);
        Assert.Equal(shot.State.Rotation, shot.Transform.Rotation);
    }

    [Fact]
    public void ALostTargetLeavesTheShotWhereItWas()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", new Vector3(0, 0, 10));
        var shot = Follower(target, Vector3.Zero);
        shot.Aim = CameraAim.HardLookAt;
        shot.LookAt = target;
        Step(Frame);
        var before = shot.State;
        // Both follow and look-at lose their target here; the shot must hold its last pose through
        // later frames and not fall back to the origin.
        Objects.Destroy(target.Object);
        Step(Frame, 3);
        Assert.Equal(before.Position, shot.State.Position);
        Assert.Equal(before.Rotation, shot.State.Rotation);
    }

    /// <summary>
    /// Positions count waypoints, not distance: 1.5 is halfway between the second and third, at
    /// (10, 0, 5). Three waypoints on an open track give a largest position of 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 0f, 0f)]
    [InlineData(1.5f, 10f, 0f, 5f)]
    [InlineData(2f, 10f, 0f, 10f)]
    public void DollyBodyRidesItsTrackAtThePathPosition(float pathPosition, float x, float y, float z)
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var track = new SceneObject("Track").AddComponent<DollyTrack>();
        // Straight segments keep the expected points simple; a smoothed path could bend away from
        // them.
        track.Smooth = false;
        track.Waypoints.AddRange(new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10) });
        var shot = new SceneObject("Dolly").AddComponent<VirtualCamera>();
        shot.Body = CameraBody.Dolly;
        shot.Dolly.Path = track;
        shot.Dolly.PathPosition = pathPosition;
        Step(Frame);
        Near(new Vector3(x, y, z), brain.OutputPosition);
        Assert.Equal(2f, shot.Dolly.MaxPosition);
    }

    [Fact]
    public void GroupFramingWidensTheLensAsTheGroupSpreads()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var a = MakeTarget("A", new Vector3(-1, 0, 10));
        var b = MakeTarget("B", new Vector3(1, 0, 10));
        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        group.AddMember(a, 1f, 0f);
        group.AddMember(b, 1f, 0f);
        var shot = MakeShot("Wide", 10, Vector3.Zero);
        shot.Aim = CameraAim.Composer;
        shot.Composer.FrameGroup = true;
        shot.Composer.GroupFramingSize = 0.5f;
        shot.Composer.MaxFieldOfView = 90f;
        shot.LookAt = group.Transform;
        Step(Frame);
        float narrow = shot.State.Lens.FieldOfView;
        // The members form a group of radius 1 seen from 10 units away. Its half angle is
        // asin(0.1), about 5.7 degrees; for it to fill half the picture, the tangent is divided by
        // 0.5, which gives a field of view of about 22.7 degrees.
        float expected = 2f * MathF.Atan(MathF.Tan(MathF.Asin(1f / 10f)) / 0.5f) * MathX.Rad2Deg;
        Assert.Equal(expected, narrow, 3);

        a.Position = new Vector3(-3, 0, 10);
        b.Position = new Vector3(3, 0, 10);
        Step(Frame);
        // At radius 3 the same formula gives about 64 degrees, more than twice the first value and
        // still under the 90-degree cap.
        Assert.True(shot.State.Lens.FieldOfView > narrow * 2f);
    }
}
