using Sprinter.Engine.Assets;
using Sprinter.Engine.Input;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine;

/// <summary>
/// Everything alive in the running game, and the one place where the order of a simulation step
/// is written down: input, main-thread completions and asset loads, UI pointer and key events,
/// Update of every behaviour in registration order, routines waiting a frame, animation,
/// repeating timers, physics contacts, end-of-step routines, then the audio clock when no device drives it.
/// </summary>
public static class World
{
    static readonly List<SceneGraph> s_Scenes = new();
    static readonly List<Behaviour?> s_Updating = new(256);
    static readonly List<Behaviour> s_ToStart = new(64);
    static bool s_Compact;
    static SceneGraph? s_Persistent;

    internal static readonly RoutineScheduler routines = new();
    internal static readonly TimerList timers = new();

    public static SceneGraph activeScene { get; internal set; } = new("untitled");
    public static IReadOnlyList<SceneGraph> scenes => s_Scenes;
    public static int behaviourCount => s_Updating.Count;
    public static int routineCount => routines.count;

    /// <summary>Runs one fixed step of the game.</summary>
    public static void Step(in InputFrame input)
    {
        Time.BeginStep();
        Input.Input.BeginStep(input);
        SceneManager.ProcessPending();
        MainThread.Drain();
        AssetLoader.Tick();
        RunStarts();
        try { UI.UiSystem.ProcessEvents(); }
        catch (Exception e) { Log.Error($"UI events failed: {e}"); }
        int n = s_Updating.Count;
        for (int i = 0; i < n; i++)
        {
            var b = s_Updating[i];
            if (b is null || !b.m_Started) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { Log.Error($"Update of '{b.name}' ({b.GetType().Name}) failed: {e}"); }
        }
        routines.RunFramePhase();
        Animation.AnimationSystem.Step();
        timers.Run();
        PhysicsWorld.Step();
        routines.RunEndOfFramePhase();
        Audio.AudioSystem.Step();
        if (s_Compact) { s_Updating.RemoveAll(static b => b is null); s_Compact = false; }
    }

    static void RunStarts()
    {
        // Start runs before the first Update, also for behaviours enabled during another's Start.
        for (int i = 0; i < s_ToStart.Count; i++)
        {
            var b = s_ToStart[i];
            if (b.m_Started || !b.m_Registered) continue;
            try { b.CallStart(); }
            catch (Exception e) { Log.Error($"Start of '{b.name}' ({b.GetType().Name}) failed: {e}"); }
        }
        s_ToStart.Clear();
    }

    internal static void RefreshBehaviour(Behaviour b)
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
            s_Updating.Add(b);
            if (!b.m_Started) s_ToStart.Add(b);
            b.CallOnEnable();
        }
        else if (!run && b.m_Registered)
        {
            Unregister(b);
            b.CallOnDisable();
        }
    }

    internal static void DestroyBehaviour(Behaviour b)
    {
        if (b.m_Registered)
        {
            Unregister(b);
            b.CallOnDisable();
        }
        if (b.m_Awoken) b.CallOnDestroy();
        b.destroyed = true;
    }

    static void Unregister(Behaviour b)
    {
        b.m_Registered = false;
        int i = s_Updating.IndexOf(b);
        if (i >= 0) { s_Updating[i] = null; s_Compact = true; }
    }

    /// <summary>Sends the quit call to every running behaviour.</summary>
    public static void NotifyQuit() => Broadcast(static b => b.CallApplicationQuit());

    public static void NotifyFocus(bool hasFocus)
    {
        for (int i = 0; i < s_Updating.Count; i++) s_Updating[i]?.CallApplicationFocus(hasFocus);
    }

    static void Broadcast(Action<Behaviour> call)
    {
        for (int i = 0; i < s_Updating.Count; i++)
        {
            var b = s_Updating[i];
            if (b is not null) call(b);
        }
    }

    /// <summary>The first running behaviour of a type, in registration order.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < s_Updating.Count; i++)
            if (s_Updating[i] is T t) return t;
        return null;
    }

    internal static SceneGraph CreateScene(string name)
    {
        var scene = new SceneGraph(name);
        s_Scenes.Add(scene);
        return scene;
    }

    internal static SceneGraph? FindScene(string name)
    {
        for (int i = 0; i < s_Scenes.Count; i++) if (s_Scenes[i].name == name) return s_Scenes[i];
        return null;
    }

    internal static void RemoveScene(SceneGraph scene)
    {
        if (scene == s_Persistent) return;
        scene.DestroyAll();
        s_Scenes.Remove(scene);
        if (activeScene == scene)
        {
            var last = s_Scenes.Count > 0 ? s_Scenes[^1] : null;
            activeScene = last is not null && last != s_Persistent ? last : CreateScene("untitled");
        }
    }

    /// <summary>Replacing load: every scene goes except the one that holds the objects kept across loads.</summary>
    internal static void RemoveAllScenes()
    {
        var untitled = activeScene.name == "untitled" && !s_Scenes.Contains(activeScene) ? activeScene : null;
        untitled?.DestroyAll();
        for (int i = s_Scenes.Count - 1; i >= 0; i--)
        {
            if (s_Scenes[i] == s_Persistent) continue;
            s_Scenes[i].DestroyAll();
        }
        s_Scenes.Clear();
        if (s_Persistent is not null) s_Scenes.Add(s_Persistent);
        activeScene = CreateScene("untitled");
    }

    /// <summary>The scene of objects kept across replacing loads; made on first use.</summary>
    internal static SceneGraph persistentScene
    {
        get
        {
            if (s_Persistent is null)
            {
                s_Persistent = CreateScene(SceneManager.k_PersistentSceneName);
            }
            return s_Persistent;
        }
    }

    /// <summary>Forgets everything: scenes, behaviours, routines, timers, volumes, loads, time. Hosts call this on start.</summary>
    public static void Reset()
    {
        for (int i = s_Scenes.Count - 1; i >= 0; i--) s_Scenes[i].DestroyAll();
        s_Scenes.Clear();
        s_Persistent = null;
        s_Updating.Clear();
        s_ToStart.Clear();
        routines.Clear();
        timers.Clear();
        PhysicsWorld.Reset();
        AssetLoader.Reset();
        SceneManager.Reset();
        MainThread.Clear();
        Input.Input.Reset();
        Time.Reset();
        Rendering.RenderSettings.Reset();
        Rendering.Shader.Reset();
        Audio.AudioListener.Reset();
        UI.UiSystem.Reset();
        Animation.AnimationSystem.Reset();
        Audio.AudioSystem.Reset();
        activeScene = CreateScene("untitled");
    }
}
