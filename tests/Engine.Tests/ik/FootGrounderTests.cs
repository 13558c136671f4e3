/*
 * Checks how FootGrounder fits a walker's feet to box colliders. Legs builds a two-legged skeleton
 * with its feet 0.1 above y = 0, and Block lays ground whose top is centre.Y + size.Y / 2. A test
 * records world positions before the first frame, runs a few frames through Runtime and compares.
 * The blocks and frames live in the running engine, so scene objects must exist before Runtime.Run
 * is called.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.IK;
using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Tests.IK;

public class GrounderTests : EngineTest
{
    /// <summary>
    /// The knees sit 0.03 forward of hip and foot, so the legs start slightly bent. The offsets add
    /// up to feet at y = 1 - 0.45 - 0.45 = 0.1, straight below the hips at x = -0.12 and 0.12.
    /// </summary>
    private static (FootGrounder FootGrounder, Transform LeftFoot, Transform RightFoot, Transform Hips) Legs()
    {
        var root = new SceneObject("Walker");
        var hips = IKFixture.Bone("Hips", root.Transform, new Vector3(0, 1, 0));
        Transform Leg(string side, float x)
        {
            var upper = IKFixture.Bone(side + "UpperLeg", hips, new Vector3(x, 0, 0));
            var lower = IKFixture.Bone(side + "LowerLeg", upper, new Vector3(0, -0.45f, 0.03f));
            return IKFixture.Bone(side + "Foot", lower, new Vector3(0, -0.45f, -0.03f));
        }

        var left = Leg("Left", -0.12f);
        var right = Leg("Right", 0.12f);
        root.AddComponent<Animator>();
        var grounder = root.AddComponent<FootGrounder>();
        return (grounder, left, right, hips);
    }

    private static void Block(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0f, 0f)]
    public void AFootOverAStepIsLiftedByTheStepTimesTheWeight(float weight, float lift)
    {
        var (grounder, left, right, _) = Legs();
        Block(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The step spans x from -0.17 to -0.07, so it lies under the left foot only. Its top is
        // 0.1 + 0.1 = 0.2, which gives a lift of 0.2 at weight 1 and 0.1 at weight 0.5.
        Block(new Vector3(-0.12f, 0.1f, 0), new Vector3(0.1f, 0.2f, 0.5f));
        var leftBefore = left.Position;
        var rightBefore = right.Position;
        grounder.SetWeight(weight);

        Runtime.Run(2, IKFixture.Dt);

        IKFixture.Near(leftBefore + new Vector3(0, lift, 0), left.Position, 3e-3f);
        IKFixture.Near(rightBefore, right.Position, 1e-4f);
    }

    [Fact]
    public void LowerGroundUnderOneFootDropsTheHipsSoBothFeetLand()
    {
        var (grounder, left, right, hips) = Legs();
        // The left ground has its top at 0 and the right one at -0.65 + 0.5 = -0.15. The left leg
        // must bend to stay where it was while the hips and the right foot go down by 0.15.
        Block(new Vector3(-1f, -0.5f, 0), new Vector3(1.76f, 1, 10));
        Block(new Vector3(1f, -0.65f, 0), new Vector3(1.76f, 1, 10));
        var hipsBefore = hips.Position;
        var leftBefore = left.Position;
        var rightBefore = right.Position;

        Runtime.Run(2, IKFixture.Dt);

        Assert.Equal(-0.15f, grounder.LastOffsets.Y, 3);
        Assert.Equal(hipsBefore.Y - 0.15f, hips.Position.Y, 3);
        IKFixture.Near(leftBefore, left.Position, 3e-3f);
        IKFixture.Near(rightBefore - new Vector3(0, 0.15f, 0), right.Position, 3e-3f);
    }

    [Fact]
    public void StepsBeyondTheLimitAreIgnoredAndNoGroundChangesNothing()
    {
        var (grounder, left, right, _) = Legs();
        // The top is at 0.5 + 0.7 = 1.2, four times the MaxStep set below, and nothing lies under
        // the right foot, so one run covers both cases.
        Block(new Vector3(-0.12f, 0.5f, 0), new Vector3(0.1f, 1.4f, 0.5f));
        var before = left.Position;
        grounder.MaxStep = 0.3f;
        Runtime.Run(2, IKFixture.Dt);
        Assert.Equal(0f, grounder.LastOffsets.Y);
        IKFixture.Near(before, left.Position, 1e-4f);
    }

    [Fact]
    public void OnFlatGroundAtTheBaseTheLegsAreLeftExactlyAsAnimated()
    {
        var (grounder, left, _, hips) = Legs();
        Block(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var thigh = hips.Find("LeftUpperLeg")!;
        var shin = thigh.Find("LeftLowerLeg")!;
        // Two frames let the grounder settle before the pose is recorded. The comparison after
        // three more is exact, so even a tiny drift per frame would fail.
        Runtime.Run(2, IKFixture.Dt);
        var pose = (thigh.LocalRotation, shin.LocalRotation, left.LocalRotation, hips.LocalPosition);
        int version = left.Version;

        Runtime.Run(3, IKFixture.Dt);

        Assert.Equal(Vector2.Zero, grounder.LastOffsets);
        Assert.Equal(pose, (thigh.LocalRotation, shin.LocalRotation, left.LocalRotation, hips.LocalPosition));
        Assert.Equal(version, left.Version);
    }
}
