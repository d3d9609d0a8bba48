using System.Globalization;
using System.Numerics;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;

namespace Sprinter.Character;

/// <summary>
/// A chased runner's health pool, drained by projectiles and, for the enemy, by obstacles, shown as
/// a bar over the runner with the damage and score of each hit popping up beside it.
/// Big hits count less: each damage bracket only counts by its share.
/// </summary>
public class LifeIndicator : Behaviour
{
    public const float m_ObstacleDamage = 5f;
    public const float k_PopupTime = 1.5f;
    // How far a pop-up drifts up while it shows, in layout units.
    const float k_PopupRise = 24f;

    public float m_StartLife = 500f;
    public float m_Life = 500f;
    public readonly float[] ranges = { 5, 10, 20, 30, 40, 50, 60, 80, 100 };
    public readonly float[] multipliers = { 1.0f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f };

    public Slider? LifeSlider;
    /// <summary>Damage pop-up.</summary>
    public Text? LifeText;
    /// <summary>Score pop-up.</summary>
    public Text? ScoreText;

    float m_LifeTextLeft, m_ScoreTextLeft;
    Vector2 m_LifeTextHome, m_ScoreTextHome;

    public float Life => m_Life;

    protected override void Awake()
    {
        m_Life = m_StartLife;
        if (LifeText is not null) { m_LifeTextHome = LifeText.rectTransform.anchoredPosition; Prepare(LifeText, "-"); }
        if (ScoreText is not null) { m_ScoreTextHome = ScoreText.rectTransform.anchoredPosition; Prepare(ScoreText, "+"); }
    }

    // Hidden until a hit; its number buffer is made now, so the first hit makes nothing.
    static void Prepare(Text text, string sign)
    {
        text.SetNumber(0, sign);
        text.gameObject.SetActive(false);
    }

    public bool IsDead() => m_Life <= 0f;

    public void ResetLife() => m_Life = m_StartLife;

    public void OnObstacleCollider()
    {
        m_Life -= m_ObstacleDamage;
        Popup(LifeText, "5", ref m_LifeTextLeft);
    }

    public void OnBulletCollider(float bulletDamage, float score)
    {
        m_Life -= EffectiveDamage(bulletDamage);
        Popup(LifeText, bulletDamage, "-", ref m_LifeTextLeft);
        Popup(ScoreText, score, "+", ref m_ScoreTextLeft);
    }

    /// <summary>The health a raw damage takes: the part of it in each bracket counts by that bracket's share.</summary>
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

    // Whole numbers (as hits are) go into the text's own buffer, so a hit makes no new string.
    static void Popup(Text? text, float value, string sign, ref float left)
    {
        if (text is null) return;
        if (value == MathF.Floor(value)) text.SetNumber((long)value, sign);
        else text.text = sign + value.ToString(CultureInfo.InvariantCulture);
        Show(text, ref left);
    }

    static void Popup(Text? text, string content, ref float left)
    {
        if (text is null) return;
        text.text = content;
        Show(text, ref left);
    }

    static void Show(Text text, ref float left)
    {
        text.gameObject.SetActive(true);
        left = k_PopupTime;
    }

    protected override void Update()
    {
        if (LifeSlider is not null) LifeSlider.value = m_StartLife <= 0f ? 0f : m_Life / m_StartLife;
        float dt = Time.deltaTime;
        Tick(LifeText, m_LifeTextHome, ref m_LifeTextLeft, dt);
        Tick(ScoreText, m_ScoreTextHome, ref m_ScoreTextLeft, dt);
    }

    static void Tick(Text? text, Vector2 home, ref float left, float dt)
    {
        if (text is null || left <= 0f) return;
        left -= dt;
        if (left <= 0f)
        {
            text.gameObject.SetActive(false);
            return;
        }
        text.rectTransform.anchoredPosition = home + new Vector2(0f, k_PopupRise * (1f - left / k_PopupTime));
    }
}
