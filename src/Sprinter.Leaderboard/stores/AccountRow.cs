namespace Sprinter.Leaderboard.Stores;

/// <summary>An account as stored: Key is the store's own number, AccountId the public one.</summary>
public sealed record AccountRow(long Key, string AccountId, string? DisplayName, string? CountryCode, bool Banned = false);
