/*
 * Travels in LeaderboardException so callers can branch on the reason, not the message text.
 */
namespace Sprinter.Leaderboard;

public enum LeaderboardError
{
    InvalidArgument,
    UnknownStatistic,
    AccountNotFound,
    NotAuthorized,
    RateLimited,
    Banned,
}
