using System.Numerics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Rendering;

/// <summary>The current world's look: fog, the sky mesh, the sun and the ambient light.</summary>
public static class RenderSettings
{
    static RenderWorld render => World.current.render;

    public static bool fog { get => render.fog; set => render.fog = value; }
    public static Color fogColor { get => render.fogColor; set => render.fogColor = value; }
    /// <summary>Linear fog from this distance to <see cref="fogEndDistance"/>.</summary>
    public static float fogStartDistance { get => render.fogStartDistance; set => render.fogStartDistance = value; }
    public static float fogEndDistance { get => render.fogEndDistance; set => render.fogEndDistance = value; }
    /// <summary>Drawn around the camera, behind everything, without curve or fog; below it the view shows the fog colour.</summary>
    public static GameObject? sky { get => render.sky; set => render.sky = value; }
    public static Vector3 sunDirection { get => render.sunDirection; set => render.sunDirection = value; }
    public static Color sunColor { get => render.sunColor; set => render.sunColor = value; }
    /// <summary>Every colour drawn goes through it (a colour-blind palette); identity draws colours as they are.</summary>
    public static Matrix4x4 colorFilter { get => render.colorFilter; set => render.colorFilter = value; }
    public static Color ambientLight { get => render.ambientLight; set => render.ambientLight = value; }
}
