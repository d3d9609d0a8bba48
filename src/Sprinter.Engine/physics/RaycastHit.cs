/*
 * Carries the nearest box a raycast met; collider stays null on a miss.
 */
using System.Numerics;

namespace Sprinter.Engine.Physics;

public struct RaycastHit
{
    public Vector3 point;
    public float distance;
    public Collider? collider;
}
