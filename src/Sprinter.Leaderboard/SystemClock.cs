/*
 * Supplies real UTC time when LeaderboardService gets no clock; stateless, so one instance serves
 * everyone.
 */
namespace Sprinter.Leaderboard;

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
}
