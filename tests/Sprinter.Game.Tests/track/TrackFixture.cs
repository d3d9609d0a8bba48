using System.Numerics;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Track;

/// <summary>
/// A headless world with a track manager and hand-made segments, themes and a coin, registered
/// in a fresh asset catalogue. Small on purpose: each test builds only the pieces it looks at.
/// </summary>
sealed class TrackFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly TrackManager manager;
    public readonly GameObject coinTemplate;
    public readonly List<string> warnings = new();
    readonly string m_Dir;

    public TrackFixture()
    {
        m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-track-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(m_Dir);
        Log.messageReceived += OnLog;

        coinTemplate = GameObject.CreateTemplate("TestCoin");
        coinTemplate.layer = 8;
        coinTemplate.AddComponent<Coin>();
        var sphere = coinTemplate.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.3f;

        var go = new GameObject("TrackManager");
        manager = go.AddComponent<TrackManager>();
        manager.enabled = false;
    }

    void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) warnings.Add(message);
    }

    /// <summary>A segment template with a straight path through the given z values, registered under <paramref name="key"/>.</summary>
    public static GameObject Segment(string key, float[] pathZ, string[]? obstacles = null, float[]? positions = null)
    {
        var root = GameObject.CreateTemplate(key);
        var path = GameObject.CreateChild("Path", root.transform);
        for (int i = 0; i < pathZ.Length; i++)
            GameObject.CreateChild("P" + i, path.transform).transform.localPosition = new Vector3(0, 0, pathZ[i]);
        var seg = root.AddComponent<TrackSegment>();
        seg.pathParent = path.transform;
        seg.possibleObstacles = obstacles ?? Array.Empty<string>();
        seg.obstaclePositions = positions ?? Array.Empty<float>();
        AssetCatalogue.Register(key, root);
        return root;
    }

    public ThemeData Theme(params ThemeZone[] zones) => new()
    {
        themeName = "Test",
        zones = zones,
        collectibleTemplate = coinTemplate,
        cloudTemplates = Array.Empty<GameObject?>(),
    };

    /// <summary>A theme of one zone made of straight segments of the given lengths, named S0, S1, ...</summary>
    public ThemeData StraightTheme(params float[] lengths)
    {
        var keys = new string[lengths.Length];
        for (int i = 0; i < lengths.Length; i++)
        {
            keys[i] = "S" + i;
            Segment(keys[i], new[] { 0f, lengths[i] });
        }
        return Theme(new ThemeZone(1000, keys));
    }

    public void Begin(ThemeData theme, int seed = 1)
    {
        manager.trackSeed = seed;
        manager.SetUpTrack(theme);
    }

    /// <summary>Steps until the window holds <paramref name="count"/> segments.</summary>
    public void FillWindow(int count = TrackManager.k_DesiredSegmentCount)
    {
        for (int i = 0; i < 120 && manager.segments.Count < count; i++) host.Step();
        Assert.True(manager.segments.Count >= count, $"window has {manager.segments.Count} segments");
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
