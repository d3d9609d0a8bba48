using System.Globalization;
using Sprinter.Core;
using Sprinter.Engine;
using Sprinter.Track;

namespace Sprinter.Missions;

/// <summary>
/// A small goal that pays gems. Each kind counts its own progress from the run; a mission is
/// complete once the progress reaches its target, and stays in the profile until it is claimed.
/// </summary>
public abstract class MissionBase
{
    static readonly WorldLocal<Random> s_Random = new(static () => new Random(GameBoot.options.missionSeed ?? unchecked((int)Device.now.Ticks)));

    /// <summary>Draws targets for new missions: from the game's mission seed when it has one, else from the clock.</summary>
    public static Random random => s_Random.value!;

    public float progress;
    public float max;
    /// <summary>Gems paid on claiming, before any doubling.</summary>
    public int reward;

    public bool isComplete => progress / max >= 1f;

    public virtual bool HaveProgressBar() => true;

    /// <summary>The target table of the kind, easiest first.</summary>
    protected abstract float[] targets { get; }

    /// <summary>Draws the target and its reward: harder targets pay more.</summary>
    public virtual void Created()
    {
        int i = random.Next(0, targets.Length);
        max = targets[i];
        reward = i + 1;
        progress = 0;
    }

    public abstract MissionType GetMissionType();
    public abstract string GetMissionDesc();

    /// <summary>Called once when a run starts (not again when a lost run is continued).</summary>
    public abstract void RunStart(TrackManager manager);

    /// <summary>Called every frame in which the run moves; must not allocate.</summary>
    public abstract void Update(TrackManager manager);

    protected string target => ((int)max).ToString(CultureInfo.InvariantCulture);

    public void Serialize(BinaryWriter w)
    {
        w.Write(progress);
        w.Write(max);
        w.Write(reward);
    }

    public void Deserialize(BinaryReader r)
    {
        progress = r.ReadSingle();
        max = r.ReadSingle();
        reward = r.ReadInt32();
    }

    /// <summary>A blank mission of the kind, or nothing for a value that is not a kind.</summary>
    public static MissionBase? GetNewMissionFromType(MissionType type) => type switch
    {
        MissionType.SINGLE_RUN => new SingleRunMission(),
        MissionType.PICKUP => new PickupMission(),
        MissionType.OBSTACLE_JUMP => new BarrierJumpMission(),
        MissionType.SLIDING => new SlidingMission(),
        MissionType.MULTIPLIER => new MultiplierMission(),
        _ => null,
    };
}
