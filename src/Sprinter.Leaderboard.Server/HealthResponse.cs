/*
 * Body of the health answers; Status is "ok" when serving.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record HealthResponse(string Status);
