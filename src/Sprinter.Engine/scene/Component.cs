namespace Sprinter.Engine.Scene;

/// <summary>A piece of behaviour or data attached to a game object.</summary>
public abstract class Component : SceneObject
{
    GameObject? m_GameObject;

    public GameObject gameObject => m_GameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject owner) { m_GameObject = owner; name = owner.name; }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    /// <summary>Called on the copy after <see cref="SceneObject.Instantiate{T}(T, Transform?)"/> so a component can reset per-instance state.</summary>
    protected virtual void OnCloned() { }
    internal void CallOnCloned() => OnCloned();

    /// <summary>
    /// A pooled copy goes back to its pool: put back what its life changed, from the part of the
    /// template it was copied from, so that its next use starts as a new copy would.
    /// </summary>
    protected virtual void ResetToTemplate(Component template) { }
    internal void CallResetToTemplate(Component template) => ResetToTemplate(template);

    /// <summary>Called when the owning object's activation in the hierarchy changes.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    internal virtual void OnRemoved() { }
}
