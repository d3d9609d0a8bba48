using System.Collections;
using System.Numerics;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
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

    /// <summary>Played on the launcher's channel as each shot leaves.</summary>
    public AudioClip? launchSound;

    protected override void OnEnable()
    {
        m_characterStats = Bullet.SelectedCharacterStats();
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
        if (launchSound is not null) GetComponent<AudioSource>()?.PlayOneShot(launchSound);
        StartCoroutine(DestroyBullet(bullet));
    }

    /// <summary>Moves the shots in flight with the world when the track recentres it.</summary>
    public void Shift(Vector3 delta)
    {
        for (int i = 0; i < bullets.Count; i++)
            if (SceneObject.IsAlive(bullets[i])) bullets[i].transform.position += delta;
    }

    IEnumerator DestroyBullet(GameObject bullet)
    {
        yield return new WaitForSeconds(k_ProjectileLifetime);
        // A shot that struck is already gone; it leaves the list all the same.
        bullets.Remove(bullet);
        if (SceneObject.IsAlive(bullet)) AssetLoader.ReleaseInstance(bullet);
    }
}
