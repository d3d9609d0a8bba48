namespace Sprinter.Engine.Animation;

/// <summary>
/// An asset shared by every animator that plays it: the rig's bone names, the parameters with
/// their defaults, the states (the first added is the default one unless set) and the transitions
/// from any state. Animators bind to it when they first run and again after it changes.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<string> m_Bones = new();
    internal readonly List<(int hash, string name, AnimatorParameterType type, float defaultValue)> m_Parameters = new();
    internal readonly Dictionary<int, int> m_ParameterIndex = new();
    internal readonly List<AnimatorState> m_States = new();
    internal readonly Dictionary<int, AnimatorState> m_StateByHash = new();
    internal readonly List<AnimatorTransition> m_AnyState = new();

    public string name;
    public AnimatorState? defaultState;
    /// <summary>Grows with every change, so bound animators know to bind again.</summary>
    public int version { get; private set; }

    public AnimatorController(string name = "controller") { this.name = name; }

    public IReadOnlyList<string> bones => m_Bones;
    public IReadOnlyList<AnimatorState> states => m_States;
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => m_AnyState;
    public int parameterCount => m_Parameters.Count;

    /// <summary>The index of a bone of the rig, added when new; pose functions write bones by it.</summary>
    public int Bone(string boneName)
    {
        int i = m_Bones.IndexOf(boneName);
        if (i >= 0) return i;
        m_Bones.Add(boneName);
        version++;
        return m_Bones.Count - 1;
    }

    public void AddParameter(string parameter, AnimatorParameterType type, float defaultValue = 0f)
    {
        int hash = Animator.StringToHash(parameter);
        if (m_ParameterIndex.ContainsKey(hash)) throw new ArgumentException($"Parameter '{parameter}' already exists.", nameof(parameter));
        m_ParameterIndex[hash] = m_Parameters.Count;
        m_Parameters.Add((hash, parameter, type, defaultValue));
        version++;
    }

    public bool HasParameter(int hash) => m_ParameterIndex.ContainsKey(hash);

    public AnimatorState AddState(string stateName, float length, bool loop, PoseFunction? pose = null)
    {
        var s = new AnimatorState(this, stateName, MathF.Max(0f, length), loop, pose) { m_Index = m_States.Count };
        if (!m_StateByHash.TryAdd(s.nameHash, s)) throw new ArgumentException($"State '{stateName}' already exists.", nameof(stateName));
        m_States.Add(s);
        defaultState ??= s;
        version++;
        return s;
    }

    internal void Touch() => version++;

    public AnimatorState? FindState(int hash) => m_StateByHash.GetValueOrDefault(hash);
    public AnimatorState? FindState(string stateName) => FindState(Animator.StringToHash(stateName));

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        m_AnyState.Add(t);
        version++;
        return t;
    }
}
