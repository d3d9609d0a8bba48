using System.Numerics;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Physics;

/// <summary>A volume that takes part in contacts and queries while its object is active and it is enabled.</summary>
public abstract class Collider : Component
{
    static int s_NextId;
    bool m_Enabled = true;
    internal int id = Interlocked.Increment(ref s_NextId);
    internal bool m_Registered;
    Rigidbody? m_Body;
    int m_BodyVersion = -1;
    /// <summary>The transform's world version the kept world shape was worked out for (0: none yet).</summary>
    private protected int m_ShapeVersion;

    public bool isTrigger;

    public bool enabled
    {
        get => m_Enabled;
        set { if (m_Enabled == value) return; m_Enabled = value; Refresh(); }
    }

    /// <summary>The body this volume belongs to: a <see cref="Rigidbody"/> on its object or a parent.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            // Every body is asked for every step; the walk up the parents is redone only after a change.
            int version = GameObject.structureVersion;
            if (version != m_BodyVersion)
            {
                m_Body = GetComponentInParent<Rigidbody>();
                m_BodyVersion = version;
            }
            return m_Body;
        }
    }

    /// <summary>World-space box around the volume, worked out again only once the volume has moved or changed.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when the world-space point lies inside the volume.</summary>
    public abstract bool Contains(Vector3 point);

    internal override void OnHierarchyActiveChanged(bool active) => Refresh();
    internal override void OnRemoved() => Refresh();
    protected override void OnCloned()
    {
        id = Interlocked.Increment(ref s_NextId);
        m_Registered = false;
        // What the original kept belongs to the original's transform.
        m_Body = null;
        m_BodyVersion = -1;
        m_ShapeVersion = 0;
    }

    void Refresh()
    {
        bool want = m_Enabled && !destroyed && gameObject.activeInHierarchy;
        if (want == m_Registered) return;
        if (want) World.current.physics.Register(this); else World.current.physics.Unregister(this);
    }
}
