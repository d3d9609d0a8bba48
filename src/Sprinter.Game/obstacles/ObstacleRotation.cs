using System.Collections;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Obstacles;

/// <summary>One copy on the centre line that keeps turning (a bar, a hammer, a rolling ball); one turn a second.</summary>
public sealed class ObstacleRotation : Obstacle
{
    public const float k_LaneOffsetToFullWidth = 2f;

    static readonly int s_SpeedRatio = Animator.StringToHash("SpeedRatio");

    /// <summary>What turns the obstacle; may be absent.</summary>
    public Animator? animationController;
    public TrackSegment? m_Segement;

    protected internal override void Placed(GameObject copy, TrackSegment segment, float t, int index, int count, int lane)
    {
        var obstacle = copy.GetComponent<ObstacleRotation>() ?? this;
        obstacle.m_Segement = segment;
        obstacle.Record(segment, t, copy.transform.position, false);
        obstacle.Setup();
    }

    protected override void ResetToTemplate(Component template) => m_Segement = null;

    /// <summary>One turn cycle lasts one second.</summary>
    public override void Setup()
    {
        animationController?.SetFloat(s_SpeedRatio, animationController.currentClipLength / 1f);
    }

    public override void Impacted()
    {
        if (animationController is not null) animationController.enabled = false;
        base.Impacted();
    }
}
