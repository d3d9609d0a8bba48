namespace Sprinter.Engine.Animation;

/// <summary>A state of a controller: a clip of <see cref="length"/> seconds given by its pose function, its transitions and hooks.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> m_Transitions = new(2);
    internal readonly List<StateMachineBehaviour> m_Behaviours = new(1);
    internal int m_Index;
    internal int m_SpeedParameterHash;

    public string name { get; }
    public int nameHash { get; }
    public float length;
    public bool loop;
    /// <summary>Playback speed of this state; also multiplied by its speed parameter, when it has one.</summary>
    public float speed = 1f;
    public PoseFunction? pose;

    readonly AnimatorController m_Controller;

    internal AnimatorState(AnimatorController controller, string name, float length, bool loop, PoseFunction? pose)
    {
        m_Controller = controller;
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.length = length;
        this.loop = loop;
        this.pose = pose;
    }

    public IReadOnlyList<AnimatorTransition> transitions => m_Transitions;
    public IReadOnlyList<StateMachineBehaviour> behaviours => m_Behaviours;
    public bool hasSpeedParameter => m_SpeedParameterHash != 0;

    /// <summary>Multiplies this state's speed by a float parameter (a jump's playback speed, say).</summary>
    public AnimatorState SetSpeedParameter(string parameter)
    {
        m_SpeedParameterHash = Animator.StringToHash(parameter);
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        m_Transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a hook; each animator that uses the controller gets its own copy.</summary>
    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        m_Behaviours.Add(behaviour);
        m_Controller.Touch();
        return behaviour;
    }
}
