/*
 * Checks how a track manager furnishes segments with obstacles, coins, power-ups and gems, and how
 * it picks, joins and counts the segments themselves. The pickup tests place one hand-made
 * segment, set the manager's timers and database directly and start the pickup coroutine on it;
 * the later tests set up a whole theme and let the manager's own loop fill the window. The coin
 * pool, the asset catalogue and the loader's delay are static state, so a test builds its fixture
 * first and only then registers assets or sets a pool.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Obstacles;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Track;

/// <summary>
/// Several tests push a timer so high that its chance clamps to 1. That takes the random draw out
/// of the result, so exact positions and counts can be asserted.
/// </summary>
public class SpawningTests
{
    /// <summary>A full-width wall on the obstacle layer, registered as an obstacle asset.</summary>
    static void Wall(string key = "Wall")
    {
        var wall = GameObject.CreateTemplate(key);
        wall.layer = CharacterCollider.k_ObstacleLayerIndex;
        wall.AddComponent<AllLaneObstacle>().TypeObstacle = ObstacleType.AllLaneObstacle;
        var box = wall.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Three units wide around x = 0 spans -1.5 to 1.5, which covers the lanes at -1, 0 and 1.
        box.size = new Vector3(3f, 1f, 0.3f);
        AssetCatalogue.Register(key, wall);
    }

    /// <summary>
    /// Copies a template straight into the scene without going through the manager's loop, so the
    /// segment is not in manager.segments. The manager reference therefore has to be set by hand.
    /// </summary>
    static TrackSegment LiveSegment(TrackFixture f, float length)
    {
        var seg = SceneObject.Instantiate(TrackFixture.Segment("Piece", new[] { 0f, length })).GetComponent<TrackSegment>()!;
        seg.manager = f.manager;
        return seg;
    }

    /// <summary>
    /// The fixture leaves the manager disabled, so it is enabled before the coroutine starts.
    /// Callers that assert without stepping the host rely on the coroutine running at once up to
    /// its first wait.
    /// </summary>
    static void RunPickups(TrackFixture f, TrackSegment seg)
    {
        f.manager.enabled = true;
        f.manager.StartCoroutine(f.manager.SpawnCoinAndPowerup(seg));
    }

    /// <summary>
    /// Child order is the order of laying, so index 0 is the pickup nearest the segment's start.
    /// The positions are in world space; they equal distances along the path only while the segment
    /// stands at the origin.
    /// </summary>
    static List<Vector3> Coins(TrackSegment seg)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < seg.collectibleTransform!.childCount; i++) list.Add(seg.collectibleTransform.GetChild(i).position);
        return list;
    }

    /// <summary>
    /// Positions are 1.5 apart starting at 0, so the seventh is at 9 and the next, 10.5, would lie
    /// past the end. The lane is drawn at random, hence the test accepts any of the three but
    /// demands that it stays the same.
    /// </summary>
    [Fact]
    public void A_10_unit_segment_gets_7_pickup_positions_in_one_lane()
    {
        using var f = new TrackFixture();
        Coin.coinPool = new Pooler(f.coinTemplate, 8);
        var seg = LiveSegment(f, 10f);
        RunPickups(f, seg);
        var coins = Coins(seg);
        Assert.Equal(new[] { 0f, 1.5f, 3f, 4.5f, 6f, 7.5f, 9f }, coins.Select(c => c.Z));
        Assert.Single(coins.Select(c => c.X).Distinct());
        Assert.Contains(coins[0].X, new[] { -1f, 0f, 1f });
    }

    [Fact]
    public void Blocked_lanes_move_the_line_right_and_a_fully_blocked_position_stays_empty()
    {
        using var f = new TrackFixture();
        Coin.coinPool = new Pooler(f.coinTemplate, 8);
        // All three lanes blocked at 3; the left and middle lanes blocked at 6.
        var all = new GameObject("All") { layer = CharacterCollider.k_ObstacleLayerIndex };
        var a = all.AddComponent<BoxCollider>();
        a.center = new Vector3(0, 0, 3);
        a.size = new Vector3(3f, 1f, 0.2f);
        var two = new GameObject("Two") { layer = CharacterCollider.k_ObstacleLayerIndex };
        var b = two.AddComponent<BoxCollider>();
        // Centred at -0.5 and 2 wide, this box spans x from -1.5 to 0.5: it covers the lanes at -1
        // and 0 and leaves the one at 1 free.
        b.center = new Vector3(-0.5f, 0, 6);
        b.size = new Vector3(2f, 1f, 0.2f);
        var seg = LiveSegment(f, 10f);
        RunPickups(f, seg);
        var coins = Coins(seg);
        Assert.Equal(new[] { 0f, 1.5f, 4.5f, 6f, 7.5f, 9f }, coins.Select(c => c.Z));
        // The coins at 0, 1.5 and 4.5 keep the starting lane, so the gap at 3 does not shift the
        // line. From 6 on the line is in the right lane and stays there after the obstacle is
        // passed. The checks hold for any starting lane, including the right one.
        float start = coins[0].X;
        Assert.All(coins.Take(3), c => Assert.Equal(start, c.X));
        Assert.All(coins.Skip(3), c => Assert.Equal(1f, c.X));
    }

    /// <summary>
    /// The rows agree with 0.0005 per whole second: 99.9 floors to 99 and gives 0.0495, where the
    /// unfloored value would give 0.04995. Below one second the chance is exactly 0, and 5000 would
    /// give 2.5 but is held at 1.
    /// </summary>
    [Theory]
    [InlineData(99.9f, 0.0495f)]
    [InlineData(0.99f, 0f)]
    [InlineData(60f, 0.03f)]
    [InlineData(5000f, 1f)]
    public void Power_up_chance_floors_the_seconds_and_clamps(float seconds, float chance)
        => Assert.Equal(chance, TrackManager.PowerupChance(seconds), 5);

    /// <summary>
    /// A tenth of the power-up rate: 99 whole seconds give 0.00495. The sixth decimal is compared
    /// because flooring changes the result by only 0.000045 here.
    /// </summary>
    [Theory]
    [InlineData(99.9f, 0.00495f)]
    [InlineData(30000f, 1f)]
    public void Gem_chance_floors_the_seconds_and_clamps(float seconds, float chance)
        => Assert.Equal(chance, TrackManager.PremiumChance(seconds), 6);

    /// <summary>
    /// With register false the consumable can still be listed in a database while the catalogue has
    /// no asset under its name, which makes the later load fail.
    /// </summary>
    static CoinMagnet Magnet(bool canBeSpawned, bool register = true)
    {
        var go = GameObject.CreateTemplate("TestMagnet");
        go.layer = CharacterCollider.k_PowerupLayerIndex;
        var c = go.AddComponent<CoinMagnet>();
        c.canBeSpawned = canBeSpawned;
        if (register) AssetCatalogue.Register(go.name, go);
        return c;
    }

    /// <summary>
    /// At 5000 seconds the chance is 1, so each of the seven positions tries for a power-up and
    /// none falls back to a coin. No step is run, which is why the timer can be compared exactly.
    /// </summary>
    [Fact]
    public void A_power_up_that_cannot_be_spawned_leaves_the_position_empty_and_the_timer_running()
    {
        using var f = new TrackFixture();
        Coin.coinPool = new Pooler(f.coinTemplate, 8);
        f.manager.consumableDatabase = new ConsumableDatabase { consumbales = new Consumable[] { Magnet(false) } };
        f.manager.m_TimeSincePowerup = 5000f;
        var seg = LiveSegment(f, 10f);
        RunPickups(f, seg);
        Assert.Empty(Coins(seg));
        Assert.Equal(5000f, f.manager.m_TimeSincePowerup);
    }

    /// <summary>
    /// The first position, at 0, takes the power-up. Its timer then restarts, and under one second
    /// the chance is 0, so the remaining six positions from 1.5 to 9 get coins. The steps give the
    /// load time to finish.
    /// </summary>
    [Fact]
    public void A_placed_power_up_resets_its_timer_and_hangs_on_the_segment_and_coins_follow()
    {
        using var f = new TrackFixture();
        Coin.coinPool = new Pooler(f.coinTemplate, 8);
        f.manager.consumableDatabase = new ConsumableDatabase { consumbales = new Consumable[] { Magnet(true) } };
        f.manager.m_TimeSincePowerup = 5000f;
        var seg = LiveSegment(f, 10f);
        RunPickups(f, seg);
        f.host.Steps(3);
        Assert.Equal(0f, f.manager.m_TimeSincePowerup, 2);
        var powerUp = seg.transform.Find("TestMagnet");
        Assert.NotNull(powerUp);
        Assert.Equal(0f, powerUp!.position.Z);
        Assert.Equal(6, Coins(seg).Count);
    }

    /// <summary>
    /// Guards against working out a world position before a load and using it afterwards. The
    /// segment is moved by hand here, in place of the manager's own recentring, once during each of
    /// the two loads.
    /// </summary>
    [Fact]
    public void An_obstacle_or_power_up_that_lands_after_the_world_was_recentred_stands_on_its_segment()
    {
        using var f = new TrackFixture();
        Coin.coinPool = new Pooler(f.coinTemplate, 8);
        Wall();
        f.manager.consumableDatabase = new ConsumableDatabase { consumbales = new Consumable[] { Magnet(true) } };
        f.manager.m_TimeSincePowerup = 5000f;
        var seg = LiveSegment(f, 10f);
        seg.possibleObstacles = new[] { "Wall" };
        seg.obstaclePositions = new[] { 0.5f };
        f.manager.enabled = true;
        // Slow loads: the wall's copy is on its way when the world moves back by 100, and the
        // power-up (laid once the wall stands) when it moves again.
        AssetLoader.completionDelaySteps = 10;
        f.manager.StartCoroutine(f.manager.SpawnFromAssetReference("Wall", seg, 0));
        RunPickups(f, seg);
        f.host.Steps(14);
        // These absence checks prove that the move really falls inside the load; without them a
        // faster loader would let the test pass while testing nothing.
        Assert.Null(seg.objectRoot!.Find("Wall"));
        seg.transform.position -= new Vector3(0f, 0f, 100f);
        f.host.Steps(11);
        Assert.NotNull(seg.objectRoot!.Find("Wall"));
        Assert.Null(seg.transform.Find("TestMagnet"));
        seg.transform.position -= new Vector3(0f, 0f, 100f);
        f.host.Steps(30);
        var wall = seg.objectRoot!.Find("Wall");
        var powerUp = seg.transform.Find("TestMagnet");
        Assert.NotNull(wall);
        Assert.NotNull(powerUp);
        // Half way along 10 units is 5 from the segment's start. A position taken before the move
        // would leave the wall 105 away instead, and the power-up would be off by 100 in the same
        // way.
        Assert.Equal(5f, wall!.position.Z - seg.transform.position.Z, 3);
        Assert.Equal(0f, powerUp!.position.Z - seg.transform.position.Z, 3);
    }

    /// <summary>
    /// A failed load stops the coroutine rather than skipping one position: the six positions that
    /// would otherwise get coins stay empty too.
    /// </summary>
    [Fact]
    public void Missing_power_up_or_gem_assets_warn_and_end_the_segments_pickups()
    {
        using var f = new TrackFixture();
        Coin.coinPool = new Pooler(f.coinTemplate, 8);
        f.manager.consumableDatabase = new ConsumableDatabase { consumbales = new Consumable[] { Magnet(true, register: false) } };
        f.manager.m_TimeSincePowerup = 5000f;
        var seg = LiveSegment(f, 10f);
        RunPickups(f, seg);
        f.host.Steps(3);
        Assert.Contains("Unable to load consumable TestMagnet.", f.warnings);
        Assert.Empty(Coins(seg));

        var gemTheme = f.Theme(new ThemeZone(10, "Piece"));
        // The template exists but is not registered, so the theme names a gem that the catalogue
        // cannot supply. Clearing the database below keeps power-ups from taking the position
        // first.
        gemTheme.premiumCollectible = GameObject.CreateTemplate("Gem Missing");
        f.manager.m_CurrentThemeData = gemTheme;
        f.manager.m_TimeSinceLastPremium = 30000f;
        f.manager.consumableDatabase = null;
        var other = LiveSegment(f, 10f);
        RunPickups(f, other);
        f.host.Steps(3);
        Assert.Contains("Unable to load collectable Gem Missing.", f.warnings);
        Assert.Empty(Coins(other));
        // The gem timer restarts even though no gem was placed.
        Assert.Equal(0f, f.manager.m_TimeSinceLastPremium, 2);
    }

    [Fact]
    public void The_first_two_segments_are_bare_and_the_third_is_furnished()
    {
        using var f = new TrackFixture();
        Wall();
        TrackFixture.Segment("W", new[] { 0f, 20f }, new[] { "Wall" }, new[] { 0.5f });
        TrackFixture.Segment("V", new[] { 0f, 20f }, new[] { "Wall" }, new[] { 0.5f });
        f.Begin(f.Theme(new ThemeZone(1000, "W", "V")));
        f.FillWindow();
        f.host.Steps(5);
        var segs = f.manager.segments;
        // The collectible transform is itself a child of the object root, so one is subtracted to
        // count obstacles alone.
        Assert.Equal(0, segs[0].objectRoot!.childCount - 1);
        Assert.Equal(0, segs[1].objectRoot!.childCount - 1);
        Assert.Equal(0, segs[0].collectibleTransform!.childCount);
        Assert.Equal(1, segs[2].objectRoot!.childCount - 1);
        Assert.NotNull(segs[2].ListObstacleData);
        Assert.True(segs[2].collectibleTransform!.childCount > 0);
    }

    /// <summary>
    /// The tutorial has no bare opening segments, so even the first one must hold its wall. The
    /// flag is set before the track is set up, because that is when the number of bare segments is
    /// decided.
    /// </summary>
    [Fact]
    public void The_tutorial_furnishes_every_segment_with_obstacles_but_lays_no_pickups()
    {
        using var f = new TrackFixture();
        Wall();
        TrackFixture.Segment("W", new[] { 0f, 20f }, new[] { "Wall" }, new[] { 0.5f });
        f.manager.isTutorial = true;
        f.Begin(f.Theme(new ThemeZone(1000, "W")));
        f.FillWindow(4);
        f.host.Steps(5);
        foreach (var s in f.manager.segments)
        {
            Assert.Equal(1, s.objectRoot!.childCount - 1);
            Assert.Equal(0, s.collectibleTransform!.childCount);
        }
    }

    /// <summary>
    /// Starting at z = 7 shows that the first segment is placed at the manager and not at the
    /// origin. Mirroring is a negative x scale on the segment; the object root has to cancel it, or
    /// obstacles and pickups would be flipped as well.
    /// </summary>
    [Fact]
    public void Segments_join_end_to_start_and_mirrored_ones_keep_their_objects_unmirrored()
    {
        using var f = new TrackFixture();
        f.manager.transform.position = new Vector3(0, 0, 7);
        f.Begin(f.StraightTheme(10f, 25f, 15f));
        f.FillWindow();
        var segs = f.manager.segments;
        Assert.Equal(7f, segs[0].transform.position.Z);
        bool sawMirror = false, sawPlain = false;
        for (int i = 0; i < segs.Count; i++)
        {
            if (i > 0)
            {
                segs[i - 1].GetPointAt(1f, out var end, out _);
                segs[i].GetPointAt(0f, out var start, out _);
                Assert.Equal(end, start);
            }
            float x = segs[i].transform.localScale.X;
            if (x < 0) sawMirror = true; else sawPlain = true;
            Assert.Equal(1f, segs[i].objectRoot!.lossyScale.X);
            Assert.Same(f.manager, segs[i].manager);
        }
        // Mirroring is random, but the fixture's fixed default seed makes this outcome repeatable.
        Assert.True(sawMirror && sawPlain);
    }

    [Fact]
    public void A_drawn_kind_equal_to_the_previous_one_takes_the_next()
    {
        using var f = new TrackFixture();
        var theme = f.StraightTheme(10f, 10f, 10f);
        // Finds a seed whose first draw among three kinds is 2. With the previous kind also set to
        // 2 the draw collides, and the next index wraps from 3 to 0. This needs the kind to be the
        // first number drawn after the track is set up.
        int seed = Enumerable.Range(1, 1000).First(s => new Random(s).Next(0, 3) == 2);
        f.manager.trackSeed = seed;
        f.manager.SetUpTrack(theme);
        f.manager._spawnedSegments = TrackManager.k_DesiredSegmentCount; // keep the loop from placing its own
        f.manager.m_PreviousSegment = 2;
        f.manager.StartCoroutine(f.manager.SpawnNewSegment());
        Assert.Equal(0, f.manager.m_PreviousSegment);
        f.host.Step();
        Assert.Equal("S0", f.manager.segments[0].name);
    }

    [Fact]
    public void No_kind_follows_itself_and_zones_change_once_their_length_is_run()
    {
        using var f = new TrackFixture();
        foreach (var k in new[] { "A0", "A1", "A2", "B0", "B1" }) TrackFixture.Segment(k, new[] { 0f, 10f });
        var theme = f.Theme(new ThemeZone(30, "A0", "A1", "A2"), new ThemeZone(1000, "B0", "B1"));
        var placed = new List<string>();
        f.manager.newSegmentCreated = s => placed.Add(s.name);
        f.Begin(theme);
        f.FillWindow();
        f.manager.StartMove(true);
        f.host.Steps(1200);
        Assert.Equal(1, f.manager.currentZone);
        // Names are compared only within a zone, which the first letter tells; at the border the
        // kinds differ anyway.
        for (int i = 1; i < placed.Count; i++)
            if (placed[i][0] == placed[i - 1][0]) Assert.NotEqual(placed[i - 1], placed[i]);
        // The first ten are asked for before anything has run; zone B follows once 30 units are run.
        Assert.All(placed.Take(10), n => Assert.StartsWith("A", n));
        Assert.Contains(placed, n => n.StartsWith('B'));
        int firstB = placed.FindIndex(n => n.StartsWith('B'));
        Assert.All(placed.Skip(firstB), n => Assert.StartsWith("B", n));
        // Called by hand in the last zone, the change wraps to the first one and clears the
        // distance run in it.
        f.manager.ChangeZone();
        Assert.Equal(0, f.manager.currentZone);
        Assert.Equal(0f, f.manager.m_CurrentZoneDistance);
    }

    [Fact]
    public void Zones_change_at_the_same_segment_at_any_pace()
    {
        // Zones as long as a whole number of their segments: the change must not hang on how far
        // past a segment's end the runner happened to be in the frame that asked for the next one.
        List<string> Placed(float speed)
        {
            using var f = new TrackFixture();
            foreach (var k in new[] { "A", "B" }) TrackFixture.Segment(k, new[] { 0f, 10f });
            var theme = f.Theme(new ThemeZone(20, "A"), new ThemeZone(20, "B"));
            var placed = new List<string>();
            f.manager.newSegmentCreated = s => placed.Add(s.name);
            f.manager.minSpeed = f.manager.maxSpeed = speed;
            f.Begin(theme);
            f.FillWindow();
            f.manager.StartMove(true);
            // The step limit keeps a stalled track from hanging the test. At speed 5 it allows 500
            // units, enough for 40 segments of 10. A list cut short would fail the count or the
            // comparison below.
            for (int i = 0; i < 6000 && placed.Count < 40; i++) f.host.Step();
            return placed.Take(40).ToList();
        }
        var slow = Placed(5f);
        Assert.Equal(40, slow.Count);
        Assert.Contains("B", slow);
        foreach (float speed in new[] { 6f, 7.3f, 9.1f }) Assert.Equal(slow, Placed(speed));
    }

    [Fact]
    public void A_segment_that_cannot_be_loaded_warns_adds_nothing_and_the_window_still_fills()
    {
        using var f = new TrackFixture();
        TrackFixture.Segment("Here", new[] { 0f, 10f });
        f.Begin(f.Theme(new ThemeZone(1000, "Missing", "Here")));
        f.FillWindow();
        Assert.Contains("Unable to load segment Missing.", f.warnings);
        Assert.All(f.manager.segments, s => Assert.Equal("Here", s.name));
        // A failed load must give its place in the count back; otherwise the loop would take the
        // window for full while segments were missing.
        Assert.Equal(TrackManager.k_DesiredSegmentCount, f.manager._spawnedSegments);
    }
}

/// <summary>
/// A coin pool is replaced when a new run is prepared, and these checks settle who owns the old
/// coins: the pool destroys those it holds, while coins handed out are left alone.
/// </summary>
public class CoinPoolLifetimeTests
{
    [Fact]
    public void A_new_run_destroys_the_last_runs_spare_coins_but_not_those_in_play()
    {
        using var f = new TrackFixture();
        var theme = f.StraightTheme(20f);
        f.Begin(theme);
        var first = Coin.coinPool!;
        var inPlay = first.Get();
        var spare = first.Get();
        // Leaves one coin out and 255 in the pool, with the returned one among them, so both fates
        // can be checked on known objects.
        first.Free(spare);
        int roots = Sprinter.Engine.World.current.activeScene.rootObjects.Count;

        f.manager.ApplyDifficultyAndPool(theme);

        Assert.NotSame(first, Coin.coinPool);
        Assert.Equal(0, first.freeCount);
        Assert.True(spare.destroyed);
        Assert.False(inPlay.destroyed);
        // The old pool's 255 spares went, the new pool's 256 came: one more than before.
        Assert.Equal(roots + 1, Sprinter.Engine.World.current.activeScene.rootObjects.Count);
    }
}
