using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Rendering;

/// <summary>The view the 3D scene is drawn from.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 400f;
    public Color backgroundColor = new(0.55f, 0.78f, 0.95f);

    /// <summary>The camera drawn from: the most recently switched-on one, so a menu camera shown over the run's takes over and gives it back.</summary>
    public static Camera? main => World.current.render.mainCamera;

    protected override void OnEnable() => World.current.render.cameras.Add(this);
    protected override void OnDisable() => World.current.render.cameras.Remove(this);

    /// <summary>Screen pixel (top-left origin) of a world point, and whether it lies in front of the camera.</summary>
    public System.Numerics.Vector2 WorldToScreenPoint(System.Numerics.Vector3 world, int screenWidth, int screenHeight, out bool inFront)
        => Projection.WorldToScreen(this, world, screenWidth, screenHeight, out inFront);
}
