namespace Sprinter.Missions;

/// <summary>Slide a distance, counted across runs.</summary>
public sealed class SlidingMission : MissionBase
{
    static readonly float[] s_Targets = { 20, 30, 75, 150 };
    protected override float[] targets => s_Targets;

    public float m_PreviousWorldDist;

    public override MissionType GetMissionType() => MissionType.SLIDING;
    public override string GetMissionDesc() => "Slide for " + target + "m";
}
