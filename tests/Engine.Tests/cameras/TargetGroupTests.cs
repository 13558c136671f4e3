/*
 * Checks how a TargetGroup turns weighted members with radii into one centre and one bounding
 * radius, and how a camera uses that centre. Two tests read the group straight after changing its
 * members, with no engine step between. The last one steps the engine, because the shot and the
 * group's own transform are only checked after a frame.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

public class TargetGroupTests : CameraTest
{
    /// <summary>
    /// The radius reaches from the centre to the far side of the farthest member. With weights 3
    /// and 1 the centre is 10 / 4 = 2.5, and B gives 7.5 + 1 = 8.5. A weight of 0 drops a member,
    /// its radius included. The box mode ignores how weights compare: radii 1 and 3 span -1 to 13,
    /// so the centre is 6 and the radius 7.
    /// </summary>
    [Theory]
    [InlineData(TargetGroupCenter.WeightedAverage, 1f, 1f, 1f, 1f, 5f, 6f)]
    [InlineData(TargetGroupCenter.WeightedAverage, 3f, 1f, 1f, 1f, 2.5f, 8.5f)]
    [InlineData(TargetGroupCenter.WeightedAverage, 1f, 0f, 1f, 4f, 0f, 1f)]
    [InlineData(TargetGroupCenter.WeightedAverage, 1f, 1f, 0f, 0f, 5f, 5f)]
    [InlineData(TargetGroupCenter.BoundingBoxCenter, 1f, 1f, 1f, 3f, 6f, 7f)]
    [InlineData(TargetGroupCenter.BoundingBoxCenter, 5f, 1f, 0f, 0f, 5f, 5f)]
    public void CentreAndBoundingRadiusOfTwoMembers(TargetGroupCenter mode, float weightA, float weightB, float radiusA, float radiusB, float centreX, float radius)
    {
        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        group.CenterMode = mode;
        group.AddMember(MakeTarget("A", Vector3.Zero), weightA, radiusA);
        group.AddMember(MakeTarget("B", new Vector3(10, 0, 0)), weightB, radiusB);
        Assert.Equal(centreX, group.Center.X, 4);
        Assert.Equal(radius, group.BoundingRadius, 4);
    }

    [Fact]
    public void HiddenAndDestroyedMembersDropOutAndAnEmptyGroupStaysAtItsOwnPlace()
    {
        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        group.Transform.Position = new Vector3(0, 7, 0);
        var a = MakeTarget("A", new Vector3(2, 0, 0));
        var b = MakeTarget("B", new Vector3(4, 0, 0));
        group.AddMember(a, 1f, 0f);
        group.AddMember(b, 1f, 0f);
        Assert.Equal(new Vector3(3, 0, 0), group.Center);

        b.Object.SetActive(false);
        Assert.Equal(new Vector3(2, 0, 0), group.Center);
        Objects.Destroy(a.Object);
        // With B hidden and A destroyed nobody counts, so the centre falls back to the group's own
        // position and the radius to 0.
        Assert.True(group.IsEmpty);
        Assert.Equal(new Vector3(0, 7, 0), group.Center);
        Assert.Equal(0f, group.BoundingRadius);

        b.Object.SetActive(true);
        group.AddMember(b, 2f, 1f);
        // B was already a member, and adding it again does not bring the count to 3. The centre is
        // now B's own place, so the radius is just the 1 given here.
        Assert.Equal(2, group.Members.Count);
        Assert.Equal(1f, group.BoundingRadius);
    }

    [Fact]
    public void AShotFollowingAndLookingAtAGroupUsesItsCentre()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var group = new SceneObject("Fight").AddComponent<TargetGroup>();
        var a = MakeTarget("Hero", new Vector3(-2, 0, 10));
        var b = MakeTarget("Foe", new Vector3(4, 0, 10));
        group.AddMember(a, 1f, 0.5f);
        group.AddMember(b, 1f, 0.5f);
        var shot = new SceneObject("Fight Cam").AddComponent<VirtualCamera>();
        shot.Body = CameraBody.Transposer;
        shot.Transposer.Binding = CameraBinding.WorldSpace;
        // Without damping the body reaches its place in a single step, so exact positions can be
        // checked after one frame.
        shot.Transposer.Damping = Vector3.Zero;
        shot.Transposer.FollowOffset = new Vector3(0, 3, -8);
        shot.Follow = group.Transform;
        shot.Aim = CameraAim.HardLookAt;
        shot.LookAt = group.Transform;
        Step(Frame);

        // The members' middle is (1, 0, 10), and adding the offset (0, 3, -8) gives (1, 3, 2). The
        // view direction is that offset reversed.
        Near(new Vector3(1, 3, 2), brain.OutputPosition);
        Near(Vector3.Normalize(new Vector3(0, -3, 8)), Vector3.Transform(MathX.Forward, brain.OutputRotation));
        // The step also moves the group's transform to the centre, which is what lets a shot
        // follow it like a plain target.
        Assert.Equal(new Vector3(1, 0, 10), group.Transform.Position);

        b.Position = new Vector3(8, 0, 10);
        Step(Frame);
        Near(new Vector3(3, 3, 2), brain.OutputPosition);
    }
}
