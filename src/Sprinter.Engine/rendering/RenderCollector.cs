using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Rendering;

/// <summary>Fills a <see cref="RenderFrame"/> from the live scene. Allocates nothing once the lists have grown.</summary>
public static class RenderCollector
{
    static readonly List<MeshRenderer> s_SkyRenderers = new(8);

    public static void Collect(RenderFrame frame)
    {
        frame.items.Clear();
        frame.skyItems.Clear();
        frame.particles.Clear();
        var cam = Camera.main;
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
        var sky = RenderSettings.sky;
        if (sky is not null && !sky.destroyed && sky.activeInHierarchy)
        {
            frame.skyOrigin = sky.transform.position;
            sky.GetComponentsInChildren(s_SkyRenderers);
            for (int i = 0; i < s_SkyRenderers.Count; i++) AddItem(frame.skyItems, s_SkyRenderers[i]);
        }
        var renderers = RenderWorld.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (sky is not null && IsUnder(r.transform, sky.transform)) continue;
            AddItem(frame.items, r);
        }
        var ps = RenderWorld.particles;
        for (int i = 0; i < ps.Count; i++) if (ps[i].particleCount > 0) frame.particles.Add(ps[i]);

        frame.fog = RenderSettings.fog;
        frame.fogColor = RenderSettings.fogColor;
        frame.fogStart = RenderSettings.fogStartDistance;
        frame.fogEnd = RenderSettings.fogEndDistance;
        frame.sunDirection = RenderSettings.sunDirection;
        frame.sunColor = RenderSettings.sunColor;
        frame.ambient = RenderSettings.ambientLight;
        frame.curveStrength = Shader.GetGlobalFloat(Shader.CurveStrengthId);
        frame.blinkingValue = Shader.GetGlobalFloat(Shader.BlinkingValueId);
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    static void AddItem(List<DrawItem> list, MeshRenderer r)
    {
        if (!r.enabled || r.mesh is null || r.material is null) return;
        list.Add(new DrawItem { mesh = r.mesh, material = r.material, world = r.transform.localToWorldMatrix });
    }
}
