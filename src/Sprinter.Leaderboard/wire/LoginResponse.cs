/*
 * Answers a login; expiresAt carries its UTC offset, so it names one instant in any time zone.
 */
namespace Sprinter.Leaderboard.Wire;

public sealed record LoginResponse(string AccountId, string SessionTicket, DateTimeOffset ExpiresAt);
