using System.Numerics;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Animation;

/// <summary>
/// Sets the pose of a state or clip at a point of its cycle: <paramref name="t"/> runs from 0 to 1
/// over the state's length (wrapping in looping states). Bones it leaves alone stay at rest.
/// </summary>
public delegate void PoseFunction(AnimationPose pose, float t);

/// <summary>
/// The local positions and rotations of a rig's named bones for one evaluation. A pose function
/// writes bones by index (the index of the name in the rig's bone list); every evaluation starts
/// from the rest pose captured when the rig was bound to its objects.
/// </summary>
public sealed class AnimationPose
{
    internal readonly Transform?[] bones;
    internal readonly Vector3[] restPositions;
    internal readonly Quaternion[] restRotations;
    internal readonly Vector3[] positions;
    internal readonly Quaternion[] rotations;

    /// <summary>Binds bone names to the first objects of those names under (or at) <paramref name="root"/>.</summary>
    internal AnimationPose(Transform root, IReadOnlyList<string> boneNames)
    {
        int n = boneNames.Count;
        bones = new Transform?[n];
        restPositions = new Vector3[n];
        restRotations = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var b = FindDeep(root, boneNames[i]);
            bones[i] = b;
            restPositions[i] = b?.localPosition ?? Vector3.Zero;
            restRotations[i] = b?.localRotation ?? Quaternion.Identity;
        }
        positions = new Vector3[n];
        rotations = new Quaternion[n];
        Reset();
    }

    AnimationPose(AnimationPose bound)
    {
        bones = bound.bones;
        restPositions = bound.restPositions;
        restRotations = bound.restRotations;
        positions = new Vector3[bones.Length];
        rotations = new Quaternion[bones.Length];
        Reset();
    }

    /// <summary>A second buffer over the same bones, for blending.</summary>
    internal AnimationPose CreateBuffer() => new(this);

    public Vector3 GetRestPosition(int bone) => restPositions[bone];
    public Quaternion GetRestRotation(int bone) => restRotations[bone];

    public void SetPosition(int bone, Vector3 localPosition) { if ((uint)bone < (uint)positions.Length) positions[bone] = localPosition; }
    public void SetRotation(int bone, Quaternion localRotation) { if ((uint)bone < (uint)rotations.Length) rotations[bone] = localRotation; }
    /// <summary>Moves the bone from its rest position.</summary>
    public void Offset(int bone, Vector3 delta) { if ((uint)bone < (uint)positions.Length) positions[bone] = restPositions[bone] + delta; }
    /// <summary>Turns the bone from its rest rotation by Euler angles in degrees.</summary>
    public void Rotate(int bone, Vector3 eulerDegrees) { if ((uint)bone < (uint)rotations.Length) rotations[bone] = restRotations[bone] * MathUtil.Euler(eulerDegrees); }

    internal void Reset()
    {
        Array.Copy(restPositions, positions, positions.Length);
        Array.Copy(restRotations, rotations, rotations.Length);
    }

    internal void Evaluate(PoseFunction? pose, float t)
    {
        Reset();
        pose?.Invoke(this, t);
    }

    internal void Apply()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b is null || b.destroyed) continue;
            b.localPosition = positions[i];
            b.localRotation = rotations[i];
        }
    }

    /// <summary>Writes the mix of two poses over the same bones: <paramref name="w"/> 0 is all <paramref name="a"/>.</summary>
    internal static void ApplyBlend(AnimationPose a, AnimationPose b, float w)
    {
        var bones = a.bones;
        for (int i = 0; i < bones.Length; i++)
        {
            var t = bones[i];
            if (t is null || t.destroyed) continue;
            t.localPosition = Vector3.Lerp(a.positions[i], b.positions[i], w);
            t.localRotation = Quaternion.Slerp(a.rotations[i], b.rotations[i], w);
        }
    }

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }
}
