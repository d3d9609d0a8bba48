namespace Sprinter.Engine.Scene;

/// <summary>
/// Scenes by name. A scene is built by the builder registered under its name (the code that a
/// level editor would otherwise produce). Loads requested during a step happen at the start of the next.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<SceneGraph>> s_Builders = new();
    static readonly List<(string name, bool additive)> s_Pending = new();

    public static event Action<SceneGraph>? sceneLoaded;

    /// <summary>The name of the scene that holds the objects kept across loads.</summary>
    public const string k_PersistentSceneName = "DontDestroyOnLoad";

    /// <summary>
    /// Keeps a root object (with its children) alive when <see cref="LoadScene"/> replaces the scenes:
    /// it moves into a scene of its own that only a host reset clears. Only root objects can be kept.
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
        if (target.scene == World.persistentScene) return;
        target.MoveToScene(World.persistentScene);
    }

    public static void Register(string sceneName, Action<SceneGraph> builder) => s_Builders[sceneName] = builder;
    public static bool IsRegistered(string sceneName) => s_Builders.ContainsKey(sceneName);

    /// <summary>Replaces every loaded scene by the named one (on the next step).</summary>
    public static void LoadScene(string sceneName) => Request(sceneName, false);

    /// <summary>Loads the named scene beside the loaded ones (on the next step).</summary>
    public static void LoadSceneAdditive(string sceneName) => Request(sceneName, true);

    static void Request(string sceneName, bool additive)
    {
        if (!s_Builders.ContainsKey(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not registered.");
            return;
        }
        s_Pending.Add((sceneName, additive));
    }

    public static void UnloadScene(string sceneName)
    {
        var scene = World.FindScene(sceneName);
        if (scene is null) return;
        World.RemoveScene(scene);
    }

    public static SceneGraph activeScene => World.activeScene;
    public static SceneGraph? GetSceneByName(string sceneName) => World.FindScene(sceneName);

    /// <summary>Builds the named scene right now; hosts and tests use this for the first scene.</summary>
    public static SceneGraph LoadNow(string sceneName, bool additive = false)
    {
        if (!s_Builders.TryGetValue(sceneName, out var builder))
            throw new ArgumentException($"Scene '{sceneName}' is not registered.", nameof(sceneName));
        if (!additive) World.RemoveAllScenes();
        var scene = World.CreateScene(sceneName);
        var previous = World.activeScene;
        World.activeScene = scene;
        builder(scene);
        if (additive && previous.isLoaded) World.activeScene = previous;
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    internal static void ProcessPending()
    {
        if (s_Pending.Count == 0) return;
        for (int i = 0; i < s_Pending.Count; i++) LoadNow(s_Pending[i].name, s_Pending[i].additive);
        s_Pending.Clear();
    }

    internal static void Reset()
    {
        s_Pending.Clear();
        s_Builders.Clear();
        sceneLoaded = null;
    }
}
