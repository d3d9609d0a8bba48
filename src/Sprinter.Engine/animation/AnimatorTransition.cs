namespace Sprinter.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="destination"/>: taken on the first step
/// where every condition holds and, with an exit time, once the source state's normalised time has
/// reached <see cref="exitTime"/> (in a looping state: each time its cycle passes that point).
/// Triggers it tests are consumed when it is taken. The two states are blended over
/// <see cref="duration"/> seconds of the animator's time.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> m_Conditions = new(2);

    public AnimatorState destination { get; }
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration;
    /// <summary>Any-state transitions only: whether it may restart the state it leads to. Off, so a held bool does not restart its state every step.</summary>
    public bool canTransitionToSelf;

    internal AnimatorTransition(AnimatorState destination) { this.destination = destination; }

    public IReadOnlyList<AnimatorCondition> conditions => m_Conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        m_Conditions.Add(new AnimatorCondition(Animator.StringToHash(parameter), mode, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalisedTime)
    {
        hasExitTime = true;
        exitTime = normalisedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }
}
