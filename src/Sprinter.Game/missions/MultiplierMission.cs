using Sprinter.Track;

namespace Sprinter.Missions;

/// <summary>Reach a score multiplier within one run.</summary>
public sealed class MultiplierMission : MissionBase
{
    static readonly float[] s_Targets = { 3, 5, 8, 10 };
    protected override float[] targets => s_Targets;

    public override bool HaveProgressBar() => false;
    public override MissionType GetMissionType() => MissionType.MULTIPLIER;
    public override string GetMissionDesc() => "Reach a x" + target + " multiplier";

    // Each run starts over, except once the target was reached: a mission done stays done until claimed.
    public override void RunStart(TrackManager manager)
    {
        if (!isComplete) progress = 0;
    }

    public override void Update(TrackManager manager)
    {
        if (manager.multiplier > progress) progress = manager.multiplier;
    }
}
