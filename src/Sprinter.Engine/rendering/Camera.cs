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
}
