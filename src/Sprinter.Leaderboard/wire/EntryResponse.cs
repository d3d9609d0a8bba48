/*
 * Gives one board row to both list answers; under WireJson.Options a null name or country is
 * written as null, not left out.
 */
namespace Sprinter.Leaderboard.Wire;

public sealed record EntryResponse(string? DisplayName, long Position, long Value, string? CountryCode);
