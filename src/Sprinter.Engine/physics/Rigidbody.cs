using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Physics;

/// <summary>Marks an object that moves and receives contacts; its colliders (and its children's) are checked each step.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>Moved by code, not by forces; the only kind this game uses.</summary>
    public bool isKinematic = true;
    public bool useGravity;
}
