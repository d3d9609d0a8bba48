/*
 * Answers with a single flag for the whole request, not one per statistic.
 */
namespace Sprinter.Leaderboard.Wire;

public sealed record StatisticsResponse(bool Applied);
