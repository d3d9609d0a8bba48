using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Input;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;

namespace Sprinter.Engine;

/// <summary>
/// Everything alive in one running game, and the one place where the order of a simulation step
/// is written down: input, scene loads, main-thread completions and asset loads, UI pointer and key
/// events, Update of every behaviour in registration order, routines waiting a frame, animation,
/// repeating timers, physics contacts, end-of-step routines, then the audio clock when no device drives it.
/// A host owns its world and makes it current on its thread; the engine's static names
/// (<c>Time.deltaTime</c>, <c>Physics.Raycast</c>, ...) read the current world, so two hosts on two
/// threads run two games that never see each other.
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? t_Current;
    static int s_LocalCount;

    readonly List<SceneGraph> m_Scenes = new();
    readonly List<Behaviour?> m_Updating = new(256);
    readonly List<Behaviour> m_ToStart = new(64);
    bool m_Compact;
    SceneGraph? m_Persistent;
    object?[] m_Locals = new object?[Math.Max(32, s_LocalCount)];

    internal readonly RoutineScheduler routines = new();
    internal readonly TimerList timers = new();
    internal readonly Time.State time = new();
    internal InputFrame input = new();
    internal readonly InputBindings bindings = new();
    internal readonly SceneManager.State sceneManager = new();
    internal readonly MainThread mainThread = new();
    internal readonly AssetLoader.State loads = new();
    internal readonly AssetCatalogue.State catalogue = new();
    internal readonly PhysicsWorld physics = new();
    internal readonly AnimationSystem animation = new();
    internal readonly AudioSystem audio = new();
    internal readonly UiSystem ui = new();
    internal readonly RenderWorld render = new();
    internal readonly Device.State device = new();
    internal ITextMeasurer textMeasurer = new EstimatedTextMeasurer();
    internal Action<LogLevel, string>? logListeners;

    public World() { activeScene = CreateScene("untitled"); }

    /// <summary>The world of the host stepping on this thread.</summary>
    public static World current => t_Current ?? NoWorld();

    // Apart, so that reading the current world stays small enough to inline on the per-step paths.
    static World NoWorld() => throw new InvalidOperationException("No world is current on this thread: make a host first, or make its world current.");

    /// <summary>The current world, or nothing on a thread no host has stepped on (background work).</summary>
    public static World? currentOrNull => t_Current;

    /// <summary>Makes this world the one the engine's static names read on this thread.</summary>
    public void MakeCurrent() => t_Current = this;

    /// <summary>Makes this world current until the scope is disposed, then puts the previous one back.</summary>
    public Scope Enter()
    {
        var previous = t_Current;
        t_Current = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        readonly World? m_Previous;
        internal Scope(World? previous) { m_Previous = previous; }
        public void Dispose() => t_Current = m_Previous;
    }

    /// <summary>A new slot for <see cref="WorldLocal{T}"/>; each world keeps its own value in it.</summary>
    internal static int NewLocalSlot() => Interlocked.Increment(ref s_LocalCount) - 1;

    internal object? GetLocal(int slot) => slot < m_Locals.Length ? m_Locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= m_Locals.Length) Array.Resize(ref m_Locals, Math.Max(slot + 1, m_Locals.Length * 2));
        m_Locals[slot] = value;
    }

    public SceneGraph activeScene { get; internal set; }
    public IReadOnlyList<SceneGraph> scenes => m_Scenes;
    public int behaviourCount => m_Updating.Count;
    public int routineCount => routines.count;

    /// <summary>Runs one fixed step of the game; the world is current while it runs.</summary>
    public void Step(InputFrame frame)
    {
        MakeCurrent();
        time.BeginStep();
        input = frame;
        sceneManager.ProcessPending();
        mainThread.Drain();
        loads.Tick();
        RunStarts();
        try { ui.ProcessEvents(); }
        catch (Exception e) { Log.Error($"UI events failed: {e}"); }
        int n = m_Updating.Count;
        for (int i = 0; i < n; i++)
        {
            var b = m_Updating[i];
            if (b is null || !b.m_Started || !b.m_Updates) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { Log.Error($"Update of '{b.name}' ({b.GetType().Name}) failed: {e}"); }
        }
        routines.RunFramePhase();
        animation.Step();
        timers.Run();
        physics.Step();
        routines.RunEndOfFramePhase();
        audio.Step();
        if (m_Compact) { m_Updating.RemoveAll(static b => b is null); m_Compact = false; }
    }

    void RunStarts()
    {
        // Start runs before the first Update, also for behaviours enabled during another's Start.
        for (int i = 0; i < m_ToStart.Count; i++)
        {
            var b = m_ToStart[i];
            if (b.m_Started || !b.m_Registered) continue;
            try { b.CallStart(); }
            catch (Exception e) { Log.Error($"Start of '{b.name}' ({b.GetType().Name}) failed: {e}"); }
        }
        m_ToStart.Clear();
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed) return;
        var go = b.gameObject;
        if (go.isTemplate) return;
        if (go.activeInHierarchy && !b.m_Awoken)
        {
            b.CallAwake();
            if (b.destroyed) return;
        }
        bool run = b.enabled && go.activeInHierarchy;
        if (run && !b.m_Registered)
        {
            b.m_Registered = true;
            m_Updating.Add(b);
            if (!b.m_Started) m_ToStart.Add(b);
            b.CallOnEnable();
        }
        else if (!run && b.m_Registered)
        {
            Unregister(b);
            b.CallOnDisable();
        }
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.m_Registered)
        {
            Unregister(b);
            b.CallOnDisable();
        }
        if (b.m_Awoken) b.CallOnDestroy();
        b.destroyed = true;
    }

    void Unregister(Behaviour b)
    {
        b.m_Registered = false;
        int i = m_Updating.IndexOf(b);
        if (i >= 0) { m_Updating[i] = null; m_Compact = true; }
    }

    /// <summary>Sends the quit call to every running behaviour.</summary>
    public void NotifyQuit()
    {
        for (int i = 0; i < m_Updating.Count; i++) m_Updating[i]?.CallApplicationQuit();
    }

    public void NotifyFocus(bool hasFocus)
    {
        for (int i = 0; i < m_Updating.Count; i++) m_Updating[i]?.CallApplicationFocus(hasFocus);
    }

    /// <summary>The first running behaviour of a type, in registration order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < m_Updating.Count; i++)
            if (m_Updating[i] is T t) return t;
        return null;
    }

    internal SceneGraph CreateScene(string name)
    {
        var scene = new SceneGraph(name);
        m_Scenes.Add(scene);
        return scene;
    }

    internal SceneGraph? FindScene(string name)
    {
        for (int i = 0; i < m_Scenes.Count; i++) if (m_Scenes[i].name == name) return m_Scenes[i];
        return null;
    }

    internal void RemoveScene(SceneGraph scene)
    {
        if (scene == m_Persistent) return;
        scene.DestroyAll();
        m_Scenes.Remove(scene);
        if (activeScene == scene)
        {
            var last = m_Scenes.Count > 0 ? m_Scenes[^1] : null;
            activeScene = last is not null && last != m_Persistent ? last : CreateScene("untitled");
        }
    }

    /// <summary>Replacing load: every scene goes except the one that holds the objects kept across loads.</summary>
    internal void RemoveAllScenes()
    {
        var untitled = activeScene.name == "untitled" && !m_Scenes.Contains(activeScene) ? activeScene : null;
        untitled?.DestroyAll();
        for (int i = m_Scenes.Count - 1; i >= 0; i--)
        {
            if (m_Scenes[i] == m_Persistent) continue;
            m_Scenes[i].DestroyAll();
        }
        m_Scenes.Clear();
        if (m_Persistent is not null) m_Scenes.Add(m_Persistent);
        activeScene = CreateScene("untitled");
    }

    /// <summary>The scene of objects kept across replacing loads; made on first use.</summary>
    internal SceneGraph persistentScene => m_Persistent ??= CreateScene(SceneManager.k_PersistentSceneName);
}
