/*
 * Exercises the static TarnMethods helpers: exponential damping, turning toward a target, picking
 * the nearest transform, choosing by a condition and copying a world placement. Most tests place
 * bare transforms through At, call one helper and compare the result with a value worked out by
 * hand. Inputs are picked so that a plausible wrong method gives a different answer, such as a
 * tilted start for LookAt or a rotated, scaled parent for Align. Smoothed turning depends on frame
 * time, so that test loads a scene first.
 */
using Brackwater.Engine.Physics;
using Tarn;

namespace Brackwater.Game.Tests.Frame;

public class TarnMethodsTests : GameTest
{
    private static Transform At(float x, float y, float z, string name = "T")
    {
        var t = new SceneObject(name).Transform;
        t.Position = new Vector3(x, y, z);
        return t;
    }

    /// <summary>
    /// The share of the gap that remains is e^(-speed * dt). From 0 to 10 at speed 15 and dt 0.1 it
    /// is e^-1.5 = 0.2231, which gives 7.7687. A dt of 0 returns the source, and a very large
    /// product lands on the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 15f, 0.1f, 7.7687f)]
    [InlineData(3f, 9f, 4f, 0f, 3f)]
    [InlineData(5f, 5f, 20f, 0.5f, 5f)]
    [InlineData(10f, 0f, 1f, 1f, 3.6788f)]
    [InlineData(0f, 1f, 1000f, 1f, 1f)]
    public void DampClosesTheGapByOneMinusTheDecayOfSpeedTimesDt(float source, float target, float speed, float dt, float expected)
    {
        Assert.Equal(expected, TarnMethods.Damp(source, target, speed, dt), 3);
    }

    [Fact]
    public void DampIsFrameRateIndependentAndWorksPerComponentOnVectors()
    {
        float oneStep = TarnMethods.Damp(0f, 10f, 3f, 0.1f);
        // Each half step leaves e^-0.15 of the gap, and the two multiply to the e^-0.3 that the
        // single step leaves.
        float twoSteps = TarnMethods.Damp(TarnMethods.Damp(0f, 10f, 3f, 0.05f), 10f, 3f, 0.05f);
        Assert.Equal(oneStep, twoSteps, 4);

        var v = TarnMethods.Damp(new Vector3(0, 10, -4), new Vector3(10, 10, 4), 15f, 0.1f);
        Assert.Equal(7.7687f, v.X, 3);
        Assert.Equal(10f, v.Y, 3);
        // Z has its own gap of 8, from -4 to 4, and covers the same 1 - e^-1.5 = 0.77687 of it as
        // X does; Y has no gap and must not move.
        Assert.Equal(-4f + (8f * 0.77687f), v.Z, 3);
    }

    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(3f, -2f, 4f)]
    [InlineData(-6f, 8f, -1f)]
    [InlineData(0f, -4f, -7f)]
    [InlineData(2f, 0f, 0f)]
    public void LookAtTurnsAboutTheVerticalOnly(float dx, float dy, float dz)
    {
        var t = At(1, 2, 3);
        // Starting with pitch and roll means the upright check below passes only if LookAt removes
        // both.
        t.Rotation = MathX.Euler(20, 40, 10);
        var target = t.Position + new Vector3(dx, dy, dz);

        TarnMethods.LookAt(target, t);

        Assert.True(Vector3.Distance(Vector3.UnitY, t.Up) < 1e-4f, "the transform stays upright");
        var flat = new Vector3(dx, 0, dz);
        // A target straight above has no horizontal direction, and normalizing a zero vector gives
        // NaN, so that row checks uprightness alone.
        if (flat.LengthSquared() > 0)
        {
            Assert.True(Vector3.Distance(Vector3.Normalize(flat), t.Forward) < 1e-4f, "it faces the target's heading");
        }
    }

    [Fact]
    public void LookAtATargetOnTheTransformItselfKeepsItsRotation()
    {
        var t = At(1, 2, 3);
        var before = MathX.Euler(0, 70, 0);
        t.Rotation = before;

        TarnMethods.LookAt(t.Position, t);
        // The smoothed call has to cope with a zero direction as well as the immediate one.
        TarnMethods.LookAt(t.Position, t, 5f);

        Assert.True(MathX.Angle(before, t.Rotation) < 0.01f);
    }

    [Fact]
    public void SmoothLookAtEasesTowardTheHeadingByFrameTime()
    {
        LoadScene("S", _ => { });
        var t = At(0, 0, 0);
        var target = new Vector3(10, 3, 0);
        // Smoothness 0 covers 1 - e^0 = 0 of the turn, so passing it is not the same as leaving
        // the argument out, which turns all the way.
        TarnMethods.LookAt(target, t, 0f);
        Assert.True(MathX.Angle(Quaternion.Identity, t.Rotation) < 0.01f);

        // One 1/60 s frame at smoothness 6 covers 1 - e^-0.1 of the 90 degree turn.
        TarnMethods.LookAt(target, t, 6f);
        // The expected turn is about 8.6 degrees, compared after rounding to whole degrees.
        Assert.Equal(90f * (1f - MathF.Exp(-0.1f)), MathX.Angle(Quaternion.Identity, t.Rotation), 0);
        Assert.True(Vector3.Distance(Vector3.UnitY, t.Up) < 1e-4f);

        // No frame passes inside the loop, so each call eases by the same frame time again. After
        // 200 calls about e^-20 of the turn is left.
        for (int i = 0; i < 200; i++)
        {
            TarnMethods.LookAt(target, t, 6f);
        }

        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-3f);
    }

    [Fact]
    public void ClosestTakesTheStrictlyNearestAndKeepsTheEarlierOneOnATie()
    {
        var a = At(3, 0, 0, "a");
        var b = At(0, 0, -3, "b");
        var c = At(1, 1, 0, "c");
        var from = At(0, 0, 0, "from");

        // Both a and b are 3 away, so only their order in the list decides; c, at about 1.41,
        // beats them from the last place.
        Assert.Same(a, TarnMethods.GetClosestTranfrom([a, b], from));
        Assert.Same(b, TarnMethods.GetClosestTranfrom([b, a], from));
        Assert.Same(c, TarnMethods.GetClosestTranfrom([a, b, c], from));
        Assert.Same(b, TarnMethods.GetClosestTranfrom([a, b, c], new Vector3(0, 0, -2)));
    }

    [Fact]
    public void ClosestOfNothingIsNothingAndMissingElementsAreSkipped()
    {
        var from = At(0, 0, 0);
        var gone = At(0, 0, 1, "gone");
        var far = At(9, 0, 0, "far");
        // The destroyed transform is 1 away against 9 for the other, so it would win if it were
        // not skipped.
        Objects.Destroy(gone.Object);

        Assert.Null(TarnMethods.GetClosestTranfrom(Array.Empty<Transform>(), from));
        Assert.Null(TarnMethods.GetClosestTranfrom(null, Vector3.Zero));
        Assert.Null(TarnMethods.GetClosestTranfrom(Array.Empty<Collider>(), from));
        Assert.Same(far, TarnMethods.GetClosestTranfrom([null, gone, far], from));
    }

    [Fact]
    public void ClosestColliderIsMeasuredBetweenTransformPositions()
    {
        var near = At(0, 0, 4, "near").Object.AddComponent<SphereCollider>();
        // The centers reverse the order: measured by center, this collider is 104 away and the
        // other one 0. Only the transform positions, 4 and 5, make this one the nearest.
        near.Center = new Vector3(0, 0, 100);
        var far = At(0, 0, 5, "far").Object.AddComponent<SphereCollider>();
        far.Center = new Vector3(0, 0, -5);
        var from = At(0, 0, 0);

        Assert.Same(near.Transform, TarnMethods.GetClosestTranfrom([far, near], from));
    }

    [Fact]
    public void BoolConditionPicksByTheCondition()
    {
        Assert.Equal(1.5f, TarnMethods.BoolCondition(true, 1.5f, -2f));
        Assert.Equal(-2f, TarnMethods.BoolCondition(false, 1.5f, -2f));
        Assert.Equal(Color.FromHex("#FF0000"), TarnMethods.BoolCondition(true, Color.FromHex("#FF0000"), Color.FromHex("#00FF00")));
        Assert.Equal(Vector3.UnitZ, TarnMethods.BoolCondition(false, Vector3.UnitX, Vector3.UnitZ));
    }

    [Fact]
    public void AlignCopiesWorldPlacementUnderARotatedParent()
    {
        var parent = At(5, 0, 0, "parent");
        parent.Rotation = MathX.Euler(0, 90, 0);
        // With a turned, doubled and shifted parent, copying local values would put the target
        // somewhere else, so the match proves that world values are used.
        parent.LocalScale = new Vector3(2, 2, 2);
        var target = new SceneObject("target").Transform;
        target.SetParent(parent, keepWorldPlacement: false);
        var to = At(-1, 4, 2, "to");
        to.Rotation = MathX.Euler(10, -30, 0);

        TarnMethods.Align(target, to);

        Assert.True(Vector3.Distance(to.Position, target.Position) < 1e-4f);
        Assert.True(MathX.Angle(to.Rotation, target.Rotation) < 0.01f);
    }
}
