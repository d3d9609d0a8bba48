/*
 * Moves one obstacle back and forth over a width of two lanes. Placed hands the copy its segment
 * and calls Setup, which needs it for the lane width and the random draws. Setup fixes the
 * right-hand end of the sweep and a speed, and Update then derives the position from the distance
 * travelled so far. Impacted ends the motion by clearing the flag that Update checks.
 */
using System.Collections;
using System.Numerics;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Track;

namespace Sprinter.Obstacles;

/// <summary>One copy that sweeps across the lanes from the right-hand lane and back.</summary>
public sealed class PatrollingObstacle : Obstacle
{
    public const float k_LaneOffsetToFullWidth = 2f;

    /// <summary>Bounds of the time of one full sweep there and back, in seconds.</summary>
    public float minTime = 2f;
    public float maxTime = 5f;

    static readonly int s_SpeedRatio = Animator.StringToHash("SpeedRatio");
    static readonly int s_DeadHash = Animator.StringToHash("Dead");

    /// <summary>The critter's walk cycle; may be absent.</summary>
    public Animator? animationController;
    public AudioClip[] patrollingSound = Array.Empty<AudioClip>();
    public TrackSegment? m_Segement;
    internal AudioSource? m_Audio;
    internal Vector3 m_OriginalPosition;
    internal float m_MaxSpeed;
    internal float m_CurrentPos;
    internal bool m_isMoving;

    protected internal override void Placed(GameObject copy, TrackSegment segment, float t, int index, int count, int lane)
    {
        var obstacle = copy.GetComponent<PatrollingObstacle>() ?? this;
        obstacle.m_Segement = segment;
        obstacle.Setup();
    }

    /// <summary>
    /// Call once per placement: it shifts the object from where it stands, so a second call would
    /// move it another lane to the right.
    /// </summary>
    public override void Setup()
    {
        var manager = m_Segement?.manager;
        m_Audio = GetComponent<AudioSource>();
        PlayLooped(m_Audio, patrollingSound, m_Segement);
        float laneOffset = manager is not null ? manager.laneOffset : 1f;
        m_OriginalPosition = transform.localPosition + LocalRight() * laneOffset;
        transform.localPosition = m_OriginalPosition;
        // PlayLooped may already have drawn a clip from this generator, so swapping the two
        // changes the sweep time a given seed yields. Without a segment the middle of the range is
        // used, 3.5 s with the default bounds.
        float fraction = m_Segement is not null ? (float)m_Segement.random.NextDouble() : 0.5f;
        float sweepTime = minTime + (maxTime - minTime) * fraction;
        SetSweepTime(sweepTime, laneOffset);
        animationController?.SetFloat(s_SpeedRatio, animationController.currentClipLength / sweepTime);
        m_isMoving = true;
    }

    protected override void ResetToTemplate(Component template)
    {
        var t = (PatrollingObstacle)template;
        minTime = t.minTime;
        maxTime = t.maxTime;
        m_Segement = null;
        m_Audio = null;
        m_OriginalPosition = default;
        m_MaxSpeed = 0f;
        m_CurrentPos = 0f;
        m_isMoving = false;
    }

    /// <summary>
    /// A full sweep covers the two-lane width twice. With a lane offset of 1.5 and 3 s, that is 1.5
    /// * 2 * 2 / 3 = 2 units a second.
    /// </summary>
    internal void SetSweepTime(float seconds, float laneOffset)
        => m_MaxSpeed = laneOffset * k_LaneOffsetToFullWidth * 2f / seconds;

    protected override void Update()
    {
        if (!m_isMoving) return;
        var manager = m_Segement?.manager;
        float laneOffset = manager is not null ? manager.laneOffset : 1f;
        m_CurrentPos += Time.deltaTime * m_MaxSpeed;
        // The travelled distance only grows; PingPong folds it into the width. With a width of 3,
        // a distance of 4 gives 2, so the obstacle is on its way back.
        transform.localPosition = m_OriginalPosition - LocalRight() * MathUtil.PingPong(m_CurrentPos, laneOffset * k_LaneOffsetToFullWidth);
    }

    public override void Impacted()
    {
        m_isMoving = false;
        base.Impacted();
        animationController?.SetTrigger(s_DeadHash);
    }

    /// <summary>
    /// Turned by the local rotation, because the result is added to localPosition, which is in the
    /// parent's space.
    /// </summary>
    Vector3 LocalRight() => Vector3.Transform(Vector3.UnitX, transform.localRotation);
}
