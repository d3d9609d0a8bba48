/*
 * Keeps the ordered root objects of one loaded scene; everything else is reached through their
 * transforms. Transform.SetParent updates the root list as objects gain or lose a parent.
 * DestroyAll empties the scene and clears isLoaded, which SceneManager.LoadNow reads before making
 * the previous scene active again.
 */
namespace Sprinter.Engine.Scene;

/// <summary>One loaded scene: a name and its root objects in order.</summary>
public sealed class SceneGraph
{
    readonly List<GameObject> m_Roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    internal SceneGraph(string name) { this.name = name; }

    public IReadOnlyList<GameObject> rootObjects => m_Roots;

    internal void AddRoot(GameObject go) { if (!m_Roots.Contains(go)) m_Roots.Add(go); }
    internal void RemoveRoot(GameObject go) => m_Roots.Remove(go);

    /// <summary>The first object of that name anywhere in this scene (depth first), active or not.</summary>
    public GameObject? Find(string objectName)
    {
        for (int i = 0; i < m_Roots.Count; i++)
        {
            var found = Find(m_Roots[i].transform, objectName);
            if (found is not null) return found;
        }
        return null;
    }

    static GameObject? Find(Transform t, string objectName)
    {
        if (t.gameObject.name == objectName) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = Find(t.GetChild(i), objectName);
            if (found is not null) return found;
        }
        return null;
    }

    internal void DestroyAll()
    {
        // Runs from the end so that a root leaving the list while it is destroyed does not shift
        // those still to be visited.
        for (int i = m_Roots.Count - 1; i >= 0; i--) SceneObject.Destroy(m_Roots[i]);
        m_Roots.Clear();
        isLoaded = false;
    }
}
