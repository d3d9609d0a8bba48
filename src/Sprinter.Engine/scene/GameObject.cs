namespace Sprinter.Engine.Scene;

/// <summary>
/// A node of a scene: a name, a layer and tag, activation, a transform and components.
/// An object made with <see cref="CreateTemplate"/> belongs to no scene: it is an asset that
/// gets no life calls and is only ever copied with Instantiate.
/// </summary>
public sealed class GameObject : SceneObject
{
    // Counts every change of a parent or of a component list, in every world: what is looked up
    // through the parents on each step (a volume's body) is kept until it moves on.
    static int s_StructureVersion;

    readonly List<Component> m_Components = new(4);
    bool m_ActiveSelf = true;
    bool m_ActiveInHierarchy;
    internal SceneGraph? m_Scene;

    public int layer;
    public string tag = "Untagged";
    public Transform transform { get; }

    /// <summary>A new root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.current.activeScene) { }

    GameObject(string name, SceneGraph? scene)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        m_Components.Add(transform);
        m_Scene = scene;
        m_ActiveInHierarchy = scene is not null;
        scene?.AddRoot(this);
    }

    /// <summary>An object outside every scene, used as a template for Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    /// <summary>A new object parented under <paramref name="parent"/> (template or live alike).</summary>
    public static GameObject CreateChild(string name, Transform parent)
    {
        var go = new GameObject(name, parent.gameObject.m_Scene);
        go.transform.SetParent(parent, false);
        return go;
    }

    internal static int structureVersion => Volatile.Read(ref s_StructureVersion);
    internal static void StructureChanged() => Interlocked.Increment(ref s_StructureVersion);

    public SceneGraph? scene => m_Scene;
    public bool isTemplate => m_Scene is null;
    public bool activeSelf => m_ActiveSelf;
    public bool activeInHierarchy => m_ActiveInHierarchy;

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value || destroyed) return;
        m_ActiveSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = transform.parent;
        bool now = m_ActiveSelf && !destroyed && m_Scene is not null && (parent is null || parent.gameObject.m_ActiveInHierarchy);
        if (now == m_ActiveInHierarchy) return;
        m_ActiveInHierarchy = now;
        for (int i = 0; i < m_Components.Count; i++) m_Components[i].OnHierarchyActiveChanged(now);
        var children = transform.m_Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive();
    }

    internal void SetSceneRecursive(SceneGraph? scene)
    {
        m_Scene = scene;
        var children = transform.m_Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetSceneRecursive(scene);
    }

    /// <summary>Makes a root object (a copied template) part of a live scene; its life calls run now.</summary>
    internal void MoveToScene(SceneGraph scene)
    {
        if (transform.parent is not null) transform.SetParent(null);
        m_Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        RefreshActive();
    }

    public IReadOnlyList<Component> components => m_Components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    internal void AddExisting(Component c)
    {
        c.Attach(this);
        m_Components.Add(c);
        StructureChanged();
        if (c is Behaviour b) World.current.RefreshBehaviour(b);
        else c.OnHierarchyActiveChanged(m_ActiveInHierarchy);
    }

    internal void RemoveComponent(Component c)
    {
        if (c is Transform || !m_Components.Remove(c)) return;
        StructureChanged();
        c.destroyed = true;
        if (c is Behaviour b) World.current.DestroyBehaviour(b);
        c.OnRemoved();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_Components.Count; i++)
            if (m_Components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!includeInactive && !go.m_ActiveSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every match in this object and below, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(results, includeInactive);
    }

    void Collect<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_ActiveSelf) return;
        for (int i = 0; i < m_Components.Count; i++)
            if (m_Components[i] is T t) results.Add(t);
        var children = transform.m_Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.Collect(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        // Children first, so a parent's OnDestroy sees its children already gone.
        var children = transform.m_Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].gameObject.DestroyNow();
        for (int i = m_Components.Count - 1; i >= 0; i--)
            if (m_Components[i] is Behaviour b) World.current.DestroyBehaviour(b);
        destroyed = true;
        RefreshActive();
        for (int i = 0; i < m_Components.Count; i++) { m_Components[i].destroyed = true; m_Components[i].OnRemoved(); }
        if (transform.parent is null) m_Scene?.RemoveRoot(this);
        else transform.DetachFromParent();
    }
}
