namespace Sprinter.Engine.Animation;

/// <summary>
/// What a layer plays: the state's name hash, its clip length in seconds (not divided by speed),
/// and its normalised time, which counts whole cycles (1.5 is halfway through the second loop;
/// a state that does not loop keeps counting past 1 while it holds its last pose).
/// </summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, float length, float normalizedTime, float speed, bool loop)
{
    public int nameHash => shortNameHash;
    public int fullPathHash => shortNameHash;
    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}
