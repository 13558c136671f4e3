/*
 * Checks that FullBodyIK moves and turns the right hand by its effector weights, and that
 * HandPoser shapes a finger. The skeleton comes from IKFixture.Humanoid, and bones are looked up
 * through its Animator. No clip plays, so a pose that returns after a weight drops or a component
 * is disabled was put back by the component itself. Start values must be read before the first
 * Runtime.Run.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.IK;

namespace Brackwater.Engine.Tests.IK;

public class HandIKTests : EngineTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void HandEffectorPullsTheHandToItsTargetByItsPositionWeight(float weight)
    {
        var (root, animator) = IKFixture.Humanoid();
        var body = root.AddComponent<FullBodyIK>();
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        var start = hand.Position;
        var target = new SceneObject("Cup").Transform;
        // The target is about 0.46 from the shoulder at (0.2, 1.45, 0), within the arm's length of
        // about 0.55, so weight 1 can bring the hand all the way.
        target.Position = new Vector3(0.35f, 1.2f, 0.35f);
        body.RightHand.Target = target;
        body.RightHand.PositionWeight = weight;

        Runtime.Run(3, IKFixture.Dt);

        IKFixture.Near(Vector3.Lerp(start, target.Position, weight), hand.Position, 3e-3f);
    }

    [Fact]
    public void RotationWeightTurnsTheHandToTheTargetsRotationWithoutMovingIt()
    {
        var (root, animator) = IKFixture.Humanoid();
        var body = root.AddComponent<FullBodyIK>();
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        var start = hand.Position;
        // The target stays at the origin, far from the hand, and no position weight is set. A
        // rotation weight that also pulled on position would therefore show in the last check.
        var target = new SceneObject("Handle").Transform;
        target.Rotation = MathX.Euler(0, 0, 90);
        body.RightHand.Target = target;
        body.RightHand.RotationWeight = 1f;

        Runtime.Run(2, IKFixture.Dt);

        Assert.True(MathX.Angle(target.Rotation, hand.Rotation) < 0.1f);
        IKFixture.Near(start, hand.Position, 1e-4f);
    }

    [Fact]
    public void DroppingTheWeightsLetsTheArmGoBackToItsPose()
    {
        var (root, animator) = IKFixture.Humanoid();
        var body = root.AddComponent<FullBodyIK>();
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        var start = hand.Position;
        // With no Target assigned, the effector's own Position is the goal.
        body.RightHand.Position = new Vector3(0.3f, 1.5f, 0.3f);
        body.RightHand.PositionWeight = 1f;
        Runtime.Run(2, IKFixture.Dt);
        IKFixture.Near(body.RightHand.Position, hand.Position, 3e-3f);

        body.RightHand.PositionWeight = 0f;
        Runtime.Run(1, IKFixture.Dt);
        IKFixture.Near(start, hand.Position, 1e-4f);
    }

    [Fact]
    public void PoserCopiesThePoseRootsFingersWhileEnabled()
    {
        var (root, animator) = IKFixture.Humanoid();
        var finger = animator.GetBoneTransform(HumanBodyBones.RightIndexProximal)!;
        var rest = finger.LocalRotation;
        var poser = root.AddComponent<HandPoser>();
        var pose = new SceneObject("CupPose").Transform;
        // The pose's child has the same name as the finger bone it is to shape.
        var shaped = IKFixture.Bone("RightIndexProximal", pose, Vector3.Zero);
        shaped.LocalRotation = MathX.Euler(60, 0, 0);
        poser.PoseRoot = pose;

        Runtime.Run(2, IKFixture.Dt);
        Assert.True(MathX.Angle(shaped.LocalRotation, finger.LocalRotation) < 0.01f);

        // With PoseRoot cleared, Pose alone decides: Open equals the rest rotation, and Grip turns
        // the finger away from it by GripAngle.
        poser.PoseRoot = null;
        poser.Pose = HandPose.Open;
        Runtime.Run(1, IKFixture.Dt);
        Assert.True(MathX.Angle(rest, finger.LocalRotation) < 0.01f);

        poser.Pose = HandPose.Grip;
        Runtime.Run(1, IKFixture.Dt);
        Assert.Equal(poser.GripAngle, MathX.Angle(rest, finger.LocalRotation), 1);

        // No frame runs after this, so disabling must restore the finger at once.
        poser.Enabled = false;
        Assert.True(MathX.Angle(rest, finger.LocalRotation) < 0.01f);
    }
}
