/*
 * Body of the display name call; the name may be null.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record DisplayNameRequest(string? DisplayName);
