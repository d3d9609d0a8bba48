using System.Numerics;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Obstacles;

/// <summary>
/// The looping motion of a prop's moving part: a spin, a swing, a bob or a roll, one cycle every
/// <see cref="period"/> seconds. Obstacles switch it off when hit, which freezes the part.
/// A part that carries no volume is only seen, so it is posed when a frame is drawn, not every step.
/// </summary>
public sealed class PropMotion : Behaviour, IDrawnPose
{
    public enum Kind { Spin, Swing, Bob, Roll }

    public Kind kind;
    /// <summary>The part that moves; the object itself when empty.</summary>
    public Transform? part;
    public float period = 1f;
    /// <summary>Swing angle in degrees, or bob height in units.</summary>
    public float amplitude = 30f;
    public Vector3 axis = MathUtil.up;

    float m_Phase;
    Vector3 m_Rest;
    Quaternion m_RestRotation = Quaternion.Identity;
    bool m_HasRest;
    // A part with a volume on it is met by the runner, so contacts need its pose on every step.
    bool m_PosedEveryStep;
    bool m_Drawn;

    protected override void Start()
    {
        var p = part ?? transform;
        m_Rest = p.localPosition;
        m_RestRotation = p.localRotation;
        m_HasRest = true;
        m_PosedEveryStep = p.GetComponentInChildren<Collider>(includeInactive: true) is not null;
        if (!m_PosedEveryStep) Drawn(true);
    }

    protected override void OnEnable() { if (m_HasRest && !m_PosedEveryStep) Drawn(true); }

    protected override void OnCloned() => m_Drawn = false;

    protected override void OnDisable()
    {
        // Stopped (hit, or put away): the part stays where its motion had got to.
        if (m_Drawn) PoseForDrawing();
        Drawn(false);
    }

    void Drawn(bool on)
    {
        if (on == m_Drawn) return;
        m_Drawn = on;
        if (on) DrawnPoses.Add(this); else DrawnPoses.Remove(this);
    }

    // Start takes the rest pose again from the part, which the pool has put back.
    protected override void ResetToTemplate(Component template) => m_Phase = 0f;

    protected override void Update()
    {
        if (!m_HasRest || period <= 0f) return;
        m_Phase += Time.deltaTime / period;
        if (m_Phase >= 1f) m_Phase -= MathF.Floor(m_Phase);
        if (m_PosedEveryStep) PoseForDrawing();
    }

    public void PoseForDrawing()
    {
        if (!m_HasRest || period <= 0f) return;
        var p = part ?? transform;
        float angle = m_Phase * MathF.Tau;
        switch (kind)
        {
            case Kind.Spin:
            case Kind.Roll:
                p.localRotation = Quaternion.Normalize(m_RestRotation * Quaternion.CreateFromAxisAngle(axis, angle));
                break;
            case Kind.Swing:
                p.localRotation = Quaternion.Normalize(m_RestRotation * Quaternion.CreateFromAxisAngle(axis, MathF.Sin(angle) * amplitude * MathUtil.Deg2Rad));
                break;
            case Kind.Bob:
                p.localPosition = m_Rest + new Vector3(0f, (0.5f - 0.5f * MathF.Cos(angle)) * amplitude, 0f);
                break;
        }
    }
}
