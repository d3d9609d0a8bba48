/*
 * Answer to the display name call, holding the name SetDisplayNameAsync returned.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record DisplayNameResponse(string DisplayName);
