/*
 * Carries the account and expiry that FindSessionAsync finds for a live ticket.
 */
namespace Sprinter.Leaderboard.Stores;

public sealed record SessionRow(long AccountKey, string AccountId, long ExpiresAtMs);
