using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform while the object is active and this is enabled.</summary>
public sealed class MeshRenderer : Component
{
    internal bool m_Registered;
    public Mesh? mesh;
    public Material? material;
    public bool enabled = true;

    internal override void OnHierarchyActiveChanged(bool active) => Refresh();
    internal override void OnRemoved() => Refresh();
    protected override void OnCloned() { m_Registered = false; }

    void Refresh()
    {
        bool want = !destroyed && gameObject.activeInHierarchy;
        if (want == m_Registered) return;
        m_Registered = want;
        if (want) World.current.render.renderers.Add(this); else World.current.render.renderers.Remove(this);
    }
}
