using Sprinter.Track;

namespace Sprinter.Missions;

/// <summary>Collect coins, counted across runs.</summary>
public sealed class PickupMission : MissionBase
{
    static readonly float[] s_Targets = { 1000, 2000, 3000, 4000 };
    protected override float[] targets => s_Targets;

    public int previousCoinAmount;

    public override MissionType GetMissionType() => MissionType.PICKUP;
    public override string GetMissionDesc() => "Pickup " + target + " coins";

    public override void RunStart(TrackManager manager) => previousCoinAmount = 0;

    // The run's coin count starts at 0 every run; only what was added since the last frame counts.
    public override void Update(TrackManager manager)
    {
        var runner = manager.characterController;
        if (runner is null) return;
        progress += runner.m_Coins - previousCoinAmount;
        previousCoinAmount = runner.m_Coins;
    }
}
