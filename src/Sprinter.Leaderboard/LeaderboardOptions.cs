namespace Sprinter.Leaderboard;

public sealed class LeaderboardOptions
{
    public const string TotalScore = "PlayerTotalScore";
    public const string HighScore = "PlayerHighScore";

    public IReadOnlyList<StatisticDefinition> Statistics { get; init; } =
    [
        new(TotalScore, Aggregation.Sum, ResetFrequency.Monthly),
        new(HighScore, Aggregation.Max, ResetFrequency.Monthly),
    ];

    /// <summary>Largest value one update may carry.</summary>
    public long MaxUpdateValue { get; init; } = 100_000_000;

    /// <summary>Stored values stop here, so a sum never overflows the game's 32-bit scores.</summary>
    public long MaxStoredValue { get; init; } = int.MaxValue;

    public int MaxPageSize { get; init; } = 200;

    public int MaxStatisticsPerUpdate { get; init; } = 10;

    public TimeSpan TicketLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>
    /// How long a request id is remembered, so a retry within it is not counted twice. A game
    /// retries within minutes; a month leaves room for one that was off line for weeks.
    /// </summary>
    public TimeSpan RequestIdRetention { get; init; } = TimeSpan.FromDays(30);

    /// <summary>
    /// Key for hashing custom ids. When absent, a random key is made once and kept in the store;
    /// setting one keeps the hashes useless to whoever copies only the database.
    /// </summary>
    public byte[]? CustomIdKey { get; init; }

    /// <summary>
    /// Fits updates to what one call may carry: a sum above <see cref="MaxUpdateValue"/> goes in
    /// several parts (which add up to it), a maximum above it is lowered to it, and the parts go in
    /// calls of at most <see cref="MaxStatisticsPerUpdate"/>. Each change is described in notes.
    /// </summary>
    public List<List<StatisticUpdate>> Batches(IReadOnlyList<StatisticUpdate> updates, List<string> notes)
    {
        var parts = new List<StatisticUpdate>(updates.Count);
        foreach (var u in updates)
        {
            var def = Find(u.Name);
            if (def is null || u.Value <= MaxUpdateValue)
                parts.Add(u);
            else if (def.Aggregation == Aggregation.Max)
            {
                notes.Add($"{u.Name} {u.Value} is above the {MaxUpdateValue} one update may carry: sent as {MaxUpdateValue}.");
                parts.Add(u with { Value = MaxUpdateValue });
            }
            else
            {
                long left = u.Value;
                int count = 0;
                for (; left > 0; count++, left -= MaxUpdateValue)
                    parts.Add(u with { Value = Math.Min(left, MaxUpdateValue) });
                notes.Add($"{u.Name} {u.Value} is above the {MaxUpdateValue} one update may carry: sent in {count} parts.");
            }
        }
        return parts.Chunk(MaxStatisticsPerUpdate).Select(c => c.ToList()).ToList();
    }

    public StatisticDefinition? Find(string name)
    {
        foreach (var s in Statistics)
            if (s.Name == name)
                return s;
        return null;
    }
}
