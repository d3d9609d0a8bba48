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

    public StatisticDefinition? Find(string name)
    {
        foreach (var s in Statistics)
            if (s.Name == name)
                return s;
        return null;
    }
}
