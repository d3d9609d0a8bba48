/*
 * Fails to deserialize when displayName is missing, though an explicit null gets through.
 */
using System.Text.Json.Serialization;

namespace Sprinter.Leaderboard.Wire;

public sealed record DisplayNameRequest([property: JsonRequired] string? DisplayName);
