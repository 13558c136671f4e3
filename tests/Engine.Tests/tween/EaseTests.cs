/*
 * Pins the easing curves of Eases.Evaluate as pure functions of time, with no engine frames
 * involved. The tests cover the end points of every enum member, chosen values of single curves,
 * the symmetry between In and Out pairs, and the range of the bounce.
 */
using Brackwater.Engine.Tween;

namespace Brackwater.Engine.Tests.Tween;

public class EaseTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added ease is checked without touching
    /// this test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            d.Add(e);
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // The comparison is exact, since a tween must land on its target without rounding error.
        // Times outside 0 to 1 are clamped: -3 gives 0 and 7 gives 1.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -3f));
        Assert.Equal(1f, Eases.Evaluate(ease, 7f));
    }

    /// <summary>
    /// Values are compared to 4 decimals. The Back and Elastic rows lie outside 0 to 1 on purpose,
    /// because those curves overshoot. InOutBounce at 0.25 is half of InBounce at 0.5: 0.234375 / 2
    /// = 0.1171875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0877f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void EaseValuesAtChosenTimes(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    public void OutIsInMirrored(Ease inEase, Ease outEase)
    {
        // Out(t) must equal 1 - In(1 - t). For quad at t = 0.25, In(0.75) is 0.5625 and Out(0.25)
        // is 0.4375.
        for (float t = 0.05f; t < 1f; t += 0.1f)
        {
            Assert.Equal(1f - Eases.Evaluate(inEase, 1f - t), Eases.Evaluate(outEase, t), 4);
        }
    }

    [Fact]
    public void BounceNeverLeavesTheRange()
    {
        for (float t = 0f; t <= 1f; t += 0.001f)
        {
            // The small excess over 1 allows for float rounding near the peaks.
            Assert.InRange(Eases.Evaluate(Ease.OutBounce, t), 0f, 1.0001f);
        }
    }
}
