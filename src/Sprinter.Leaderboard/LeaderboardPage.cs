/*
 * Entries can number fewer than requested, since ranked accounts missing from the store are
 * skipped.
 */
namespace Sprinter.Leaderboard;

public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Entries, DateTimeOffset NextReset);
