/*
 * Pins the menus' number helpers with fixed tables: eased interpolation, load progress and the
 * count of open levels.
 */
namespace Brackwater.Game.Tests.Menus;

public class MenuMathTests
{
    /// <summary>
    /// The expected values follow t * t * (3 - 2t) with t clamped to 0 to 1: 0.2 gives 0.04 * 2.6 =
    /// 0.104, so 10.4 of 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, 1f, 10f)]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 100f, 0.24f, 14.5152f)]
    [InlineData(0f, 100f, 0.2f, 10.4f)]
    [InlineData(5f, 5f, 0.7f, 5f)]
    [InlineData(0f, 10f, -2f, 0f)]
    [InlineData(0f, 10f, 3f, 10f)]
    public void SmoothStepEasesAndClampsItsFraction(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MenuMath.SmoothStep(a, b, t), 3);

    /// <summary>
    /// Progress is divided by 0.9, and the percentage is cut, not rounded: 0.899 gives 0.9989 and
    /// shows 99%.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.405f, 0.45f, "45%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(0.899f, 0.9989f, "99%")]
    public void LoadProgressShowsAsAFractionOfNineTenths(float progress, float fraction, string text)
    {
        Assert.Equal(fraction, MenuMath.LoadFraction(progress), 3);
        Assert.Equal(text, MenuMath.PercentText(MenuMath.LoadFraction(progress)));
    }

    /// <summary>
    /// An empty list gives 0, despite the minimum of one.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(3, 5, 4)]
    [InlineData(9, 5, 5)]
    [InlineData(-1, 5, 1)]
    [InlineData(4, 0, 0)]
    public void OpenCountNeverPassesTheLastAndAlwaysOpensTheFirst(int unlocked, int count, int open) =>
        Assert.Equal(open, MenuMath.OpenCount(unlocked, count));
}
