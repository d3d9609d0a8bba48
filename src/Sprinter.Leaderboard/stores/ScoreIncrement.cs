/*
 * Describes one change for ApplyAsync; Aggregation picks summing or keeping the maximum.
 */
namespace Sprinter.Leaderboard.Stores;

public readonly record struct ScoreIncrement(string Statistic, Aggregation Aggregation, int Period, long Value);
