namespace Sprinter.Online;

/// <summary>A run the server played again and put on this week's board: its own figures, and the player's place there from 0.</summary>
public sealed record VerifiedRun(int score, float distance, int coins, long rank);
