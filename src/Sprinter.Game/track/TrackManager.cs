using System.Globalization;
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Services;
using Sprinter.Settings;

namespace Sprinter.Track;

/// <summary>
/// Drives one run: moves the runner along the chain of segments, accumulates score with the
/// multiplier, ramps the speed, recentres the world far from the origin, scrolls the clouds,
/// drops what is left behind and keeps the window of segments ahead filled.
/// The component stays disabled (its object active) until a run's set-up enables it.
/// </summary>
public sealed partial class TrackManager : Behaviour
{
    static readonly WorldLocal<TrackManager> s_Instance = new();

    public const float k_FloatingOriginThreshold = 10000f;
    public const float k_CountdownToStartLength = 5f;
    public const float k_CountdownSpeed = 1.5f;
    public const float k_StartingSegmentDistance = 2f;
    public const int k_StartingSafeSegments = 2;
    public const int k_StartingCoinPoolSize = 256;
    public const int k_DesiredSegmentCount = 10;
    /// <summary>How far behind the runner a left segment's far end goes before the segment is removed: beyond the camera's view.</summary>
    public const float k_SegmentRemovalDistance = -30f;
    public const float k_Acceleration = 0.2f;

    // Further fixed numbers of the loop.
    const int k_TutorialSegmentCount = 4;
    const float k_CloudRemovalDistance = -50f;
    const float k_EnemyOffset = 3f;
    const int k_RankStep = 300;
    static readonly int[] s_SpeedSteps = { 6, 8, 12 };

    // ---- configuration (scene values) ----
    public CharacterInputController? characterController;
    public CharacterInputController? enemyController;
    public float minSpeed = 5f;
    public float maxSpeed = 10f;
    /// <summary>Multiplier steps between the two speeds; set again by every run's set-up.</summary>
    public int speedStep = 4;
    public float laneOffset = 1f;
    public bool invincible;
    public ConsumableDatabase? consumableDatabase;
    /// <summary>Shows the theme's sky mesh.</summary>
    public MeshRenderer? skyMeshFilter;
    /// <summary>Parent of the clouds; without it there are none.</summary>
    public Transform? parallaxRoot;
    public float parallaxRatio = 0.5f;
    public ThemeData? tutorialThemeData;
    /// <summary>Asset keys of the life bars: the runner's (escape mode) and the enemy's (catch mode).</summary>
    public string PlayerSlider = "PlayerSlider";
    public string EnemySlider = "EnemySlider";
    public Action<TrackSegment>? newSegmentCreated;
    public Action<TrackSegment>? currentSegementChanged;
    /// <summary>Every moving frame, with the speed's place between the lowest and highest (0 to 1); the run state feeds the music with it.</summary>
    public event Action<float>? speedRatioChanged;

    // ---- run state ----
    public readonly List<MultiplierModifier> modifyMultiply = new(4);
    public TrackManagerType GameMode = TrackManagerType.FreeRun;

    internal float m_TimeToStart = -1f;
    internal int m_TrackSeed = -1;
    internal float m_CurrentSegmentDistance;
    internal float m_TotalWorldDistance;
    internal bool m_IsMoving;
    internal float m_Speed;
    bool m_Assisted;
    float m_Pace = 1f;
    internal float m_SpeedVirtual;
    internal float m_TimeSincePowerup;
    internal float m_TimeSinceLastPremium;
    internal int m_Multiplier;
    internal readonly List<TrackSegment> m_Segments = new(16);
    internal readonly List<TrackSegment> m_PastSegments = new(16);
    internal int m_SafeSegementLeft;
    internal ThemeData? m_CurrentThemeData;
    internal int m_CurrentZone;
    internal float m_CurrentZoneDistance;
    internal int m_PreviousSegment = -1;
    internal int m_Score;
    internal float m_ScoreAccum;
    internal bool m_Rerun;
    internal bool m_IsTutorial;
    internal Vector3 m_CameraOriginalPos;
    internal Quaternion m_CameraOriginalRotation = Quaternion.Identity;
    internal int m_level = 3;
    internal int _parallaxRootChildren;
    internal int _spawnedSegments;
    internal Vector3 _offScreenSpawnPos = new(-100f, -100f, -100f);
    /// <summary>Set when the run's set-up has finished; cleared when a new run's set-up starts and when a run ends.</summary>
    public bool isLoaded;
    /// <summary>Set at the start of every new run; the barricade reads and clears it.</summary>
    public bool firstObstacle;

    // The run's generator, seeded by the run's set-up: it draws each segment's kind and the seed of
    // what stands on it (the segment's own generator), and seeds the clouds' and the enemy's.
    Random m_Random = new(0);
    // The clouds and the enemy draw on their own, so that neither shifts the track's draws.
    readonly TrackRandom m_CloudRandom = new();
    readonly TrackRandom m_EnemyRandom = new();
    readonly List<Pooler> m_CloudPools = new();
    // Where the runner stood after the last frame, for the parallax when there is no runner.
    Vector3 m_LastTrackPoint;
    Quaternion m_LastTrackRotation = Quaternion.Identity;

    // ---- properties ----
    public static TrackManager? instance => s_Instance.value;
    public int trackSeed { get => m_TrackSeed; set => m_TrackSeed = value; }
    public float timeToStart => m_TimeToStart;
    public int score => m_Score;
    public int multiplier => m_Multiplier;
    public float currentSegmentDistance => m_CurrentSegmentDistance;
    public float worldDistance => m_TotalWorldDistance;
    public float speed => m_Speed;
    public float speedRatio => (m_Speed - minSpeed) / (maxSpeed - minSpeed);
    public int currentZone => m_CurrentZone;
    public TrackSegment? currentSegment => m_Segments.Count > 0 ? m_Segments[0] : null;
    public List<TrackSegment> segments => m_Segments;
    public ThemeData? currentTheme => m_CurrentThemeData;
    public bool isMoving => m_IsMoving;
    /// <summary>This run goes at the assist pace: its score is kept at home and sent to no online board.</summary>
    public bool isAssisted => m_Assisted;
    public bool isRerun { get => m_Rerun; set => m_Rerun = value; }
    public bool isTutorial { get => m_IsTutorial; set => m_IsTutorial = value; }
    /// <summary>The run's generator: each segment's kind and the seed of what stands on it (see <see cref="TrackSegment.random"/>).</summary>
    public Random random => m_Random;
    /// <summary>The enemy's decisions, drawn from the run's seed apart from the track.</summary>
    public Random enemyRandom => m_EnemyRandom;
    /// <summary>The runner's point on the track after the last frame (world space).</summary>
    public Vector3 trackPointPosition => m_LastTrackPoint;
    public Quaternion trackPointRotation => m_LastTrackRotation;

    protected override void Awake()
    {
        s_Instance.value = this;
    }

    protected override void OnDestroy()
    {
        if (s_Instance.value == this) s_Instance.value = null;
    }

    // ---- modes ----
    public bool IsFreeRun() => GameMode == TrackManagerType.FreeRun;
    public bool IsCatchMode() => GameMode == TrackManagerType.CatchMode && !m_IsTutorial;
    public bool IsEscapeMode() => GameMode == TrackManagerType.EscapeMode && !m_IsTutorial;
    /// <summary>A chase run: an enemy runner shares the track.</summary>
    public bool SpawnEnemy() => (GameMode == TrackManagerType.CatchMode || GameMode == TrackManagerType.EscapeMode) && !m_IsTutorial;
    public float GetEnemyDistance() => IsCatchMode() ? k_EnemyOffset : IsEscapeMode() ? -k_EnemyOffset : 0f;

    // ---- operations ----
    public void StartMove(bool isRestart = true)
    {
        characterController?.StartMoving(true);
        if (SpawnEnemy()) enemyController?.StartMoving(true);
        m_IsMoving = true;
        if (isRestart)
        {
            m_Speed = minSpeed;
            m_SpeedVirtual = minSpeed;
        }
    }

    public void StopMove() => m_IsMoving = false;

    public void StopMove(bool isPlayerDead) => m_IsMoving = false;

    public void OnPause() => StopShooting();

    public void SetDancing()
    {
        if (SpawnEnemy()) enemyController?.Dance();
    }

    public void AddScore(int amount) => m_Score += amount * m_Multiplier;

    public void AddWinScore(int amount) => m_Score += amount;

    /// <summary>Seeds the track's generator with <see cref="trackSeed"/>, or with the clock when it is -1.</summary>
    public void SeedRandom()
    {
        runSeed = m_TrackSeed != -1 ? m_TrackSeed : unchecked((int)Device.now.Ticks);
        m_Random = new Random(runSeed);
        m_CloudRandom.Reseed(m_Random.Next());
        m_EnemyRandom.Reseed(m_Random.Next());
        // The draw starts afresh too, or a seed's track would hang on how the last run ended.
        m_PreviousSegment = -1;
    }

    /// <summary>The seed this run's track was drawn from: the track seed, or the one the clock gave; a replay keeps it.</summary>
    public int runSeed { get; private set; } = -1;

    /// <summary>Installs a theme for a new run: zones from the start, its sky and fog.</summary>
    public void InstallTheme(ThemeData theme)
    {
        m_CurrentThemeData = theme;
        m_CurrentZone = 0;
        m_CurrentZoneDistance = 0f;
        if (skyMeshFilter is not null) skyMeshFilter.mesh = theme.skyMesh;
        RenderSettings.fogColor = theme.fogColor;
        RenderSettings.fog = true;
    }

    /// <summary>
    /// A new run starts from nothing: no distance or score, the start speed and its multiplier.
    /// Done first, so the HUD never shows the last run's figures while this one loads and counts down.
    /// </summary>
    void ResetRunFigures()
    {
        m_CurrentSegmentDistance = k_StartingSegmentDistance;
        m_TotalWorldDistance = 0f;
        m_Score = 0;
        m_ScoreAccum = 0f;
        // The power-up and gem odds start afresh too: carried over from the last run, they would
        // give the same seed a different track (this week's track, a sprint, a replay's check).
        m_TimeSincePowerup = 0f;
        m_TimeSinceLastPremium = 0f;
        ResetPace();
        // Taken at the start of a run, so a run is assisted or not from its first metre to its last.
        m_Assisted = GameSettings.instance.assistSpeed;
        m_Pace = m_Assisted ? GameSettings.k_AssistPace : 1f;
    }

    /// <summary>The start speed and its multiplier, which the track goes on from when it restarts.</summary>
    void ResetPace()
    {
        m_Speed = minSpeed;
        m_SpeedVirtual = minSpeed;
        m_Multiplier = ModifiedMultiplier(1);
    }

    // The power-ups that change the multiplier (the score doubler) have their say, in the order they came.
    int ModifiedMultiplier(int multiplier)
    {
        for (int i = 0; i < modifyMultiply.Count; i++) multiplier = modifyMultiply[i](multiplier);
        return multiplier;
    }

    /// <summary>
    /// The difficulty of the theme: its multiplier steps (6, 8 or 12 in a chase run, else 4; any
    /// other difficulty keeps the steps of the previous run), the bare segments at the start, and
    /// a fresh coin pool of the theme's coin.
    /// </summary>
    public void ApplyDifficultyAndPool(ThemeData theme)
    {
        if (theme.difficulty >= 0 && theme.difficulty < s_SpeedSteps.Length)
            speedStep = SpawnEnemy() ? s_SpeedSteps[theme.difficulty] : 4;
        m_SafeSegementLeft = m_IsTutorial ? 0 : k_StartingSafeSegments;
        if (theme.collectibleTemplate is not null)
        {
            // The last run's spare coins go with its pool, or every run would leave 256 behind.
            Coin.coinPool?.DestroyFree();
            Coin.coinPool = new Pooler(theme.collectibleTemplate, k_StartingCoinPoolSize);
        }
        WarmPools(theme);
    }

    /// <summary>
    /// The track's half of a new run without any runner (the developer preview, the bench and the
    /// loop's tests): seed, distances, theme, difficulty and pool, then the loop is switched on.
    /// </summary>
    public void SetUpTrack(ThemeData theme)
    {
        firstObstacle = true;
        SeedRandom();
        ResetRunFigures();
        InstallTheme(theme);
        enabled = true;
        ApplyDifficultyAndPool(theme);
        isLoaded = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var theme = m_CurrentThemeData;

        // Keep the window filled; placements complete on later frames.
        int wanted = m_IsTutorial ? k_TutorialSegmentCount : k_DesiredSegmentCount;
        while (_spawnedSegments < wanted)
        {
            RunCoroutine(SpawnNewSegment());
            _spawnedSegments++;
        }

        bool clouds = parallaxRoot is not null && theme is not null && HasCloudTemplate(theme);
        if (clouds) SpawnClouds(theme!);

        if (!m_IsMoving || m_Segments.Count == 0) return;

        float ds = m_Speed * m_Pace * dt;
        if (m_Segments.Count == 1)
        {
            // Nothing after this segment yet: the runner holds at its end until the next one lands,
            // and nothing counts while it stands.
            float room = m_Segments[0].worldLength - m_CurrentSegmentDistance;
            if (room <= 0f) return;
            ds = MathF.Min(ds, room);
        }
        m_ScoreAccum += ds;
        m_CurrentZoneDistance += ds;
        int whole = (int)MathF.Floor(m_ScoreAccum);
        if (whole != 0)
        {
            m_Score += whole * m_Multiplier;
            m_ScoreAccum -= whole;
        }
        m_CurrentSegmentDistance += ds;
        m_TotalWorldDistance += ds;

        // At most one segment is stepped over per frame.
        if (m_CurrentSegmentDistance > m_Segments[0].worldLength && m_Segments.Count > 1)
        {
            m_CurrentSegmentDistance -= m_Segments[0].worldLength;
            m_PastSegments.Add(m_Segments[0]);
            m_Segments.RemoveAt(0);
            _spawnedSegments--;
            currentSegementChanged?.Invoke(m_Segments[0]);
        }

        var current = m_Segments[0];
        current.GetPointAt(m_CurrentSegmentDistance / current.worldLength, out var pos, out var rot);
        float sq = pos.LengthSquared();
        bool recentre = sq > k_FloatingOriginThreshold;

        var runner = characterController is not null ? characterController.transform : null;
        var root = parallaxRoot;
        if (root is not null && root.childCount > 0)
        {
            var runnerPos = runner is not null ? runner.position : m_LastTrackPoint;
            var delta = (pos - runnerPos) * parallaxRatio;
            if (recentre) delta -= pos;
            for (int i = 0; i < root.childCount; i++)
            {
                var cloud = root.GetChild(i);
                cloud.localPosition += delta;
            }
        }

        if (recentre)
        {
            for (int i = 0; i < m_Segments.Count; i++) m_Segments[i].transform.position -= pos;
            for (int i = 0; i < m_PastSegments.Count; i++) m_PastSegments[i].transform.position -= pos;
            // Shots in flight move with the world, or they would fly on far from both runners.
            characterController?.spawnPoint?.Shift(-pos);
            enemyController?.spawnPoint?.Shift(-pos);
            current.GetPointAt(m_CurrentSegmentDistance / current.worldLength, out pos, out rot);
        }

        if (runner is not null)
        {
            runner.rotation = rot;
            runner.position = pos;
        }
        m_LastTrackPoint = pos;
        m_LastTrackRotation = rot;

        if (SpawnEnemy() && enemyController is not null)
        {
            var enemy = enemyController.transform;
            enemy.rotation = rot;
            enemy.position = pos + new Vector3(0f, 0f, GetEnemyDistance());
        }

        if (clouds && root is not null)
        {
            for (int i = root.childCount - 1; i >= 0; i--)
            {
                var cloud = root.GetChild(i);
                if (cloud.localPosition.Z - pos.Z < k_CloudRemovalDistance)
                {
                    FreeCloud(cloud.gameObject);
                    _parallaxRootChildren--;
                }
            }
        }

        for (int i = 0; i < m_PastSegments.Count;)
        {
            var past = m_PastSegments[i];
            // Measured from its far end: a long segment's start is far behind while its end still shows.
            past.GetPointAt(1f, out var end, out _);
            if (end.Z - pos.Z < k_SegmentRemovalDistance)
            {
                past.Cleanup();
                m_PastSegments.RemoveAt(i);
            }
            else i++;
        }

        PowerupSpawnUpdate();

        if (!m_IsTutorial)
        {
            if (m_Speed >= maxSpeed)
            {
                m_Speed = maxSpeed;
                m_SpeedVirtual = maxSpeed;
            }
            else if (GameMode == TrackManagerType.CatchMode || GameMode == TrackManagerType.EscapeMode)
            {
                m_SpeedVirtual += k_Acceleration * dt;
            }
            else
            {
                m_Speed += k_Acceleration * dt;
                m_SpeedVirtual += k_Acceleration * dt;
            }
        }

        m_Multiplier = ModifiedMultiplier((int)MathF.Floor((m_SpeedVirtual - minSpeed) / (maxSpeed - minSpeed) * speedStep) + 1);

        if (!m_IsTutorial && PlayerData.created)
        {
            RankUp(PlayerData.instance);
            PlayerData.instance.UpdateMissions(this);
        }

        speedRatioChanged?.Invoke(speedRatio);
    }

    // One rank per 300 units run over the whole career, at most one a frame.
    void RankUp(PlayerData profile)
    {
        if (m_TotalWorldDistance > profile.rank * k_RankStep + k_RankStep)
        {
            profile.rank += 1;
            // Mid-run: the step must not wait on the disk.
            profile.SaveInBackground();
            Analytics.LevelUp(profile.rank.ToString(CultureInfo.InvariantCulture));
        }
    }

    static bool HasCloudTemplate(ThemeData theme)
    {
        var templates = theme.cloudTemplates;
        for (int i = 0; i < templates.Length; i++)
            if (templates[i] is not null) return true;
        return false;
    }

    void SpawnClouds(ThemeData theme)
    {
        var root = parallaxRoot!;
        var templates = theme.cloudTemplates;
        while (_parallaxRootChildren < theme.cloudNumber)
        {
            float baseZ = root.childCount > 0 ? root.GetChild(root.childCount - 1).position.Z + theme.cloudMinimumDistance.Z : 0f;
            GameObject? template = null;
            while (template is null) template = templates[m_CloudRandom.Next(templates.Length)];
            var cloud = CloudPool(template, 0).Get().transform;
            cloud.SetParent(root, false);
            cloud.localRotation = template.transform.localRotation;
            cloud.localScale = template.transform.localScale;
            float r1 = NextFraction(), r2 = NextFraction(), r3 = NextFraction();
            var min = theme.cloudMinimumDistance;
            var spread = theme.cloudSpread;
            cloud.localPosition = new Vector3(
                min.X + (r3 - 0.5f) * spread.X,
                min.Y + (r1 - 0.5f) * spread.Y,
                baseZ + (r2 - 0.5f) * spread.Z);
            cloud.localScale *= 1f + (NextFraction() - 0.5f) * 0.5f;
            cloud.localRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(MathUtil.up, NextFraction() * MathF.Tau) * cloud.localRotation);
            _parallaxRootChildren++;
        }
    }

    // One pool per cloud template of the theme; a cloud carries its template's name.
    Pooler CloudPool(GameObject template, int initialSize)
    {
        for (int i = 0; i < m_CloudPools.Count; i++)
            if (m_CloudPools[i].original == template) return m_CloudPools[i];
        var pool = new Pooler(template, initialSize);
        m_CloudPools.Add(pool);
        return pool;
    }

    internal void FreeCloud(GameObject cloud)
    {
        for (int i = 0; i < m_CloudPools.Count; i++)
            if (m_CloudPools[i].original.name == cloud.name) { m_CloudPools[i].Free(cloud); return; }
        Destroy(cloud);
    }

    float NextFraction() => (float)m_CloudRandom.NextDouble();

    /// <summary>
    /// Where the runner's path is <paramref name="distance"/> metres from the run's start, on the
    /// segments laid now, curves and all (the ghost stands there); false where no segment is laid,
    /// far ahead or already gone behind.
    /// </summary>
    public bool TrackPointAt(float distance, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        // Counted from the start of the runner's segment.
        float along = m_CurrentSegmentDistance + (distance - m_TotalWorldDistance);
        if (along >= 0f)
        {
            for (int i = 0; i < m_Segments.Count; i++)
            {
                var segment = m_Segments[i];
                if (along <= segment.worldLength)
                {
                    segment.GetPointAtInWorldUnit(along, out position, out rotation);
                    return true;
                }
                along -= segment.worldLength;
            }
            return false;
        }
        for (int i = m_PastSegments.Count - 1; i >= 0; i--)
        {
            var segment = m_PastSegments[i];
            along += segment.worldLength;
            if (along >= 0f)
            {
                segment.GetPointAtInWorldUnit(along, out position, out rotation);
                return true;
            }
        }
        return false;
    }
}
