namespace Sprinter.Leaderboard.Wire;

/// <summary>Request and answer records are the JSON on the wire, in camelCase.</summary>
public sealed record LoginRequest(string? CustomId, bool CreateAccount, string? CountryCode);
