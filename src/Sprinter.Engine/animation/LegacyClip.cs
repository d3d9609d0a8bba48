namespace Sprinter.Engine.Animation;

/// <summary>A named clip for <see cref="LegacyAnimation"/>: a pose function over named bones of the prop.</summary>
public sealed class LegacyClip
{
    internal readonly List<string> m_Bones = new();

    public string name;
    public float length;
    public bool loop;
    public PoseFunction? pose;

    public LegacyClip(string name, float length, bool loop = false, PoseFunction? pose = null)
    {
        this.name = name;
        this.length = MathF.Max(0f, length);
        this.loop = loop;
        this.pose = pose;
    }

    public IReadOnlyList<string> bones => m_Bones;

    /// <summary>The index of a bone (an object under the player's object, by name), added when new.</summary>
    public int Bone(string boneName)
    {
        int i = m_Bones.IndexOf(boneName);
        if (i >= 0) return i;
        m_Bones.Add(boneName);
        return m_Bones.Count - 1;
    }
}
