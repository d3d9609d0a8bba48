using System.Numerics;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Assets;

/// <summary>
/// Asynchronous loading as the game expects it: every request completes on a later step (after
/// <see cref="completionDelaySteps"/>), in request order or, when <see cref="shuffleSeed"/> is set, in a
/// shuffled order, so that nothing can rely on it. A missing key completes with no result.
/// </summary>
public static class AssetLoader
{
    struct Pending
    {
        public int dueStep;
        public int order;
        public Action complete;
    }

    static readonly List<Pending> s_Pending = new();
    static readonly List<Pending> s_Due = new();
    static int s_Order;
    static Random? s_Shuffle;

    /// <summary>Steps between a request and its completion; at least 1.</summary>
    public static int completionDelaySteps = 1;

    /// <summary>When set, completions due on the same step run in an order drawn from this seed.</summary>
    public static int? shuffleSeed { get => s_ShuffleSeed; set { s_ShuffleSeed = value; s_Shuffle = value.HasValue ? new Random(value.Value) : null; } }
    static int? s_ShuffleSeed;

    public static int pendingCount => s_Pending.Count;

    /// <summary>Copies the template under <paramref name="key"/> into the active scene (or under <paramref name="parent"/>).</summary>
    public static AsyncHandle<GameObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(key, parent, position, rotation);

    public static AsyncHandle<GameObject> InstantiateAsync(string key, Transform? parent = null)
        => Instantiate(key, parent, null, null);

    static AsyncHandle<GameObject> Instantiate(string key, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var handle = new AsyncHandle<GameObject>();
        Schedule(() =>
        {
            if (AssetCatalogue.Get(key) is not GameObject template) { handle.Fail($"No template under key '{key}'."); return; }
            if (parent is not null && parent.destroyed) { handle.Fail($"Parent of '{key}' was destroyed before the load completed."); return; }
            GameObject copy = position.HasValue
                ? SceneObject.Instantiate(template, position.Value, rotation ?? Quaternion.Identity, parent)
                : SceneObject.Instantiate(template, parent);
            handle.Succeed(copy);
        });
        return handle;
    }

    /// <summary>The asset under <paramref name="key"/>: the object itself, or a <typeparamref name="T"/> component of a template.</summary>
    public static AsyncHandle<T> LoadAssetAsync<T>(string key) where T : class
    {
        var handle = new AsyncHandle<T>();
        Schedule(() =>
        {
            var asset = As<T>(AssetCatalogue.Get(key));
            if (asset is null) handle.Fail($"No asset of type {typeof(T).Name} under key '{key}'.");
            else handle.Succeed(asset);
        });
        return handle;
    }

    /// <summary>Every asset carrying <paramref name="label"/>, each passed to <paramref name="perAsset"/> as it loads, then the whole list.</summary>
    public static AsyncHandle<List<T>> LoadAssetsAsync<T>(string label, Action<T>? perAsset) where T : class
    {
        var handle = new AsyncHandle<List<T>>();
        var keys = AssetCatalogue.KeysWithLabel(label);
        var results = new List<T>(keys.Count);
        int remaining = keys.Count;
        if (remaining == 0) { Schedule(() => handle.Fail($"No assets with label '{label}'.")); return handle; }
        foreach (var key in keys)
        {
            Schedule(() =>
            {
                var asset = As<T>(AssetCatalogue.Get(key));
                if (asset is not null) { results.Add(asset); perAsset?.Invoke(asset); }
                if (--remaining == 0) handle.Succeed(results);
            });
        }
        return handle;
    }

    /// <summary>Gives back an instance made by <see cref="InstantiateAsync(string, Transform?)"/>.</summary>
    public static void ReleaseInstance(GameObject? instance) => SceneObject.Destroy(instance);

    static T? As<T>(object? asset) where T : class => asset switch
    {
        T t => t,
        GameObject go => go.GetComponent<T>(),
        _ => null,
    };

    static void Schedule(Action complete)
    {
        s_Pending.Add(new Pending { dueStep = Time.frameCount + Math.Max(1, completionDelaySteps), order = s_Order++, complete = complete });
    }

    internal static void Tick()
    {
        if (s_Pending.Count == 0) return;
        s_Due.Clear();
        for (int i = s_Pending.Count - 1; i >= 0; i--)
        {
            if (s_Pending[i].dueStep > Time.frameCount) continue;
            s_Due.Add(s_Pending[i]);
            s_Pending.RemoveAt(i);
        }
        if (s_Due.Count == 0) return;
        s_Due.Sort(static (a, b) => a.order.CompareTo(b.order));
        if (s_Shuffle is not null)
            for (int i = s_Due.Count - 1; i > 0; i--)
            {
                int j = s_Shuffle.Next(i + 1);
                (s_Due[i], s_Due[j]) = (s_Due[j], s_Due[i]);
            }
        for (int i = 0; i < s_Due.Count; i++)
        {
            try { s_Due[i].complete(); }
            catch (Exception e) { Log.Error($"Asset completion failed: {e}"); }
        }
        s_Due.Clear();
    }

    internal static void Reset()
    {
        s_Pending.Clear();
        s_Due.Clear();
        s_Order = 0;
        completionDelaySteps = 1;
        shuffleSeed = null;
    }
}
