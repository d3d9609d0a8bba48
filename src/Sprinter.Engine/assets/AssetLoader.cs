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
            public IRequest request;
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

        // Free copies of the pooled keys, newest last.
        readonly Dictionary<string, KeyPool> m_Pools = new();

        public int pendingCount => m_Pending.Count;

        public void Schedule(IRequest request, int now)
            => m_Pending.Add(new Pending { dueStep = now + Math.Max(1, completionDelaySteps), order = m_Order++, request = request });

        public KeyPool? PoolOf(string key) => m_Pools.GetValueOrDefault(key);

        public KeyPool MakePool(string key)
        {
            if (!m_Pools.TryGetValue(key, out var pool)) m_Pools[key] = pool = new KeyPool();
            return pool;
        }

        public void DropPools()
        {
            foreach (var pool in m_Pools.Values)
                while (pool.free.Count > 0) SceneObject.Destroy(pool.free.Pop());
            m_Pools.Clear();
        }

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
                try { m_Due[i].request.Complete(); }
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
        var request = new CopyRequest();
        request.Set(key, parent, position, rotation);
        Schedule(request);
        return request;
    }

    /// <summary>
    /// As <see cref="InstantiateAsync(string, Vector3, Quaternion, Transform?)"/>, reusing a handle
    /// this loader gave for an earlier copy, which must be done: a caller that places copies all the
    /// time keeps one handle per placement instead of making a new one each time.
    /// </summary>
    public static AsyncHandle<GameObject> InstantiateAsync(AsyncHandle<GameObject> reuse, string key, Vector3 position, Quaternion rotation)
    {
        if (reuse is not CopyRequest request) throw new ArgumentException("Only a handle of an earlier copy can be used again.", nameof(reuse));
        request.Rearm();
        request.Set(key, null, position, rotation);
        Schedule(request);
        return request;
    }

    /// <summary>
    /// A handle for <see cref="InstantiateAsync(AsyncHandle{GameObject}, string, Vector3, Quaternion)"/>
    /// made ahead, done and empty: a caller that must make nothing when it first asks makes it while
    /// the run loads.
    /// </summary>
    public static AsyncHandle<GameObject> CopyHandle()
    {
        var request = new CopyRequest();
        request.Succeed(null);
        return request;
    }

    /// <summary>As <see cref="LoadAssetAsync{T}(string)"/>, reusing a handle of an earlier load of this loader, which must be done.</summary>
    public static AsyncHandle<T> LoadAssetAsync<T>(AsyncHandle<T> reuse, string key) where T : class
    {
        if (reuse is not LoadRequest<T> request) throw new ArgumentException("Only a handle of an earlier load can be used again.", nameof(reuse));
        request.Rearm();
        request.key = key;
        Schedule(request);
        return request;
    }

    internal sealed class KeyPool
    {
        public readonly Stack<GameObject> free = new();

        /// <summary>A new copy of the key: the pool makes room for it now, so putting it back later grows nothing.</summary>
        public void Made(string key, GameObject template, GameObject copy)
        {
            PooledCopy.Tag(key, template, copy);
            free.EnsureCapacity(++m_Made);
        }

        int m_Made;
    }

    internal interface IRequest
    {
        void Complete();
    }

    // The request is its own handle, so asking for a copy makes one object and no closure.
    sealed class CopyRequest : AsyncHandle<GameObject>, IRequest
    {
        string key = "";
        Transform? parent;
        Vector3? position;
        Quaternion? rotation;

        public void Set(string key, Transform? parent, Vector3? position, Quaternion? rotation)
        {
            this.key = key;
            this.parent = parent;
            this.position = position;
            this.rotation = rotation;
        }

        public void Complete()
        {
            if (AssetCatalogue.Get(key) is not GameObject template) { Fail($"No template under key '{key}'."); return; }
            if (parent is not null && parent.destroyed) { Fail($"Parent of '{key}' was destroyed before the load completed."); return; }
            var pool = state.PoolOf(key);
            var copy = pool is not null ? TakeFree(pool.free) : null;
            if (copy is not null) Place(copy, template);
            else
            {
                copy = position.HasValue
                    ? SceneObject.Instantiate(template, position.Value, rotation ?? Quaternion.Identity, parent)
                    : SceneObject.Instantiate(template, parent);
                pool?.Made(key, template, copy);
            }
            Succeed(copy);
        }

        // As a new copy is placed: transform first, then the parent, then it wakes.
        void Place(GameObject copy, GameObject template)
        {
            var t = copy.transform;
            if (position.HasValue) t.localPosition = position.Value;
            if (rotation.HasValue) t.localRotation = rotation.Value;
            if (parent is not null) t.SetParent(parent, position.HasValue || rotation.HasValue);
            else if (copy.scene != World.current.activeScene) copy.MoveToScene(World.current.activeScene);
            copy.SetActive(template.activeSelf);
        }
    }

    sealed class LoadRequest<T>(string key) : AsyncHandle<T>, IRequest where T : class
    {
        public string key = key;

        public void Complete()
        {
            var asset = As<T>(AssetCatalogue.Get(key));
            if (asset is null) Fail($"No asset of type {typeof(T).Name} under key '{key}'.");
            else Succeed(asset);
        }
    }

    sealed class CallRequest(Action complete) : IRequest
    {
        public void Complete() => complete();
    }

    // A copy can have gone with its scene; those are dropped, not handed out.
    static GameObject? TakeFree(Stack<GameObject> pool)
    {
        while (pool.Count > 0)
        {
            var copy = pool.Pop();
            if (!copy.destroyed) return copy;
        }
        return null;
    }

    /// <summary>
    /// Keeps the copies of <paramref name="key"/> for reuse: a released copy is put back to the
    /// template's state and goes to the key's pool, and the next copy asked for is taken from it.
    /// Makes copies now until <paramref name="free"/> wait in the pool, so the run that follows
    /// makes none.
    /// </summary>
    public static void Pool(string key, int free)
    {
        var pool = state.MakePool(key);
        if (AssetCatalogue.Get(key) is not GameObject template) return;
        while (pool.free.Count < free)
        {
            var copy = SceneObject.Instantiate(template);
            pool.Made(key, template, copy);
            Release(copy);
        }
    }

    /// <summary>Free copies waiting in the pool of <paramref name="key"/> (0 when it is not pooled).</summary>
    public static int FreeCount(string key) => state.PoolOf(key)?.free.Count ?? 0;

    /// <summary>Destroys every free copy and stops pooling; copies still out are destroyed when released.</summary>
    public static void DropPools() => state.DropPools();

    /// <summary>The asset under <paramref name="key"/>: the object itself, or a <typeparamref name="T"/> component of a template.</summary>
    public static AsyncHandle<T> LoadAssetAsync<T>(string key) where T : class
    {
        var request = new LoadRequest<T>(key);
        Schedule(request);
        return request;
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

    /// <summary>
    /// Gives back an instance made by <see cref="InstantiateAsync(string, Transform?)"/>: a copy of a
    /// pooled key goes back to its pool, anything else is destroyed.
    /// </summary>
    public static void ReleaseInstance(GameObject? instance)
    {
        if (instance is null || instance.destroyed) return;
        Release(instance);
    }

    static void Release(GameObject instance)
    {
        var tag = instance.GetComponent<PooledCopy>();
        var pool = tag is null ? null : state.PoolOf(tag.key);
        if (pool is not null && tag!.Reset()) pool.free.Push(instance);
        else SceneObject.Destroy(instance);
    }

    static T? As<T>(object? asset) where T : class => asset switch
    {
        T t => t,
        GameObject go => go.GetComponent<T>(),
        _ => null,
    };

    static void Schedule(IRequest request) => state.Schedule(request, Time.frameCount);
    static void Schedule(Action complete) => Schedule(new CallRequest(complete));
}
