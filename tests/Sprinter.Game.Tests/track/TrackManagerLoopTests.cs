/*
 * Checks what the track manager does in each step of a run: moving the runner, scoring, stepping
 * to the next segment, recentring the world, ramping speed and multiplier, dropping old segments
 * and clouds, and raising the rank. A typical test sets up a theme, fills the window, starts the
 * movement and only then overwrites internal fields such as speed or distance, because starting
 * with a reset puts the speed back to its minimum. The host is then stepped, at 60 steps a second,
 * and the public values are compared.
 */
using System.Numerics;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Track;

public class TrackManagerLoopTests
{
    /// <summary>
    /// The step adds 0.02 to the stored 0.99, making 1.01: one whole unit scores 3 points and 0.01
    /// is carried over. The multiplier of 3 is set by hand and has to be used before the step works
    /// out a new one.
    /// </summary>
    [Fact]
    public void Score_turns_whole_units_into_points_with_last_frames_multiplier_and_carries_the_fraction()
    {
        using var f = new TrackFixture();
        f.Begin(f.StraightTheme(50f));
        f.FillWindow();
        var tm = f.manager;
        tm.StartMove(true);
        tm.m_Speed = 0.02f * 60f; // ds = 0.02 in one step
        tm.m_ScoreAccum = 0.99f;
        tm.m_Multiplier = 3;
        int before = tm.score;
        f.host.Step();
        Assert.Equal(before + 3, tm.score);
        Assert.Equal(0.01f, tm.m_ScoreAccum, 4);
        Assert.Equal(0.02f, tm.worldDistance, 4);
    }

    /// <summary>
    /// The distance is set far enough to pass two segments at once. With L as the second segment's
    /// length, the first step leaves L + 1 and the next leaves 1, so the surplus is carried and
    /// each change is reported once with the segment entered.
    /// </summary>
    [Fact]
    public void Only_one_segment_is_stepped_over_per_frame()
    {
        using var f = new TrackFixture();
        f.Begin(f.StraightTheme(10f, 12f));
        f.FillWindow();
        var tm = f.manager;
        var first = tm.segments[0];
        var second = tm.segments[1];
        var third = tm.segments[2];
        var seen = new List<TrackSegment>();
        tm.currentSegementChanged = seen.Add;
        tm.StartMove(true);
        tm.m_Speed = 0f;
        tm.m_CurrentSegmentDistance = first.worldLength + second.worldLength + 1f;
        f.host.Step();
        Assert.Same(second, tm.currentSegment);
        Assert.Equal(second.worldLength + 1f, tm.currentSegmentDistance, 4);
        Assert.Equal(new[] { first }, tm.m_PastSegments);
        f.host.Step();
        Assert.Same(third, tm.currentSegment);
        Assert.Equal(1f, tm.currentSegmentDistance, 3);
        Assert.Equal(new[] { second, third }, seen);
    }

    [Fact]
    public void A_runner_at_the_end_of_the_loaded_track_holds_there_counting_nothing_then_runs_on_at_its_pace()
    {
        using var f = new TrackFixture();
        f.Begin(f.StraightTheme(5f));
        f.FillWindow();
        var tm = f.manager;
        // A unit a step and slow loads: the runner reaches the end of its ten segments long before the next lands.
        tm.minSpeed = 60f;
        tm.maxSpeed = 120f;
        // Set only after the window is filled, so the first ten segments load quickly and just
        // their replacements are late.
        AssetLoader.completionDelaySteps = 150;
        tm.StartMove(true);
        // Ten segments of 5 units are 50 units, used up in about 50 steps while a load takes 150.
        // The limit of 200 ends the loop if the runner never gets there, and the next assertion
        // then fails.
        for (int i = 0; i < 200 && !(tm.segments.Count == 1 && tm.currentSegmentDistance >= tm.currentSegment!.worldLength); i++) f.host.Step();
        Assert.Single(tm.segments);
        float distance = tm.worldDistance;
        int score = tm.score;
        float speed = tm.speed;
        f.host.Steps(30);
        Assert.Equal(distance, tm.worldDistance);
        Assert.Equal(score, tm.score);
        // The maximum of 120 is far above the current speed, so an unchanged value means the ramp
        // is paused and not merely capped.
        Assert.Equal(speed, tm.speed);

        for (int i = 0; i < 200 && tm.segments.Count == 1; i++) f.host.Step();
        var stepped = new List<TrackSegment>();
        tm.currentSegementChanged = stepped.Add;
        // Four steps at about one unit each stay within the 5-unit segment just entered, hence
        // exactly one change. The distance grows from where it was held, with no catching up for
        // the time spent waiting.
        f.host.Steps(4);
        Assert.Single(stepped);
        Assert.Equal(distance + 4f, tm.worldDistance, 1);
    }

    /// <summary>
    /// The limit is strict: a runner at exactly 100 stays put, while one at 100.5 has the whole
    /// world moved back by 100.5, which puts the runner at 0. The speed is zeroed so that the step
    /// adds no distance of its own.
    /// </summary>
    [Theory]
    [InlineData(98.5f, true)]
    [InlineData(98f, false)]
    public void The_world_is_recentred_only_beyond_100_units(float anchorZ, bool recentres)
    {
        using var f = new TrackFixture();
        var tm = f.manager;
        tm.transform.position = new Vector3(0, 0, anchorZ);
        f.Begin(f.StraightTheme(20f));
        f.FillWindow();
        var starts = new List<float>();
        foreach (var s in tm.segments) starts.Add(s.transform.position.Z);
        tm.StartMove(true);
        tm.m_Speed = 0f;
        f.host.Step();
        // The runner's point is anchor + 2 (the starting distance): 100.5 or exactly 100.
        float shift = recentres ? anchorZ + 2f : 0f;
        for (int i = 0; i < starts.Count; i++) Assert.Equal(starts[i] - shift, tm.segments[i].transform.position.Z, 3);
        Assert.Equal(recentres ? 0f : 100f, tm.trackPointPosition.Z, 3);
    }

    [Fact]
    public void Recentring_moves_past_segments_and_clouds_too()
    {
        using var f = new TrackFixture();
        var tm = f.manager;
        var clouds = new GameObject("Clouds");
        tm.parallaxRoot = clouds.transform;
        var cloud = GameObject.CreateTemplate("Cloud");
        var theme = f.StraightTheme(20f);
        theme.cloudTemplates = new GameObject?[] { cloud };
        theme.cloudNumber = 3;
        tm.transform.position = new Vector3(0, 0, 80f);
        f.Begin(theme);
        f.FillWindow();
        tm.StartMove(true);
        tm.m_Speed = 0f;
        // The first segment is 20 long, so the step leaves it behind with 1 unit left over and
        // recentres in the same frame. That is what puts a past segment in the list for the check
        // below.
        tm.m_CurrentSegmentDistance = 21f; // steps into the second segment, at z = 80 + 21 = 101
        var past = tm.segments[0];
        float pastZ = past.transform.position.Z;
        var cloudZ = new List<float>();
        for (int i = 0; i < clouds.transform.childCount; i++) cloudZ.Add(clouds.transform.GetChild(i).localPosition.Z);
        var runnerBefore = tm.trackPointPosition; // the clouds follow the runner from here
        f.host.Step();
        Assert.Same(past, tm.m_PastSegments[0]);
        Assert.Equal(pastZ - 101f, past.transform.position.Z, 3);
        // Each cloud follows half the runner's move, then shifts with the world; those now more
        // than 50 units behind the runner's new point (z = 0) are gone.
        float follow = (101f - runnerBefore.Z) * tm.parallaxRatio;
        var expected = cloudZ.Select(z => z + follow - 101f).Where(z => z >= -50f).ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Count, clouds.transform.childCount);
        // Comparing by index relies on the surviving clouds keeping their order when others are
        // removed.
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], clouds.transform.GetChild(i).localPosition.Z, 3);
    }

    /// <summary>
    /// The free run gains 0.2 a second from 5 up to 10, so 7 seconds give 6.4. The multiplier is 1
    /// plus the whole part of gain / 5 * speedStep: 1.4 / 5 * 4 = 1.12 gives 2. In the chases only
    /// a virtual speed gains, and without the cap: 60 seconds gain 12, and 12 / 5 * 6 = 14.4 gives
    /// 15.
    /// </summary>
    public static TheoryData<TrackManagerType, int, float, float, int> Ramps => new()
    {
        // mode, speedStep, seconds moving, speed, multiplier
        { TrackManagerType.FreeRun, 4, 7f, 6.4f, 2 },
        { TrackManagerType.FreeRun, 4, 25f, 10f, 5 },
        { TrackManagerType.FreeRun, 4, 40f, 10f, 5 },
        { TrackManagerType.CatchMode, 6, 60f, 5f, 15 },
        { TrackManagerType.EscapeMode, 12, 15f, 5f, 8 },
    };

    [Theory]
    [MemberData(nameof(Ramps))]
    public void Speed_ramps_in_the_free_run_and_only_the_virtual_speed_in_chases(TrackManagerType mode, int steps, float seconds, float speed, int multiplier)
    {
        using var f = new TrackFixture();
        var tm = f.manager;
        tm.GameMode = mode;
        var theme = f.StraightTheme(30f, 40f);
        // Chooses the difficulty that leads to the wanted step count in a chase. The free run has
        // 4 steps at difficulty 0, where the catch mode has 6, so the mode must be set before the
        // track is set up.
        theme.difficulty = steps switch { 6 => 0, 8 => 1, 12 => 2, _ => 0 };
        f.Begin(theme);
        Assert.Equal(steps, tm.speedStep);
        f.FillWindow();
        tm.StartMove(true);
        f.host.Steps((int)MathF.Round(seconds * 60f));
        Assert.Equal(speed, tm.speed, 3);
        Assert.Equal(multiplier, tm.multiplier);
    }

    /// <summary>
    /// From a base of 1, doubling and then adding gives 3; the other order would give 4. After the
    /// removal the result is 2, which shows that the rules start from the base again in each step
    /// and do not build on the last result. The delegates are kept in variables so that Remove
    /// finds the same instance.
    /// </summary>
    [Fact]
    public void Multiplier_rules_apply_in_subscription_order_and_stop_when_removed()
    {
        using var f = new TrackFixture();
        var tm = f.manager;
        f.Begin(f.StraightTheme(30f));
        f.FillWindow();
        tm.StartMove(true);
        MultiplierModifier doubler = m => m * 2;
        MultiplierModifier plusOne = m => m + 1;
        tm.modifyMultiply.Add(doubler);
        tm.modifyMultiply.Add(plusOne);
        f.host.Step();
        Assert.Equal(3, tm.multiplier);
        tm.modifyMultiply.Remove(doubler);
        f.host.Step();
        Assert.Equal(2, tm.multiplier);
    }

    /// <summary>
    /// Ten seconds would lift a free run from 5 to 7, so an unchanged speed shows that the ramp is
    /// off.
    /// </summary>
    [Fact]
    public void Tutorial_keeps_speed_and_multiplier_and_four_segments_ahead()
    {
        using var f = new TrackFixture();
        var tm = f.manager;
        tm.isTutorial = true;
        f.Begin(f.StraightTheme(30f, 20f));
        Assert.Equal(0, tm.m_SafeSegementLeft);
        f.FillWindow(4);
        tm.StartMove(true);
        f.host.Steps(600);
        Assert.Equal(tm.minSpeed, tm.speed);
        Assert.Equal(1, tm.multiplier);
        // The list may be shorter than the count of segments asked for, since a replacement joins
        // it only once loaded.
        Assert.True(tm.segments.Count <= 4);
        Assert.Equal(4, tm._spawnedSegments);
    }

    [Fact]
    public void Segments_left_behind_are_dropped_30_units_behind_and_the_window_refills()
    {
        using var f = new TrackFixture();
        var tm = f.manager;
        f.Begin(f.StraightTheme(10f));
        f.FillWindow();
        tm.StartMove(true);
        // 30 s at 5..10 units per second: well over 200 units, many segments passed.
        f.host.Steps(1800);
        Assert.True(tm.worldDistance > 200f);
        foreach (var past in tm.m_PastSegments)
        {
            past.GetPointAt(1f, out var end, out _);
            // The removal distance is negative, as it lies behind the runner; a segment is kept
            // while its end is no further back than that.
            Assert.True(end.Z - tm.trackPointPosition.Z >= TrackManager.k_SegmentRemovalDistance);
        }
        Assert.InRange(tm.segments.Count, TrackManager.k_DesiredSegmentCount - 1, TrackManager.k_DesiredSegmentCount);
        // Ends 10 units apart within 30 units behind the runner number at most four: at 0, 10, 20
        // and 30.
        Assert.True(tm.m_PastSegments.Count <= 4);
    }

    [Fact]
    public void Clouds_are_kept_at_the_themes_number_and_dropped_50_units_behind()
    {
        using var f = new TrackFixture();
        var tm = f.manager;
        var clouds = new GameObject("Clouds");
        tm.parallaxRoot = clouds.transform;
        var theme = f.StraightTheme(20f);
        // The empty entry may be drawn as well, yet it must neither throw nor cost a cloud: six
        // are expected after a single step.
        theme.cloudTemplates = new GameObject?[] { null, GameObject.CreateTemplate("Cloud") };
        theme.cloudNumber = 6;
        f.Begin(theme);
        f.host.Step();
        Assert.Equal(6, clouds.transform.childCount);
        var first = clouds.transform.GetChild(0);
        Assert.InRange(first.localScale.X, 0.75f, 1.25f);
        Assert.InRange(first.localPosition.X, -2.5f, 2.5f);
        Assert.Equal(20f, first.localPosition.Y);
        f.FillWindow();
        tm.StartMove(true);
        f.host.Steps(2400);
        // The manager keeps its own count of clouds, which must agree with the real children after
        // 40 seconds of dropping and adding; a drift would leave too few or too many.
        Assert.Equal(6, tm._parallaxRootChildren);
        Assert.Equal(6, clouds.transform.childCount);
        for (int i = 0; i < clouds.transform.childCount; i++)
            Assert.True(clouds.transform.GetChild(i).localPosition.Z - tm.trackPointPosition.Z >= -50f);
    }

    /// <summary>
    /// Ten points times 4 plus 7 taken as they are make 47. Both calls work without a track being
    /// set up.
    /// </summary>
    [Fact]
    public void Add_score_uses_the_multiplier_and_win_score_does_not()
    {
        using var f = new TrackFixture();
        var tm = f.manager;
        tm.m_Multiplier = 4;
        tm.AddScore(10);
        tm.AddWinScore(7);
        Assert.Equal(47, tm.score);
    }

    [Fact]
    public void Stopped_track_does_not_advance_and_restart_drops_to_min_speed()
    {
        using var f = new TrackFixture();
        var tm = f.manager;
        f.Begin(f.StraightTheme(30f));
        f.FillWindow();
        tm.StartMove(true);
        f.host.Steps(300);
        float speed = tm.speed;
        Assert.True(speed > tm.minSpeed);
        tm.StopMove();
        float d = tm.worldDistance;
        f.host.Steps(60);
        Assert.Equal(d, tm.worldDistance);
        // The argument decides whether the pace is lost: false resumes at the speed held before
        // the stop, true falls back to the minimum.
        tm.StartMove(false);
        Assert.Equal(speed, tm.speed);
        tm.StartMove(true);
        Assert.Equal(tm.minSpeed, tm.speed);
    }

    /// <summary>
    /// The next rank needs more than 300 units for each rank up to it, so exactly 300 is not
    /// enough. At 1000 the limits of 600 and 900 are both passed but taken in separate steps, and
    /// 1200 is not reached, so the rank settles at 3.
    /// </summary>
    [Fact]
    public void Rank_rises_past_300_and_600_units_one_step_a_frame_and_is_saved()
    {
        using var f = new TrackFixture();
        PlayerData.Create();
        var profile = PlayerData.instance;
        Assert.Equal(0, profile.rank);
        var tm = f.manager;
        f.Begin(f.StraightTheme(40f));
        f.FillWindow();
        tm.StartMove(true);
        tm.m_Speed = 0f;
        tm.m_TotalWorldDistance = 300f;
        f.host.Step();
        Assert.Equal(0, profile.rank);
        tm.m_TotalWorldDistance = 300.5f;
        f.host.Step();
        Assert.Equal(1, profile.rank);
        tm.m_TotalWorldDistance = 1000f;
        f.host.Step();
        Assert.Equal(2, profile.rank);
        f.host.Steps(5);
        Assert.Equal(3, profile.rank);
        PlayerData.Create(); // reads the save file again
        Assert.Equal(3, PlayerData.instance.rank);
    }

    /// <summary>
    /// Outside the tutorial 5000 units would raise the rank in each of these three steps.
    /// </summary>
    [Fact]
    public void The_tutorial_raises_no_rank()
    {
        using var f = new TrackFixture();
        PlayerData.Create();
        var tm = f.manager;
        tm.isTutorial = true;
        f.Begin(f.StraightTheme(40f));
        f.FillWindow(4);
        tm.StartMove(true);
        tm.m_TotalWorldDistance = 5000f;
        f.host.Steps(3);
        Assert.Equal(0, PlayerData.instance.rank);
    }
}
