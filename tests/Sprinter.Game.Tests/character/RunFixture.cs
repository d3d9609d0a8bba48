using System.Collections;
using System.Numerics;
using Sprinter.Character;
using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Obstacles;
using Sprinter.Services;
using Sprinter.Track;

namespace Sprinter.Game.Tests.CharacterTests;

/// <summary>An obstacle placed by hand; it records being hit.</summary>
public sealed class TestBarricade : Obstacle
{
    public int impacts;
    // Placed by hand only: it places no copies of its own.
    protected internal override int CopiesAt(TrackSegment segment, float t, out int lane) { lane = 0; return 0; }
    protected internal override void Placed(GameObject copy, TrackSegment segment, float t, int index, int count, int lane) { }
    public override void Impacted() => impacts++;
}

/// <summary>Runs routines for the fixture, the way the run state would.</summary>
public sealed class RoutineHost : Behaviour { }

/// <summary>
/// A headless run: the real characters and runner rig, a track manager on long straight bare
/// segments, a fresh profile in a scratch folder. Obstacles and pickups are placed by hand at
/// known distances, and the runner is steered only through injected swipes.
/// </summary>
sealed class RunFixture : IDisposable
{
    public const int k_Width = 1280, k_Height = 720;
    public const float k_SegmentLength = 60f;

    public readonly HeadlessHost host;
    public readonly TrackManager tm;
    public readonly CharacterInputController player;
    public readonly CharacterInputController enemy;
    public readonly RoutineHost routines;
    public readonly List<string> warnings = new();
    public readonly AnalyticsRecorder analytics = new();
    public readonly ThemeData theme;
    readonly string m_Dir;
    readonly GameObject m_Coin;

    public PlayerData profile => PlayerData.instance;
    public CharacterCollider body => player.characterCollider!;

    public RunFixture()
    {
        m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-run-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(m_Dir);
        host.script.screenWidth = k_Width;
        host.script.screenHeight = k_Height;
        GameBoot.Use(new GameOptions { dataDir = m_Dir, analytics = analytics });
        Log.messageReceived += OnLog;

        CharacterContent.Register();
        m_Coin = GameObject.CreateTemplate("TestCoin");
        m_Coin.layer = CharacterCollider.k_CoinsLayerIndex;
        m_Coin.AddComponent<Coin>();
        var sphere = m_Coin.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.3f;
        var seg = GameObject.CreateTemplate("Straight");
        var path = GameObject.CreateChild("Path", seg.transform);
        GameObject.CreateChild("P0", path.transform);
        GameObject.CreateChild("P1", path.transform).transform.localPosition = new Vector3(0, 0, k_SegmentLength);
        var segment = seg.AddComponent<TrackSegment>();
        segment.pathParent = path.transform;
        AssetCatalogue.Register("Straight", seg);
        theme = AddTheme("Test");

        // The profile starts loading the catalogues at once, so the content is registered first.
        PlayerData.Create();
        profile.characters = new List<string> { CharacterContent.k_Starter };
        profile.usedCharacter = 0;
        profile.themes = new List<string> { "Test" };
        profile.usedTheme = 0;

        var tmObject = new GameObject("TrackManager");
        tm = tmObject.AddComponent<TrackManager>();
        tm.enabled = false;
        // Bare segments only, so every obstacle of a test is one it placed.
        player = RunnerRig.Build("Player", false);
        enemy = RunnerRig.Build("Enemy", true);
        enemy.gameObject.SetActive(false);
        player.canMoveInTutorial = true;
        tm.characterController = player;
        tm.enemyController = enemy;
        tm.trackSeed = 7;
        routines = new GameObject("Routines").AddComponent<RoutineHost>();
    }

    public ThemeData AddTheme(string name, int difficulty = 0)
    {
        var t = new ThemeData
        {
            themeName = name,
            difficulty = difficulty,
            zones = new[] { new ThemeZone(100000, new[] { "Straight" }) },
            collectibleTemplate = m_Coin,
            cloudTemplates = Array.Empty<GameObject?>(),
        };
        AssetCatalogue.Register("theme:" + name, t, ThemeDatabase.k_Label);
        ThemeDatabase.dictionnary?.TryAdd(name, t);
        return t;
    }

    void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) warnings.Add(message);
    }

    /// <summary>Starts the run's set-up and steps until the track moves (or gives up).</summary>
    public void StartRun(bool untilMoving = true)
    {
        if (ThemeDatabase.dictionnary is null)
        {
            routines.StartCoroutine(ThemeDatabase.LoadDatabase());
            host.Steps(3);
        }
        routines.StartCoroutine(tm.Begin());
        if (!untilMoving) return;
        for (int i = 0; i < 400 && !tm.isMoving; i++) host.Step();
        Assert.True(tm.isMoving, "the run started");
        tm.m_SafeSegementLeft = 1000;
    }

    /// <summary>The runner's body, in world space.</summary>
    public Vector3 bodyPosition => body.transform.position;

    /// <summary>A finger swipe from the middle of the screen by (dx, dy) pixels.</summary>
    public void Swipe(float dx, float dy)
    {
        var from = new Vector2(k_Width / 2f, k_Height / 2f);
        host.script.Swipe(from, from + new Vector2(dx, dy));
    }

    public void SwipeAndStep(float dx, float dy, int steps = 3)
    {
        Swipe(dx, dy);
        host.Steps(steps);
    }

    /// <summary>Steps until the runner's track distance reaches <paramref name="distance"/>.</summary>
    public void RunTo(float distance)
    {
        for (int i = 0; i < 3000 && tm.worldDistance < distance && tm.isMoving; i++) host.Step();
    }

    /// <summary>A box on the obstacle layer across lane <paramref name="lane"/> (or all lanes), <paramref name="ahead"/> units ahead of the runner.</summary>
    public TestBarricade Obstacle(float ahead, float bottom, float top, int lane = 1, bool allLanes = false)
    {
        var go = new GameObject("TestBarricade") { layer = CharacterCollider.k_ObstacleLayerIndex };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(allLanes ? 3.2f : 0.8f, top - bottom, 0.2f);
        box.center = new Vector3(0, (top + bottom) * 0.5f, 0);
        go.transform.position = new Vector3(allLanes ? 0 : (lane - 1) * tm.laneOffset, 0, player.transform.position.Z + ahead);
        return go.AddComponent<TestBarricade>();
    }

    public GameObject Pickup(float ahead, bool premium, int lane = 1)
    {
        GameObject go;
        if (premium)
        {
            go = SceneObject.Instantiate(m_Coin);
            go.GetComponent<Coin>()!.isPremium = true;
        }
        else go = Coin.coinPool!.Get();
        go.transform.position = new Vector3((lane - 1) * tm.laneOffset, 0.5f, player.transform.position.Z + ahead);
        return go;
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
