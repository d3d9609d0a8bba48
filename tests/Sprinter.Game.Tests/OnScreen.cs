/*
 * Measures where scene objects appear on screen, so a test can compare their position and size.
 * Bounds turns the bounding box of each drawn mesh into world-space corners through Corners, and
 * Rect projects those points and returns the smallest screen rectangle that holds them. Because
 * boxes are projected rather than vertices, the result can be looser than the visible outline.
 */
using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using UiRect = Sprinter.Engine.UI.Rect;

namespace Sprinter.Game.Tests;

/// <summary>Where scene objects land on screen, by the renderer's own projection (the world curve included).</summary>
static class OnScreen
{
    /// <summary>The screen rectangle around every mesh drawn under <paramref name="root"/>.</summary>
    public static UiRect Bounds(GameObject root, Camera cam, int w, int h)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var points = new List<Vector3>();
        foreach (var r in renderers)
        {
            if (r.mesh is null || !r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.mesh.bounds;
            var m = r.transform.localToWorldMatrix;
            foreach (var c in Corners(b.center, b.size)) points.Add(Vector3.Transform(c, m));
        }
        // With no points Rect would return a width of negative infinity, so a root that draws
        // nothing fails here.
        Assert.NotEmpty(points);
        return Rect(cam, w, h, points);
    }

    public static IEnumerable<Vector3> Corners(Vector3 centre, Vector3 size)
    {
        var e = size / 2;
        // The low three bits of i pick the sign on X, Y and Z, so i = 5 (binary 101) gives +X, -Y,
        // +Z.
        for (int i = 0; i < 8; i++)
            yield return centre + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
    }

    public static UiRect Rect(Camera cam, int w, int h, IEnumerable<Vector3> world)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in world)
        {
            var s = Projection.WorldToScreen(cam, p, w, h, out bool inFront);
            Assert.True(inFront, $"{p} is behind the camera");
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    public static float Area(UiRect r) => r.width * r.height;
}
