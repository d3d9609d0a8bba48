namespace Sprinter.Engine.Scene;

/// <summary>
/// Scenes by name, in the current world. A scene is built by the builder registered under its name
/// (the code that a level editor would otherwise produce). Loads requested during a step happen at
/// the start of the next.
/// </summary>
public static class SceneManager
{
    internal sealed class State
    {
        public readonly Dictionary<string, Action<SceneGraph>> builders = new();
        public readonly List<(string name, bool additive)> pending = new();

        public void ProcessPending()
        {
            if (pending.Count == 0) return;
            for (int i = 0; i < pending.Count; i++) LoadNow(pending[i].name, pending[i].additive);
            pending.Clear();
        }
    }

    static State state => World.current.sceneManager;

    /// <summary>The name of the scene that holds the objects kept across loads.</summary>
    public const string k_PersistentSceneName = "DontDestroyOnLoad";

    /// <summary>
    /// Keeps a root object (with its children) alive when <see cref="LoadScene"/> replaces the scenes:
    /// it moves into a scene of its own that lives as long as the world. Only root objects can be kept.
    /// </summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        if (target.destroyed || target.isTemplate)
        {
            Log.Warning($"DontDestroyOnLoad needs a live object; '{target.name}' is not.");
            return;
        }
        if (target.transform.parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; '{target.name}' has a parent.");
            return;
        }
        var persistent = World.current.persistentScene;
        if (target.scene == persistent) return;
        target.MoveToScene(persistent);
    }

    public static void Register(string sceneName, Action<SceneGraph> builder) => state.builders[sceneName] = builder;

    /// <summary>Replaces every loaded scene by the named one (on the next step).</summary>
    public static void LoadScene(string sceneName) => Request(sceneName, false);

    /// <summary>Loads the named scene beside the loaded ones (on the next step).</summary>
    public static void LoadSceneAdditive(string sceneName) => Request(sceneName, true);

    static void Request(string sceneName, bool additive)
    {
        if (!state.builders.ContainsKey(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not registered.");
            return;
        }
        state.pending.Add((sceneName, additive));
    }

    public static void UnloadScene(string sceneName)
    {
        var world = World.current;
        var scene = world.FindScene(sceneName);
        if (scene is null) return;
        world.RemoveScene(scene);
    }

    public static SceneGraph activeScene => World.current.activeScene;
    public static SceneGraph? GetSceneByName(string sceneName) => World.current.FindScene(sceneName);

    /// <summary>Builds the named scene right now; hosts and tests use this for the first scene.</summary>
    public static SceneGraph LoadNow(string sceneName, bool additive = false)
    {
        var world = World.current;
        var s = world.sceneManager;
        if (!s.builders.TryGetValue(sceneName, out var builder))
            throw new ArgumentException($"Scene '{sceneName}' is not registered.", nameof(sceneName));
        if (!additive) world.RemoveAllScenes();
        var scene = world.CreateScene(sceneName);
        var previous = world.activeScene;
        world.activeScene = scene;
        builder(scene);
        if (additive && previous.isLoaded) world.activeScene = previous;
        return scene;
    }
}
