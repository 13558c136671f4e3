/*
 * Checks how StateIK hands a character's hands over to grips on a prop and gives them back.
 * HumanoidLevel supplies the character, whose Body holds a target and two weights per hand, and
 * Prop builds a cup with a grip for each hand. The tests switch the state with SetIk, or by
 * enabling the component when Manual is false, then read the weights and targets on that shared
 * Body. The last test runs frames and measures whether the hand really arrives at the grip.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.IK;
using Tarn;

namespace Brackwater.Game.Tests.Humanoid;

public class StateIKTests : GameTest
{
    private static HumanoidLevel Level()
    {
        var level = new HumanoidLevel();
        LoadScene("Level", level.Build);
        return level;
    }

    /// <summary>
    /// Body is not assigned here: the first test finds it equal to the level's Body after
    /// SetIk(true), so the level has to be loaded before the state is switched.
    /// </summary>
    private static (StateIK Ik, Transform Left, Transform Right) Prop(HumanoidLevel level, bool position, bool rotation)
    {
        var prop = new SceneObject("Cup");
        var ik = prop.AddComponent<StateIK>();
        ik.IsPlayer = true;
        ik.EffectPostion = position;
        ik.EffectRotation = rotation;
        var left = new SceneObject("LeftGrip").Transform;
        var right = new SceneObject("RightGrip").Transform;
        ik.LeftHand = left;
        ik.RightHand = right;
        return (ik, left, right);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnlyTheChosenWeightsSwitchAndTheTargetsStayAfterSwitchingOff(bool position, bool rotation)
    {
        var level = Level();
        var (ik, left, right) = Prop(level, position, rotation);
        // 0.3 is neither the on value 1 nor the off value 0, so a weight that SetIk leaves alone
        // can be told from one it writes.
        level.Body.LeftHand.PositionWeight = 0.3f;
        level.Body.LeftHand.RotationWeight = 0.3f;
        level.Body.RightHand.PositionWeight = 0.3f;
        level.Body.RightHand.RotationWeight = 0.3f;

        ik.SetIk(true);
        Assert.Same(level.Body, ik.Body);
        Assert.Same(left, level.Body.LeftHand.Target);
        Assert.Same(right, level.Body.RightHand.Target);
        Assert.Equal(position ? 1f : 0.3f, level.Body.LeftHand.PositionWeight);
        Assert.Equal(rotation ? 1f : 0.3f, level.Body.LeftHand.RotationWeight);
        Assert.Equal(position ? 1f : 0.3f, level.Body.RightHand.PositionWeight);
        Assert.Equal(rotation ? 1f : 0.3f, level.Body.RightHand.RotationWeight);

        ik.SetIk(false);
        Assert.Same(left, level.Body.LeftHand.Target);
        Assert.Equal(position ? 0f : 0.3f, level.Body.RightHand.PositionWeight);
        Assert.Equal(rotation ? 0f : 0.3f, level.Body.RightHand.RotationWeight);
    }

    [Fact]
    public void PosersTakeTheirPoseRootsOnlyWhileOn()
    {
        var level = Level();
        var (ik, _, _) = Prop(level, true, false);
        var poser = level.Player.AddComponent<HandPoser>();
        // Starts disabled so that finding it enabled later proves SetIk(true) did it.
        poser.Enabled = false;
        var pose = new SceneObject("CupPose").Transform;
        ik.RightHandPoser = poser;
        ik.RightHandPoseTransfrom = pose;

        ik.SetIk(true);
        Assert.True(poser.Enabled);
        Assert.Same(pose, poser.PoseRoot);
        ik.SetIk(false);
        Assert.False(poser.Enabled);
        Assert.Null(poser.PoseRoot);
    }

    [Fact]
    public void AnAutomaticStateFollowsItsComponentBeingSwitchedAndResetPutsThePropBack()
    {
        var level = Level();
        var prop = new SceneObject("Door handle");
        prop.Transform.Position = new Vector3(1, 1, 1);
        // The prop is inactive while its component is filled in, so the state switches on only at
        // SetActive(true), with Body and RightHand already set.
        prop.SetActive(false);
        var ik = prop.AddComponent<StateIK>();
        ik.Manual = false;
        ik.Body = level.Body;
        ik.RightHand = prop.Transform;
        prop.SetActive(true);
        Assert.Equal(1f, level.Body.RightHand.PositionWeight);
        ik.Enabled = false;
        Assert.Equal(0f, level.Body.RightHand.PositionWeight);

        // Switching on again means Reset has a live state to end. The prop is then moved to (5, 0,
        // 0), and Reset has to return it to the (1, 1, 1) it held before the component was added.
        ik.Enabled = true;
        prop.Transform.Position = new Vector3(5, 0, 0);
        ik.Reset();
        Assert.Equal(0f, level.Body.RightHand.PositionWeight);
        Assert.Equal(new Vector3(1, 1, 1), prop.Transform.Position);
    }

    [Fact]
    public void TheHandReachesThePropOnceTheStateIsOn()
    {
        var level = Level();
        var (ik, _, right) = Prop(level, true, false);
        right.Position = new Vector3(0.4f, 1.4f, 0.3f);
        ik.SetIk(true);
        Frames(2);
        Assert.True(Vector3.Distance(right.Position, level.RightHand.Position) < 3e-3f);
        // One frame without the weight is enough for the hand to leave the grip by more than 0.1.
        ik.SetIk(false);
        Frames(1);
        Assert.True(Vector3.Distance(right.Position, level.RightHand.Position) > 0.1f);
    }
}
