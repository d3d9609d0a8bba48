using Sprinter.Track;

namespace Sprinter.Missions;

/// <summary>Run a distance within one run.</summary>
public sealed class SingleRunMission : MissionBase
{
    static readonly float[] s_Targets = { 500, 1000, 1500, 2000 };
    protected override float[] targets => s_Targets;

    public override bool HaveProgressBar() => false;
    public override MissionType GetMissionType() => MissionType.SINGLE_RUN;
    public override string GetMissionDesc() => "Run " + target + "m in a single run";

    // Only the best single run counts: every run starts over, except once the target was reached,
    // so a mission done and not yet claimed is not taken back by the next run.
    public override void RunStart(TrackManager manager)
    {
        if (!isComplete) progress = 0;
    }

    public override void Update(TrackManager manager)
    {
        if (manager.worldDistance > progress) progress = manager.worldDistance;
    }
}
