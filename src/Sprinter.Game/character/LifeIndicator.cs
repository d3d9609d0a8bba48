using Sprinter.Engine.Scene;

namespace Sprinter.Character;

/// <summary>
/// A chased runner's health pool, drained by projectiles and, for the enemy, by obstacles.
/// Big hits count less: each damage bracket only counts by its share.
/// </summary>
public class LifeIndicator : Behaviour
{
    public const float m_ObstacleDamage = 5f;

    public float m_StartLife = 500f;
    public float m_Life = 500f;
    public readonly float[] ranges = { 5, 10, 20, 30, 40, 50, 60, 80, 100 };
    public readonly float[] multipliers = { 1.0f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f };

    /// <summary>The last damage shown over the bar ("-12", "5"), for the bar's text.</summary>
    public string lastDamageText = "";
    public string lastScoreText = "";

    public float Life => m_Life;
    public float fill => m_StartLife <= 0f ? 0f : m_Life / m_StartLife;

    protected override void Awake() => m_Life = m_StartLife;

    public bool IsDead() => m_Life <= 0f;

    public void ResetLife() => m_Life = m_StartLife;

    public void OnObstacleCollider()
    {
        m_Life -= m_ObstacleDamage;
        lastDamageText = "5";
    }

    public void OnBulletCollider(float bulletDamage, float score)
    {
        m_Life -= EffectiveDamage(bulletDamage);
        lastDamageText = "-" + bulletDamage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lastScoreText = "+" + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public float EffectiveDamage(float damage)
    {
        float total = 0f;
        for (int i = 0; i < ranges.Length; i++)
        {
            float lower = i == 0 ? 0f : ranges[i - 1];
            if (lower >= damage) break;
            total += (MathF.Min(ranges[i], damage) - lower) * multipliers[i];
        }
        return total;
    }
}
