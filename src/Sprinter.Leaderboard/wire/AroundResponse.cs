/*
 * Carries the entries around one player, without the reset time LeaderboardResponse adds.
 */
namespace Sprinter.Leaderboard.Wire;

public sealed record AroundResponse(IReadOnlyList<EntryResponse> Entries);
