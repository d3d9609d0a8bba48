/*
 * One board row, as the leaderboard and around calls return it.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record EntryResponse(string? DisplayName, long Position, long Value, string? CountryCode);
