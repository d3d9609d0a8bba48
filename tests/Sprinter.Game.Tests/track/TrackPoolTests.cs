using System.Collections;
using System.Numerics;
using System.Reflection;
using Sprinter.Consumables;
using Sprinter.Core;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Obstacles;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Track;

public class TrackPoolTests
{
    static (HeadlessHost host, string dir) Preview()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-pool-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(dir);
        GameBoot.Start(new GameOptions { dataDir = dir, preview = "track", seed = 11 }, openFiles: false);
        host.Steps(60);
        // The track stands still from here, so that it takes nothing from the pools under the test.
        TrackManager.instance!.enabled = false;
        host.Steps(10);
        return (host, dir);
    }

    static readonly Vector3 s_At = new(3f, 0f, 40f);

    static GameObject Place(HeadlessHost host, string key)
    {
        var handle = AssetLoader.InstantiateAsync(key, s_At, Quaternion.Identity);
        host.Steps(2);
        return handle.result!;
    }

    // What a run does to a placed copy: it is hit or taken, its parts move, its sound changes.
    static void Dirty(HeadlessHost host, GameObject copy)
    {
        var obstacle = copy.GetComponent<Obstacle>();
        if (obstacle is not null)
        {
            var segment = TrackManager.instance!.segments[2];
            // Set up as the track would, so the run's references and timers are filled in.
            if (obstacle is PatrollingObstacle p) p.m_Segement = segment;
            if (obstacle is Missile m) m.m_OwnSegement = segment;
            obstacle.Setup();
            host.Steps(30);
            obstacle.Impacted();
        }
        var consumable = copy.GetComponent<Consumable>();
        if (consumable is not null)
        {
            consumable.m_Active = false;
            consumable.m_SinceStart = 3f;
            consumable.duration = 99f;
        }
        var collider = copy.GetComponentInChildren<Collider>();
        if (collider is not null) collider.enabled = false;
        copy.transform.localScale = new Vector3(-1f, 1f, 1f);
        // Something hung under it by the run (a coin, a power-up).
        GameObject.CreateChild("Hung", copy.transform);
        host.Steps(10);
    }

    public static TheoryData<string> Keys() => new()
    {
        "Blue/Long", "Blue/Gauntlet", Sprinter.Content.Track.ObstacleAssets.Barricade, Sprinter.Content.Track.ObstacleAssets.BobbingBarrier, Sprinter.Content.Track.ObstacleAssets.TurningBar,
        Sprinter.Content.Track.ObstacleAssets.Hammer, Sprinter.Content.Track.ObstacleAssets.RollingBall, Sprinter.Content.Track.ObstacleAssets.Critter, Sprinter.Content.Track.ObstacleAssets.Missile, "Gem Blue",
        "PowerupMagnet", "PowerupInvincible",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_released_copy_placed_again_is_as_a_new_copy(string key)
    {
        var (host, dir) = Preview();
        try
        {
            var template = (GameObject)AssetCatalogue.Get(key)!;
            AssetLoader.Pool(key, 0);
            int free = AssetLoader.FreeCount(key);
            var used = Place(host, key);
            Dirty(host, used);
            AssetLoader.ReleaseInstance(used);
            Assert.Equal(Math.Max(free, 1), AssetLoader.FreeCount(key));

            // Both wake on the same step: the new copy now, the pooled one as its load completes.
            var handle = AssetLoader.InstantiateAsync(key, s_At, Quaternion.Identity);
            var fresh = SceneObject.Instantiate(template, s_At, Quaternion.Identity);
            host.Step();
            var again = handle.result;
            Assert.Same(used, again);
            host.Steps(5);
            Assert.Equal(Describe(fresh), Describe(again!));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_copy_that_lost_a_part_is_destroyed_on_release_instead_of_pooled()
    {
        var (host, dir) = Preview();
        try
        {
            AssetLoader.Pool(Sprinter.Content.Track.ObstacleAssets.Barricade, 0);
            var copy = Place(host, Sprinter.Content.Track.ObstacleAssets.Barricade);
            int free = AssetLoader.FreeCount(Sprinter.Content.Track.ObstacleAssets.Barricade);
            SceneObject.Destroy(copy.GetComponentInChildren<Collider>());
            AssetLoader.ReleaseInstance(copy);
            Assert.True(copy.destroyed);
            Assert.Equal(free, AssetLoader.FreeCount(Sprinter.Content.Track.ObstacleAssets.Barricade));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Releasing_a_segment_sends_its_obstacles_back_to_their_own_pools()
    {
        var (host, dir) = Preview();
        try
        {
            var tm = TrackManager.instance!;
            var segment = tm.segments.First(s => s.objectRoot!.childCount > 1);
            var obstacle = segment.objectRoot!.GetChild(1).gameObject;
            string key = obstacle.name;
            int before = AssetLoader.FreeCount(key);
            AssetLoader.ReleaseInstance(segment.gameObject);
            Assert.False(obstacle.destroyed);
            Assert.Null(obstacle.transform.parent);
            Assert.True(AssetLoader.FreeCount(key) > before);
            Assert.Equal(2, segment.transform.childCount);
            Assert.Empty(segment.ListObstacleData ?? new List<ObstacleData>());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_obstacle_asked_for_before_its_segment_went_back_to_the_pool_is_not_hung_on_its_next_life()
    {
        var (host, dir) = Preview();
        try
        {
            var tm = TrackManager.instance!;
            var segment = Place(host, "Blue/Long").GetComponent<TrackSegment>()!;
            segment.manager = tm;
            AssetLoader.completionDelaySteps = 5;
            var runner = new GameObject("Routines").AddComponent<Sprinter.Game.Tests.CharacterTests.RoutineHost>();
            runner.StartCoroutine(tm.SpawnFromAssetReference(Sprinter.Content.Track.ObstacleAssets.Barricade, segment, 0));
            Assert.Equal(1, segment.pendingObstacles);

            // Dropped while the obstacle loads, and placed again at once: the same copy, a new life.
            AssetLoader.ReleaseInstance(segment.gameObject);
            AssetLoader.completionDelaySteps = 1;
            var again = Place(host, "Blue/Long").GetComponent<TrackSegment>()!;
            Assert.Same(segment, again);
            again.manager = tm;
            host.Steps(20);
            Assert.Equal(1, again.objectRoot!.childCount); // its pickups' parent only
            Assert.Empty(again.ListObstacleData!);
            Assert.Equal(0, again.pendingObstacles);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // ---- a copy described field by field, references inside it by their path ----

    static string Describe(GameObject root)
    {
        var lines = new List<string>();
        Describe(root.transform, root.transform, "", lines);
        return string.Join("\n", lines);
    }

    static void Describe(Transform root, Transform t, string path, List<string> lines)
    {
        var go = t.gameObject;
        lines.Add($"{path} active={go.activeSelf} layer={go.layer} tag={go.tag} children={t.childCount}");
        if (t != root) lines.Add($"{path} local={t.localPosition} {t.localRotation} {t.localScale}");
        foreach (var c in go.components)
        {
            // The pool's own mark is what sets a pooled copy apart.
            if (c is Transform || c.GetType().Name == "PooledCopy") continue;
            for (var type = c.GetType(); type is not null && type != typeof(SceneObject); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Skipped(f)) continue;
                    lines.Add($"{path} {c.GetType().Name}.{f.Name}={Value(root, f.GetValue(c))}");
                }
        }
        for (int i = 0; i < t.childCount; i++) Describe(root, t.GetChild(i), path + "/" + i, lines);
    }

    // What a copy is given to tell it apart (its volume's id), its owner, and the engine's own
    // bookkeeping of routines, which is not a part of what the copy shows or does; the pose
    // buffers of a prop's clips, made once from its bones and kept; which placement of its
    // transform (or which change of parents) a volume's kept world box was worked out for; and the
    // count of a segment's lives, which is how placements begun in an earlier life see it gone.
    static bool Skipped(FieldInfo f) => f.Name is "id" or "m_GameObject" or "m_Routines" or "m_Timers" or "m_Registered" or "m_Poses"
        or "m_ShapeVersion" or "m_BodyVersion" or "m_Life";

    static string Value(Transform root, object? v) => v switch
    {
        null => "null",
        Component c => "comp:" + PathOf(root, c.transform) + ":" + c.GetType().Name,
        GameObject g => "obj:" + PathOf(root, g.transform),
        string s => s,
        IEnumerable e and not string => "[" + string.Join(",", e.Cast<object?>().Select(x => Value(root, x))) + "]",
        _ when v.GetType().IsValueType => v.ToString() ?? "",
        AnimationPose => "pose",
        _ => v.GetType().Name,
    };

    static string PathOf(Transform root, Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p is not null; p = p.parent)
        {
            if (p == root) return "/" + string.Join("/", parts);
            parts.Insert(0, p.GetSiblingIndex().ToString());
        }
        return "outside:" + t.gameObject.name;
    }
}
