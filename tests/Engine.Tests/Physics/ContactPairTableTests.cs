namespace Brightmoor.Engine.Tests;

/// <summary>The pair table must answer as a dictionary would through any run of adds and removals.</summary>
public sealed class ContactPairTableTests
{
    [Theory]
    // A few keys in a table that grows; many keys crowding into long runs, where removal must shift entries back.
    [InlineData(1, 40, 2000)]
    [InlineData(2, 3000, 20000)]
    public void Answers_as_a_dictionary_through_adds_and_removals(int seed, int keyRange, int operations)
    {
        var random = new Random(seed);
        var table = new ContactPairTable();
        var expected = new Dictionary<long, ContactPair>();
        for (var i = 0; i < operations; i++)
        {
            // Pair keys as the world makes them: the lower collider id above, the higher below.
            var low = random.Next(keyRange);
            var key = ((long)low << 32) | (uint)(low + 1 + random.Next(8));
            if (expected.Remove(key, out var removed))
            {
                Assert.True(table.Remove(key));
                // The world trusts this mark to tell a pair still in the table from one that ended.
                Assert.False(removed.Listed);
            }
            else
            {
                var pair = new ContactPair { Key = key };
                table.Add(key, pair);
                expected.Add(key, pair);
            }
            Assert.False(table.Remove(key + (1L << 40)));
        }
        Assert.Equal(expected.Count, table.Count);
        foreach (var (key, pair) in expected)
        {
            Assert.True(table.TryGetValue(key, out var found));
            Assert.Same(pair, found);
            Assert.True(pair.Listed);
        }
        for (var low = 0; low < keyRange; low++)
        {
            for (var step = 1; step <= 8; step++)
            {
                var key = ((long)low << 32) | (uint)(low + step);
                Assert.Equal(expected.ContainsKey(key), table.TryGetValue(key, out _));
            }
        }
    }
}
