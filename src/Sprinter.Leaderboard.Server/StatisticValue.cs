/*
 * Pairs a statistic's name, which may be null, with a 64-bit value.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record StatisticValue(string? Name, long Value);
