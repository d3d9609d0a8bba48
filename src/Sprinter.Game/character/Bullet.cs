using System.Numerics;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Track;

namespace Sprinter.Character;

/// <summary>
/// A projectile of a chase: flies straight down the track, spinning its ball, and hurts the runner
/// tagged as the target. Speed and damage come from the selected character's stats.
/// </summary>
public class Bullet : Behaviour
{
    public const float k_BaseSpeed = 11.5f;
    public const float k_SpeedPerStat = 0.125f;
    public const float k_SpinDegreesPerSecond = 800f;

    public float m_Speed = k_BaseSpeed;
    public CharacterStats? m_characterStats;
    public float m_damage = 1f;
    public int m_scoreMultiplier = 5;
    public GameObject? sphere;
    /// <summary>Played on the target's body when it is struck.</summary>
    public AudioClip? hitSound;

    float m_Spin;

    /// <summary>Counts the copy's flights: a shot pooled and fired again is a new life.</summary>
    public int life { get; private set; }

    /// <summary>The launcher whose shots in flight list this one.</summary>
    public SpawnPoint? launcher { get; set; }

    // Each flight reads the stats again: they may have been upgraded since the copy last flew.
    protected override void OnEnable()
    {
        life++;
        m_Speed = k_BaseSpeed;
        m_damage = 1f;
        m_characterStats = SelectedCharacterStats();
        if (m_characterStats is null) return;
        m_Speed = k_BaseSpeed + k_SpeedPerStat * m_characterStats.speed;
        m_damage = m_characterStats.damage;
    }

    /// <summary>The stats of the profile's selected character; both runners' shots read the player's.</summary>
    protected override void ResetToTemplate(Component template)
    {
        m_Spin = 0f;
        m_scoreMultiplier = ((Bullet)template).m_scoreMultiplier;
        launcher = null;
    }

    public static CharacterStats? SelectedCharacterStats()
    {
        return PlayerData.created ? PlayerData.instance.GetCharacterStats(PlayerData.instance.usedCharacterName) : null;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Along the world's forward axis, whatever the projectile's own orientation.
        transform.position += new Vector3(0f, 0f, dt * m_Speed);
        if (sphere is null) return;
        m_Spin = (m_Spin + k_SpinDegreesPerSecond * dt) % 360f;
        sphere.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, m_Spin * MathF.PI / 180f);
    }

    protected override void OnTriggerEnter(Collider other) => Strike(other.gameObject);

    protected override void OnCollisionEnter(Collider other) => Strike(other.gameObject);

    void Strike(GameObject other)
    {
        // Released on an earlier contact of this step: it is back in the pool, not in flight.
        if (!isActiveAndEnabled || other.tag != CharacterCollider.k_TargetTag) return;
        var body = other.GetComponent<CharacterCollider>();
        var bar = body?.LifeObject;
        if (bar is not null && bar.IsDead())
        {
            // A shot still on its way when the target fell: it scores nothing and does not kill again.
            launcher?.bullets.Remove(gameObject);
            AssetLoader.ReleaseInstance(gameObject);
            return;
        }
        int amount = (int)(m_damage * m_scoreMultiplier);
        // Every hit scores, whichever runner was hit.
        TrackManager.instance?.AddWinScore(amount);
        if (body is not null && bar is not null)
        {
            bar.OnBulletCollider(m_damage, amount);
            if (hitSound is not null) body.audio?.PlayOneShot(hitSound);
            body.ShowHitFlash();
            if (bar.Life <= 0f) body.SetDeath();
            else body.ShowBlood();
        }
        launcher?.bullets.Remove(gameObject);
        AssetLoader.ReleaseInstance(gameObject);
    }
}
