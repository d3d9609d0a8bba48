using System.Collections;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Character;

/// <summary>The launcher fixed to a chase runner: fires a projectile down the track at a steady rate.</summary>
public class SpawnPoint : Behaviour
{
    public const string k_ProjectileKey = "FireSphere";
    public const float k_FirstShotDelay = 4f;
    public const float k_ProjectileLifetime = 3.5f;

    public float m_frequency = 5f;
    public CharacterStats? m_characterStats;
    public readonly List<GameObject> bullets = new();
    Action? m_Launch;

    protected override void OnEnable()
    {
        var profile = PlayerData.created ? PlayerData.instance : null;
        m_characterStats = null;
        if (profile is not null) m_characterStats = profile.GetCharacterStats(profile.usedCharacterName);
        m_frequency = m_characterStats is null ? 5f : 5f - 0.047f * m_characterStats.frequency;
    }

    /// <summary>Adds one more firing schedule; those already running go on.</summary>
    public void StartLaunchProjectile()
    {
        m_Launch ??= LaunchProjectile;
        InvokeRepeating(m_Launch, k_FirstShotDelay, m_frequency);
    }

    public void StopLaunchProjectile()
    {
        for (int i = 0; i < bullets.Count; i++) AssetLoader.ReleaseInstance(bullets[i]);
        bullets.Clear();
        CancelInvoke();
    }

    public void LaunchProjectile() => StartCoroutine(InstantiateBullet());

    IEnumerator InstantiateBullet()
    {
        var handle = AssetLoader.InstantiateAsync(k_ProjectileKey, transform.position, transform.rotation);
        yield return handle;
        var bullet = handle.result;
        if (bullet is null)
        {
            Log.Warning("Unable to load FireSphere");
            yield break;
        }
        bullet.transform.position = transform.position;
        bullets.Add(bullet);
        StartCoroutine(DestroyBullet(bullet));
    }

    IEnumerator DestroyBullet(GameObject bullet)
    {
        yield return new WaitForSeconds(k_ProjectileLifetime);
        if (SceneObject.IsAlive(bullet))
        {
            bullets.Remove(bullet);
            AssetLoader.ReleaseInstance(bullet);
        }
    }
}
