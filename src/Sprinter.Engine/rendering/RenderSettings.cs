using System.Numerics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Rendering;

/// <summary>Scene-wide look: fog, the sky mesh, the sun and the ambient light.</summary>
public static class RenderSettings
{
    public static bool fog;
    public static Color fogColor = new(0.75f, 0.85f, 0.95f);
    /// <summary>Linear fog from this distance to <see cref="fogEndDistance"/>.</summary>
    public static float fogStartDistance = 40f;
    public static float fogEndDistance = 160f;
    /// <summary>Drawn around the camera, behind everything, without curve or fog.</summary>
    public static GameObject? sky;
    public static Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public static Color sunColor = new(1f, 0.97f, 0.9f);
    public static Color ambientLight = new(0.45f, 0.47f, 0.55f);

    internal static void Reset()
    {
        RenderWorld.Reset();
        fog = false;
        fogColor = new Color(0.75f, 0.85f, 0.95f);
        fogStartDistance = 40f;
        fogEndDistance = 160f;
        sky = null;
        sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
        sunColor = new Color(1f, 0.97f, 0.9f);
        ambientLight = new Color(0.45f, 0.47f, 0.55f);
    }
}
