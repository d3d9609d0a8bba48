/*
 * Checks how each kind of mission counts, how new ones are drawn and how the profile updates and
 * pays them, with no game loop running. The constructor joins a bare TrackManager to a runner with
 * a small collider. Frame then writes distance, multiplier and coins straight into their fields
 * and calls the mission's Update, so nothing changes between calls. RunStart comes before the
 * frames of a run, since a mission takes its starting values there.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Game.Tests.Data;
using Sprinter.Missions;
using Sprinter.Obstacles;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Missions;

public sealed class MissionTests : ProfileFixture
{
    /// <summary>A runner whose jump and slide flags a test can set, as the controller would.</summary>
    sealed class Runner : CharacterInputController
    {
        public bool jumping { set => m_Jumping = value; }
        public bool sliding { set => m_Sliding = value; }
    }

    readonly TrackManager m_Track;
    readonly Runner m_Runner;

    /// <summary>
    /// xUnit makes a new instance for each test case, so flags and distances set by one test do not
    /// reach the next.
    /// </summary>
    public MissionTests()
    {
        m_Track = new GameObject("TrackManager").AddComponent<TrackManager>();
        var runnerObject = new GameObject("Runner");
        m_Runner = runnerObject.AddComponent<Runner>();
        // The collider sits on a child, so a test can lift the body without moving the runner
        // along the track.
        var body = GameObject.CreateChild("Body", runnerObject.transform);
        var box = body.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 1f, 0.5f);
        box.isTrigger = true;
        m_Runner.characterCollider = body.AddComponent<CharacterCollider>();
        m_Track.characterController = m_Runner;
    }

    /// <summary>
    /// Overwrites all three values on every call: a frame that leaves out coins sets them back to
    /// 0, and the multiplier to 1. The distance is the run's total so far, not the length of a
    /// step.
    /// </summary>
    void Frame(MissionBase m, float distance, int multiplier = 1, int coins = 0)
    {
        m_Track.m_TotalWorldDistance = distance;
        m_Track.m_Multiplier = multiplier;
        m_Runner.m_Coins = coins;
        m.Update(m_Track);
    }

    /// <summary>
    /// Skips Created, which would draw a random target, so the given one stands.
    /// </summary>
    static T Mission<T>(float max) where T : MissionBase, new() => new() { max = max, reward = 1 };

    [Fact]
    public void A_single_run_counts_only_the_longest_run()
    {
        var m = Mission<SingleRunMission>(500);
        m.RunStart(m_Track);
        Frame(m, 300);
        m.RunStart(m_Track);
        Assert.Equal(0f, m.progress);
        Frame(m, 300);
        // Added together the two runs would make 600 and pass the target of 500; counted singly,
        // neither does.
        Assert.False(m.isComplete);
        m.RunStart(m_Track);
        // Just short, then exactly on the target: reaching it is enough.
        Frame(m, 499.9f);
        Assert.False(m.isComplete);
        Frame(m, 500);
        Assert.True(m.isComplete);
        // Done and not claimed yet: the next run does not take it back.
        m.RunStart(m_Track);
        Frame(m, 10);
        Assert.True(m.isComplete);
    }

    [Fact]
    public void Pickups_add_up_across_runs()
    {
        var m = Mission<PickupMission>(1000);
        m.RunStart(m_Track);
        Frame(m, 10, coins: 120);
        Frame(m, 20, coins: 300);
        // Coins are a running total and only the increase counts: 120, then 180, then 0 for the
        // repeated 300.
        Frame(m, 30, coins: 300);
        Assert.Equal(300f, m.progress);
        // The next run's coins start again at 0.
        m.RunStart(m_Track);
        Frame(m, 0, coins: 0);
        // The 700 new coins join the 300 kept from the first run and land exactly on the target.
        Frame(m, 10, coins: 700);
        Assert.Equal(1000f, m.progress);
        Assert.True(m.isComplete);
    }

    [Fact]
    public void Sliding_counts_only_the_metres_run_while_sliding()
    {
        var m = Mission<SlidingMission>(20);
        // The run begins at 100, so a mission that measured from 0 would count metres nobody ran.
        m_Track.m_TotalWorldDistance = 100;
        m.RunStart(m_Track);
        Frame(m, 105);
        m_Runner.sliding = true;
        Frame(m, 108);
        Frame(m, 112);
        m_Runner.sliding = false;
        m_Runner.jumping = true;
        Frame(m, 130);
        // The steps to 108 and 112 give 3 + 4 = 7. The 5 metres before the slide and the 18 in the
        // jump add nothing.
        Assert.Equal(7f, m.progress, 3);
        // A second run carries on from where the first stopped.
        m_Track.m_TotalWorldDistance = 0;
        // RunStart must take over the distance of 0, or the next frame would be measured back from
        // 130. Then 7 + 13 reaches 20.
        m.RunStart(m_Track);
        m_Runner.sliding = true;
        Frame(m, 13);
        Assert.Equal(20f, m.progress, 3);
        Assert.True(m.isComplete);
    }

    [Fact]
    public void The_multiplier_counts_the_highest_within_one_run()
    {
        var m = Mission<MultiplierMission>(5);
        m.RunStart(m_Track);
        Frame(m, 0, multiplier: 4);
        Frame(m, 0, multiplier: 2);
        Assert.Equal(4f, m.progress);
        m.RunStart(m_Track);
        // A second 4 must not add to the first: a sum of 8 would pass the target of 5.
        Frame(m, 0, multiplier: 4);
        Assert.False(m.isComplete);
        Frame(m, 0, multiplier: 5);
        Assert.True(m.isComplete);
        m.RunStart(m_Track);
        Frame(m, 0, multiplier: 1);
        Assert.True(m.isComplete);
    }

    static AllLaneObstacle Barrier(float z)
    {
        // The volume hangs on a child, as on the obstacle assets.
        var root = new GameObject("Barrier");
        var barrier = root.AddComponent<AllLaneObstacle>();
        // Centred at 0.25 and 0.5 high, the box stands on the ground and reaches 0.5. It is 3
        // wide, across the three lanes. The layer is set on this child, which carries the
        // collider, not on the root.
        var part = GameObject.CreateChild("Part", root.transform);
        part.transform.localPosition = new Vector3(0, 0.25f, 0);
        part.AddComponent<BoxCollider>().size = new Vector3(3f, 0.5f, 0.4f);
        root.transform.position = new Vector3(0, 0, z);
        part.layer = CharacterCollider.k_ObstacleLayerIndex;
        return barrier;
    }

    [Fact]
    public void A_barrier_under_a_jump_counts_once_however_long_it_stays_below()
    {
        var m = Mission<BarrierJumpMission>(20);
        var first = Barrier(10);
        var second = Barrier(20);
        var solid = new GameObject("Rock");
        solid.AddComponent<BoxCollider>();
        solid.transform.position = new Vector3(0, 0, 30);
        m.RunStart(m_Track);

        // Puts the runner at z, lifts only the body and runs one update. The jumping flag is
        // separate and stays as last set.
        void At(float z, float height)
        {
            m_Runner.transform.position = new Vector3(0, 0, z);
            m_Runner.characterCollider!.transform.localPosition = new Vector3(0, height, 0);
            m.Update(m_Track);
        }

        // Running into and past the first barrier on the ground does not count.
        At(10, 0);
        Assert.Equal(0f, m.progress);
        m_Runner.jumping = true;
        // Several updates in a row while the body passes over the same barrier; only the first
        // contact may count.
        for (float z = 9.6f; z <= 10.4f; z += 0.1f) At(z, 1f);
        Assert.Equal(1f, m.progress);
        // In the air between the barriers nothing is added. The two frames at 20 and 20.1 then
        // meet the second barrier and raise the count by one.
        At(15, 1f);
        At(20, 1f);
        At(20.1f, 1f);
        Assert.Equal(2f, m.progress);
        // Other obstacles, and the runner's own body, are not barriers.
        At(30, 1f);
        Assert.Equal(2f, m.progress);
        _ = (first, second);
    }

    [Fact]
    public void Every_kind_is_made_from_its_stored_value_with_its_description()
    {
        var expected = new (MissionType type, Type cls, string desc)[]
        {
            (MissionType.SINGLE_RUN, typeof(SingleRunMission), "Run 500m in a single run"),
            (MissionType.PICKUP, typeof(PickupMission), "Pickup 500 coins"),
            (MissionType.OBSTACLE_JUMP, typeof(BarrierJumpMission), "Jump over 500 barriers"),
            (MissionType.SLIDING, typeof(SlidingMission), "Slide for 500m"),
            (MissionType.MULTIPLIER, typeof(MultiplierMission), "Reach a x500 multiplier"),
        };
        foreach (var (type, cls, desc) in expected)
        {
            var m = MissionBase.GetNewMissionFromType(type)!;
            Assert.IsType(cls, m);
            Assert.Equal(type, m.GetMissionType());
            // A newly made mission is blank; the target and reward come later, from Created or
            // from whoever sets them.
            Assert.Equal((0f, 0f, 0), (m.progress, m.max, m.reward));
            m.max = 500;
            Assert.Equal(desc, m.GetMissionDesc());
        }
        // Values that name no kind give null and do not throw, so callers have to check.
        Assert.Null(MissionBase.GetNewMissionFromType(MissionType.MAX));
        Assert.Null(MissionBase.GetNewMissionFromType((MissionType)(-1)));
        Assert.Equal(new Vector3(-0.3f, 2f, -0.3f), new BarrierJumpMission().k_CharacterColliderSizeOffset);
    }

    [Theory]
    [InlineData(MissionType.SINGLE_RUN, new float[] { 500, 1000, 1500, 2000 })]
    [InlineData(MissionType.PICKUP, new float[] { 1000, 2000, 3000, 4000 })]
    [InlineData(MissionType.OBSTACLE_JUMP, new float[] { 20, 50, 75, 100 })]
    [InlineData(MissionType.SLIDING, new float[] { 20, 30, 75, 150 })]
    [InlineData(MissionType.MULTIPLIER, new float[] { 3, 5, 8, 10 })]
    public void A_new_mission_draws_a_target_and_pays_more_for_harder_ones(MissionType type, float[] targets)
    {
        var seen = new HashSet<float>();
        for (int i = 0; i < 100; i++)
        {
            var m = MissionBase.GetNewMissionFromType(type)!;
            // A leftover value that Created has to clear, as the check on progress below requires
            // 0.
            m.progress = 9;
            m.Created();
            // The place in the list gives the reward: for a single run, 500 pays 1 and 2000 pays
            // 4.
            int index = Array.IndexOf(targets, m.max);
            Assert.True(index >= 0, $"target {m.max}");
            Assert.Equal((index + 1, 0f), (m.reward, m.progress));
            seen.Add(m.max);
        }
        // If the four targets are equally likely, 100 draws miss one of them less than once in a
        // billion runs.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void The_profile_updates_every_mission_and_the_hardest_pays_four_or_eight()
    {
        var p = CreateProfile();
        // Removes the missions drawn when the profile was made, so that only the two known ones
        // are updated and checked.
        p.missions.Clear();
        var run = Mission<SingleRunMission>(2000);
        run.reward = 4;
        var coins = Mission<PickupMission>(1000);
        p.missions.AddRange([run, coins]);
        p.StartRunMissions(m_Track);
        m_Track.m_TotalWorldDistance = 2000;
        m_Runner.m_Coins = 40;
        p.UpdateMissions(m_Track);
        Assert.Equal((2000f, 40f), (run.progress, coins.progress));
        Assert.True(p.AnyMissionComplete());

        p.premium = 0;
        // The second argument doubles the payment: a reward of 4 becomes 8.
        p.ClaimMission(run, true);
        Assert.Equal(8, p.premium);
    }
}
