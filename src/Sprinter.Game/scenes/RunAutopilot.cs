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

        // A free lane next door is the easiest way round.
        int side = FreeLane(lane, near, 1);
        if (side >= 0)
        {
            if (near < 3.5f + lag) BeginSwipe(new Vector2(side > lane ? 1 : -1, 0));
            return;
        }
        if (bottom > k_SlideBelow)
        {
            if (!r.isSliding && near < 1.1f + lag) BeginSwipe(new Vector2(0, -1));
            return;
        }
        if (top < k_JumpOver)
        {
            float half = r.jumpLength * stretch * 0.5f;
            if (!r.isJumping && near < half - 0.15f + lag) BeginSwipe(new Vector2(0, 1));
            return;
        }
        // Walled in here and next door: head for the far lane early, one lane per swipe.
        int far = FreeLane(lane, near, 2);
        if (far >= 0 && near < 6f + lag) BeginSwipe(new Vector2(far > lane ? 1 : -1, 0));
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

    /// <summary>A lane <paramref name="distance"/> lanes away that is clear around the obstacle, toward the middle first; -1 if none.</summary>
    int FreeLane(int lane, float near, int distance)
    {
        int toMiddle = lane <= 1 ? lane + distance : lane - distance;
        int away = lane <= 1 ? lane - distance : lane + distance;
        if (lane == 1) { toMiddle = lane - distance; away = lane + distance; }
        if (toMiddle >= 0 && toMiddle <= 2 && !Blocked(toMiddle, near)) return toMiddle;
        if (away >= 0 && away <= 2 && !Blocked(away, near)) return away;
        return -1;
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
