using System.Numerics;
using Sprinter.Engine.Scene;

namespace Sprinter.Track;

/// <summary>A last-in-first-out pool of copies of one template; grows when it runs dry.</summary>
public sealed class Pooler
{
    readonly GameObject m_Original;
    readonly Stack<GameObject> m_FreeInstances;

    public Pooler(GameObject original, int initialSize)
    {
        m_Original = original;
        m_FreeInstances = new Stack<GameObject>(Math.Max(initialSize, 0));
        Reserve(initialSize);
    }

    public GameObject original => m_Original;
    public int freeCount => m_FreeInstances.Count;

    public GameObject Get() => Get(Vector3.Zero, Quaternion.Identity);

    public GameObject Get(Vector3 position, Quaternion rotation)
    {
        GameObject ret;
        // A copy can have gone with its scene; those are dropped, not handed out.
        do ret = m_FreeInstances.Count > 0 ? m_FreeInstances.Pop() : SceneObject.Instantiate(m_Original);
        while (ret.destroyed);
        ret.SetActive(true);
        ret.transform.SetPositionAndRotation(position, rotation);
        return ret;
    }

    /// <summary>Makes copies until <paramref name="free"/> wait in the pool.</summary>
    public void Reserve(int free)
    {
        while (m_FreeInstances.Count < free)
        {
            var copy = SceneObject.Instantiate(m_Original);
            copy.SetActive(false);
            m_FreeInstances.Push(copy);
        }
    }

    /// <summary>Destroys every instance waiting in the pool; instances handed out are left alone.</summary>
    public void DestroyFree()
    {
        while (m_FreeInstances.Count > 0) SceneObject.Destroy(m_FreeInstances.Pop());
    }

    public void Free(GameObject obj)
    {
        if (obj.destroyed) return;
        obj.transform.SetParent(null);
        obj.SetActive(false);
        m_FreeInstances.Push(obj);
    }
}
