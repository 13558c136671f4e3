/*
 * Checks TwoBoneIK.Solve on a bare three-joint limb, with no components and no frames: Solve
 * changes the transforms directly and the result is read straight after. Limb puts the upper joint
 * at the origin and the end at (0.6, 0, 0), with the middle joint either on that line or 0.05 off
 * it toward -Z. The tests pass -Z as the last argument, the side on which the bent limb's middle
 * joint already lies.
 */
using Brackwater.Engine.IK;

namespace Brackwater.Engine.Tests.IK;

public class TwoBoneIKTests : EngineTest
{
    private static (Transform Upper, Transform Middle, Transform End) Limb(bool straight)
    {
        var upper = new SceneObject("Upper").Transform;
        var middle = IKFixture.Bone("Middle", upper, new Vector3(0.3f, 0f, straight ? 0f : -0.05f));
        var end = IKFixture.Bone("End", middle, new Vector3(0.3f, 0f, straight ? 0f : 0.05f));
        return (upper, middle, end);
    }

    /// <summary>
    /// The targets lie 0.35 to 0.51 from the origin, inside the straight limb's reach of 0.6. The
    /// row (0.35, 0, 0) lies on the straight limb's own line, so the limb has to fold without a
    /// bend to start from.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.1f, 0.2f, false)]
    [InlineData(0.1f, -0.3f, 0.2f, false)]
    [InlineData(-0.2f, 0.2f, 0.3f, false)]
    [InlineData(0.35f, 0f, 0f, true)]
    [InlineData(0f, 0.5f, 0.1f, true)]
    public void EndReachesAReachableTargetAndBonesKeepTheirLengths(float x, float y, float z, bool straight)
    {
        var (upper, middle, end) = Limb(straight);
        float l1 = Vector3.Distance(upper.Position, middle.Position);
        float l2 = Vector3.Distance(middle.Position, end.Position);
        var target = new Vector3(x, y, z);

        TwoBoneIK.Solve(upper, middle, end, target, 1f, -Vector3.UnitZ);

        IKFixture.Near(target, end.Position, 2e-3f);
        Assert.Equal(l1, Vector3.Distance(upper.Position, middle.Position), 4);
        Assert.Equal(l2, Vector3.Distance(middle.Position, end.Position), 4);
        // The root joint may turn but must not move.
        Assert.Equal(Vector3.Zero, upper.Position);
    }

    [Theory]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0f, -3f, 0f)]
    [InlineData(1f, 1f, 1f)]
    public void AnUnreachableTargetStretchesTheLimbStraightTowardIt(float x, float y, float z)
    {
        var (upper, middle, end) = Limb(straight: false);
        // Both bones of the bent limb are about 0.304 long, so the reach is about 0.608. For the
        // target (1, 1, 1) the end should stop near 0.351 on each axis.
        float reach = Vector3.Distance(upper.Position, middle.Position) + Vector3.Distance(middle.Position, end.Position);
        var target = new Vector3(x, y, z);

        TwoBoneIK.Solve(upper, middle, end, target, 1f, -Vector3.UnitZ);

        var toward = Vector3.Normalize(target) * reach;
        IKFixture.Near(toward, end.Position, 5e-3f);
        Assert.True(IKFixture.Degrees(middle.Position - upper.Position, end.Position - middle.Position) < 3f, "limb not straight");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void WeightMovesTheEndPartWayFromItsPoseToTheTarget(float weight)
    {
        var (upper, middle, end) = Limb(straight: false);
        var start = end.Position;
        var target = new Vector3(0.2f, 0.3f, 0.1f);

        TwoBoneIK.Solve(upper, middle, end, target, weight, -Vector3.UnitZ);

        // The end lies on the straight line between pose and target: at weight 0.5 it is at (0.4,
        // 0.15, 0.05).
        IKFixture.Near(Vector3.Lerp(start, target, weight), end.Position, 2e-3f);
    }

    [Fact]
    public void ABadTargetLeavesTheLimbAlone()
    {
        var (upper, middle, end) = Limb(straight: false);
        var before = end.Position;
        // A NaN target and a NaN weight are tried in turn, and the exact comparison below shows
        // that neither call moved the end.
        TwoBoneIK.Solve(upper, middle, end, new Vector3(float.NaN, 0, 0), 1f, -Vector3.UnitZ);
        TwoBoneIK.Solve(upper, middle, end, Vector3.One, float.NaN, -Vector3.UnitZ);
        Assert.Equal(before, end.Position);
    }
}
