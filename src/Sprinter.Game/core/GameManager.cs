using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Services;

namespace Sprinter.Core;

/// <summary>
/// The root of the game's control flow: a stack of named states, the start-up of the profile and the
/// power-up registry, and the one per-frame call into the state on top.
/// </summary>
public sealed class GameManager : Behaviour
{
    static readonly WorldLocal<GameManager> s_Instance = new();
    public static GameManager instance => s_Instance.value!;

    /// <summary>The scene's states; the first is where the game starts.</summary>
    public AState[] states = Array.Empty<AState>();
    public ConsumableDatabase m_ConsumableDatabase = new();

    readonly List<AState> m_StateStack = new();
    readonly Dictionary<string, AState> m_StateDict = new();

    public AState? topState => m_StateStack.Count == 0 ? null : m_StateStack[^1];
    public IReadOnlyList<AState> stateStack => m_StateStack;

    protected override void OnEnable()
    {
        PlayerData.Create();
        s_Instance.value = this;
        m_ConsumableDatabase.Load();
        m_StateDict.Clear();
        if (states.Length == 0) return;
        foreach (var state in states)
        {
            state.manager = this;
            m_StateDict[state.GetName()] = state;
        }
        m_StateStack.Clear();
        PushState(states[0].GetName());
    }

    protected override void Update()
    {
        if (m_StateStack.Count > 0) m_StateStack[^1].Tick();
    }

    protected override void OnApplicationQuit()
    {
        // A run left by quitting the game; the tutorial, a run of the same state, is not one.
        bool forceExit = topState is States.GameState run && run.GetType() == typeof(States.GameState) && !run.isTutorialRun;
        float timer = Time.realtimeSinceStartup;
        Analytics.CustomEvent("user_end_session", new Dictionary<string, object?> { ["force_exit"] = forceExit, ["timer"] = timer });
    }

    public void PushState(string name)
    {
        var state = FindState(name);
        if (state is null)
        {
            Log.Error("Can't find the state named " + name);
            return;
        }
        if (m_StateStack.Count == 0) state.Enter(null);
        else
        {
            var previous = m_StateStack[^1];
            previous.Exit(state);
            state.Enter(previous);
        }
        m_StateStack.Add(state);
    }

    public void PopState()
    {
        if (m_StateStack.Count < 2)
        {
            Log.Error("Can't pop states, only one in stack.");
            return;
        }
        var top = m_StateStack[^1];
        var below = m_StateStack[^2];
        top.Exit(below);
        below.Enter(top);
        m_StateStack.RemoveAt(m_StateStack.Count - 1);
    }

    public void SwitchState(string newState)
    {
        var state = FindState(newState);
        if (state is null)
        {
            Log.Error("Can't find the state named " + newState);
            return;
        }
        if (m_StateStack.Count == 0)
        {
            // Nothing to replace: behave as a push rather than fail on an empty stack.
            state.Enter(null);
            m_StateStack.Add(state);
            return;
        }
        var previous = m_StateStack[^1];
        previous.Exit(state);
        state.Enter(previous);
        m_StateStack.RemoveAt(m_StateStack.Count - 1);
        m_StateStack.Add(state);
    }

    public AState? FindState(string stateName) => m_StateDict.TryGetValue(stateName, out var s) ? s : null;

    protected override void OnDestroy()
    {
        if (s_Instance.value == this) s_Instance.value = null;
    }
}
