using Sprinter.Engine;
using Sprinter.Engine.Animation;

namespace Sprinter.Character;

/// <summary>Picks one of several variants (idles, deaths) each time its state is entered.</summary>
public sealed class RandomAnimation : StateMachineBehaviour
{
    public string parameter = "";
    public int count;
    int m_ParameterHash;
    // Looks only: each game's own generator, so a variant never shifts the track's random draws.
    static readonly WorldLocal<Random> s_Random = new(static () => new Random(0x5EED));

    public RandomAnimation() { }

    public RandomAnimation(string parameter, int count)
    {
        this.parameter = parameter;
        this.count = count;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (count <= 0) return;
        if (m_ParameterHash == 0) m_ParameterHash = Animator.StringToHash(parameter);
        animator.SetInteger(m_ParameterHash, s_Random.value!.Next(0, count));
    }
}
