namespace Sprinter.Leaderboard.Wire;

public sealed record StatisticValue(string? Name, long Value);
