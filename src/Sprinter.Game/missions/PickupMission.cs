namespace Sprinter.Missions;

/// <summary>Collect coins, counted across runs.</summary>
public sealed class PickupMission : MissionBase
{
    static readonly float[] s_Targets = { 1000, 2000, 3000, 4000 };
    protected override float[] targets => s_Targets;

    public int previousCoinAmount;

    public override MissionType GetMissionType() => MissionType.PICKUP;
    public override string GetMissionDesc() => "Pickup " + target + " coins";
}
