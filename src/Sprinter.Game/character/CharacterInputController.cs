using System.Numerics;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Input;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;
using Sprinter.Obstacles;
using Sprinter.Track;

namespace Sprinter.Character;

/// <summary>
/// Moves one runner across the three lanes, makes it jump and slide, keeps its lives and the coins
/// and gems of the run, owns the power-ups it has activated and starts and stops its launcher.
/// The enemy runner uses the same class with <see cref="IsEnemy"/> set and steers itself.
/// </summary>
public class CharacterInputController : Behaviour, IDrawnPose
{
    // Names turned into ids once, so the per-frame calls only pass integers.
    static readonly int s_DeadHash = Animator.StringToHash("Dead");
    static readonly int s_DeadHash1 = Animator.StringToHash("Death_1");
    static readonly int s_RunStartHash = Animator.StringToHash("runStart");
    static readonly int s_MovingHash = Animator.StringToHash("Moving");
    static readonly int s_JumpingHash = Animator.StringToHash("Jumping");
    static readonly int s_JumpingSpeedHash = Animator.StringToHash("JumpSpeed");
    static readonly int s_SlidingHash = Animator.StringToHash("Sliding");
    static readonly int s_SillyDancing = Animator.StringToHash("QK_HappyDance");
    static readonly int s_HitHash = Animator.StringToHash("Hit");
    static readonly int s_WaitingHash = Animator.StringToHash("Waiting");

    public const int k_StartingLane = 1;
    public const float k_GroundingSpeed = 80f;
    public const float k_ShadowRaycastDistance = 100f;
    public const float k_ShadowGroundOffset = 0.01f;
    public const float k_TrackSpeedToJumpAnimSpeedRatio = 0.6f;
    public const float k_TrackSpeedToSlideAnimSpeedRatio = 0.9f;
    public const string k_ObstacleLayerName = "Obstacle";

    public static readonly Vector3 k_StartingPosition = new(0f, 0f, 2f);

    public TrackManager? trackManager;
    public Character? character;
    public CharacterCollider? characterCollider;
    public GameObject? blobShadow;
    public float laneChangeSpeed = 1.0f;
    public int maxLife = 3;
    public int beginLife = 1;
    public Dictionary<ConsumableType, Consumable>? inventory;
    public float jumpLength = 2.0f;
    public float jumpHeight = 1.2f;
    public float slideLength = 2.0f;
    public AudioClip? slideSound;
    public AudioClip? powerUpUseSound;
    public AudioSource? powerupSource;
    public int currentTutorialLevel;
    public bool tutorialWaitingForValidation;
    public SpawnPoint? spawnPoint;
    public bool IsEnemy;
    public bool canMoveInTutorial;

    public int m_Coins;
    public int m_Premium;
    public int m_CurrentLife;
    public bool m_IsInvincible;
    public bool m_IsRunning;
    public int m_CurrentLane = k_StartingLane;
    public Vector3 m_TargetPosition = Vector3.Zero;
    public DateTime m_lastMovement = DateTime.UnixEpoch;

    // Game time since the runner started running, counted by the runner itself.
    double m_RunningTime;
    // The enemy stands and waits while the track stands still under a running enemy.
    bool m_Waiting;

    /// <summary>
    /// The clock the enemy's decisions are timed on: the game time since the running started, not
    /// the wall clock, so a run plays the same again from its seed and touches (and a pause holds
    /// the enemy too).
    /// </summary>
    public DateTime decisionClock => DateTime.UnixEpoch.AddSeconds(m_RunningTime);

    protected readonly List<Consumable> m_ActiveConsumables = new((int)ConsumableType.MAX_COUNT);
    protected int m_ObstacleLayer;
    protected float m_JumpStart;
    protected bool m_Jumping;
    protected bool m_Sliding;
    protected float m_SlideStart;
    protected AudioSource? m_Audio;
    protected Vector2 m_StartingTouch;
    protected bool m_IsSwiping;

    public int coins { get => m_Coins; set => m_Coins = value; }
    public int premium { get => m_Premium; set => m_Premium = value; }
    public int currentLife { get => m_CurrentLife; set => m_CurrentLife = value; }
    public List<Consumable> consumables => m_ActiveConsumables;
    public bool isJumping => m_Jumping;
    public bool isSliding => m_Sliding;
    public bool isRunning => m_IsRunning;
    public int currentLane => m_CurrentLane;
    /// <summary>Where the swipe under way began; null when none is. A replay carries one held from the countdown into the run.</summary>
    public Vector2? swipeStart
    {
        get => m_IsSwiping ? m_StartingTouch : null;
        set
        {
            m_IsSwiping = value.HasValue;
            if (value is { } from) m_StartingTouch = from;
        }
    }
    public Vector3 targetPosition => m_TargetPosition;

    Animator? animator => character is null ? null : character.animationController;

    /// <summary>Once the run's character has loaded. The chased runner starts three units ahead.</summary>
    public void Init(bool isCatched)
    {
        transform.position = isCatched ? new Vector3(0f, 0f, 5f) : k_StartingPosition;
        var upgrades = PlayerData.created ? PlayerData.instance.UpgradeConsumables : null;
        if (upgrades is not null) beginLife = upgrades.extraLifes;
        m_TargetPosition = Vector3.Zero;
        m_CurrentLane = k_StartingLane;
        if (characterCollider is not null) characterCollider.transform.localPosition = Vector3.Zero;
        m_CurrentLife = beginLife;
        m_Audio = GetComponent<AudioSource>();
        // Every power-up kind starting at once grows nothing.
        EnsureRoutineCapacity((int)ConsumableType.MAX_COUNT * 2);
        transform.EnsureChildCapacity(transform.childCount + (int)ConsumableType.MAX_COUNT);
        m_ObstacleLayer = 1 << LayerIndex(k_ObstacleLayerName);
    }

    /// <summary>The index of a named physics layer; the game's one named layer is the obstacles'.</summary>
    static int LayerIndex(string layerName) => layerName == k_ObstacleLayerName ? CharacterCollider.k_ObstacleLayerIndex : 0;

    public void Begin()
    {
        m_IsRunning = false;
        animator?.SetBool(s_DeadHash, false);
        // A second chance starts standing: the hit that ended the last try must not play again
        // (its end restarts the track mid-countdown), nor a slide the stopped track never finished.
        animator?.ResetTrigger(s_HitHash);
        StopJumping();
        StopSliding();
        characterCollider?.Init();
        m_ActiveConsumables.Clear();
    }

    public void End() => CleanConsumable();

    public void StartRunning()
    {
        m_IsRunning = true;
        // The enemy's first decision counts from the start of the running, not from whenever the
        // scene was built, so the run plays the same however long the menu took.
        m_RunningTime = 0;
        m_lastMovement = decisionClock;
        var anim = animator;
        if (anim is not null)
        {
            anim.Play(s_RunStartHash);
            anim.SetBool(s_MovingHash, true);
        }
    }

    public void StartMoving(bool spawnBullet = true)
    {
        m_IsRunning = true;
        // A launcher still firing keeps its one schedule: the chaser of an escape is not stopped by
        // the player's hits, and a second schedule on each restart would fire faster after every hit.
        if (spawnBullet && ActsOnLauncher() && spawnPoint is not null && !spawnPoint.isLaunching) spawnPoint.StartLaunchProjectile();
    }

    public void StopMoving() { StopMoving(false); StopProjectile(); }

    public void StopMoving(bool isDead)
    {
        m_IsRunning = false;
        trackManager?.StopMove(isDead);
        animator?.SetBool(s_MovingHash, false);
    }

    public void StopProjectile()
    {
        if (ActsOnLauncher() && spawnPoint is not null) spawnPoint.StopLaunchProjectile();
    }

    /// <summary>The shooter of a chase: the player in catch mode, the enemy in escape mode, nobody otherwise.</summary>
    bool ActsOnLauncher()
    {
        if (trackManager is null) return false;
        if (trackManager.IsCatchMode()) return !IsEnemy;
        if (trackManager.IsEscapeMode()) return IsEnemy;
        return false;
    }

    public void Die()
    {
        var anim = animator;
        if (anim is null) return;
        anim.SetBool(s_DeadHash, true);
        anim.Play(s_DeadHash1);
    }

    public void Dance() => animator?.Play(s_SillyDancing);

    public void AddScore(int score) => trackManager?.AddWinScore(score);

    public void CheatInvincible(bool invincible) => m_IsInvincible = invincible;
    public bool IsCheatInvincible() => m_IsInvincible;

    public void ChangeLane(int direction)
    {
        if (!m_IsRunning) return;
        SetLane(m_CurrentLane + direction);
    }

    public void ChangeSpecificLane(int lane)
    {
        if (!m_IsRunning) return;
        SetLane(lane);
    }

    void SetLane(int lane)
    {
        if (lane < 0 || lane > 2) return;
        m_CurrentLane = lane;
        float offset = trackManager is null ? 1f : trackManager.laneOffset;
        m_TargetPosition = new Vector3((lane - 1) * offset, 0f, 0f);
    }

    float Stretch => 1f + (trackManager is null ? 0f : trackManager.speedRatio);
    /// <summary>The ground a jump started now covers: moves stretch with the track's speed.</summary>
    public float jumpDistance => jumpLength * Stretch;
    public float slideDistance => slideLength * Stretch;
    float WorldDistance => trackManager is null ? 0f : trackManager.worldDistance;

    public void Jump()
    {
        if (!m_IsRunning || m_Jumping) return;
        if (m_Sliding) StopSliding();
        m_JumpStart = WorldDistance;
        float speed = trackManager is null ? 0f : trackManager.speed;
        var anim = animator;
        if (anim is not null)
        {
            anim.SetFloat(s_JumpingSpeedHash, k_TrackSpeedToJumpAnimSpeedRatio * speed / jumpDistance);
            anim.SetBool(s_JumpingHash, true);
        }
        if (!IsEnemy && character?.jumpSound is not null) m_Audio?.PlayOneShot(character.jumpSound);
        m_Jumping = true;
    }

    public void StopJumping()
    {
        if (!m_Jumping) return;
        animator?.SetBool(s_JumpingHash, false);
        m_Jumping = false;
    }

    public void Slide()
    {
        if (!m_IsRunning || m_Sliding) return;
        if (m_Jumping) StopJumping();
        m_SlideStart = WorldDistance;
        float speed = trackManager is null ? 0f : trackManager.speed;
        var anim = animator;
        if (anim is not null)
        {
            anim.SetFloat(s_JumpingSpeedHash, k_TrackSpeedToSlideAnimSpeedRatio * speed / slideDistance);
            anim.SetBool(s_SlidingHash, true);
        }
        if (!IsEnemy)
        {
            var sound = character?.slideSound ?? slideSound;
            if (sound is not null) m_Audio?.PlayOneShot(sound);
        }
        m_Sliding = true;
        characterCollider?.Slide(true);
    }

    public void StopSliding()
    {
        if (!m_Sliding) return;
        animator?.SetBool(s_SlidingHash, false);
        m_Sliding = false;
        characterCollider?.Slide(false);
    }

    /// <summary>Whether a move of a tutorial lesson (0 lane change, 1 jump, 2 slide) is allowed now.</summary>
    public bool TutorialMoveCheck(int tutorialLevel)
    {
        tutorialWaitingForValidation = currentTutorialLevel != tutorialLevel;
        if (trackManager is null || !trackManager.isTutorial) return true;
        return currentTutorialLevel >= tutorialLevel;
    }

    public void UseInventory(ConsumableType type)
    {
        if (inventory is null || !inventory.TryGetValue(type, out var c) || c is null) return;
        if (!c.CanBeUsed(this)) return;
        UseConsumable(c);
        inventory.Remove(type);
    }

    public void UseConsumable(Consumable c)
    {
        var channel = characterCollider?.audio;
        if (powerUpUseSound is not null) channel?.PlayOneShot(powerUpUseSound);
        for (int i = 0; i < m_ActiveConsumables.Count; i++)
        {
            if (m_ActiveConsumables[i].GetType() != c.GetType()) continue;
            // Same kind already running: it starts its full time again, the new one goes.
            m_ActiveConsumables[i].Restarted(this);
            AssetLoader.ReleaseInstance(c.gameObject);
            return;
        }
        c.transform.SetParent(transform, false);
        c.gameObject.SetActive(false);
        m_ActiveConsumables.Add(c);
        // The effect object stays hidden, so its routine runs on the controller.
        RunCoroutine(c.Started(this));
    }

    public void CleanConsumable()
    {
        // All of them end: none may hand the power-up channel on to another that is ending too,
        // or its loop would go on playing over the end of the run.
        for (int i = 0; i < m_ActiveConsumables.Count; i++) m_ActiveConsumables[i].m_Active = false;
        for (int i = 0; i < m_ActiveConsumables.Count; i++)
        {
            m_ActiveConsumables[i].Ended(this);
            AssetLoader.ReleaseInstance(m_ActiveConsumables[i].gameObject);
        }
        m_ActiveConsumables.Clear();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        m_RunningTime += dt;
        if (IsEnemy)
        {
            if (trackManager is null || trackManager.segments.Count == 0) return;
            MoveEnemy();
            // The player's knock stops the track: the enemy, placed beside the player, stands
            // until it moves on. A pause freezes it as it is.
            bool waiting = m_IsRunning && !trackManager.isMoving && !AudioListener.pause;
            if (waiting != m_Waiting)
            {
                m_Waiting = waiting;
                animator?.SetBool(s_WaitingHash, waiting);
            }
        }
        else ReadSwipe();

        var target = m_TargetPosition;
        var tm = trackManager;
        if (tm is not null && m_Sliding && (tm.worldDistance - m_SlideStart) / slideDistance >= 1f) StopSliding();

        if (m_Jumping)
        {
            if (tm is not null && tm.isMoving)
            {
                float ratio = (tm.worldDistance - m_JumpStart) / jumpDistance;
                // The enemy lands a little later than the player; past the arc's end it runs on
                // the ground, not below it.
                if (ratio >= (IsEnemy ? 1.08f : 1f))
                {
                    m_Jumping = false;
                    animator?.SetBool(s_JumpingHash, false);
                }
                else target.Y = MathF.Max(0f, MathF.Sin(ratio * MathF.PI) * jumpHeight);
            }
            else if (!AudioListener.pause)
            {
                target.Y = MathUtil.MoveTowards(target.Y, 0f, k_GroundingSpeed * dt);
                if (target.Y == 0f)
                {
                    animator?.SetBool(s_JumpingHash, false);
                    m_Jumping = false;
                }
            }
        }

        var body = characterCollider;
        if (body is null) return;
        var bt = body.transform;
        bt.localPosition = MathUtil.MoveTowards(bt.localPosition, target, laneChangeSpeed * dt);
    }

    protected override void OnEnable() => DrawnPoses.Add(this);
    protected override void OnDisable() => DrawnPoses.Remove(this);

    /// <summary>The blob shadow only shows: it is laid on what is under the runner when a frame is drawn.</summary>
    public void PoseForDrawing()
    {
        var body = characterCollider;
        if (blobShadow is null || body is null) return;
        var p = body.transform.position;
        blobShadow.transform.position = Physics.Raycast(p + MathUtil.up, -MathUtil.up, out var hit, k_ShadowRaycastDistance, m_ObstacleLayer)
            ? hit.point + new Vector3(0f, k_ShadowGroundOffset, 0f)
            : new Vector3(p.X, k_ShadowGroundOffset, p.Z);
    }

    void ReadSwipe()
    {
        // The pause menu is walked with the same arrow keys that make swipes: no move is taken,
        // nor held over to the resumed run. A tutorial lesson pauses the run to wait for its move.
        if (AudioListener.pause && !(trackManager is { isTutorial: true } && tutorialWaitingForValidation))
        {
            m_IsSwiping = false;
            return;
        }
        if (Input.touchCount != 1 || !canMoveInTutorial) return;
        var touch = Input.GetTouch(0);
        if (m_IsSwiping)
        {
            // Both axes over the width, so a vertical swipe needs as many pixels as a horizontal one.
            var d = (touch.position - m_StartingTouch) / Engine.Input.Screen.width;
            if (d.Length() > 0.01f)
            {
                m_IsSwiping = false;
                if (MathF.Abs(d.Y) > MathF.Abs(d.X))
                {
                    if (TutorialMoveCheck(2) && d.Y < 0f) Slide();
                    else if (TutorialMoveCheck(1)) Jump();
                }
                else if (TutorialMoveCheck(0))
                {
                    ChangeLane(d.X < 0f ? -1 : 1);
                }
            }
        }
        if (touch.phase == TouchPhase.Began)
        {
            m_StartingTouch = touch.position;
            // A press a button took (pause, a power-up slot) is not a swipe, however far it drags.
            m_IsSwiping = UiSystem.current.pressed is null;
        }
        else if (touch.phase == TouchPhase.Ended) m_IsSwiping = false;
    }

    static int RecordAt(List<ObstacleData> records, float t)
    {
        for (int i = 0; i < records.Count; i++)
            if (records[i].ObstaclePositionPercent == t) return i;
        return -1;
    }

    /// <summary>
    /// The enemy's steering: at most one decision every 0.3 s about the next obstacle of the
    /// player's segment, read from the segment's records, or a random lane change about once a
    /// second when nothing is near.
    /// </summary>
    protected virtual void MoveEnemy()
    {
        var tm = trackManager;
        var segment = tm?.currentSegment;
        if (tm is null || segment is null) return;
        var positions = segment.obstaclePositions;
        float length = segment.worldLength;
        float t = positions.Length > 0 ? positions[0] : float.MaxValue;
        segment.GetPointAt(length > 0f ? tm.currentSegmentDistance / length : 0f, out var p, out _);
        segment.GetPointAt(t, out var q, out _);

        bool catchMode = tm.IsCatchMode();
        float ahead, behind;
        if (length > 20f) { ahead = catchMode ? 8f : 1.5f; behind = ahead - 2f; }
        else if (length > 10f && length < 20f) { ahead = catchMode ? 7f : 1.5f; behind = ahead - 2f; }
        else { ahead = catchMode ? 5f : 1.5f; behind = 0f; }

        if (positions.Length >= 2 && p.Z + ahead - 2f > q.Z)
        {
            // The first one is too near or passed: look at the second.
            t = positions[1];
            segment.GetPointAt(t, out q, out _);
            ahead = catchMode ? 8f : 1.5f;
            behind = -2f;
        }

        var now = decisionClock;
        // A clock set back would hold the enemy still until it caught up again: count from now.
        if (now < m_lastMovement) m_lastMovement = now;
        double elapsed = (now - m_lastMovement).TotalSeconds;
        bool free = m_IsRunning && tm.isMoving;
        if (p.Z + behind < q.Z && q.Z < p.Z + ahead && elapsed > 0.3 && free)
        {
            var records = segment.ListObstacleData;
            if (records is null || records.Count == 0) return;
            // The record of the obstacle standing at t: records follow the order the copies landed
            // in, a pair of barricades has two and a patrol or a missile none, so counting records by
            // position often finds another obstacle's. Nothing recorded there: nothing to answer.
            int index = RecordAt(records, t);
            if (index < 0) return;
            var record = records[index];
            float x = record.ObstaclePosition.X;
            int d = tm.enemyRandom.Next(0, 2) == 0 ? -1 : 1;
            switch (record.ObstacleType)
            {
                case ObstacleType.SimpleBarricade when record.IsDoubleBarricade:
                {
                    float partnerX = records[0].ObstaclePosition.X;
                    if (segment.DoubleBarricadeIndex is not null && segment.DoubleBarricadeIndex.TryGetValue(t, out var indices) && indices.Count > 0)
                    {
                        // The other barricade of the pair.
                        int partner = indices[indices.Count - 1];
                        for (int i = 0; i < indices.Count; i++)
                            if (indices[i] != index) { partner = indices[i]; break; }
                        if (partner >= 0 && partner < records.Count) partnerX = records[partner].ObstaclePosition.X;
                    }
                    else Engine.Platform.Log.Info("not contains key");
                    float sum = x + partnerX;
                    ChangeSpecificLane(sum < -0.5f ? 2 : sum > 1f ? 0 : 1);
                    break;
                }
                case ObstacleType.SimpleBarricade:
                    if (x < -0.5f) ChangeLane(1);
                    else if (x > 1f) ChangeLane(-1);
                    else if (m_CurrentLane == 1) ChangeLane(d);
                    break;
                case ObstacleType.DoubleBarricade:
                    ChangeSpecificLane(x <= 0f ? 2 : 0);
                    break;
                case ObstacleType.DoubleBarricadeSeparate:
                    ChangeSpecificLane(1);
                    break;
                case ObstacleType.AllLaneObstacle or ObstacleType.BarrierMotion or ObstacleType.Spuntoni:
                    ChangeLane(d);
                    Jump();
                    break;
                case ObstacleType.HighBarrier or ObstacleType.BarrierRotaion:
                    ChangeLane(d);
                    Slide();
                    break;
                case ObstacleType.HammerObstacle or ObstacleType.Ball:
                    if (m_CurrentLane == 1) ChangeLane(d);
                    break;
            }
            m_lastMovement = now;
        }
        else if (elapsed > 1.0 && free)
        {
            ChangeLane(tm.enemyRandom.Next(0, 2) == 0 ? -1 : 1);
            m_lastMovement = now;
        }
    }
}
