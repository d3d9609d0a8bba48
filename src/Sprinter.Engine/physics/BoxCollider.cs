/*
 * Keeps a box given in the object's own space. PhysicsWorld reads bounds, the axis-aligned world
 * box around the eight transformed corners, recomputed only when the transform's version, center
 * or size differs from the values kept last time. Contains instead brings the point into local
 * space, so it tests the turned box itself, faces included, and can reject a point that lies
 * within bounds.
 */
using System.Numerics;
using Sprinter.Engine.Maths;

namespace Sprinter.Engine.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    Vector3 m_KeptCenter, m_KeptSize;
    Bounds m_Bounds;

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            int version = t.worldVersion;
            if (version == m_ShapeVersion && center == m_KeptCenter && size == m_KeptSize) return m_Bounds;
            m_Bounds = WorldBox(t.localToWorldMatrix);
            m_ShapeVersion = version;
            m_KeptCenter = center;
            m_KeptSize = size;
            return m_Bounds;
        }
    }

    Bounds WorldBox(in Matrix4x4 m)
    {
        var h = size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the sign on X, Y and Z: i = 5 (binary 101) gives +h.X,
            // -h.Y, +h.Z.
            var corner = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override bool Contains(Vector3 point)
    {
        var local = transform.InverseTransformPoint(point) - center;
        var h = size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }
}
