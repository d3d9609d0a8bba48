using Sprinter.Engine.Animation;
using Sprinter.Track;

namespace Sprinter.Character;

/// <summary>
/// On a character's hit states: when the hit animation is over and the runner is still alive,
/// the track and the runners start again from the lowest speed.
/// </summary>
public sealed class RestartRunning : StateMachineBehaviour
{
    static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetBool(s_DeadHash)) return;
        TrackManager.instance?.StartMove(true);
    }
}
