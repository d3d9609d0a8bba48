/*
 * One page of a board and the time it next resets.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record LeaderboardResponse(IReadOnlyList<EntryResponse> Entries, DateTimeOffset NextReset);
