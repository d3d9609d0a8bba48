using System.Text.Json.Serialization;

namespace Sprinter.Leaderboard.Wire;

/// <summary>Request and answer records are the JSON on the wire, in camelCase.</summary>
public sealed record LoginRequest([property: JsonRequired] string? CustomId, [property: JsonRequired] bool CreateAccount, string? CountryCode);
