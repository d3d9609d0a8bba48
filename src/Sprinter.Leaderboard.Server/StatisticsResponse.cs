/*
 * Wraps one flag, Applied, as an immutable record compared by value.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record StatisticsResponse(bool Applied);
