/*
 * Handles a missile from placement to flight. CopiesAt draws the lane, then Placed shifts and
 * turns the copy, gives its Missile component the segment and arms it through Setup. From then on
 * Update drives the copy: it idles while the track stands still, calls Launch when the segment's
 * turn comes, and moves the object forward on later updates. ResetToTemplate clears the segment
 * and both flags, so a reused copy stays idle until it is placed again.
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

/// <summary>
/// One copy in a random lane, facing the oncoming runner. It waits until its segment is the one
/// right after the runner's, then flies at the runner while the track moves.
/// </summary>
public sealed class Missile : Obstacle
{
    public const int k_LeftMostLaneIndex = -1;
    public const int k_RightMostLaneIndex = 1;
    public const float k_Speed = 5f;

    static readonly int s_RunHash = Animator.StringToHash("Run");
    static readonly int s_DeathHash = Animator.StringToHash("Death");

    public Animator? animationController;
    public AudioClip[] movingSound = Array.Empty<AudioClip>();
    public TrackSegment? m_OwnSegement;
    internal AudioSource? m_Audio;
    internal bool m_Ready;
    internal bool m_IsMoving;

    public bool Ready => m_Ready;
    public bool isMoving => m_IsMoving;

    protected internal override int CopiesAt(TrackSegment segment, float t, out int lane)
    {
        // Next excludes its upper bound, so the + 1 is what lets the right lane come up: -1, 0 or
        // 1.
        lane = segment.random.Next(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        return 1;
    }

    protected internal override void Placed(GameObject copy, TrackSegment segment, float t, int index, int count, int lane)
    {
        var ct = copy.transform;
        // Shifted before the half turn below: afterwards right points the other way, and lane 1
        // would end up on the left.
        ct.position += ct.right * (lane * segment.manager!.laneOffset);
        ct.rotation = Quaternion.Normalize(ct.rotation * Quaternion.CreateFromAxisAngle(MathUtil.up, MathF.PI));
        var missile = copy.GetComponent<Missile>() ?? this;
        missile.m_OwnSegement = segment;
        missile.Setup();
    }

    protected override void Awake() => m_Audio = GetComponent<AudioSource>();

    protected override void ResetToTemplate(Component template)
    {
        m_OwnSegement = null;
        m_Ready = false;
        m_IsMoving = false;
    }

    public override void Setup() => m_Ready = true;

    protected override void Update()
    {
        var manager = m_OwnSegement?.manager;
        if (!m_Ready || manager is null || !manager.isMoving) return;
        if (m_IsMoving)
        {
            transform.position += transform.forward * (k_Speed * Time.deltaTime);
            return;
        }
        var window = manager.segments;
        // The count is tested first because the window may hold a single segment, which has no
        // index 1.
        if (window.Count >= 2 && window[1] == m_OwnSegement) Launch();
    }

    void Launch()
    {
        animationController?.SetTrigger(s_RunHash);
        PlayLooped(m_Audio, movingSound, m_OwnSegement);
        m_IsMoving = true;
    }

    /// <summary>Hit: it blows apart but keeps flying while the track moves.</summary>
    public override void Impacted()
    {
        base.Impacted();
        animationController?.SetTrigger(s_DeathHash);
    }
}
