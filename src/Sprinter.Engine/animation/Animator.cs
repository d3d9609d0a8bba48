using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the rig below its object. It steps once per
/// simulation step after the behaviours' Update, by the scaled step time (so it stands still at
/// time scale 0) times <see cref="speed"/>, the state's speed and its speed parameter; while it is
/// disabled it holds its pose. Parameters are set by id (<see cref="StringToHash"/>, computed once
/// per name). <see cref="Play(int, int, float)"/> switches at once; transitions are taken by the
/// step. Nothing here allocates once the animator is bound.
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? m_Controller;
    int m_BoundVersion = -1;
    float[] m_Values = Array.Empty<float>();
    StateMachineBehaviour[][] m_Hooks = Array.Empty<StateMachineBehaviour[]>();
    AnimationPose? m_PoseA, m_PoseB;
    HashSet<int>? m_Warned;

    int m_Current = -1, m_Next = -1;
    float m_Time, m_NextTime, m_BlendTime, m_BlendDuration;
    bool m_Switching;
    int m_PendingPlay = -1;
    float m_PendingTime;

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float speed = 1f;
    /// <summary>Step by real time instead of scaled time (menus that animate while the game is paused).</summary>
    public bool useUnscaledTime;

    public AnimatorController? runtimeAnimatorController
    {
        get => m_Controller;
        set
        {
            if (m_Controller == value) return;
            m_Controller = value;
            m_BoundVersion = -1;
            m_Current = m_Next = -1;
        }
    }

    /// <summary>The id of a parameter or state name: compute it once and keep it.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: stable across runs and platforms.
        uint h = 2166136261u;
        for (int i = 0; i < name.Length; i++) { h ^= name[i]; h *= 16777619u; }
        return (int)h;
    }

    protected override void OnEnable() => World.current.animation.Add(this);
    protected override void OnDisable() => World.current.animation.Remove(this);

    protected override void OnCloned()
    {
        m_BoundVersion = -1;
        m_Values = Array.Empty<float>();
        m_Hooks = Array.Empty<StateMachineBehaviour[]>();
        m_PoseA = m_PoseB = null;
        m_Warned = null;
        m_Current = m_Next = m_PendingPlay = -1;
        m_Switching = false;
    }

    protected override void ResetToTemplate(Component template)
    {
        var t = (Animator)template;
        speed = t.speed;
        useUnscaledTime = t.useUnscaledTime;
        runtimeAnimatorController = t.runtimeAnimatorController;
        // Bound once, in the pool (a copy that was never used is bound now); after that only the
        // parameters and the state go back, and nothing is made again.
        var c = m_Controller;
        if (c is not null && m_BoundVersion != c.version) Rebind();
        else if (c is not null)
            for (int i = 0; i < m_Values.Length; i++) m_Values[i] = c.m_Parameters[i].defaultValue;
        m_Current = m_Next = m_PendingPlay = -1;
        m_Time = m_NextTime = m_BlendTime = m_BlendDuration = m_PendingTime = 0f;
        m_Switching = false;
    }

    /// <summary>Binds the controller to the bones below this object and resets parameters and state to their defaults.</summary>
    public void Rebind()
    {
        var c = m_Controller;
        m_BoundVersion = c?.version ?? -1;
        m_Current = m_Next = m_PendingPlay = -1;
        if (c is null) return;
        m_Values = new float[c.m_Parameters.Count];
        for (int i = 0; i < m_Values.Length; i++) m_Values[i] = c.m_Parameters[i].defaultValue;
        m_Hooks = new StateMachineBehaviour[c.m_States.Count][];
        for (int s = 0; s < m_Hooks.Length; s++)
        {
            var src = c.m_States[s].m_Behaviours;
            var hooks = new StateMachineBehaviour[src.Count];
            for (int k = 0; k < hooks.Length; k++) hooks[k] = src[k].CreateInstance();
            m_Hooks[s] = hooks;
        }
        m_PoseA = new AnimationPose(transform, c.m_Bones);
        m_PoseB = m_PoseA.CreateBuffer();
    }

    bool EnsureBound()
    {
        if (m_Controller is null) return false;
        if (m_BoundVersion != m_Controller.version) Rebind();
        return true;
    }

    // ----- parameters -----

    int Index(int id)
    {
        if (!EnsureBound()) return -1;
        if (m_Controller!.m_ParameterIndex.TryGetValue(id, out int i)) return i;
        if ((m_Warned ??= new HashSet<int>()).Add(id)) Log.Warning($"Animator '{name}': parameter {id} does not exist in '{m_Controller.name}'.");
        return -1;
    }

    public void SetFloat(int id, float value) { int i = Index(id); if (i >= 0) m_Values[i] = value; }
    public void SetInteger(int id, int value) { int i = Index(id); if (i >= 0) m_Values[i] = value; }
    public void SetBool(int id, bool value) { int i = Index(id); if (i >= 0) m_Values[i] = value ? 1f : 0f; }
    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(int id) { int i = Index(id); if (i >= 0) m_Values[i] = 1f; }
    public void ResetTrigger(int id) { int i = Index(id); if (i >= 0) m_Values[i] = 0f; }
    public float GetFloat(int id) { int i = Index(id); return i >= 0 ? m_Values[i] : 0f; }
    public int GetInteger(int id) { int i = Index(id); return i >= 0 ? (int)m_Values[i] : 0; }
    public bool GetBool(int id) { int i = Index(id); return i >= 0 && m_Values[i] != 0f; }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public bool GetBool(string name) => GetBool(StringToHash(name));

    // ----- states -----

    /// <summary>
    /// Switches to a state now, from <paramref name="normalizedTime"/> of its cycle, even when it is
    /// the state already playing (it restarts). Hooks of the left and entered states run at once.
    /// An unknown state is logged and ignored. Layers other than 0 (or -1) do not exist.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (layer > 0 || !EnsureBound()) return;
        var state = m_Controller!.FindState(stateHash);
        if (state is null) { Log.Warning($"Animator '{name}': state {stateHash} could not be found."); return; }
        if (m_Switching) { m_PendingPlay = state.m_Index; m_PendingTime = normalizedTime; return; }
        if (m_Next >= 0) { int n = m_Next; m_Next = -1; CallExit(n, m_NextTime); }
        if (m_Current >= 0) CallExit(m_Current, m_Time);
        m_Current = state.m_Index;
        m_Time = normalizedTime * state.length;
        CallEnter(m_Current, m_Time);
        RunPending();
        ApplyPose();
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Blends from the current state into another over <paramref name="seconds"/>.</summary>
    public void CrossFade(int stateHash, float seconds, int layer = -1)
    {
        if (layer > 0 || !EnsureBound()) return;
        var state = m_Controller!.FindState(stateHash);
        if (state is null) { Log.Warning($"Animator '{name}': state {stateHash} could not be found."); return; }
        StartState();
        BeginTransition(state.m_Index, seconds);
    }

    public void CrossFade(string stateName, float seconds, int layer = -1) => CrossFade(StringToHash(stateName), seconds, layer);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!EnsureBound()) return default;
        StartState();
        return Info(m_Current, m_Time);
    }

    /// <summary>The state being blended in, or an empty info outside a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => m_Next >= 0 ? Info(m_Next, m_NextTime) : default;

    public bool IsInTransition(int layer) => m_Next >= 0;

    /// <summary>Length in seconds of the clip playing on layer 0 (0 without a controller).</summary>
    public float currentClipLength => GetCurrentAnimatorStateInfo(0).length;

    public float GetCurrentClipLength(int layer = 0) => GetCurrentAnimatorStateInfo(layer).length;

    /// <summary>This animator's copy of the first hook of type <typeparamref name="T"/> on any state.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureBound()) return null;
        for (int s = 0; s < m_Hooks.Length; s++)
            for (int k = 0; k < m_Hooks[s].Length; k++)
                if (m_Hooks[s][k] is T t) return t;
        return null;
    }

    // ----- stepping -----

    internal void Step() => StepBy((useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed);

    void StepBy(float dt)
    {
        if (!EnsureBound() || m_Controller!.m_States.Count == 0) return;
        StartState();
        if (dt == 0f && m_Next < 0) { ApplyPose(); return; }

        var states = m_Controller.m_States;
        var cur = states[m_Current];
        float prevN = Normalised(cur, m_Time);
        m_Time += dt * StateSpeed(cur);
        if (m_Next >= 0)
        {
            m_NextTime += dt * StateSpeed(states[m_Next]);
            m_BlendTime += MathF.Abs(dt);
            if (m_BlendTime >= m_BlendDuration) FinishTransition();
        }
        else
        {
            var t = FindTransition(cur, prevN, Normalised(cur, m_Time));
            if (t is not null) BeginTransition(t.destination.m_Index, t.duration);
        }
        UpdateHooks(m_Current, m_Time);
        if (m_Next >= 0) UpdateHooks(m_Next, m_NextTime);
        ApplyPose();
    }

    /// <summary>Advances this animator by <paramref name="seconds"/> of its own time at once (whatever the time scale).</summary>
    public void Update(float seconds)
    {
        // Pieces of at most one simulation step keep exit times and blends as stepping would.
        while (seconds > 1e-6f)
        {
            float d = MathF.Min(seconds, Time.k_Step);
            StepBy(d * speed);
            seconds -= d;
        }
    }

    void StartState()
    {
        if (m_Current >= 0) return;
        var def = m_Controller!.defaultState;
        if (def is null || m_Controller.m_States.Count == 0) return;
        m_Current = def.m_Index;
        m_Time = 0f;
        CallEnter(m_Current, 0f);
        RunPending();
    }

    float StateSpeed(AnimatorState s)
    {
        float k = s.speed;
        if (s.m_SpeedParameterHash != 0 && m_Controller!.m_ParameterIndex.TryGetValue(s.m_SpeedParameterHash, out int i)) k *= m_Values[i];
        return k;
    }

    static float Normalised(AnimatorState s, float time) => s.length > 0f ? time / s.length : 0f;

    AnimatorTransition? FindTransition(AnimatorState cur, float prevN, float n)
    {
        var any = m_Controller!.m_AnyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.canTransitionToSelf && t.destination == cur) continue;
            if (Passes(t, cur, prevN, n)) { ConsumeTriggers(t); return t; }
        }
        var own = cur.m_Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Passes(t, cur, prevN, n)) { ConsumeTriggers(t); return t; }
        }
        return null;
    }

    bool Passes(AnimatorTransition t, AnimatorState from, float prevN, float n)
    {
        if (t.hasExitTime)
        {
            bool reached = from.loop
                ? MathF.Floor(n - t.exitTime) > MathF.Floor(prevN - t.exitTime)
                : n >= t.exitTime;
            if (!reached) return false;
        }
        var conds = t.m_Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            if (!m_Controller!.m_ParameterIndex.TryGetValue(c.parameterHash, out int p)) return false;
            float v = m_Values[p];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        var conds = t.m_Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            if (m_Controller!.m_ParameterIndex.TryGetValue(conds[i].parameterHash, out int p)
                && m_Controller.m_Parameters[p].type == AnimatorParameterType.Trigger) m_Values[p] = 0f;
        }
    }

    void BeginTransition(int dest, float seconds)
    {
        if (m_Next >= 0) FinishTransition();
        if (seconds <= 0f)
        {
            int old = m_Current;
            CallExit(old, m_Time);
            m_Current = dest;
            m_Time = 0f;
            CallEnter(dest, 0f);
        }
        else
        {
            m_Next = dest;
            m_NextTime = 0f;
            m_BlendTime = 0f;
            m_BlendDuration = seconds;
            CallEnter(dest, 0f);
        }
        RunPending();
    }

    void FinishTransition()
    {
        int old = m_Current;
        float oldTime = m_Time;
        m_Current = m_Next;
        m_Time = m_NextTime;
        m_Next = -1;
        if (old != m_Current) CallExit(old, oldTime);
        RunPending();
    }

    void RunPending()
    {
        if (m_Switching || m_PendingPlay < 0) return;
        int s = m_PendingPlay;
        m_PendingPlay = -1;
        Play(m_Controller!.m_States[s].nameHash, 0, m_PendingTime);
    }

    AnimatorStateInfo Info(int s, float time)
    {
        if (s < 0) return default;
        var st = m_Controller!.m_States[s];
        return new AnimatorStateInfo(st.nameHash, st.length, Normalised(st, time), st.speed, st.loop);
    }

    void CallEnter(int s, float time) => CallHooks(s, time, 0);
    void CallExit(int s, float time) => CallHooks(s, time, 1);
    void UpdateHooks(int s, float time) => CallHooks(s, time, 2);

    void CallHooks(int s, float time, int which)
    {
        var hooks = m_Hooks[s];
        if (hooks.Length == 0) return;
        var info = Info(s, time);
        bool was = m_Switching;
        m_Switching = true;
        for (int i = 0; i < hooks.Length; i++)
        {
            try
            {
                if (which == 0) hooks[i].OnStateEnter(this, info, 0);
                else if (which == 1) hooks[i].OnStateExit(this, info, 0);
                else hooks[i].OnStateUpdate(this, info, 0);
            }
            catch (Exception e) { Log.Error($"Animation hook {hooks[i].GetType().Name} on '{name}' failed: {e}"); }
        }
        m_Switching = was;
    }

    void ApplyPose()
    {
        if (m_PoseA is null || m_Current < 0) return;
        var states = m_Controller!.m_States;
        var cur = states[m_Current];
        m_PoseA.Evaluate(cur.pose, Sample(cur, m_Time));
        if (m_Next < 0) { m_PoseA.Apply(); return; }
        var next = states[m_Next];
        m_PoseB!.Evaluate(next.pose, Sample(next, m_NextTime));
        AnimationPose.ApplyBlend(m_PoseA, m_PoseB, m_BlendDuration > 0f ? Math.Clamp(m_BlendTime / m_BlendDuration, 0f, 1f) : 1f);
    }

    static float Sample(AnimatorState s, float time)
    {
        float n = Normalised(s, time);
        return s.loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
    }
}
