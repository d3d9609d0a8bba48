namespace Sprinter.Leaderboard.Wire;

/// <summary>"ok", or "unavailable" with what cannot serve.</summary>
public sealed record HealthResponse(string Status, string? Message = null);
