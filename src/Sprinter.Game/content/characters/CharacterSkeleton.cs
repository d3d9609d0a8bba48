using System.Numerics;
using Sprinter.Engine.Scene;

namespace Sprinter.Content;

/// <summary>
/// The joints of a character figure, so that poses can bend them. Every joint's rest placement is
/// kept, and a pose starts from it, so poses never drift.
/// </summary>
public sealed class CharacterSkeleton : Component
{
    public Transform? hips, spine, head;
    public Transform? shoulderL, shoulderR, elbowL, elbowR;
    public Transform? legL, legR, kneeL, kneeR;
    public Transform? cape, tail;

    /// <summary>Height of the hip joint at rest; crouches and falls move it.</summary>
    public float hipHeight;
    public Vector3 hipsRest;

    /// <summary>Puts every joint back to its rest rotation and the hips to their rest place.</summary>
    public void ResetPose()
    {
        if (hips is not null) { hips.localPosition = hipsRest; hips.localRotation = Quaternion.Identity; }
        Set(spine); Set(head); Set(shoulderL); Set(shoulderR); Set(elbowL); Set(elbowR);
        Set(legL); Set(legR); Set(kneeL); Set(kneeR); Set(cape); Set(tail);
        static void Set(Transform? t) { if (t is not null) t.localRotation = Quaternion.Identity; }
    }

    /// <summary>Bends a joint by Euler angles in degrees (x forward pitch, y turn, z roll).</summary>
    public static void Bend(Transform? joint, float x, float y = 0f, float z = 0f)
    {
        if (joint is not null) joint.localRotation = MathUtil.Euler(x, y, z);
    }
}
