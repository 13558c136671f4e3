using Brackwater.Engine.Content;

namespace Brackwater.Engine.Tests.Content;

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
}
