/*
 * Pairs a list of entries with nextReset, written as null when there is none.
 */
namespace Sprinter.Leaderboard.Wire;

public sealed record LeaderboardResponse(IReadOnlyList<EntryResponse> Entries, DateTimeOffset? NextReset);
