using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Input;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Track;
using InputState = Sprinter.Engine.Input.Input;

namespace Sprinter.Scenes;

/// <summary>
/// Plays the runner for the preview and the bench: looks down each lane for obstacles and answers
/// with the swipe a player would make — a lane change around what blocks its lane, a jump over
/// what is low, a slide under what is high. The swipes go into this step's input as touches, so
/// it must update before the runner's controller.
/// </summary>
public sealed class RunAutopilot : Behaviour
{
    const float k_LookAhead = 9f;
    const float k_SwipePixels = 60f;
    // Heights, above the runner's feet, that make an obstacle one to slide under or jump over.
    const float k_SlideBelow = 0.6f;
    const float k_JumpOver = 0.9f;
    const float k_ColumnHalfWidth = 0.3f;

    public CharacterInputController? runner;
    public TrackManager? track;

    readonly Collider[] m_Hits = new Collider[16];
    int m_SwipeStep;
    Vector2 m_SwipeDir;

    /// <summary>Swipes made so far, for the bench and tests.</summary>
    public int swipes { get; private set; }

    protected override void Update()
    {
        var frame = InputState.current;
        if (m_SwipeStep > 0) { ContinueSwipe(frame); return; }
        var r = runner;
        var tm = track;
        if (r is null || tm is null || !r.isRunning || !tm.isMoving || r.characterCollider is null) return;

        float speed = MathF.Max(tm.speed, 0.1f);
        float stretch = 1f + Math.Clamp(tm.speedRatio, 0f, 1f);
        // Two steps pass between the finger going down and the move being made.
        float lag = 2f * speed / 60f;
        int lane = r.currentLane;

        Scan(lane, out float near, out float bottom, out float top);
        if (near > k_LookAhead) return;

        bool wide = Blocked(lane - 1, near) && Blocked(lane + 1, near);
        if (!wide && near < 3.5f + lag)
        {
            int target = PickFreeLane(lane, near);
            if (target != lane) { BeginSwipe(new Vector2(target > lane ? 1 : -1, 0)); return; }
        }
        if (bottom > k_SlideBelow)
        {
            if (!r.isSliding && near < 1.1f + lag) BeginSwipe(new Vector2(0, -1));
        }
        else if (top < k_JumpOver)
        {
            float half = r.jumpLength * stretch * 0.5f;
            if (!r.isJumping && near < half - 0.15f + lag) BeginSwipe(new Vector2(0, 1));
        }
    }

    /// <summary>The nearest obstacle in a lane ahead: its distance and its height span above the runner's feet.</summary>
    void Scan(int lane, out float near, out float bottom, out float top)
    {
        near = float.MaxValue; bottom = 0f; top = 0f;
        if (lane < 0 || lane > 2) return;
        var root = runner!.transform;
        float offset = track!.laneOffset;
        var center = root.TransformPoint(new Vector3((lane - 1) * offset, 1f, k_LookAhead * 0.5f + 0.2f));
        int n = Physics.OverlapBoxNonAlloc(center, new Vector3(k_ColumnHalfWidth, 0.95f, k_LookAhead * 0.5f), m_Hits, root.rotation, 1 << CharacterCollider.k_ObstacleLayerIndex);
        float feet = root.position.Y;
        for (int i = 0; i < n; i++)
        {
            var c = m_Hits[i];
            if (!c.enabled) continue;
            var b = c.bounds;
            float d = root.InverseTransformPoint(b.center).Z - b.extents.Z - 0.25f;
            if (d < -0.3f || d >= near) continue;
            near = d;
            bottom = b.min.Y - feet;
            top = b.max.Y - feet;
        }
    }

    bool Blocked(int lane, float near)
    {
        if (lane < 0 || lane > 2) return true;
        Scan(lane, out float d, out _, out _);
        return d < near + 2.5f;
    }

    int PickFreeLane(int lane, float near)
    {
        // Toward the middle first, where both ways stay open afterwards.
        int first = lane == 1 ? 0 : 1;
        if (!Blocked(first, near)) return first;
        int second = lane == 1 ? 2 : lane == 0 ? -1 : -1;
        if (second >= 0 && !Blocked(second, near)) return second;
        return lane;
    }

    void BeginSwipe(Vector2 dir)
    {
        m_SwipeDir = dir;
        m_SwipeStep = 1;
        swipes++;
        ContinueSwipe(InputState.current);
    }

    void ContinueSwipe(InputFrame frame)
    {
        var start = new Vector2(frame.screenWidth * 0.5f, frame.screenHeight * 0.5f);
        var end = start + m_SwipeDir * k_SwipePixels;
        switch (m_SwipeStep)
        {
            case 1: frame.AddTouch(new Touch { fingerId = 7, position = start, phase = TouchPhase.Began }); m_SwipeStep = 2; break;
            case 2: frame.AddTouch(new Touch { fingerId = 7, position = end, deltaPosition = end - start, phase = TouchPhase.Moved }); m_SwipeStep = 3; break;
            default: frame.AddTouch(new Touch { fingerId = 7, position = end, phase = TouchPhase.Ended }); m_SwipeStep = 0; break;
        }
    }
}
