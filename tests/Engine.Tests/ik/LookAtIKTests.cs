/*
 * Checks how far LookAtIK turns the face toward a target. Setup puts the solver on the fixture
 * humanoid, and most tests then place the target relative to the head, whose position is known
 * only once the skeleton exists. After some frames the angle between straight ahead (+Z) and
 * FaceDirection is compared, mostly to the whole degree. No animation resets the bones between
 * frames, so the solver has to start from the same pose each time.
 */
using Brackwater.Engine.IK;

namespace Brackwater.Engine.Tests.IK;

public class LookAtIKTests : EngineTest
{
    private static (LookAtIK Look, Transform Target, Transform Head) Setup(Vector3 targetAt)
    {
        var (root, _) = IKFixture.Humanoid();
        var look = root.AddComponent<LookAtIK>();
        var target = new SceneObject("Target").Transform;
        target.Position = targetAt;
        look.Target = target;
        return (look, target, root.Transform.FindDeep("Head")!);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 15f)]
    [InlineData(0.5f, 30f)]
    [InlineData(1f, 60f)]
    public void WeightTurnsTheFaceThatShareOfTheWayToTheTarget(float weight, float expectedDegrees)
    {
        // 60 degrees to the right of straight ahead, at head height.
        var (look, target, head) = Setup(Vector3.Zero);
        target.Position = head.Position + (new Vector3(MathF.Sin(MathF.PI / 3f), 0f, MathF.Cos(MathF.PI / 3f)) * 3f);
        look.SetLookAtWeight(weight);

        Runtime.Run(5, IKFixture.Dt);

        Assert.Equal(expectedDegrees, IKFixture.Degrees(Vector3.UnitZ, look.FaceDirection), 0);
        // Degrees has no sign, so the side is checked apart: the target is at positive X.
        Assert.True(look.FaceDirection.X >= -1e-4f, "turned the wrong way");
    }

    /// <summary>
    /// The expected angle is the smaller of target angle and clamp: 120 degrees with a clamp of 70
    /// gives 70, while 60 with a clamp of 90 stays 60.
    /// </summary>
    [Theory]
    [InlineData(70f, 180f, 70f)]
    [InlineData(70f, 120f, 70f)]
    [InlineData(45f, 90f, 45f)]
    [InlineData(90f, 60f, 60f)]
    public void TheTurnNeverLeavesTheClampCone(float clamp, float targetDegrees, float expected)
    {
        var (look, target, head) = Setup(Vector3.Zero);
        float r = targetDegrees * MathF.PI / 180f;
        target.Position = head.Position + (new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 2f);
        look.ClampAngle = clamp;
        look.SetLookAtWeight(1f);

        Runtime.Run(3, IKFixture.Dt);

        Assert.Equal(expected, IKFixture.Degrees(Vector3.UnitZ, look.FaceDirection), 0);
    }

    /// <summary>
    /// Finite values are clamped to the range, but NaN and infinity become 0, so positive infinity
    /// does not count as full weight.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void WeightIsKeptWithinZeroAndOne(float given, float kept)
    {
        var (look, _, _) = Setup(new Vector3(1, 1.6f, 1));
        look.SetLookAtWeight(given);
        Assert.Equal(kept, look.Weight);
    }

    [Fact]
    public void WithoutAnimationTheTurnDoesNotBuildOnItself()
    {
        var (look, target, head) = Setup(Vector3.Zero);
        // The target is 90 degrees to the right. The clamp applies before the weight: 90 is cut to
        // 70 and halved to 35, whereas weighting first would give 45.
        target.Position = head.Position + new Vector3(2f, 0f, 0f);
        look.SetLookAtWeight(0.5f);
        Runtime.Run(1, IKFixture.Dt);
        float first = IKFixture.Degrees(Vector3.UnitZ, look.FaceDirection);
        // If each frame added to the last one's result, thirty more would carry the face on toward
        // the cone edge.
        Runtime.Run(30, IKFixture.Dt);
        // Half of the default 70 degree cone edge.
        Assert.Equal(35f, first, 0);
        Assert.Equal(first, IKFixture.Degrees(Vector3.UnitZ, look.FaceDirection), 1);
    }

    [Fact]
    public void SwitchingTheSolverOffGivesBackThePose()
    {
        var (look, target, head) = Setup(Vector3.Zero);
        var before = head.Rotation;
        target.Position = head.Position + new Vector3(2f, 0f, 1f);
        look.SetLookAtWeight(1f);
        Runtime.Run(2, IKFixture.Dt);
        // Proves the head had really turned; otherwise the check after switching off would pass
        // without any restoring.
        Assert.True(MathX.Angle(before, head.Rotation) > 10f);
        look.Enabled = false;
        Assert.True(MathX.Angle(before, head.Rotation) < 0.01f);
    }

    [Fact]
    public void TheSpineTakesItsShareAndTheHeadTheRest()
    {
        var (look, target, head) = Setup(Vector3.Zero);
        // The head's parent is the neck, and the neck's parent is the chest.
        var chest = head.Parent!.Parent!;
        target.Position = head.Position + new Vector3(2f, 0f, 0f);
        // The clamp is raised from its default of 70 so the full 90 degrees can be reached. Half
        // goes to the body, 45 at the chest, and the head adds the other 45.
        look.SetLookAtWeight(1f, bodyWeight: 0.5f, headWeight: 1f, clampAngle: 90f);
        Runtime.Run(1, IKFixture.Dt);

        float chestTurn = IKFixture.Degrees(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, chest.Rotation));
        Assert.Equal(45f, chestTurn, 0);
        Assert.Equal(90f, IKFixture.Degrees(Vector3.UnitZ, look.FaceDirection), 0);
    }
}
