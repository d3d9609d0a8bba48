namespace Sprinter.Engine.Rendering;

/// <summary>The active renderers, cameras and particle systems, kept as they switch on and off.</summary>
internal static class RenderWorld
{
    public static readonly List<MeshRenderer> renderers = new(1024);
    public static readonly List<Camera> cameras = new(2);
    public static readonly List<ParticleSystem> particles = new(16);

    public static void Reset()
    {
        renderers.Clear();
        cameras.Clear();
        particles.Clear();
    }
}
