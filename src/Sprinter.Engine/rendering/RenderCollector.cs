/*
 * Copies what a world shows into a reusable frame: the camera first, then the sky, the other
 * meshes, the live particle systems, and the light, fog and shader values. Sky meshes go into
 * their own list, and AddItem filters both mesh lists the same way. The frame's UI list and size
 * are left alone.
 */
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Rendering;

/// <summary>Fills a <see cref="RenderFrame"/> from a world's live scene. Allocates nothing once the lists have grown.</summary>
internal sealed class RenderCollector
{
    readonly List<MeshRenderer> m_SkyRenderers = new(8);

    public void Collect(World world, RenderFrame frame)
    {
        var render = world.render;
        frame.items.Clear();
        frame.skyItems.Clear();
        frame.particles.Clear();
        var cam = render.mainCamera;
        // Without a camera the fields below keep their earlier values, so a reader must check
        // hasCamera first.
        frame.hasCamera = cam is not null;
        if (cam is not null)
        {
            var t = cam.transform;
            frame.cameraWorld = t.localToWorldMatrix;
            frame.cameraPosition = t.position;
            frame.cameraForward = t.forward;
            frame.cameraUp = t.up;
            frame.fieldOfView = cam.fieldOfView;
            frame.nearClip = cam.nearClipPlane;
            frame.farClip = cam.farClipPlane;
            frame.background = cam.backgroundColor;
        }
        // Must follow the camera step, because an active sky replaces the camera's background
        // colour.
        var sky = render.sky;
        if (sky is not null && !sky.destroyed && sky.activeInHierarchy)
        {
            frame.skyOrigin = sky.transform.position;
            // Below the dome's rim the fog colour shows: cleared so, rather than drawn under the whole world.
            frame.background = render.fogColor;
            sky.GetComponentsInChildren(m_SkyRenderers);
            for (int i = 0; i < m_SkyRenderers.Count; i++) AddItem(frame.skyItems, m_SkyRenderers[i]);
        }
        var renderers = render.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Sky meshes are registered like other renderers; without this skip they would be
            // listed twice.
            if (sky is not null && IsUnder(r.transform, sky.transform)) continue;
            AddItem(frame.items, r);
        }
        var ps = render.particles;
        // The frame refers to the live system, so particles are read as they stand when drawn.
        for (int i = 0; i < ps.Count; i++) if (ps[i].particleCount > 0) frame.particles.Add(ps[i]);

        frame.fog = render.fog;
        frame.fogColor = render.fogColor;
        frame.fogStart = render.fogStartDistance;
        frame.fogEnd = render.fogEndDistance;
        frame.sunDirection = render.sunDirection;
        frame.sunColor = render.sunColor;
        frame.ambient = render.ambientLight;
        frame.curveStrength = Shader.GetGlobalFloat(Shader.CurveStrengthId);
        frame.blinkingValue = Shader.GetGlobalFloat(Shader.BlinkingValueId);
        frame.outlineValue = Shader.GetGlobalFloat(Shader.OutlineValueId);
        frame.colorFilter = render.colorFilter;
    }

    /// <summary>
    /// The ancestor itself counts as being under it, so a renderer on the sky's root is skipped
    /// too.
    /// </summary>
    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    static void AddItem(List<DrawItem> list, MeshRenderer r)
    {
        if (!r.enabled || r.mesh is null || r.material is null) return;
        // The matrix is a copy, so moving the object later does not alter this frame, while mesh
        // and material are shared references and later edits to them show.
        list.Add(new DrawItem { mesh = r.mesh, material = r.material, world = r.transform.localToWorldMatrix });
    }
}
