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
    /// <summary>Shots in flight at once that the launcher is ready for; more are made when needed.</summary>
    public const int k_ReadyShots = 6;

    public float m_frequency = 5f;
    public CharacterStats? m_characterStats;
    public readonly List<GameObject> bullets = new(k_ReadyShots);
    Action? m_Launch;
    // Each shot's routine is kept and used again, so firing makes nothing new.
    readonly List<Shot> m_Shots = new(k_ReadyShots);
    // The launcher's own, made with it: the first shot of the game makes nothing either.
    readonly WaitForSeconds m_Lifetime = new(k_ProjectileLifetime);

    /// <summary>Played on the launcher's channel as each shot leaves.</summary>
    public AudioClip? launchSound;

    protected override void Awake()
    {
        // A copy's lists come with the room its template's had, which may be none.
        bullets.EnsureCapacity(k_ReadyShots);
        for (int i = m_Shots.Count; i < k_ReadyShots; i++) m_Shots.Add(new Shot(this));
        EnsureRoutineCapacity(k_ReadyShots + 2);
    }

    // A copy makes its own shots: those of the original fire from the original.
    protected override void OnCloned() => m_Shots.Clear();

    protected override void OnEnable()
    {
        m_characterStats = Bullet.SelectedCharacterStats();
        m_frequency = m_characterStats is null ? 5f : 5f - 0.047f * m_characterStats.frequency;
    }

    /// <summary>At least one firing schedule runs.</summary>
    public bool isLaunching { get; private set; }

    // Its routines and timers stop with it; the shots they ran are free again.
    protected override void OnDisable()
    {
        for (int i = 0; i < m_Shots.Count; i++) m_Shots[i].Stopped();
        isLaunching = false;
    }

    /// <summary>Adds one more firing schedule; those already running go on.</summary>
    public void StartLaunchProjectile()
    {
        m_Launch ??= LaunchProjectile;
        InvokeRepeating(m_Launch, k_FirstShotDelay, m_frequency);
        isLaunching = true;
    }

    public void StopLaunchProjectile()
    {
        for (int i = 0; i < bullets.Count; i++) AssetLoader.ReleaseInstance(bullets[i]);
        bullets.Clear();
        CancelInvoke();
        isLaunching = false;
    }

    public void LaunchProjectile()
    {
        Shot? shot = null;
        for (int i = 0; i < m_Shots.Count && shot is null; i++)
            if (m_Shots[i].free) shot = m_Shots[i];
        if (shot is null) m_Shots.Add(shot = new Shot(this));
        shot.Begin();
        RunCoroutine(shot);
    }

    /// <summary>Moves the shots in flight with the world when the track recentres it.</summary>
    public void Shift(Vector3 delta)
    {
        for (int i = 0; i < bullets.Count; i++)
            if (SceneObject.IsAlive(bullets[i])) bullets[i].transform.position += delta;
    }

    /// <summary>
    /// One shot: the projectile is loaded, leaves with the launcher's sound, and goes after its
    /// lifetime unless it struck first. Written out as steps so its load handle is kept.
    /// </summary>
    sealed class Shot(SpawnPoint launcher) : IEnumerator
    {
        enum Step { Load, Landed, Flown, Done }

        readonly AsyncHandle<GameObject> m_Handle = AssetLoader.CopyHandle();
        Step m_Step = Step.Done;
        Bullet? m_Bullet;
        int m_Life;

        public object? Current { get; private set; }

        // A load still in flight cannot be asked again.
        public bool free => m_Step == Step.Done && m_Handle.isDone;

        public void Begin()
        {
            m_Step = Step.Load;
            m_Bullet = null;
            Current = null;
        }

        public void Stopped()
        {
            m_Step = Step.Done;
            m_Bullet = null;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (m_Step)
            {
                case Step.Load:
                    var at = launcher.transform;
                    Current = AssetLoader.InstantiateAsync(m_Handle, k_ProjectileKey, at.position, at.rotation);
                    m_Step = Step.Landed;
                    return true;
                case Step.Landed:
                    var shot = m_Handle.result;
                    if (shot is null)
                    {
                        Log.Warning("Unable to load FireSphere");
                        return Done();
                    }
                    shot.transform.position = launcher.transform.position;
                    launcher.bullets.Add(shot);
                    m_Bullet = shot.GetComponent<Bullet>();
                    if (m_Bullet is not null)
                    {
                        m_Bullet.launcher = launcher;
                        m_Life = m_Bullet.life;
                    }
                    if (launcher.launchSound is not null) launcher.GetComponent<AudioSource>()?.PlayOneShot(launcher.launchSound);
                    Current = launcher.m_Lifetime;
                    m_Step = Step.Flown;
                    return true;
                case Step.Flown:
                    // A shot that struck is back in the pool, maybe flying again as a later shot: that one is not ours.
                    var flown = m_Handle.result!;
                    if (m_Bullet is null || (m_Bullet.life == m_Life && m_Bullet.isActiveAndEnabled))
                    {
                        launcher.bullets.Remove(flown);
                        AssetLoader.ReleaseInstance(flown);
                    }
                    return Done();
                default:
                    return false;
            }
        }

        bool Done()
        {
            Stopped();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
