using System.Numerics;
using Sprinter.Engine.Physics;

namespace Sprinter.Missions;

/// <summary>Jump over lane-wide barriers, counted across runs.</summary>
public sealed class BarrierJumpMission : MissionBase
{
    public const int k_HitColliderCount = 8;
    static readonly float[] s_Targets = { 20, 50, 75, 100 };
    protected override float[] targets => s_Targets;

    /// <summary>Narrower than the runner so the lanes beside do not count, and reaching 2 units below its feet.</summary>
    public Vector3 k_CharacterColliderSizeOffset = new(-0.3f, 2f, -0.3f);
    public Collider[] m_Hits = new Collider[k_HitColliderCount];

    public override MissionType GetMissionType() => MissionType.OBSTACLE_JUMP;
    public override string GetMissionDesc() => "Jump over " + target + " barriers";
}
