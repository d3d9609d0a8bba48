using System.Numerics;
using Sprinter.Engine.Physics;
using Sprinter.Obstacles;
using Sprinter.Track;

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

    /// <summary>The last barrier counted; the same barrier under the runner for many frames counts once.</summary>
    public AllLaneObstacle? m_Previous;

    public override void RunStart(TrackManager manager)
    {
        m_Previous = null;
        m_Hits = new Collider[k_HitColliderCount];
    }

    public override void Update(TrackManager manager)
    {
        var runner = manager.characterController;
        if (runner is null || !runner.isJumping || runner.characterCollider is null) return;
        var box = runner.characterCollider.collider;
        if (box is null) return;
        var size = box.size + k_CharacterColliderSizeOffset;
        var t = runner.transform;
        var centre = t.position - t.up * (size.Y * 0.5f);
        int count = Physics.OverlapBoxNonAlloc(centre, size * 0.5f, m_Hits, Quaternion.Identity, Physics.AllLayers);
        for (int i = 0; i < count; i++)
        {
            // The volume may sit on a child of the obstacle object.
            if (m_Hits[i].GetComponentInParent<Obstacle>() is not AllLaneObstacle barrier) continue;
            if (barrier != m_Previous) progress += 1;
            m_Previous = barrier;
        }
    }
}
