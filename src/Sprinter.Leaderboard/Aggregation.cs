namespace Sprinter.Leaderboard;

/// <summary>How a statistic combines the values a player sends within one period.</summary>
public enum Aggregation
{
    Sum = 0,
    Max = 1,
}
