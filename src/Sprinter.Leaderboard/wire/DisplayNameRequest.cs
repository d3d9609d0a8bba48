namespace Sprinter.Leaderboard.Wire;

public sealed record DisplayNameRequest(string? DisplayName);
