/*
 * Wraps the name in a JSON object, {"displayName":"..."}, not a bare string.
 */
namespace Sprinter.Leaderboard.Wire;

public sealed record DisplayNameResponse(string DisplayName);
