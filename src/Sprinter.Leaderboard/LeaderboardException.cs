namespace Sprinter.Leaderboard;

/// <summary>A request the service refuses; the message is meant for the caller to read.</summary>
public sealed class LeaderboardException(LeaderboardError error, string message) : Exception(message)
{
    public LeaderboardError Error { get; } = error;
}
