/*
 * Answer to a login: account, ticket and the ticket's expiry.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record LoginResponse(string AccountId, string SessionTicket, DateTimeOffset ExpiresAt);
