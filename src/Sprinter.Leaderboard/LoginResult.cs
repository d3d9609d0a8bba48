namespace Sprinter.Leaderboard;

/// <summary>The ticket is given out here once, in clear; the store only ever sees its hash.</summary>
public sealed record LoginResult(long AccountKey, string AccountId, string SessionTicket, DateTimeOffset ExpiresAt, bool Created);
