/*
 * Wraps a read-only list of entries as one named response property.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record AroundResponse(IReadOnlyList<EntryResponse> Entries);
