namespace Brintel.Engine.Tests;

public class StableSortTests
{
    // Few distinct keys, so most items tie: the order the ties keep is what the sort is for.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(64)]
    [InlineData(333)]
    public void Sorts_as_OrderBy_does_with_items_of_equal_keys_in_the_order_they_came(int count)
    {
        var random = new Random(count);
        var items = new (int Key, int Arrival)[count];
        for (int i = 0; i < count; i++) items[i] = (random.Next(5), i);

        var expected = items.OrderBy(p => p.Key).ToArray();
        StableSort.Sort(items.AsSpan(), (a, b) => a.Key.CompareTo(b.Key));

        Assert.Equal(expected, items);
    }

    [Fact]
    public void Sorts_only_the_part_it_is_given()
    {
        int[] items = [9, 3, 2, 1, 0];
        StableSort.Sort(items.AsSpan(1, 3), (a, b) => a.CompareTo(b));
        Assert.Equal([9, 1, 2, 3, 0], items);
    }
}
