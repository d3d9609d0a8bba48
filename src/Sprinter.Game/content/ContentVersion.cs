namespace Sprinter.Content;

/// <summary>
/// The version of the game's content and rules as a replay sees them. Raise it with any change that
/// makes the same seed and touches play differently (a segment, an obstacle, a speed, a rule):
/// replays of another content version are refused rather than shown going wrong.
/// </summary>
public static class ContentVersion
{
    public const int k_Current = 5;
}
