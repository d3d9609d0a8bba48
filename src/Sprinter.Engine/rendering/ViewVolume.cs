using System.Numerics;
using Sprinter.Engine.Maths;

namespace Sprinter.Engine.Rendering;

/// <summary>
/// What a frame's camera can show: a mesh whose bounding box lies wholly outside it is not sent to
/// the GPU. The world curve only ever lowers a point (by <see cref="Projection.CurveDrop"/> of its
/// depth), so a mesh counts as out of the top or bottom of the view only when even its least or most
/// lowered corner would be. A fogged mesh wholly beyond the fog's end would come out in the plain
/// fog colour: it is left out too, as the view is fog coloured there anyway.
/// </summary>
public readonly struct ViewVolume
{
    readonly Matrix4x4 m_View;
    readonly float m_Near, m_Far, m_FogEnd, m_CurveStrength;
    // Inward normals of the four side planes through the eye, in view space (x and y against z).
    readonly float m_SideCos, m_SideSin, m_UpCos, m_UpSin;

    public ViewVolume(RenderFrame frame)
    {
        var eye = frame.cameraPosition;
        m_View = Matrix4x4.CreateLookAtLeftHanded(eye, eye + frame.cameraForward, frame.cameraUp);
        m_Near = frame.nearClip;
        m_Far = frame.farClip;
        m_FogEnd = frame.fog ? frame.fogEnd : float.PositiveInfinity;
        m_CurveStrength = frame.curveStrength;
        float halfY = frame.fieldOfView * MathF.PI / 360f;
        float halfX = MathF.Atan(MathF.Tan(halfY) * frame.width / Math.Max(1, frame.height));
        m_UpCos = MathF.Cos(halfY); m_UpSin = MathF.Sin(halfY);
        m_SideCos = MathF.Cos(halfX); m_SideSin = MathF.Sin(halfX);
    }

    public Matrix4x4 view => m_View;

    /// <summary>
    /// False when a mesh with these bounds, placed by <paramref name="world"/> and drawn with
    /// <paramref name="material"/>, cannot show. <paramref name="depth"/> is its middle's distance
    /// ahead of the camera, for ordering and for choosing a far copy.
    /// </summary>
    public bool Sees(in Bounds bounds, in Matrix4x4 world, Material material, out float depth)
    {
        var modelView = world * m_View;
        var c = Vector3.Transform(bounds.center, modelView);
        depth = c.Z;
        if (bounds.size == Vector3.Zero) return true; // bounds never computed: draw it rather than guess
        // Half the size of the box as the camera sees it, along the view's own axes.
        var e = bounds.extents;
        var h = new Vector3(
            MathF.Abs(modelView.M11) * e.X + MathF.Abs(modelView.M21) * e.Y + MathF.Abs(modelView.M31) * e.Z,
            MathF.Abs(modelView.M12) * e.X + MathF.Abs(modelView.M22) * e.Y + MathF.Abs(modelView.M32) * e.Z,
            MathF.Abs(modelView.M13) * e.X + MathF.Abs(modelView.M23) * e.Y + MathF.Abs(modelView.M33) * e.Z);
        float nearest = c.Z - h.Z, farthest = c.Z + h.Z;
        if (farthest < m_Near || nearest > m_Far) return false;
        if (material.fogged && nearest > m_FogEnd) return false;
        // The curve moves things down only, never sideways.
        if (MathF.Abs(c.X) * m_SideCos - c.Z * m_SideSin > h.X * m_SideCos + h.Z * m_SideSin) return false;
        float curve = material.curved ? m_CurveStrength : 0f;
        float leastDrop = Projection.CurveDrop(MathF.Max(nearest, 0f), curve);
        float mostDrop = Projection.CurveDrop(MathF.Max(farthest, 0f), curve);
        // Below the bottom edge even before its least drop, or above the top edge even after its most.
        if ((c.Y + h.Y - leastDrop) * m_UpCos + (c.Z + h.Z) * m_UpSin < 0f) return false;
        if (-(c.Y - h.Y - mostDrop) * m_UpCos + (c.Z + h.Z) * m_UpSin < 0f) return false;
        return true;
    }
}
