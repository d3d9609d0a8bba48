namespace Sprinter.Leaderboard;

/// <summary>One row of a top list; positions count from 0.</summary>
public sealed record LeaderboardEntry(string AccountId, string? DisplayName, long Position, long Value, string? CountryCode);
