/*
 * Carries named values and a request id; either may be null.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record StatisticsRequest(List<StatisticValue>? Statistics, string? RequestId);
