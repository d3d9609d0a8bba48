using System.Collections;
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Obstacles;
using Sprinter.Services;

namespace Sprinter.Track;

// Setting a run up (characters, theme, difficulty, coin pool, countdown) and clearing it away.
public partial class TrackManager
{
    public const string k_EnemyCharacterKey = "Devil Kid";
    public const string k_ThemeLevel1Suffix = "_Lv1";
    public const string k_ThemeLevel2Suffix = "_Lv2";
    public const int k_ThemeLevel1MinLevel = 6;
    public const int k_ThemeLevel2MinLevel = 21;
    /// <summary>The theme every profile owns, run on when the chosen one cannot be found.</summary>
    public const string k_PlainTheme = "Blue";
    // Enough for the window ahead and the segments still in view behind, all of one kind.
    const int k_PooledSegments = k_DesiredSegmentCount + 4;
    // A power-up taken stays with the runner while it lasts, and another may be on the track meanwhile.
    const int k_PooledPickups = 3;
    // Fire-and-forget routines made while the run loads: the placements under way and a power-up starting.
    const int k_ReservedRoutines = 32;
    ThemeData? m_PooledTheme;

    // The character's start-line animation, played while the countdown runs.
    static readonly int s_StartHash = Animator.StringToHash("Start");

    /// <summary>Sets up and starts a run; a continued run only restarts the runners and the countdown.</summary>
    public IEnumerator Begin()
    {
        setUpProblem = null;
        var player = characterController;
        if (player is null) yield break;
        bool chase = SpawnEnemy();
        if (!m_Rerun)
        {
            isLoaded = false;
            firstObstacle = true;
            var cam = Camera.main;
            if (cam is not null)
            {
                m_CameraOriginalPos = cam.transform.position;
                m_CameraOriginalRotation = cam.transform.rotation;
            }

            SeedRandom();

            ResetRunFigures();
            player.gameObject.SetActive(true);
            if (chase) enemyController?.gameObject.SetActive(true);

            var profile = PlayerData.created ? PlayerData.instance : null;
            if (profile is null) yield break;
            if (profile.characters.Count == 0)
                Log.Warning(string.Format("The profile owns no character; running as {0}.", PlayerData.k_StarterCharacter));
            string characterKey = profile.usedCharacterName;
            var op = AssetLoader.InstantiateAsync(characterKey, Vector3.Zero, Quaternion.Identity);
            yield return op;
            var playerCharacter = op.result?.GetComponent<Character.Character>();
            if (playerCharacter is null)
            {
                if (op.result is not null) AssetLoader.ReleaseInstance(op.result);
                Log.Warning(string.Format("Unable to load character {0}.", characterKey));
                setUpProblem = string.Format("The run could not start: the runner {0} could not be loaded.", characterKey);
                yield break;
            }
            playerCharacter.SetupAccesory(profile.usedAccessory);
            if (IsEscapeMode()) LoadLifeBar(PlayerSlider, "PlayerSlider", player);

            player.character = playerCharacter;
            player.trackManager = this;
            player.Init(IsEscapeMode());
            player.CheatInvincible(invincible);
            if (player.characterCollider is not null)
                playerCharacter.transform.SetParent(player.characterCollider.transform, false);
            cam = Camera.main;
            if (cam is not null)
            {
                cam.transform.SetParent(player.transform, true);
                // The chased runner starts ahead of the usual spot; the camera keeps its place behind it.
                cam.transform.localPosition = m_CameraOriginalPos - CharacterInputController.k_StartingPosition;
                if (IsEscapeMode()) FrameTheChaser(cam.transform);
            }

            if (chase && enemyController is not null)
            {
                var enemy = enemyController;
                var enemyOp = AssetLoader.InstantiateAsync(k_EnemyCharacterKey, Vector3.Zero, Quaternion.Identity);
                yield return enemyOp;
                var enemyCharacter = enemyOp.result?.GetComponent<Character.Character>();
                if (enemyCharacter is null)
                {
                    if (enemyOp.result is not null) AssetLoader.ReleaseInstance(enemyOp.result);
                    Log.Warning(string.Format("Unable to load character {0}.", k_EnemyCharacterKey));
                    setUpProblem = string.Format("The run could not start: the runner to chase, {0}, could not be loaded.", k_EnemyCharacterKey);
                    yield break;
                }
                enemyCharacter.ShowAllAccessories();
                enemy.character = enemyCharacter;
                enemy.trackManager = this;
                if (enemy.characterCollider is not null)
                    enemyCharacter.transform.SetParent(enemy.characterCollider.transform, false);
                if (IsCatchMode()) LoadLifeBar(EnemySlider, "EnemySlider", enemy);
                enemy.Init(IsCatchMode());
            }

            var theme = ChooseTheme(profile, playerCharacter, chase);
            if (theme is null)
            {
                // No run without a track: nothing of it stays loaded.
                End();
                setUpProblem = "The run could not start: no place to run on could be loaded.";
                yield break;
            }

            // Zones, sky, fog and score; the loop runs from the next frame on.
            InstallTheme(theme);
            enabled = true;
            player.gameObject.SetActive(true);
            player.m_Coins = 0;
            player.m_Premium = 0;

            ApplyDifficultyAndPool(theme);
            profile.StartRunMissions(this);

            int accessory = profile.usedAccessory;
            string accessoryName = accessory >= 0 && accessory < playerCharacter.accessories.Length
                ? playerCharacter.accessories[accessory].accessoryName
                : "none";
            Analytics.GameStart(new Dictionary<string, object?>
            {
                ["theme"] = theme.themeName,
                ["character"] = playerCharacter.characterName,
                ["accessory"] = accessoryName,
            });
        }
        else
        {
            ClearWayForRerun();
            ResetPace();
        }

        player.Begin();
        if (chase) enemyController?.Begin();
        StartCoroutine(WaitToStart());
        isLoaded = true;
    }

    // How much of the track around the runner a second chance clears: the obstacle it ran into, and
    // any just ahead that it would meet before it could react.
    const float k_RerunClearBehind = 2f;
    const float k_RerunClearAhead = 6f;

    /// <summary>
    /// A second chance starts where the runner fell. The obstacles right around it go, so it does
    /// not stand inside the barricade it hit through the countdown, and the way on is open.
    /// </summary>
    void ClearWayForRerun()
    {
        var back = Quaternion.Inverse(m_LastTrackRotation);
        ClearObstaclesNear(m_Segments, back);
        ClearObstaclesNear(m_PastSegments, back);
    }

    void ClearObstaclesNear(List<TrackSegment> list, Quaternion back)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var segment = list[i];
            var root = segment.objectRoot;
            if (root is null) continue;
            for (int j = root.childCount - 1; j >= 0; j--)
            {
                var child = root.GetChild(j);
                if (child.gameObject.GetComponent<Obstacle>() is null) continue;
                if (InRerunClearing(child.position, back)) AssetLoader.ReleaseInstance(child.gameObject);
            }
            // The copies at a position stand side by side on its point, so they went with it.
            var positions = segment.obstaclePositions;
            for (int k = 0; k < positions.Length; k++)
            {
                segment.GetPointAt(positions[k], out var point, out _);
                if (InRerunClearing(point, back)) segment.ForgetObstaclesAt(positions[k]);
            }
        }
    }

    // Measured along the track where the runner stands.
    bool InRerunClearing(Vector3 position, Quaternion back)
    {
        float along = Vector3.Transform(position - m_LastTrackPoint, back).Z;
        return along > -k_RerunClearBehind && along < k_RerunClearAhead;
    }

    /// <summary>Why the last set-up stopped before the run could start, in words for the player; null while none has.</summary>
    public string? setUpProblem { get; private set; }

    /// <summary>
    /// The tutorial theme, or the selected one; a chase run with a levelled character may draw a
    /// harder variant.
    /// </summary>
    ThemeData? ChooseTheme(PlayerData profile, Character.Character playerCharacter, bool chase)
    {
        if (m_IsTutorial)
        {
            if (tutorialThemeData is null) Log.Warning("Unable to load theme tutorial.");
            return tutorialThemeData;
        }
        string baseName = profile.themes.Count > 0 ? profile.usedThemeName : k_PlainTheme;
        string chosen = baseName;
        if (chase)
        {
            var stats = profile.GetCharacterStats(playerCharacter.characterName);
            int count = 1;
            if (stats is not null && stats.level >= k_ThemeLevel1MinLevel) count = 2;
            if (stats is not null && stats.level >= k_ThemeLevel2MinLevel) count = 3;
            // Its own generator, so the track's draws stay the same whichever variant comes up;
            // seeded by the run's seed, so the same seed (or a replay of the run) is the same chase.
            int pick = new Random(runSeed).Next(count);
            chosen = pick switch { 1 => baseName + k_ThemeLevel1Suffix, 2 => baseName + k_ThemeLevel2Suffix, _ => baseName };
        }
        // A missing theme should not cancel the run: the chase's own theme stands in for a missing
        // harder variant, and the plain theme for a missing one.
        var theme = ThemeDatabase.GetThemeData(chosen);
        if (theme is null && chosen != baseName) theme = FallBackTheme(chosen, baseName);
        if (theme is null && baseName != k_PlainTheme) theme = FallBackTheme(baseName, k_PlainTheme);
        if (theme is null) Log.Warning(string.Format("Unable to load theme {0}.", k_PlainTheme));
        return theme;
    }

    static ThemeData? FallBackTheme(string missing, string standIn)
    {
        Log.Warning(string.Format("Unable to load theme {0}; running on {1}.", missing, standIn));
        return ThemeDatabase.GetThemeData(standIn);
    }

    /// <summary>How much further back and higher the camera of an escape rides, and how much more steeply it looks down.</summary>
    public static readonly Vector3 k_EscapeCameraShift = new(0f, 2.5f, -3f);
    public const float k_EscapeCameraTilt = 5f;

    /// <summary>
    /// The chaser of an escape runs three units behind the player, under the usual camera: the
    /// camera draws back and looks down more steeply, so the chaser and its shots show at the foot
    /// of the picture, below the player and the track ahead, in time to change lanes.
    /// </summary>
    static void FrameTheChaser(Transform cam)
    {
        cam.localPosition += k_EscapeCameraShift;
        cam.localRotation = Quaternion.Normalize(cam.localRotation * MathUtil.Euler(k_EscapeCameraTilt, 0f, 0f));
    }

    /// <summary>Loads a life bar and hangs it on the runner's body when it arrives; the run does not wait for it.</summary>
    void LoadLifeBar(string key, string label, CharacterInputController runner)
    {
        var op = AssetLoader.InstantiateAsync(key);
        op.Completed += h =>
        {
            var bar = h.result?.GetComponentInChildren<LifeIndicator>(true);
            if (bar is null)
            {
                if (h.result is not null) AssetLoader.ReleaseInstance(h.result);
                Log.Warning(string.Format("Unable to load item {0} {1}.", label, key));
                return;
            }
            var body = runner.characterCollider;
            if (body is null || runner.character is null)
            {
                // The run was torn down while the bar was loading.
                AssetLoader.ReleaseInstance(h.result);
                return;
            }
            body.LifeObject = bar;
            h.result!.transform.SetParent(body.transform, false);
        };
    }

    /// <summary>The countdown before the track moves: 5 down to below 0 at 1.5 per second.</summary>
    public IEnumerator WaitToStart()
    {
        var player = characterController;
        bool chase = SpawnEnemy();
        player?.character?.animationController?.Play(s_StartHash);
        if (chase) enemyController?.character?.animationController?.Play(s_StartHash);
        m_TimeToStart = k_CountdownToStartLength;
        yield return null;
        while (true)
        {
            m_TimeToStart -= Time.deltaTime * k_CountdownSpeed;
            if (m_TimeToStart < 0f) break;
            yield return null;
        }
        m_TimeToStart = -1f;
        if (m_Rerun) player?.characterCollider?.SetInvincible(2f);
        player?.StartRunning();
        if (chase) enemyController?.StartRunning();
        StartMove(true);
    }

    /// <summary>
    /// Copies of the theme's segments, their obstacles, the power-ups, the gem and the clouds are
    /// made now, while the run loads, and used again and again: placing them during the run makes
    /// nothing new. A pool that runs dry still grows.
    /// </summary>
    void WarmPools(ThemeData theme)
    {
        if (m_PooledTheme != theme)
        {
            // The last theme's spare copies are of no use to this one.
            AssetLoader.DropPools();
            m_PooledTheme = theme;
        }
        // Each obstacle kind as many times as the whole window could hold of it.
        var most = new Dictionary<string, int>();
        int coins = 0;
        for (int z = 0; z < theme.zones.Length; z++)
        {
            var keys = theme.zones[z].segmentTemplates;
            for (int i = 0; i < keys.Length; i++)
            {
                AssetLoader.Pool(keys[i], k_PooledSegments);
                var segment = (AssetCatalogue.Get(keys[i]) as GameObject)?.GetComponent<TrackSegment>();
                if (segment is null) continue;
                coins = Math.Max(coins, TrackSegment.MaxPickups(segment.PathLength()));
                foreach (var kind in segment.possibleObstacles)
                {
                    var prototype = (AssetCatalogue.Get(kind) as GameObject)?.GetComponent<Obstacle>();
                    int copies = segment.obstaclePositions.Length * (prototype is SimpleBarricade ? SimpleBarricade.k_MaxObstacleCount : 1);
                    most[kind] = Math.Max(most.GetValueOrDefault(kind), copies);
                }
            }
        }
        foreach (var (kind, copies) in most) AssetLoader.Pool(kind, copies * k_PooledSegments);
        Coin.coinPool?.Reserve(coins * k_PooledSegments);
        Coroutines.Reserve(k_ReservedRoutines);
        // The shots of a chase; a free run fires none.
        if (IsCatchMode() || IsEscapeMode()) AssetLoader.Pool(SpawnPoint.k_ProjectileKey, SpawnPoint.k_ReadyShots);
        var registry = consumableDatabase?.consumbales;
        if (registry is not null)
            for (int i = 0; i < registry.Length; i++)
            {
                AssetLoader.Pool(registry[i].gameObject.name, k_PooledPickups);
                // The effect a taken power-up shows on the runner.
                if (registry[i].ActivatedParticleReference.Length > 0) AssetLoader.Pool(registry[i].ActivatedParticleReference, k_PooledPickups);
            }
        if (theme.premiumCollectible is not null) AssetLoader.Pool(theme.premiumCollectible.name, k_PooledPickups);
        var clouds = theme.cloudTemplates;
        for (int i = 0; i < clouds.Length; i++)
            if (clouds[i] is not null) CloudPool(clouds[i]!, theme.cloudNumber);
    }

    /// <summary>Releases everything the run made and gives the unused power-ups back.</summary>
    public void End()
    {
        for (int i = 0; i < m_Segments.Count; i++) AssetLoader.ReleaseInstance(m_Segments[i].gameObject);
        for (int i = 0; i < m_PastSegments.Count; i++) AssetLoader.ReleaseInstance(m_PastSegments[i].gameObject);
        m_Segments.Clear();
        m_PastSegments.Clear();

        var player = characterController;
        if (player is not null)
        {
            player.End();
            player.StopProjectile();
        }
        // Switching the loop off also stops its waiting routines: countdown and placements.
        enabled = false;
        m_IsMoving = false;
        // A countdown cut short is over, and nothing is set up until the next run's set-up says so:
        // the next run's screen shows no stale count while its runner loads.
        m_TimeToStart = -1f;
        isLoaded = false;
        // Placements still loading stopped with it: none is being placed now, and what they load goes back when it lands.
        _spawnedSegments = 0;
        ReleaseLateLoads();
        if (player is not null)
        {
            ReleaseLifeBar(player);
            if (player.character is not null) AssetLoader.ReleaseInstance(player.character.gameObject);
            player.character = null;
        }

        if (SpawnEnemy() && enemyController is not null)
        {
            var enemy = enemyController;
            ReleaseLifeBar(enemy);
            enemy.StopProjectile();
            if (enemy.character is not null) AssetLoader.ReleaseInstance(enemy.character.gameObject);
            enemy.character = null;
            enemy.gameObject.SetActive(false);
        }

        var cam = Camera.main;
        if (cam is not null)
        {
            cam.transform.SetParent(null, true);
            cam.transform.position = m_CameraOriginalPos;
            cam.transform.rotation = m_CameraOriginalRotation;
        }
        player?.gameObject.SetActive(false);

        if (parallaxRoot is not null)
        {
            for (int i = parallaxRoot.childCount - 1; i >= 0; i--)
            {
                FreeCloud(parallaxRoot.GetChild(i).gameObject);
                _parallaxRootChildren -= 1;
            }
        }

        ClearInventory();
    }

    static void ReleaseLifeBar(CharacterInputController runner)
    {
        var body = runner.characterCollider;
        if (body?.LifeObject is null) return;
        var bar = body.LifeObject;
        body.LifeObject = null;
        // The bar's root is what was instantiated; the indicator may sit below it.
        var root = bar.transform;
        while (root.parent is not null && root.parent != body.transform) root = root.parent;
        AssetLoader.ReleaseInstance(root.gameObject);
    }

    /// <summary>Every power-up kind left in the runner's inventory goes back to the profile once.</summary>
    public void ClearInventory()
    {
        var inventory = characterController?.inventory;
        if (inventory is null) return;
        var profile = PlayerData.created ? PlayerData.instance : null;
        foreach (var pair in inventory)
        {
            profile?.Add(pair.Key);
            // The runner's copy goes with it, or every run would leave its unused copies behind.
            if (pair.Value is not null && !pair.Value.gameObject.isTemplate) SceneObject.Destroy(pair.Value.gameObject);
        }
        inventory.Clear();
    }

    public void ClearConsumableInventory()
    {
        ClearInventory();
        var character = characterController?.character;
        if (character is null) return;
        var stats = (PlayerData.created ? PlayerData.instance.GetCharacterStats(character.characterName) : null) ?? character.CreateDefaultCharacterStats();
        stats.ClearUsedConsumables();
    }
}
