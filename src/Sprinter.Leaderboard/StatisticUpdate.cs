/*
 * Value may exceed MaxUpdateValue only until Batches splits or lowers it; Validation.Updates
 * refuses it.
 */
namespace Sprinter.Leaderboard;

public sealed record StatisticUpdate(string Name, long Value);
