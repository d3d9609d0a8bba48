namespace Sprinter.Leaderboard.Wire;

/// <summary>A run the server played again and put on the board: its own figures, and the player's place there from 0.</summary>
public sealed record ReplayResponse(bool Verified, int Score, float Distance, int Coins, long Rank);
