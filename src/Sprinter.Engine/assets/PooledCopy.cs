using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Assets;

/// <summary>
/// Marks a copy of a pooled key and remembers which part of its template each of its objects was
/// copied from, so that a released copy can be put back to the template's state.
/// </summary>
internal sealed class PooledCopy : Component
{
    string m_Key = "";
    GameObject[] m_Templates = Array.Empty<GameObject>();
    GameObject[] m_Copies = Array.Empty<GameObject>();
    // For each object, the index of its parent (-1 for the root).
    int[] m_Parents = Array.Empty<int>();

    public string key => m_Key;
    public GameObject template => m_Templates[0];

    /// <summary>Tags a fresh copy of <paramref name="template"/>; both hierarchies have the same shape.</summary>
    public static void Tag(string key, GameObject template, GameObject copy)
    {
        var templates = new List<GameObject>();
        var copies = new List<GameObject>();
        var parents = new List<int>();
        Walk(template.transform, copy.transform, -1, templates, copies, parents);
        var tag = copy.AddComponent<PooledCopy>();
        tag.m_Key = key;
        tag.m_Templates = templates.ToArray();
        tag.m_Copies = copies.ToArray();
        tag.m_Parents = parents.ToArray();
    }

    static void Walk(Transform t, Transform c, int parent, List<GameObject> templates, List<GameObject> copies, List<int> parents)
    {
        int index = templates.Count;
        templates.Add(t.gameObject);
        copies.Add(c.gameObject);
        parents.Add(parent);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), c.GetChild(i), index, templates, copies, parents);
    }

    /// <summary>
    /// Puts the copy back as it was made: what was hung under it goes (copies of pooled keys back to
    /// their pools), then activation, layers, transforms, enabled switches and each part's own state.
    /// False when the copy lost its shape (a part destroyed or moved away, a component added or
    /// removed): such a copy cannot be trusted again and is destroyed instead.
    /// </summary>
    public bool Reset()
    {
        if (!SameShape()) return false;
        var root = m_Copies[0];
        root.SetActive(false);
        for (int i = 0; i < m_Copies.Length; i++) DropExtras(m_Copies[i].transform);
        root.transform.SetParent(null, false);
        for (int i = 0; i < m_Copies.Length; i++)
        {
            var src = m_Templates[i];
            var dst = m_Copies[i];
            dst.name = src.name;
            dst.layer = src.layer;
            dst.tag = src.tag;
            if (i > 0) dst.SetActive(src.activeSelf);
            var st = src.transform;
            var dt = dst.transform;
            dt.localPosition = st.localPosition;
            dt.localRotation = st.localRotation;
            dt.localScale = st.localScale;
            ResetComponents(src, dst);
        }
        return true;
    }

    bool SameShape()
    {
        for (int i = 0; i < m_Copies.Length; i++)
        {
            var c = m_Copies[i];
            if (c.destroyed) return false;
            var parent = c.transform.parent;
            if (i > 0 && parent != m_Copies[m_Parents[i]].transform) return false;
            if (!SameParts(m_Templates[i], c)) return false;
        }
        return true;
    }

    static bool SameParts(GameObject src, GameObject dst)
    {
        var from = src.components;
        var to = dst.components;
        int j = 0;
        for (int i = 0; i < from.Count; i++)
        {
            if (from[i].destroyed) continue;
            while (j < to.Count && (to[j].destroyed || to[j] is PooledCopy)) j++;
            if (j == to.Count || to[j].GetType() != from[i].GetType()) return false;
            j++;
        }
        while (j < to.Count && (to[j].destroyed || to[j] is PooledCopy)) j++;
        return j == to.Count;
    }

    void DropExtras(Transform t)
    {
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).gameObject;
            if (Array.IndexOf(m_Copies, child) < 0) AssetLoader.ReleaseInstance(child);
        }
    }

    static void ResetComponents(GameObject src, GameObject dst)
    {
        var from = src.components;
        var to = dst.components;
        int j = 0;
        for (int i = 0; i < from.Count; i++)
        {
            var s = from[i];
            if (s.destroyed) continue;
            while (to[j].destroyed || to[j] is PooledCopy) j++;
            var d = to[j++];
            switch (d)
            {
                case Behaviour b:
                    b.enabled = ((Behaviour)s).enabled;
                    // Start runs again on the next use, as it would on a new copy.
                    b.m_Started = false;
                    break;
                case Collider c:
                    c.enabled = ((Collider)s).enabled;
                    break;
            }
            d.CallResetToTemplate(s);
        }
    }
}
