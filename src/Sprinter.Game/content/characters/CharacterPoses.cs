using System.Numerics;
using Sprinter.Engine.Animation;
using static Sprinter.Content.CharacterBones;

namespace Sprinter.Content;

/// <summary>
/// The figure's poses, each a function of the state's normalised time (0 to 1; loops repeat).
/// Angles are degrees: on the legs and arms a negative x swings forward, on the spine a positive x
/// leans forward; a positive x on the knee bends it back.
/// </summary>
public static class CharacterPoses
{
    const float k_Tau = MathF.PI * 2f;

    /// <summary>Standing and breathing, arms loose.</summary>
    public static void Idle(AnimationPose sk, float t)
    {
        float b = MathF.Sin(t * k_Tau);
        Hips(sk, 0f, 0.008f * b);
        Bend(sk, spine, 2f + 1.5f * b);
        Bend(sk, head, -2f * b, 4f * MathF.Sin(t * k_Tau * 0.5f));
        Bend(sk, shoulderL, 0, 0, -6f - 2f * b); Bend(sk, shoulderR, 0, 0, 6f + 2f * b);
        Bend(sk, elbowL, -12f); Bend(sk, elbowR, -12f);
        Cape(sk, 4f + 2f * b);
    }

    /// <summary>Looks around, hands on the hips.</summary>
    public static void IdleLook(AnimationPose sk, float t)
    {
        float look = MathF.Sin(t * k_Tau);
        Bend(sk, head, 4f, 35f * look);
        Bend(sk, spine, 0f, 8f * look);
        Bend(sk, shoulderL, 10f, 0, -40f); Bend(sk, shoulderR, 10f, 0, 40f);
        Bend(sk, elbowL, -70f, 0, 40f); Bend(sk, elbowR, -70f, 0, -40f);
        Cape(sk, 4f);
    }

    /// <summary>Stretches one arm up, then the other.</summary>
    public static void IdleStretch(AnimationPose sk, float t)
    {
        float a = MathF.Max(0f, MathF.Sin(t * k_Tau));
        float c = MathF.Max(0f, -MathF.Sin(t * k_Tau));
        Bend(sk, shoulderL, 0, 0, -10f - 150f * a);
        Bend(sk, shoulderR, 0, 0, 10f + 150f * c);
        Bend(sk, spine, 0, 0, 8f * (c - a));
        Bend(sk, head, -10f * (a + c));
        Cape(sk, 4f);
    }

    /// <summary>Ready at the start line: crouched, one foot forward, rocking.</summary>
    public static void Start(AnimationPose sk, float t)
    {
        float rock = MathF.Sin(t * k_Tau * 2f);
        Hips(sk, 0f, -0.08f + 0.01f * rock);
        Bend(sk, spine, 28f + 3f * rock);
        Bend(sk, head, -22f);
        Bend(sk, legL, -35f); Bend(sk, kneeL, 45f);
        Bend(sk, legR, 20f); Bend(sk, kneeR, 35f);
        Bend(sk, shoulderL, 30f, 0, -8f); Bend(sk, elbowL, -50f);
        Bend(sk, shoulderR, -40f, 0, 8f); Bend(sk, elbowR, -70f);
        Cape(sk, 15f);
    }

    /// <summary>The first strides out of the start: a deeper lean that eases into the run.</summary>
    public static void RunStart(AnimationPose sk, float t)
    {
        Run(sk, t * 2f);
        float lean = 1f - t;
        Bend(sk, spine, 14f + 18f * lean);
    }

    /// <summary>Running: legs and arms swing in opposition, the body bobs twice per cycle.</summary>
    public static void Run(AnimationPose sk, float t)
    {
        float p = t * k_Tau;
        float s = MathF.Sin(p);
        float bob = MathF.Abs(MathF.Cos(p));
        Hips(sk, 0f, -0.03f + 0.05f * bob);
        Bend(sk, hips, 0, 6f * s);
        Bend(sk, spine, 14f, -8f * s);
        Bend(sk, head, -10f, 4f * s);
        // A leg swings forward while its knee folds on the way back.
        Bend(sk, legL, -45f * s); Bend(sk, legR, 45f * s);
        Bend(sk, kneeL, 20f + 60f * MathF.Max(0f, MathF.Sin(p + 1.3f)));
        Bend(sk, kneeR, 20f + 60f * MathF.Max(0f, MathF.Sin(p + 1.3f + MathF.PI)));
        // Arms pump in opposition to the legs, a little out from the body so they show from behind.
        Bend(sk, shoulderL, 55f * s, 0, -14f); Bend(sk, shoulderR, -55f * s, 0, 14f);
        Bend(sk, elbowL, -75f + 15f * s); Bend(sk, elbowR, -75f - 15f * s);
        Cape(sk, 35f + 8f * MathF.Sin(p * 2f));
        Tail(sk, 20f * s);
    }

    /// <summary>In the air: knees tucked up, arms thrown up and out.</summary>
    public static void Jump(AnimationPose sk, float t)
    {
        // Tuck in the middle of the jump, open up toward the landing.
        float tuck = MathF.Sin(MathF.Min(1f, t) * MathF.PI);
        Hips(sk, 0f, 0.02f);
        Bend(sk, spine, 10f + 12f * tuck);
        Bend(sk, head, -15f);
        Bend(sk, legL, -30f - 55f * tuck); Bend(sk, kneeL, 40f + 70f * tuck);
        Bend(sk, legR, -10f - 45f * tuck); Bend(sk, kneeR, 60f + 60f * tuck);
        Bend(sk, shoulderL, -60f - 70f * tuck, 0, -35f); Bend(sk, shoulderR, -60f - 70f * tuck, 0, 35f);
        Bend(sk, elbowL, -30f); Bend(sk, elbowR, -30f);
        Cape(sk, 60f);
        Tail(sk, 30f);
    }

    /// <summary>A low slide: body leaning back, legs out in front, one hand trailing on the ground.</summary>
    public static void Slide(AnimationPose sk, float t)
    {
        float shake = 0.01f * MathF.Sin(t * k_Tau * 6f);
        Hips(sk, 0f, -0.4f + shake);
        Bend(sk, hips, -20f);
        Bend(sk, spine, -25f);
        Bend(sk, head, 30f);
        Bend(sk, legL, -75f); Bend(sk, kneeL, 15f);
        Bend(sk, legR, -60f); Bend(sk, kneeR, 60f);
        Bend(sk, shoulderL, 30f, 0, -45f); Bend(sk, elbowL, -10f);
        Bend(sk, shoulderR, -70f, 0, 30f); Bend(sk, elbowR, -40f);
        Cape(sk, 70f);
        Tail(sk, -20f);
    }

    /// <summary>Staggering back from a hit, arms flung, then catching the balance.</summary>
    public static void Hit(AnimationPose sk, float t)
    {
        float k = MathF.Sin(MathF.Min(1f, t) * MathF.PI);
        float wobble = MathF.Sin(t * k_Tau * 3f) * (1f - t);
        Hips(sk, 0f, -0.05f * k);
        Bend(sk, hips, 0, 0, 10f * wobble);
        Bend(sk, spine, -25f * k, 0, 12f * wobble);
        Bend(sk, head, -20f * k, 15f * wobble);
        Bend(sk, legL, 25f * k); Bend(sk, kneeL, 30f * k);
        Bend(sk, legR, -20f * k); Bend(sk, kneeR, 10f * k);
        Bend(sk, shoulderL, -40f * k, 0, -80f * k); Bend(sk, shoulderR, -40f * k, 0, 80f * k);
        Bend(sk, elbowL, -30f * k); Bend(sk, elbowR, -30f * k);
        Cape(sk, 20f);
    }

    /// <summary>Knocked out: falls over backwards and lies flat.</summary>
    public static void Death(AnimationPose sk, float t)
    {
        float f = MathF.Min(1f, t * 1.6f);
        float ease = f * f * (3f - 2f * f);
        Hips(sk, -0.1f * ease, -0.5f * ease);
        Bend(sk, hips, -85f * ease);
        Bend(sk, spine, -5f * ease);
        Bend(sk, head, 15f * ease, 25f * ease);
        Bend(sk, legL, -20f * ease); Bend(sk, kneeL, 10f * ease);
        Bend(sk, legR, -5f * ease); Bend(sk, kneeR, 35f * ease);
        Bend(sk, shoulderL, -150f * ease, 0, -30f * ease); Bend(sk, shoulderR, -120f * ease, 0, 50f * ease);
        Bend(sk, elbowL, -20f * ease); Bend(sk, elbowR, -40f * ease);
        Cape(sk, 10f);
        Tail(sk, 0f);
    }

    /// <summary>The winner's happy dance: hops side to side, arms pumping over the head.</summary>
    public static void Dance(AnimationPose sk, float t)
    {
        float p = t * k_Tau * 2f;
        float s = MathF.Sin(p);
        float hop = MathF.Abs(MathF.Sin(p));
        Hips(sk, 0.06f * s, 0.07f * hop);
        Bend(sk, hips, 0, 25f * s, 6f * s);
        Bend(sk, spine, 0, 0, -10f * s);
        Bend(sk, head, -5f, 0, 12f * s);
        Bend(sk, legL, -20f * MathF.Max(0f, s)); Bend(sk, kneeL, 50f * MathF.Max(0f, s));
        Bend(sk, legR, -20f * MathF.Max(0f, -s)); Bend(sk, kneeR, 50f * MathF.Max(0f, -s));
        Bend(sk, shoulderL, 0, 0, -150f + 25f * s); Bend(sk, shoulderR, 0, 0, 150f + 25f * s);
        Bend(sk, elbowL, -40f - 30f * s); Bend(sk, elbowR, -40f + 30f * s);
        Cape(sk, 10f + 10f * hop);
        Tail(sk, 35f * s);
    }

    static void Hips(AnimationPose sk, float x, float dy) => sk.Offset(hips, new Vector3(x, dy, 0f));

    static void Bend(AnimationPose sk, int bone, float x, float y = 0f, float z = 0f) => sk.Rotate(bone, new Vector3(x, y, z));

    static void Cape(AnimationPose sk, float lift) => Bend(sk, cape, lift);
    static void Tail(AnimationPose sk, float swing) => Bend(sk, tail, 0, swing);
}
