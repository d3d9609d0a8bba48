/*
 * Pairs a ticket's account with its expiry, which AuthenticateAsync rechecks even on remembered
 * sessions.
 */
namespace Sprinter.Leaderboard;

public sealed record AccountSession(long AccountKey, string AccountId, DateTimeOffset ExpiresAt);
