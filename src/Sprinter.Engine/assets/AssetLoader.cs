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
    internal sealed class State
    {
        struct Pending
        {
            public int dueStep;
            public int order;
            public Action complete;
        }

        readonly List<Pending> m_Pending = new();
        readonly List<Pending> m_Due = new();
        int m_Order;
        Random? m_Shuffle;
        int? m_ShuffleSeed;

        public int completionDelaySteps = 1;

        public int? shuffleSeed
        {
            get => m_ShuffleSeed;
            set { m_ShuffleSeed = value; m_Shuffle = value.HasValue ? new Random(value.Value) : null; }
        }

        public int pendingCount => m_Pending.Count;

        public void Schedule(Action complete, int now)
            => m_Pending.Add(new Pending { dueStep = now + Math.Max(1, completionDelaySteps), order = m_Order++, complete = complete });

        public void Tick()
        {
            if (m_Pending.Count == 0) return;
            int now = Time.frameCount;
            m_Due.Clear();
            for (int i = m_Pending.Count - 1; i >= 0; i--)
            {
                if (m_Pending[i].dueStep > now) continue;
                m_Due.Add(m_Pending[i]);
                m_Pending.RemoveAt(i);
            }
            if (m_Due.Count == 0) return;
            m_Due.Sort(static (a, b) => a.order.CompareTo(b.order));
            if (m_Shuffle is not null)
                for (int i = m_Due.Count - 1; i > 0; i--)
                {
                    int j = m_Shuffle.Next(i + 1);
                    (m_Due[i], m_Due[j]) = (m_Due[j], m_Due[i]);
                }
            for (int i = 0; i < m_Due.Count; i++)
            {
                try { m_Due[i].complete(); }
                catch (Exception e) { Log.Error($"Asset completion failed: {e}"); }
            }
            m_Due.Clear();
        }
    }

    static State state => World.current.loads;

    /// <summary>Steps between a request and its completion; at least 1.</summary>
    public static int completionDelaySteps { get => state.completionDelaySteps; set => state.completionDelaySteps = value; }

    /// <summary>When set, completions due on the same step run in an order drawn from this seed.</summary>
    public static int? shuffleSeed { get => state.shuffleSeed; set => state.shuffleSeed = value; }

    public static int pendingCount => state.pendingCount;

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

    static void Schedule(Action complete) => state.Schedule(complete, Time.frameCount);
}
