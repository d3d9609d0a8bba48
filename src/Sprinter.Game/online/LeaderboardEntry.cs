namespace Sprinter.Online;

/// <summary>
/// One row of an online leaderboard as the screens use it: position counts from 0; the country
/// is a two-letter upper-case code, or null when the player's profile has none.
/// </summary>
public sealed record LeaderboardEntry(string? displayName, int position, int statValue, string? countryCode);
