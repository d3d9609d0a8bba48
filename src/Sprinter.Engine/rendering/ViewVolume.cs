using System.Numerics;
using Sprinter.Engine.Maths;

namespace Sprinter.Engine.Rendering;

/// <summary>
/// What a frame's camera can show: a mesh wholly outside it is not sent to the GPU. The world curve
/// only ever lowers a point (by <see cref="Projection.CurveDrop"/> of its depth), so a mesh counts as
/// out of the top or bottom of the view only when even its least or most lowered corner would be.
/// A fogged mesh wholly beyond the fog's end would come out in the plain fog colour: it is left out
/// too, as the view is fog coloured there anyway.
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
        var c = Vector3.Transform(bounds.center, world * m_View);
        depth = c.Z;
        if (bounds.size == Vector3.Zero) return true; // bounds never computed: draw it rather than guess
        var e = bounds.extents;
        // Radius of the box after the object's scale.
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float r = new Vector3(e.X * sx, e.Y * sy, e.Z * sz).Length();
        if (c.Z + r < m_Near || c.Z - r > m_Far) return false;
        if (material.fogged && c.Z - r > m_FogEnd) return false;
        // The curve moves things down only, never sideways.
        if (MathF.Abs(c.X) * m_SideCos - c.Z * m_SideSin > r) return false;
        float curve = material.curved ? m_CurveStrength : 0f;
        float leastDrop = Projection.CurveDrop(MathF.Max(c.Z - r, 0f), curve);
        float mostDrop = Projection.CurveDrop(MathF.Max(c.Z + r, 0f), curve);
        // Below the bottom edge even before its least drop, or above the top edge even after its most.
        if ((c.Y - leastDrop) * m_UpCos + c.Z * m_UpSin < -r) return false;
        if (-(c.Y - mostDrop) * m_UpCos + c.Z * m_UpSin < -r) return false;
        return true;
    }
}
