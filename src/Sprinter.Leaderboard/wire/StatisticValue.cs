using System.Text.Json.Serialization;

namespace Sprinter.Leaderboard.Wire;

/// <summary>Both fields must be there: a missing value is a mistake, not a zero.</summary>
public sealed record StatisticValue([property: JsonRequired] string? Name, [property: JsonRequired] long Value);
