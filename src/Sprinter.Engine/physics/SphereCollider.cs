using System.Numerics;
using Sprinter.Engine.Maths;

namespace Sprinter.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 worldCenter => transform.TransformPoint(center);

    public float worldRadius
    {
        get { var s = transform.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); }
    }

    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius * 2f));

    public override bool Contains(Vector3 point) => Vector3.DistanceSquared(point, worldCenter) <= worldRadius * worldRadius;
}
