namespace Sprinter.Leaderboard.Stores;

/// <summary>A player brought in by a bulk import (used to fill large boards for measuring).</summary>
public sealed record ImportedPlayer(string AccountId, byte[] CustomIdHash, string? DisplayName, string? CountryCode, long Value);
