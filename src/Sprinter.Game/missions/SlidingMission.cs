/*
 * Adds up the track distance covered during slides: RunStart takes the baseline, and each Update
 * adds the distance since the previous call if the runner is sliding.
 */
using Sprinter.Track;

namespace Sprinter.Missions;

/// <summary>Slide a distance, counted across runs.</summary>
public sealed class SlidingMission : MissionBase
{
    static readonly float[] s_Targets = { 20, 30, 75, 150 };
    protected override float[] targets => s_Targets;

    public float m_PreviousWorldDist;

    public override MissionType GetMissionType() => MissionType.SLIDING;
    public override string GetMissionDesc() => "Slide for " + target + "m";

    public override void RunStart(TrackManager manager) => m_PreviousWorldDist = manager.worldDistance;

    public override void Update(TrackManager manager)
    {
        var runner = manager.characterController;
        if (runner is not null && runner.isSliding) progress += manager.worldDistance - m_PreviousWorldDist;
        // Moved on outside slides too, or the next slide would also count the distance run before
        // it.
        m_PreviousWorldDist = manager.worldDistance;
    }
}
