namespace Brackwater.Engine.Tests.Core;

public class StableOrderTests
{
    [Theory]
    [InlineData(new int[0], 1, new int[0])]
    [InlineData(new[] { 0 }, 1, new[] { 0 })]
    [InlineData(new[] { 2, 0, 1 }, 3, new[] { 1, 2, 0 })]
    // Equal keys keep the order they came in: the later of two equal items stays later.
    [InlineData(new[] { 1, 0, 1, 0, 1 }, 2, new[] { 1, 3, 0, 2, 4 })]
    [InlineData(new[] { 3, 3, 3 }, 4, new[] { 0, 1, 2 })]
    // The top of the range is the "after everything" key an object outside the tree gets.
    [InlineData(new[] { 5, 0, 5, 2 }, 6, new[] { 1, 3, 0, 2 })]
    public void Ascending_orders_by_key_and_keeps_ties_in_order(int[] keys, int keyLimit, int[] expected)
    {
        Assert.Equal(expected, StableOrder.Ascending(keys, keyLimit));
    }

    [Fact]
    public void Ascending_matches_a_stable_query_sort_over_many_keys()
    {
        var random = new Random(7);
        var keys = new int[2_000];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = random.Next(40);
        }

        var expected = Enumerable.Range(0, keys.Length).OrderBy(i => keys[i]).ToArray();

        Assert.Equal(expected, StableOrder.Ascending(keys, 40));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Ascending_refuses_a_key_outside_the_range(int key)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StableOrder.Ascending(new[] { 0, key }, 3));
    }

    [Theory]
    [InlineData(new float[0], new int[0])]
    [InlineData(new[] { 0.5f, 0f, 1f }, new[] { 1, 0, 2 })]
    // Two keys at one time stay in the order they were written, so the later one wins a seam.
    [InlineData(new[] { 1f, 0.2f, 1f, 0.2f }, new[] { 1, 3, 0, 2 })]
    [InlineData(new[] { 3f, 2f, 1f, 0f }, new[] { 3, 2, 1, 0 })]
    public void ByTime_orders_from_the_earliest_and_keeps_ties_in_order(float[] times, int[] expected)
    {
        Assert.Equal(expected, StableOrder.ByTime(times));
    }

    [Fact]
    public void ByTime_matches_a_stable_query_sort_including_odd_floats()
    {
        float[] times = [0.3f, float.NaN, -0f, 0f, float.PositiveInfinity, 0.1f, float.NaN, -1f, 0.3f];

        var expected = Enumerable.Range(0, times.Length).OrderBy(i => times[i]).ToArray();

        Assert.Equal(expected, StableOrder.ByTime(times));
    }
}
