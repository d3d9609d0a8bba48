/*
 * Carries one board entry out of OrderStatisticIndex.Range, Position counting from 0.
 */
namespace Sprinter.Leaderboard.Ranking;

public readonly record struct RankedScore(long AccountKey, long Value, long Position);
