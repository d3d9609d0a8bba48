using System.Collections;
using System.Numerics;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Obstacles;
using Sprinter.Settings;
using Sprinter.Track;

namespace Sprinter.Character;

/// <summary>
/// The collision body of a runner: a box trigger under its controller that carries the model.
/// It collects coins and gems, takes obstacle hits, picks up power-ups lying on the track,
/// changes shape while sliding, pulls magnetised coins in and runs the invincibility blink.
/// </summary>
public class CharacterCollider : Behaviour
{
    static readonly int s_HitHash = Animator.StringToHash("Hit");

    public const int k_CoinsLayerIndex = 8;
    public const int k_ObstacleLayerIndex = 9;
    public const int k_PowerupLayerIndex = 10;
    public const float k_MagnetSpeed = 10f;
    public const float k_DefaultInvinsibleTime = 2.0f;
    public const float k_BloodTime = 0.7f;
    public const string k_TargetTag = "bullet_target";

    public static readonly Vector3 k_SlidingColliderScale = new(1f, 0.5f, 1f);
    public static readonly Vector3 k_NotSlidingColliderScale = new(1f, 2f, 1f);

    public CharacterInputController? controller;
    public ParticleSystem? koParticle;
    public ParticleSystem? bloodParticle;
    /// <summary>A bright burst where a projectile strikes, so a hit reads even at speed.</summary>
    public ParticleSystem? hitFlash;
    public LifeIndicator? LifeObject;
    public AudioClip? coinSound;
    public AudioClip? premiumSound;
    // Room for a magnet's worth of coins, so pulling them in never grows the list mid-run.
    public readonly List<GameObject> magnetCoins = new(64);

    protected bool m_TutorialHitObstacle;
    protected bool m_Invincible;
    protected DeathEvent m_DeathData;
    protected BoxCollider? m_Collider;
    protected AudioSource? m_Audio;
    int m_BlinkingValueId = Shader.BlinkingValueId;
    InvincibleTimer? m_InvincibleTimer;
    BloodShow? m_Blood;

    public DeathEvent deathData => m_DeathData;
    public BoxCollider collider => m_Collider ??= GetComponent<BoxCollider>()!;
    public AudioSource? audio => m_Audio ??= GetComponent<AudioSource>();
    public bool tutorialHitObstacle { get => m_TutorialHitObstacle; set => m_TutorialHitObstacle = value; }
    public bool invincible => m_Invincible;

    // A copy keeps no timer of the body it was copied from.
    protected override void OnCloned()
    {
        m_InvincibleTimer = null;
        m_Blood = null;
    }

    // Its routines stop with it, the timer's and the blood's too: the next one starts again.
    protected override void OnDisable()
    {
        m_InvincibleTimer?.Stopped();
        m_Blood?.Stopped();
    }

    protected override void Awake()
    {
        m_Collider = GetComponent<BoxCollider>();
        m_Audio = GetComponent<AudioSource>();
    }

    public void Init()
    {
        if (koParticle is not null) koParticle.gameObject.SetActive(false);
        m_BlinkingValueId = Shader.PropertyToID("_BlinkingValue");
        m_Invincible = false;
        // Coins the magnet was still pulling in when the last run was left belong to that run;
        // carried on the runner they would be paid in this one.
        for (int i = 0; i < magnetCoins.Count; i++)
            if (SceneObject.IsAlive(magnetCoins[i])) SceneObject.Destroy(magnetCoins[i]);
        magnetCoins.Clear();
        // A hit or an invincibility in the run makes nothing new.
        m_InvincibleTimer ??= new InvincibleTimer(this);
        m_Blood ??= new BloodShow(this);
        EnsureRoutineCapacity(4);
        WakeQuietly(hitFlash);
        WakeQuietly(bloodParticle);
        // Its settings are made now (a preview run has read none), not at the first spell.
        _ = GameSettings.instance;
        var tm = controller?.trackManager;
        bool target = tm is not null && (controller!.IsEnemy ? tm.IsCatchMode() : tm.IsEscapeMode());
        gameObject.tag = target ? k_TargetTag : "Untagged";
    }

    /// <summary>Halves the box for a slide and doubles it back after; the two are exact inverses.</summary>
    public void Slide(bool sliding)
    {
        var box = collider;
        if (sliding)
        {
            box.size *= k_SlidingColliderScale;
            box.center -= new Vector3(0f, box.size.Y * 0.5f, 0f);
        }
        else
        {
            box.center += new Vector3(0f, box.size.Y * 0.5f, 0f);
            box.size *= k_NotSlidingColliderScale;
        }
    }

    public void SetInvincibleExplicit(bool invincible) => m_Invincible = invincible;

    public void SetInvincible(float timer = k_DefaultInvinsibleTime)
    {
        m_InvincibleTimer ??= new InvincibleTimer(this);
        if (m_InvincibleTimer.running) { m_InvincibleTimer.Extend(timer); return; }
        m_InvincibleTimer.Begin(timer);
        RunCoroutine(m_InvincibleTimer);
    }

    /// <summary>Killed by projectiles.</summary>
    public void SetDeath()
    {
        PlayCharacterSound(controller?.character?.deathSound);
        if (controller is { IsEnemy: false } player) RecordDeath(player, SpawnPoint.k_ProjectileKey);
        controller?.Die();
        controller?.StopMoving();
    }

    /// <summary>How the player's run ended, for the game over report.</summary>
    void RecordDeath(CharacterInputController ctrl, string killedBy)
    {
        var tm = ctrl.trackManager;
        m_DeathData = new DeathEvent
        {
            character = ctrl.character?.characterName ?? "",
            obstacleType = killedBy,
            themeUsed = tm?.currentTheme?.themeName ?? "",
            coins = ctrl.m_Coins,
            premium = ctrl.m_Premium,
            score = tm?.score ?? 0,
            worldDistance = tm?.worldDistance ?? 0f,
        };
    }

    public void ShowBlood()
    {
        if (bloodParticle is null) return;
        m_Blood ??= new BloodShow(this);
        // A hit while it shows keeps it on for the full time from that hit.
        bool running = m_Blood.running;
        m_Blood.Begin();
        if (!running) RunCoroutine(m_Blood);
    }

    // An effect makes its particles as it first wakes and plays: woken now, unseen and emitting
    // nothing, the first hit makes none.
    static void WakeQuietly(ParticleSystem? effect)
    {
        if (effect is null) return;
        if (!effect.gameObject.activeSelf)
        {
            bool play = effect.playOnEnable;
            effect.playOnEnable = false;
            effect.gameObject.SetActive(true);
            effect.gameObject.SetActive(false);
            effect.playOnEnable = play;
        }
        effect.Emit(0);
    }

    public void ShowHitFlash()
    {
        if (hitFlash is null) return;
        hitFlash.gameObject.SetActive(true);
        hitFlash.Play();
    }


    protected override void Update()
    {
        float step = k_MagnetSpeed * Time.deltaTime;
        var here = transform.position;
        for (int i = 0; i < magnetCoins.Count; i++)
        {
            var t = magnetCoins[i].transform;
            t.position = MathUtil.MoveTowards(t.position, here, step);
        }
    }

    protected override void OnTriggerEnter(Collider c)
    {
        var ctrl = controller;
        if (ctrl is null) return;
        int layer = c.gameObject.layer;
        if (layer == k_CoinsLayerIndex)
        {
            if (ctrl.IsEnemy) return;
            CollectCoin(ctrl, c);
        }
        else if (layer == k_ObstacleLayerIndex)
        {
            if (ctrl.IsEnemy) EnemyHitsObstacle(ctrl, c);
            else PlayerHitsObstacle(ctrl, c);
        }
        else if (layer == k_PowerupLayerIndex && !ctrl.IsEnemy)
        {
            var consumable = c.GetComponent<Consumable>() ?? c.GetComponentInParent<Consumable>();
            if (consumable is not null) ctrl.UseConsumable(consumable);
        }
    }

    void CollectCoin(CharacterInputController ctrl, Collider c)
    {
        var go = c.gameObject;
        magnetCoins.Remove(go);
        var coin = go.GetComponent<Coin>();
        var profile = PlayerData.created ? PlayerData.instance : null;
        if (coin is not null && coin.isPremium)
        {
            AssetLoader.ReleaseInstance(go);
            if (profile is not null) profile.premium += 1;
            ctrl.m_Premium += 1;
            if (premiumSound is not null) audio?.PlayOneShot(premiumSound);
        }
        else
        {
            if (Coin.coinPool is not null) Coin.coinPool.Free(go);
            else go.SetActive(false);
            if (profile is not null) profile.coins += 1;
            ctrl.m_Coins += 1;
            if (coinSound is not null) audio?.PlayOneShot(coinSound);
        }
    }

    /// <summary>The obstacle the runner last ran into (the death replay outlines it).</summary>
    public Collider? lastHit { get; private set; }

    void PlayerHitsObstacle(CharacterInputController ctrl, Collider c)
    {
        if (m_Invincible || ctrl.IsCheatInvincible()) return;
        // A runner already down takes no more hits (a patrol walking into it, the standing box
        // back after a slide): the run is over, and its record keeps what ended it.
        if (ctrl.m_CurrentLife <= 0) return;
        lastHit = c;
        ctrl.StopMoving();
        // The stopped track would never finish a slide, and a slide still on cuts the hit
        // animation short, and with it the pause before the run goes on.
        ctrl.StopSliding();
        c.enabled = false;
        var obstacle = FindObstacle(c);
        if (obstacle is not null) obstacle.Impacted();
        else AssetLoader.ReleaseInstance(c.gameObject);

        var tm = ctrl.trackManager;
        if (tm is not null && tm.isTutorial) m_TutorialHitObstacle = true;
        else ctrl.m_CurrentLife -= 1;

        ctrl.character?.animationController?.SetTrigger(s_HitHash);

        if (ctrl.m_CurrentLife >= 1)
        {
            PlayCharacterSound(ctrl.character?.hitSound);
            SetInvincible(k_DefaultInvinsibleTime);
        }
        else
        {
            PlayCharacterSound(ctrl.character?.deathSound);
            RecordDeath(ctrl, obstacle is null ? "" : obstacle.GetType().Name);
            tm?.SetDancing();
        }
    }

    void EnemyHitsObstacle(CharacterInputController ctrl, Collider c)
    {
        var obstacle = FindObstacle(c);
        // A beaten enemy stands where it fell: what walks into it does not beat it again.
        if (obstacle is null || LifeObject is { } life && life.IsDead()) return;
        if (obstacle.TypeObstacle != ObstacleType.HammerObstacle && obstacle.TypeObstacle != ObstacleType.Ball)
        {
            c.enabled = false;
            obstacle.Impacted();
        }
        var tm = ctrl.trackManager;
        if (tm is null || !tm.IsCatchMode() || LifeObject is null) return;
        LifeObject.OnObstacleCollider();
        if (LifeObject.Life <= 0f)
        {
            PlayCharacterSound(ctrl.character?.deathSound);
            ctrl.StopMoving();
        }
    }

    // Obstacles may keep their volumes on a child of the object that carries the behaviour.
    static Obstacle? FindObstacle(Collider c) => c.GetComponent<Obstacle>() ?? c.GetComponentInParent<Obstacle>();

    void PlayCharacterSound(AudioClip? clip)
    {
        if (clip is not null) audio?.PlayOneShot(clip);
    }

    /// <summary>
    /// Obstacle hits are ignored while it runs; the character blinks every 0.1 s. Written out as
    /// steps and kept, so a hit or a power-up makes nothing new.
    /// </summary>
    sealed class InvincibleTimer(CharacterCollider body) : IEnumerator
    {
        const float k_BlinkPeriod = 0.1f;

        float m_Timer, m_Time, m_CurrentBlink, m_LastBlink;
        bool m_Steady, m_Running;

        public object? Current => null;

        /// <summary>Under way; its routine stops with the body (<see cref="Stopped"/>).</summary>
        public bool running => m_Running;

        public void Stopped() => m_Running = false;

        public void Begin(float timer)
        {
            m_Timer = timer;
            m_Time = 0f;
            m_CurrentBlink = 0f;
            m_LastBlink = 1f;
            m_Running = false;
        }

        /// <summary>A second spell while one runs: the longer of the two holds.</summary>
        public void Extend(float timer)
        {
            m_Timer = MathF.Max(m_Timer, m_Time + timer);
            body.m_Invincible = true;
        }

        public bool MoveNext()
        {
            if (!m_Running)
            {
                m_Running = true;
                body.m_Invincible = true;
                // Players who cannot take flashing see a steady outline for the whole time instead.
                m_Steady = GameSettings.instance.reduceFlashing;
                if (m_Steady) Shader.SetGlobalFloat(Shader.OutlineValueId, 1f);
            }
            else
            {
                m_Time += Time.deltaTime;
                m_CurrentBlink += Time.deltaTime;
                if (m_CurrentBlink > k_BlinkPeriod)
                {
                    m_CurrentBlink = 0f;
                    m_LastBlink = 1f - m_LastBlink;
                }
            }
            if (m_Time < m_Timer && body.m_Invincible)
            {
                if (!m_Steady) Shader.SetGlobalFloat(body.m_BlinkingValueId, m_LastBlink);
                return true;
            }
            Shader.SetGlobalFloat(body.m_BlinkingValueId, 0f);
            Shader.SetGlobalFloat(Shader.OutlineValueId, 0f);
            body.m_Invincible = false;
            m_Running = false;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The blood effect of a hit, on for <see cref="k_BloodTime"/>; kept, so a hit makes nothing new.</summary>
    sealed class BloodShow(CharacterCollider body) : IEnumerator
    {
        double m_Since;
        bool m_Running, m_Shown;

        public object? Current => null;
        public bool running => m_Running;

        public void Begin()
        {
            m_Since = Time.time;
            m_Running = true;
        }

        public void Stopped() => m_Running = m_Shown = false;

        public bool MoveNext()
        {
            var blood = body.bloodParticle;
            if (blood is null) { Stopped(); return false; }
            if (!m_Shown)
            {
                m_Shown = true;
                blood.gameObject.SetActive(true);
                return true;
            }
            if (Time.time - m_Since < k_BloodTime - 1e-6) return true;
            blood.gameObject.SetActive(false);
            Stopped();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
