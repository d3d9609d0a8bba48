namespace Sprinter.Engine.Animation;

/// <summary>
/// A hook attached to controller states. A state is entered when it starts playing (at the start of
/// a blend into it) and left when it stops (at the end of a blend out of it, or at once on
/// <see cref="Animator.Play(int, int, float)"/>). Each animator works with its own copy, made by
/// <see cref="CreateInstance"/>, so hooks may keep per-runner fields.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The copy an animator uses; a field-by-field copy unless overridden.</summary>
    protected internal virtual StateMachineBehaviour CreateInstance() => (StateMachineBehaviour)MemberwiseClone();
}
