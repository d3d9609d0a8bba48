namespace Sprinter.Character;

/// <summary>How the player's last run ended on an obstacle; read by the game-over screen's report.</summary>
public struct DeathEvent
{
    public string character;
    public string obstacleType;
    public string themeUsed;
    public int coins;
    public int premium;
    public int score;
    public float worldDistance;
}
