using System.Numerics;

namespace Sprinter.Engine.Physics;

/// <summary>Queries against the current world's active volumes. Layer masks have bit N set for layer N.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = AllLayers)
        => World.current.physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>Writes the volumes touching the sphere into <paramref name="results"/>; returns how many. Allocates nothing.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
        => World.current.physics.OverlapSphere(center, radius, results, layerMask);

    /// <summary>Writes the volumes touching the box into <paramref name="results"/>; returns how many. Allocates nothing.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers)
        => World.current.physics.OverlapBox(center, halfExtents, orientation, results, layerMask);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.current.physics.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.current.physics.GetIgnoreLayerCollision(layer1, layer2);

    public static int activeColliderCount => World.current.physics.count;
}
