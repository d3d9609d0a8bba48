namespace Sprinter.Leaderboard.Wire;

public sealed record HealthResponse(string Status);
