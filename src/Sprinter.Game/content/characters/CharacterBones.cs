namespace Sprinter.Content;

/// <summary>The joints of every character figure, by name and by their index in the animator's rig.</summary>
public static class CharacterBones
{
    public const int hips = 0, spine = 1, head = 2;
    public const int shoulderL = 3, shoulderR = 4, elbowL = 5, elbowR = 6;
    public const int legL = 7, legR = 8, kneeL = 9, kneeR = 10;
    public const int cape = 11, tail = 12;

    /// <summary>Object names of the joints, in index order.</summary>
    public static readonly string[] names =
    {
        "Hips", "Spine", "Head",
        "ShoulderL", "ShoulderR", "ElbowL", "ElbowR",
        "LegL", "LegR", "KneeL", "KneeR",
        "CapeJoint", "Tail",
    };
}
