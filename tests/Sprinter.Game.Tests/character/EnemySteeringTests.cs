/*
 * Puts an escape-mode run in a known state, writes obstacle records straight into the player's
 * segment, and checks the lane, jump or slide the enemy answers with. Chase holds the run and its
 * helpers: Lane places the enemy and restarts its decision timer, Record describes one obstacle
 * ahead, and Elapse moves the timer's start back. A host step then lets the enemy decide. Lane has
 * to come before Elapse, because it would wipe out the time Elapse adds.
 */
using System.Numerics;
using Sprinter.Engine.Platform;
using Sprinter.Character;
using Sprinter.Obstacles;
using Sprinter.Track;

namespace Sprinter.Game.Tests.CharacterTests;

/// <summary>The enemy's decisions, read from the obstacle records of the player's segment, timed on the game's clock that the test winds on.</summary>
public class EnemySteeringTests
{
    sealed class Chase : IDisposable
    {
        public readonly RunFixture f = new();
        public readonly ManualClock wallClock = new(new DateTime(2026, 5, 1, 12, 0, 0));

        /// <summary>
        /// Mode and seed are set before StartRun, which begins the track with them. The wall clock
        /// is swapped for one that moves when a test advances it, so real time spent in a test
        /// cannot affect the run.
        /// </summary>
        public Chase(int seed = 7)
        {
            f.tm.GameMode = TrackManagerType.EscapeMode;
            f.tm.trackSeed = seed;
            Device.clock = wallClock;
            f.enemy.m_lastMovement = f.enemy.decisionClock;
            f.StartRun();
        }

        /// <summary>One record on the current segment, just ahead of the player (inside the escape window).</summary>
        public void Record(ObstacleType type, float x, bool isDouble = false)
        {
            var s = f.tm.currentSegment!;
            // Positions are fractions of the segment's length: with a length of 60 and the runner
            // 5 units in, t is (5 + 1) / 60 = 0.1.
            float t = (f.tm.currentSegmentDistance + 1f) / s.worldLength;
            s.obstaclePositions = new[] { t };
            s.GetPointAt(t, out var q, out _);
            s.ListObstacleData = new List<ObstacleData> { new(t, new Vector3(x, 0, q.Z), isDouble, type) };
        }

        public void Clear() => f.tm.currentSegment!.ListObstacleData = null;

        public void Lane(int lane)
        {
            f.enemy.ChangeSpecificLane(lane);
            f.enemy.m_lastMovement = f.enemy.decisionClock;
        }

        /// <summary>As if this much game time had passed since the enemy's last decision.</summary>
        public void Elapse(double seconds) => f.enemy.m_lastMovement -= TimeSpan.FromSeconds(seconds);

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// Each row gives the obstacle, its sideways x, the enemy's lane and the lane expected after
    /// one decision. A double barricade at -0.5 holds lanes 0 and 1, so an enemy in lane 0 must
    /// cross to lane 2. A simple one at 0 blocks the middle and leaves an enemy in lane 0 alone.
    /// The hammer, the ball and the value 42 cause no move.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.DoubleBarricade, -0.5f, 0, 2)]
    [InlineData(ObstacleType.DoubleBarricade, 0.5f, 2, 0)]
    [InlineData(ObstacleType.DoubleBarricadeSeparate, 1f, 0, 1)]
    [InlineData(ObstacleType.SimpleBarricade, -1f, 0, 1)]
    [InlineData(ObstacleType.SimpleBarricade, 0f, 0, 0)]
    [InlineData(ObstacleType.SimpleBarricade, 1.5f, 2, 1)]
    [InlineData(ObstacleType.HammerObstacle, 0f, 2, 2)]
    [InlineData(ObstacleType.Ball, 0f, 0, 0)]
    [InlineData((ObstacleType)42, 0f, 1, 1)]
    public void The_enemy_answers_the_obstacle_ahead(ObstacleType type, float x, int fromLane, int expected)
    {
        using var c = new Chase();
        c.Lane(fromLane);
        c.Record(type, x);
        // 0.35 s is past the 0.3 s wait between decisions but well short of the second after which
        // the enemy wanders, so a change of lane is an answer to the record.
        c.Elapse(0.35);
        c.f.host.Step();
        Assert.Equal(expected, c.f.enemy.currentLane);
    }

    // A pair of barricades on one line: the two lanes they hold send the enemy to the free one.
    [Theory]
    [InlineData(-1f, 0f, 0, 2)]
    [InlineData(-1f, 1f, 0, 1)]
    [InlineData(0f, 1.5f, 2, 0)]
    public void A_double_barricade_sends_the_enemy_past_its_partner(float x, float partnerX, int fromLane, int expected)
    {
        using var c = new Chase();
        c.Lane(fromLane);
        c.Record(ObstacleType.SimpleBarricade, x, isDouble: true);
        var s = c.f.tm.currentSegment!;
        float t = s.obstaclePositions[0];
        var first = s.ListObstacleData![0];
        s.ListObstacleData.Add(new ObstacleData(t, first.ObstaclePosition with { X = partnerX }, true, ObstacleType.SimpleBarricade));
        // The index maps a position to the places of its records in the list, here 0 and 1. The
        // key is a float, so t is read back from the segment to match exactly.
        s.DoubleBarricadeIndex = new Dictionary<float, List<int>> { [t] = new() { 0, 1 } };
        c.Elapse(0.35);
        c.f.host.Step();
        Assert.Equal(expected, c.f.enemy.currentLane);
    }

    [Fact]
    public void The_enemy_answers_the_obstacle_at_the_position_it_looks_at_not_the_record_of_that_rank()
    {
        using var c = new Chase();
        c.Lane(1);
        var s = c.f.tm.currentSegment!;
        // A pair of barricades passed already (two records), then a high bar just ahead.
        float passed = (c.f.tm.currentSegmentDistance - 4f) / s.worldLength;
        float ahead = (c.f.tm.currentSegmentDistance + 1f) / s.worldLength;
        // Rank and record differ here: the bar is position 1 but record 2. Record 1 is the
        // barricade at x 0, which gives no reason to slide.
        s.obstaclePositions = new[] { passed, ahead };
        s.GetPointAt(passed, out var p0, out _);
        s.GetPointAt(ahead, out var p1, out _);
        s.ListObstacleData = new List<ObstacleData>
        {
            new(passed, p0 with { X = -1f }, true, ObstacleType.SimpleBarricade),
            new(passed, p0 with { X = 0f }, true, ObstacleType.SimpleBarricade),
            new(ahead, p1, false, ObstacleType.HighBarrier),
        };
        s.DoubleBarricadeIndex = new Dictionary<float, List<int>> { [passed] = new() { 0, 1 }, [ahead] = new() };
        c.Elapse(0.35);
        c.f.host.Step();
        Assert.True(c.f.enemy.isSliding);
        Assert.NotEqual(1, c.f.enemy.currentLane);
    }

    [Fact]
    public void Obstacles_taken_off_the_track_are_not_dodged_and_a_pair_still_finds_its_partner()
    {
        using var c = new Chase();
        c.Lane(1);
        var s = c.f.tm.currentSegment!;
        float passed = (c.f.tm.currentSegmentDistance - 4f) / s.worldLength;
        float ahead = (c.f.tm.currentSegmentDistance + 1f) / s.worldLength;
        s.obstaclePositions = new[] { passed, ahead };
        s.GetPointAt(passed, out var p0, out _);
        s.GetPointAt(ahead, out var p1, out _);
        // Copies land in any order: a bar behind between the two barricades of a pair ahead.
        s.ListObstacleData = new List<ObstacleData>
        {
            new(ahead, p1 with { X = -1f }, true, ObstacleType.SimpleBarricade),
            new(passed, p0, false, ObstacleType.HighBarrier),
            new(ahead, p1 with { X = 1f }, true, ObstacleType.SimpleBarricade),
        };
        s.DoubleBarricadeIndex = new Dictionary<float, List<int>> { [passed] = new(), [ahead] = new() { 0, 2 } };

        // Removing record 1 moves the second barricade from place 2 to place 1. An index left at {
        // 0, 2 } would point past the end of a list of two.
        s.ForgetObstaclesAt(passed);
        Assert.Equal(new[] { 0, 1 }, s.DoubleBarricadeIndex[ahead]);
        // The pair holds the two outer lanes: the middle one is free.
        c.Lane(0);
        c.Elapse(0.35);
        c.f.host.Step();
        Assert.Equal(1, c.f.enemy.currentLane);

        // The pair taken away too: nothing left there to dodge.
        s.ForgetObstaclesAt(ahead);
        Assert.Empty(s.ListObstacleData);
        Assert.Empty(s.DoubleBarricadeIndex[ahead]);
        c.Elapse(0.35);
        c.f.host.Step();
        Assert.Equal(1, c.f.enemy.currentLane);
    }

    /// <summary>
    /// The enemy starts in the middle and may leave to either side, so the test asks just that it
    /// has left lane 1.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.AllLaneObstacle, true)]
    [InlineData(ObstacleType.BarrierMotion, true)]
    [InlineData(ObstacleType.Spuntoni, true)]
    [InlineData(ObstacleType.HighBarrier, false)]
    [InlineData(ObstacleType.BarrierRotaion, false)]
    public void Low_and_high_barriers_make_the_enemy_step_aside_and_jump_or_slide(ObstacleType type, bool jumps)
    {
        using var c = new Chase();
        c.Lane(1);
        c.Record(type, 0f);
        c.Elapse(0.35);
        c.f.host.Step();
        Assert.Equal(jumps, c.f.enemy.isJumping);
        Assert.Equal(!jumps, c.f.enemy.isSliding);
        Assert.NotEqual(1, c.f.enemy.currentLane);
    }

    /// <summary>
    /// The side can differ from run to run, so one run cannot show both. Up to six seeds, 100 to
    /// 105, each get a fresh run until lanes 0 and 2 have both turned up.
    /// </summary>
    [Fact]
    public void A_barricade_in_the_middle_sends_a_middle_enemy_to_either_side()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 6 && seen.Count < 2; i++)
        {
            using var c = new Chase(100 + i);
            c.Lane(1);
            c.Record(ObstacleType.SimpleBarricade, 0f);
            c.Elapse(0.35);
            c.f.host.Step();
            Assert.NotEqual(1, c.f.enemy.currentLane);
            seen.Add(c.f.enemy.currentLane);
        }
        Assert.Equal(new HashSet<int> { 0, 2 }, seen);
    }

    [Fact]
    public void Decisions_wait_0_3_s_and_without_records_the_enemy_wanders_about_once_a_second()
    {
        using var c = new Chase();
        c.Lane(1);
        c.Record(ObstacleType.DoubleBarricadeSeparate, 0f);
        c.Lane(0);
        // 0.25 s plus one step of 1/60 s is about 0.27 s, still under the wait; the 0.1 s added
        // next takes it past 0.3 s.
        c.Elapse(0.25);
        c.f.host.Step();
        Assert.Equal(0, c.f.enemy.currentLane);
        c.Elapse(0.1);
        c.f.host.Step();
        Assert.Equal(1, c.f.enemy.currentLane);

        // Move the obstacle out of the window: now only the wandering applies.
        c.f.tm.currentSegment!.obstaclePositions = Array.Empty<float>();
        // Positions and records both have to go, since a position left without records would hold
        // the enemy and stop it wandering.
        c.Clear();
        c.Lane(1);
        c.Elapse(0.9);
        c.f.host.Step();
        Assert.Equal(1, c.f.enemy.currentLane);
        c.Elapse(0.2);
        c.f.host.Step();
        Assert.NotEqual(1, c.f.enemy.currentLane);
    }

    [Fact]
    public void The_wall_clock_set_back_or_on_does_not_time_the_enemy()
    {
        using var c = new Chase();
        c.Lane(1);
        // The two changes add up to one hour forward, far more than any wait, yet the enemy must
        // stay until game time is added.
        c.wallClock.Advance(TimeSpan.FromHours(-2));
        c.f.host.Step();
        c.wallClock.Advance(TimeSpan.FromHours(3));
        c.f.host.Step();
        Assert.Equal(1, c.f.enemy.currentLane);
        c.Elapse(1.1);
        c.f.host.Step();
        Assert.NotEqual(1, c.f.enemy.currentLane);
    }

    [Fact]
    public void An_obstacle_ahead_without_records_holds_the_enemy_and_its_timer()
    {
        using var c = new Chase();
        c.Lane(1);
        c.Record(ObstacleType.SimpleBarricade, 0f);
        c.Clear();
        // Five seconds would be ample for wandering, so staying in lane 1 shows that the bare
        // position blocks that as well as dodging.
        c.Elapse(5);
        c.f.host.Steps(3);
        Assert.Equal(1, c.f.enemy.currentLane);
    }
}
