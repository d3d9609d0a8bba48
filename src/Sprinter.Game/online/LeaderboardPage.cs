namespace Sprinter.Online;

/// <summary>A top list and when the leaderboard resets next (UTC), when the service says.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> entries, DateTime? nextReset);
