/*
 * Checks clamping and random draws of MinMax, and the integer ranges of GameRandom, whose seed is
 * shared state that a test must set itself to get repeatable draws.
 */
using Tarn;

namespace Brackwater.Game.Tests.Frame;

public class MinMaxTests : GameTest
{
    /// <summary>
    /// The last row has its ends reversed: 3 is below the minimum of 5, so 5 comes back and no
    /// exception is thrown.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f, 7f, 5f)]
    [InlineData(2f, 5f, 1f, 2f)]
    [InlineData(2f, 5f, 3.5f, 3.5f)]
    [InlineData(2f, 5f, 5f, 5f)]
    [InlineData(-1f, -1f, 4f, -1f)]
    [InlineData(5f, 2f, 3f, 5f)]
    public void ClampLimitsToTheRange(float min, float max, float value, float expected)
    {
        Assert.Equal(expected, new MinMax(min, max).Clamp(value));
    }

    [Fact]
    public void RandomValuesStayInTheRangeAndRepeatForTheSameSeed()
    {
        var range = new MinMax(-2f, 3f);
        GameRandom.Seed(7);
        var first = Enumerable.Range(0, 500).Select(_ => range.RandomValue).ToArray();
        GameRandom.Seed(7);
        var second = Enumerable.Range(0, 500).Select(_ => range.RandomValue).ToArray();

        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, -2f, 3f));
        Assert.True(first.Min() < -1.5f && first.Max() > 2.5f, "draws cover the range");
        // A range of zero width gives exactly its one value.
        Assert.Equal(4f, new MinMax(4f, 4f).RandomValue);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 4)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void IntegerRangesExcludeTheUpperEndAndAnEmptyRangeGivesItsLowerEnd(int min, int max)
    {
        var seen = new HashSet<int>();
        // With at most five possible values, 300 draws make missing one practically impossible, so
        // the full set can be compared. For 2 and 2 that set is just 2.
        for (int i = 0; i < 300; i++)
        {
            seen.Add(GameRandom.Range(min, max));
        }

        var expected = max > min ? Enumerable.Range(min, max - min) : [min];
        Assert.Equal(expected.OrderBy(x => x), seen.OrderBy(x => x));
    }
}
