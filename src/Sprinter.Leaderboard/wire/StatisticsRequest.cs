namespace Sprinter.Leaderboard.Wire;

public sealed record StatisticsRequest(List<StatisticValue>? Statistics, string? RequestId);
