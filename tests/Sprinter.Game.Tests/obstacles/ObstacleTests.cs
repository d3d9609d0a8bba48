/*
 * Spawns obstacles on a test track and checks where the copies stand, what the segment records of
 * them, how they move and how they take a hit. Prototype builds a template and registers it by
 * name, Track supplies filled straight segments, and Spawn runs the template's coroutine for a few
 * steps until the copy hangs under the segment's objectRoot. Animators, sounds and other parts
 * must be on the prototype before Spawn, because the tests then look at the copy. Without
 * registration no copy can be loaded.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Game.Tests.Track;
using Sprinter.Obstacles;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Obstacles;

public class ObstacleTests
{
    /// <summary>A prototype of kind <typeparamref name="T"/>, registered under its name (unless <paramref name="register"/> is false).</summary>
    static T Prototype<T>(string name, ObstacleType type, bool register = true) where T : Obstacle, new()
    {
        // The template object itself is registered, so components a test adds to it afterwards
        // still turn up in the copies.
        var go = GameObject.CreateTemplate(name);
        go.layer = CharacterCollider.k_ObstacleLayerIndex;
        var o = go.AddComponent<T>();
        o.TypeObstacle = type;
        go.AddComponent<BoxCollider>().isTrigger = true;
        if (register) AssetCatalogue.Register(name, go);
        return o;
    }

    /// <summary>A track of straight 20-unit segments, filled, with the loop idle (nothing moves unless asked).</summary>
    static TrackFixture Track(bool tutorial = false)
    {
        var f = new TrackFixture();
        // Set before Begin, so that the track already starts as a tutorial.
        f.manager.isTutorial = tutorial;
        f.Begin(f.StraightTheme(20f));
        f.FillWindow(tutorial ? 4 : TrackManager.k_DesiredSegmentCount);
        return f;
    }

    static void Spawn(TrackFixture f, Obstacle prototype, TrackSegment segment, float t, int steps = 4)
    {
        // Spawning is a coroutine that loads its copy, so nothing is placed until the host has
        // stepped. Tests of moving obstacles ask for 2 steps to catch the copy near its start. The
        // value t is the fraction of the segment's length.
        f.manager.StartCoroutine(prototype.Spawn(segment, t));
        f.host.Steps(steps);
    }

    // A segment's contents are drawn from its own generator.
    static int SeedWhere(Func<Random, bool> draws) => Enumerable.Range(1, 5000).First(s => draws(new TrackRandom(s)));

    [Fact]
    public void A_two_copy_barricade_starting_right_wraps_to_the_left_lane_and_indexes_both()
    {
        using var f = Track();
        var barricade = Prototype<SimpleBarricade>("Barricade", ObstacleType.SimpleBarricade);
        var seg = f.manager.segments[3];
        // The draws must repeat those of the barricade in order and range: first the number of
        // copies (1 or 2), then the starting lane (-1, 0 or 1), as the upper bound of Next is left
        // out. The first seed from 1 to 5000 that fits is used, and First throws if none does.
        seg.SeedContents(SeedWhere(r => r.Next(1, 3) == 2 && r.Next(-1, 2) == 1));
        Spawn(f, barricade, seg, 0.5f);
        seg.GetPointAt(0.5f, out var point, out _);
        var records = seg.ListObstacleData!;
        // The second copy goes one lane to the right of the first. From lane 1 that would be 2,
        // off the track, so it wraps to -1.
        Assert.Equal(new[] { 1f, -1f }, records.Select(r => r.ObstaclePosition.X - point.X));
        Assert.All(records, r => Assert.True(r.IsDoubleBarricade));
        Assert.All(records, r => Assert.Equal(0.5f, r.ObstaclePositionPercent));
        Assert.All(records, r => Assert.Equal(ObstacleType.SimpleBarricade, r.ObstacleType));
        // The index is keyed by the position along the segment and holds places in
        // ListObstacleData, here the first and second record.
        Assert.Equal(new[] { 0, 1 }, seg.DoubleBarricadeIndex![0.5f]);
        // The objectRoot has one child before any obstacle is placed, so it is taken off. For the
        // same reason the first copy is child 1 in the tests below.
        Assert.Equal(2, seg.objectRoot!.childCount - 1);
    }

    [Fact]
    public void A_single_barricade_is_recorded_but_not_indexed()
    {
        using var f = Track();
        var barricade = Prototype<SimpleBarricade>("Barricade", ObstacleType.SimpleBarricade);
        var seg = f.manager.segments[3];
        seg.SeedContents(SeedWhere(r => r.Next(1, 3) == 1));
        Spawn(f, barricade, seg, 0.25f);
        Assert.False(Assert.Single(seg.ListObstacleData!).IsDoubleBarricade);
        // The index is created only when a double barricade needs it, so readers must expect null.
        Assert.Null(seg.DoubleBarricadeIndex);
    }

    [Fact]
    public void The_tutorials_first_barricade_on_the_current_segment_is_one_in_the_centre_and_only_the_first()
    {
        using var f = Track(tutorial: true);
        var barricade = Prototype<SimpleBarricade>("Barricade", ObstacleType.SimpleBarricade);
        var current = f.manager.segments[0];
        // Not the runner's segment: the flag stays.
        Spawn(f, barricade, f.manager.segments[1], 0.5f);
        Assert.True(f.manager.firstObstacle);
        // The segment may already hold records, or no list at all, so only what is added after
        // this point is looked at.
        int before = current.ListObstacleData?.Count ?? 0;
        Spawn(f, barricade, current, 0.9f);
        Assert.False(f.manager.firstObstacle);
        var placed = current.ListObstacleData!.Skip(before).ToList();
        current.GetPointAt(0.9f, out var point, out _);
        // No seed is set, so the single centred copy has to come from the tutorial rule and not
        // from a lucky draw.
        var only = Assert.Single(placed);
        Assert.Equal(point.X, only.ObstaclePosition.X, 4);
        Assert.False(only.IsDoubleBarricade);
    }

    /// <summary>A controller with one looping state of <paramref name="length"/> seconds played at "SpeedRatio", and the given triggers into held states.</summary>
    static Animator Animated(Obstacle o, float length, params string[] triggers)
    {
        var c = new AnimatorController("test");
        c.AddParameter("SpeedRatio", AnimatorParameterType.Float, 1f);
        var loop = c.AddState("Loop", length, true).SetSpeedParameter("SpeedRatio");
        foreach (var trigger in triggers)
        {
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
            // State and trigger share a name, so finding the animator in "Dead" shows that the
            // obstacle fired the "Dead" trigger.
            loop.AddTransition(c.AddState(trigger, 0.5f, false)).When(trigger);
        }
        var a = o.gameObject.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    /// <summary>
    /// A tenth of a second of silence: 4410 samples at 44100 a second.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[4410], 1, 44100);

    [Fact]
    public void All_lane_and_rotating_obstacles_stand_on_the_centre_line_and_record_themselves()
    {
        using var f = Track();
        var bar = Prototype<AllLaneObstacle>("HighBar", ObstacleType.HighBarrier);
        var turning = Prototype<ObstacleRotation>("Turning", ObstacleType.BarrierRotaion);
        turning.animationController = Animated(turning, 2.5f);
        var seg = f.manager.segments[4];
        Spawn(f, bar, seg, 0.2f);
        Spawn(f, turning, seg, 0.6f);
        var records = seg.ListObstacleData!;
        Assert.Equal(new[] { ObstacleType.HighBarrier, ObstacleType.BarrierRotaion }, records.Select(r => r.ObstacleType));
        Assert.All(records, r => Assert.False(r.IsDoubleBarricade));
        seg.GetPointAt(0.6f, out var point, out _);
        Assert.Equal(point, records[1].ObstaclePosition);
        // Child 2 is the second obstacle spawned, after the root's own child and the high bar. The
        // records hold only obstacles, so there it is number 1.
        var copy = seg.objectRoot!.GetChild(2).GetComponent<ObstacleRotation>()!;
        Assert.Same(seg, copy.m_Segement);
        // A 2.5 s turn played 2.5 times as fast: one turn a second.
        Assert.Equal(2.5f, copy.animationController!.GetFloat("SpeedRatio"), 4);
        // The hit stops the turning by switching the animator off, not by changing its speed.
        copy.Impacted();
        Assert.False(copy.animationController.enabled);
    }

    [Fact]
    public void A_hit_plays_the_knock_and_the_impact_sound_in_place_of_a_loop()
    {
        using var f = Track();
        var patrol = Prototype<PatrollingObstacle>("Patrol", ObstacleType.SimpleBarricade);
        patrol.animationController = Animated(patrol, 1f, "Dead");
        patrol.patrollingSound = new[] { Clip("chirp") };
        patrol.impactedSound = Clip("crash");
        patrol.gameObject.AddComponent<AudioSource>();
        var knock = patrol.gameObject.AddComponent<LegacyAnimation>();
        knock.AddClip(new LegacyClip("Knock", 0.3f));
        var seg = f.manager.segments[5];
        Spawn(f, patrol, seg, 0.5f, steps: 2);
        var copy = seg.objectRoot!.GetChild(1).GetComponent<PatrollingObstacle>()!;
        var audio = copy.GetComponent<AudioSource>()!;
        Assert.True(audio.isPlaying && audio.loop);
        Assert.Equal("chirp", audio.clip!.name);
        copy.Impacted();
        // The animator needs a step to act on the trigger, so the state is read only after it.
        f.host.Step();
        Assert.False(copy.m_isMoving);
        Assert.Equal("crash", audio.clip!.name);
        Assert.False(audio.loop);
        Assert.True(copy.GetComponent<LegacyAnimation>()!.isPlaying);
        Assert.True(copy.animationController!.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
    }

    [Fact]
    public void A_patrol_with_a_4_second_sweep_moves_1_unit_a_second_and_is_back_after_4_seconds()
    {
        using var f = Track();
        var patrol = Prototype<PatrollingObstacle>("Patrol", ObstacleType.SimpleBarricade);
        patrol.animationController = Animated(patrol, 3f);
        var seg = f.manager.segments[5];
        Spawn(f, patrol, seg, 0.5f, steps: 2);
        var copy = seg.objectRoot!.GetChild(1).GetComponent<PatrollingObstacle>()!;
        // The list exists but stays empty: a moving obstacle has no fixed place to record.
        Assert.Empty(seg.ListObstacleData!);
        Assert.True(copy.m_isMoving);
        // A sweep covers 4 units, two lanes across and back, in a random time from 2 to 5 seconds,
        // which gives speeds from 2 down to 0.8.
        Assert.InRange(copy.m_MaxSpeed, 4f / 5f, 4f / 2f);
        float sweep = 4f / copy.m_MaxSpeed;
        // The 3 second loop is stretched to one sweep: a sweep of 4 seconds needs a ratio of 0.75.
        Assert.Equal(3f / sweep, copy.animationController!.GetFloat("SpeedRatio"), 3);
        var start = copy.m_OriginalPosition;
        Assert.Equal(1f, start.X, 4); // begins in the right-hand lane
        // Replaces the random time with a known one: 4 units in 4 seconds make 1 unit a second.
        copy.SetSweepTime(4f, f.manager.laneOffset);
        Assert.Equal(1f, copy.m_MaxSpeed, 5);
        // The patrol has already moved during the spawn steps, so it is put back to the start of
        // its sweep.
        copy.m_CurrentPos = 0f;
        // 120 steps are 2 seconds, half the sweep, which takes it 2 units to the left-hand lane;
        // the next 120 bring it back.
        f.host.Steps(120);
        Assert.Equal(start.X - 2f, copy.transform.localPosition.X, 2);
        f.host.Steps(120);
        Assert.Equal(start.X, copy.transform.localPosition.X, 2);
        copy.Impacted();
        var at = copy.transform.localPosition;
        f.host.Steps(30);
        Assert.Equal(at, copy.transform.localPosition);
    }

    /// <summary>
    /// The value climbs for one length and falls for the next. With length 2, an x of 3 is one past
    /// the top and gives 1, while 4.5 is 0.5 into the next period of 4 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(4.5f, 2f, 0.5f)]
    public void Ping_pong_rises_and_falls_with_period_twice_the_length(float x, float length, float expected)
        => Assert.Equal(expected, MathUtil.PingPong(x, length), 4);

    [Fact]
    public void A_missile_faces_the_runner_records_nothing_and_flies_only_from_the_second_segment_while_the_track_moves()
    {
        using var f = Track();
        var missile = Prototype<Missile>("Rocket", ObstacleType.SimpleBarricade);
        missile.animationController = Animated(missile, 1f, "Run", "Death");
        missile.movingSound = new[] { Clip("roar") };
        missile.gameObject.AddComponent<AudioSource>();
        var tm = f.manager;
        var third = tm.segments[2];
        Spawn(f, missile, third, 0.5f, steps: 2);
        var copy = third.objectRoot!.GetChild(1).GetComponent<Missile>()!;
        Assert.True(copy.Ready);
        Assert.Empty(third.ListObstacleData!);
        // The runner travels towards greater Z, so facing it means looking along -Z.
        Assert.Equal(-1f, copy.transform.forward.Z, 4);
        third.GetPointAt(0.5f, out var point, out _);
        // The lane is drawn at random, so any of the three will do; rounding removes the small
        // float error.
        Assert.Contains(MathF.Round(copy.transform.position.X - point.X), new[] { -1f, 0f, 1f });

        // The track counts as moving, but at speed 0 the runner stays put, so the test alone
        // decides when a segment is left behind.
        tm.StartMove(true);
        tm.m_Speed = 0f;
        var at = copy.transform.position;
        f.host.Steps(10);
        Assert.Equal(at, copy.transform.position);
        Assert.False(copy.isMoving);

        // The runner steps onto the next segment: the missile's is now second.
        tm.m_CurrentSegmentDistance = tm.segments[0].worldLength + 0.01f;
        f.host.Step();
        Assert.Same(third, tm.segments[1]);
        // The missile notices its new place one step after the segments shift, and the animator
        // needs a further step to enter "Run".
        f.host.Step();
        Assert.True(copy.isMoving);
        Assert.True(copy.m_Audio!.isPlaying && copy.m_Audio.loop);
        f.host.Step();
        Assert.True(copy.animationController!.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        var flying = copy.transform.position;
        f.host.Steps(60);
        // 60 steps are one second, so the distance flown equals k_Speed, towards smaller Z.
        Assert.Equal(flying.Z - Missile.k_Speed, copy.transform.position.Z, 2);

        // A missile already in flight must stop with the track and not only wait for it to start.
        tm.StopMove();
        var stopped = copy.transform.position;
        f.host.Steps(30);
        Assert.Equal(stopped, copy.transform.position);
    }

    [Fact]
    public void A_copy_that_cannot_be_loaded_warns_with_the_prototypes_name_and_places_nothing()
    {
        using var f = Track();
        var ghost = Prototype<AllLaneObstacle>("Ghost", ObstacleType.AllLaneObstacle, register: false);
        var seg = f.manager.segments[3];
        Spawn(f, ghost, seg, 0.5f);
        // The load goes by the prototype's name, which was never registered. The failure is a
        // warning and not an exception, so the track carries on.
        Assert.Contains("Unable to load obstacle Ghost.", f.warnings);
        Assert.Empty(seg.ListObstacleData!);
        Assert.Equal(1, seg.objectRoot!.childCount);
    }
}
