/*
 * Keeps a sphere's world centre and radius, which worldCenter, worldRadius, bounds and Contains
 * all read through Refresh, so a moved transform or an edited center or radius is picked up at the
 * next read.
 */
using System.Numerics;
using Sprinter.Engine.Maths;

namespace Sprinter.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 m_KeptCenter, m_WorldCenter;
    float m_KeptRadius, m_WorldRadius;

    public Vector3 worldCenter { get { Refresh(); return m_WorldCenter; } }

    public float worldRadius { get { Refresh(); return m_WorldRadius; } }

    public override Bounds bounds { get { Refresh(); return new(m_WorldCenter, new Vector3(m_WorldRadius * 2f)); } }

    /// <summary>
    /// Separate from Collider's private Refresh, which handles registration.
    /// </summary>
    void Refresh()
    {
        var t = transform;
        int version = t.worldVersion;
        if (version == m_ShapeVersion && center == m_KeptCenter && radius == m_KeptRadius) return;
        m_WorldCenter = t.TransformPoint(center);
        var s = t.lossyScale;
        // The largest axis scale counts, sign dropped, so the shape stays a sphere: radius 0.5
        // under scale (1, -3, 2) gives 1.5.
        m_WorldRadius = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        m_ShapeVersion = version;
        m_KeptCenter = center;
        m_KeptRadius = radius;
    }

    public override bool Contains(Vector3 point) => Vector3.DistanceSquared(point, worldCenter) <= worldRadius * worldRadius;
}
