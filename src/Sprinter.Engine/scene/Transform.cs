/*
 * Places objects in a tree, each node storing values relative to its parent and caching its world
 * matrix. Changing a local value calls MarkDirty, which flags the node and its descendants; the
 * matrix is rebuilt only when localToWorldMatrix or worldVersion is next read. World position and
 * rotation are converted through the parent. SetParent relinks the tree and moves the object
 * between scenes and root lists to match.
 */
using System.Numerics;
using Sprinter.Engine.Maths;

namespace Sprinter.Engine.Scene;

/// <summary>Position, rotation and scale of an object relative to its parent. +Z is forward, +Y up, +X right.</summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> m_Children = new();
    Transform? m_Parent;
    Vector3 m_LocalPosition;
    Quaternion m_LocalRotation = Quaternion.Identity;
    Vector3 m_LocalScale = Vector3.One;
    Matrix4x4 m_World = Matrix4x4.Identity;
    bool m_WorldDirty = true;
    int m_WorldVersion;

    public Transform? parent => m_Parent;
    public int childCount => m_Children.Count;
    public Transform GetChild(int index) => m_Children[index];
    public Transform root { get { var t = this; while (t.m_Parent is not null) t = t.m_Parent; return t; } }

    public Vector3 localPosition { get => m_LocalPosition; set { m_LocalPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => m_LocalRotation; set { m_LocalRotation = value; MarkDirty(); } }
    public Vector3 localScale { get => m_LocalScale; set { m_LocalScale = value; MarkDirty(); } }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (m_WorldDirty) UpdateWorld();
            return m_World;
        }
    }

    /// <summary>
    /// Changes whenever the world placement (or anything it is made of up the parents) may have
    /// changed, so that what is worked out from it (a volume's world box) can be kept until then.
    /// </summary>
    internal int worldVersion
    {
        get
        {
            // Refreshing first means a pending change is counted before the number is returned.
            // Three changes with no read between them raise it by one, not three.
            if (m_WorldDirty) UpdateWorld();
            return m_WorldVersion;
        }
    }

    void UpdateWorld()
    {
        // Vectors multiply from the left, so scale applies first, then rotation, then translation,
        // then the parent. With scale 2, no rotation and translation (5,0,0), the point (1,0,0)
        // lands at (7,0,0).
        var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);
        m_World = m_Parent is null ? local : local * m_Parent.localToWorldMatrix;
        m_WorldDirty = false;
        m_WorldVersion++;
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = m_Parent is null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => m_Parent is null ? m_LocalRotation : Quaternion.Normalize(m_Parent.rotation * m_LocalRotation);
        set => localRotation = m_Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(m_Parent.rotation) * value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotations in between: (2,1,1) under a parent of
    /// (3,1,1) gives (6,1,1).
    /// </summary>
    public Vector3 lossyScale => m_Parent is null ? m_LocalScale : m_LocalScale * m_Parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(MathUtil.up, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { rotation = rot; position = pos; }
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(m_LocalRotation * MathUtil.Euler(eulerDegrees));

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == m_Parent) return;
        // Walks up from the new parent before anything is changed; a loop in the tree would make
        // root and the recursive world getters run forever.
        for (var p = newParent; p is not null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");
        Vector3 wp = default; Quaternion wr = default;
        // Read while the old parent is still linked, since both getters go through it.
        if (worldPositionStays) { wp = position; wr = rotation; }
        if (m_Parent is null) gameObject.m_Scene?.RemoveRoot(gameObject);
        else m_Parent.m_Children.Remove(this);
        m_Parent = newParent;
        // A child takes its new parent's scene. An object becoming a root stays in its own scene,
        // or joins the active one if it has none.
        var scene = newParent is null ? (gameObject.m_Scene ?? null) : newParent.gameObject.m_Scene;
        if (newParent is null) { scene ??= World.current.activeScene; scene.AddRoot(gameObject); }
        else newParent.m_Children.Add(this);
        if (scene != gameObject.m_Scene) gameObject.SetSceneRecursive(scene);
        GameObject.StructureChanged();
        MarkDirty();
        // The setters convert against the new parent, so they must follow the relinking. Scale is
        // not compensated: localScale stays as it was, and the world size may change.
        if (worldPositionStays) { rotation = wr; position = wp; }
        gameObject.RefreshActive();
    }

    /// <summary>Makes room for <paramref name="capacity"/> children, so a parent used again and again grows nothing.</summary>
    public void EnsureChildCapacity(int capacity) => m_Children.EnsureCapacity(capacity);

    internal void DetachFromParent()
    {
        m_Parent?.m_Children.Remove(this);
        m_Parent = null;
        GameObject.StructureChanged();
    }

    public int GetSiblingIndex() => m_Parent is null ? 0 : m_Parent.m_Children.IndexOf(this);
    public void SetSiblingIndex(int index)
    {
        if (m_Parent is null) return;
        m_Parent.m_Children.Remove(this);
        // The limit is taken after the removal: with three children, two remain, so int.MaxValue
        // becomes 2 and appends.
        m_Parent.m_Children.Insert(Math.Clamp(index, 0, m_Parent.m_Children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first match at each level and does not go back: if two children are named
            // A and only the second holds B, "A/B" gives null.
            for (int i = 0; i < t.m_Children.Count; i++)
                if (t.m_Children[i].gameObject.name == part) { next = t.m_Children[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    void MarkDirty()
    {
        // Only a dirty leaf can stop here; a dirty node with children still passes the mark down.
        if (m_WorldDirty && m_Children.Count == 0) return;
        m_WorldDirty = true;
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].MarkDirty();
    }
}
