/*
 * Keeps a box as its centre and full size, and derives the corners on each use. Box overlap
 * compares corners axis by axis, the sphere test measures to the box's closest point, and the ray
 * test narrows one distance interval over the three axes. Touching counts as a hit in these tests.
 */
using System.Numerics;

namespace Sprinter.Engine.Maths;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds(Vector3 center, Vector3 size)
{
    public readonly Vector3 center = center;
    public readonly Vector3 size = size;

    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Intersects(in Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public bool IntersectsSphere(Vector3 c, float r) => Vector3.DistanceSquared(ClosestPoint(c), c) <= r * r;

    /// <summary>Slab test; the distance along a unit direction to the first hit, if within <paramref name="maxDistance"/>.</summary>
    public bool IntersectRay(Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        // Starting at 0 ignores hits behind the origin, so a ray that starts inside the box
        // reports distance 0.
        float tMin = 0f, tMax = maxDistance;
        var lo = min; var hi = max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float l = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float h = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            // A ray nearly parallel to this slab would divide by about zero; it misses if it
            // starts outside, otherwise this axis sets no limit.
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < l || o > h) { distance = 0; return false; }
                continue;
            }
            float t1 = (l - o) / d, t2 = (h - o) / d;
            // A negative direction meets the high face first: from 6 along -1 into 2..4, t is 4
            // and 2, swapped to enter at 2.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { distance = 0; return false; }
        }
        distance = tMin;
        return true;
    }
}
