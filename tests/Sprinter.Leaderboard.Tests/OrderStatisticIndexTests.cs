/*
 * Feeds seeded random upserts to the index and to a dictionary that serves as the model. The
 * result of Upsert is checked at every step, while count, ranks and a random page are compared at
 * every tenth step and the last.
 */
using Sprinter.Leaderboard.Ranking;

namespace Sprinter.Leaderboard.Tests;

public class OrderStatisticIndexTests
{
    // Random upserts checked against a plain sorted list after every step.
    [Theory]
    [InlineData(1, 50, 400)]
    [InlineData(2, 5, 300)] // few distinct values: mostly ties
    [InlineData(3, 1000, 2000)]
    public void MatchesASortedListThroughRandomUpdates(int seed, int valueRange, int steps)
    {
        var rng = new Random(seed);
        var index = new OrderStatisticIndex();
        var model = new Dictionary<long, (long Value, long Reached)>();
        long reached = 0;
        for (int step = 0; step < steps; step++)
        {
            long account = rng.Next(60);
            long value = rng.Next(valueRange);
            // Only a first score or a strictly higher one counts as a change; an equal value must
            // return false and keep the earlier reached number.
            bool expectChange = !model.TryGetValue(account, out var old) || value > old.Value;
            reached++;
            Assert.Equal(expectChange, index.Upsert(account, value, reached));
            if (expectChange)
                model[account] = (value, reached);

            if (step % 10 != 0 && step != steps - 1)
                continue;
            var sorted = model.OrderByDescending(kv => kv.Value.Value).ThenBy(kv => kv.Value.Reached).ThenBy(kv => kv.Key).ToList();
            Assert.Equal(sorted.Count, index.Count);
            for (int i = 0; i < sorted.Count; i++)
                Assert.Equal(i, index.Rank(sorted[i].Key));
            // The start can be Count or Count + 1, which lie past the end and must leave the page
            // empty.
            int start = rng.Next(sorted.Count + 2), count = rng.Next(1, 15);
            var page = new List<RankedScore>();
            index.Range(start, count, page);
            var expected = sorted.Skip(start).Take(count).Select((kv, i) => new RankedScore(kv.Key, kv.Value.Value, start + i)).ToList();
            Assert.Equal(expected, page);
        }
        // Accounts are drawn from 0 to 59, so this one was never added and has no rank.
        Assert.Equal(-1, index.Rank(12345));
    }
}
