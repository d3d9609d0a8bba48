using System.Numerics;

namespace Sprinter.Engine.Rendering;

public struct DrawItem
{
    public Mesh mesh;
    public Material material;
    public Matrix4x4 world;
}

/// <summary>
/// What one display frame shows, gathered from the scene: the camera, every visible mesh with its
/// world matrix, particles, the sky, fog, light, global shader values, then the 2D UI on top.
/// Reused from frame to frame.
/// </summary>
public sealed class RenderFrame
{
    public bool hasCamera;
    public Matrix4x4 cameraWorld;
    public Vector3 cameraPosition;
    public Vector3 cameraForward;
    public Vector3 cameraUp;
    public float fieldOfView, nearClip, farClip;
    public Color background;

    public readonly List<DrawItem> items = new(1024);
    public readonly List<DrawItem> skyItems = new(8);
    /// <summary>World position of the sky's root; the renderer moves the sky so this sits on the camera.</summary>
    public Vector3 skyOrigin;
    public readonly List<ParticleSystem> particles = new(16);

    public bool fog;
    public Color fogColor;
    public float fogStart, fogEnd;
    public Vector3 sunDirection;
    public Color sunColor, ambient;
    public float curveStrength;
    public float blinkingValue;
    public float outlineValue;
    /// <summary>Applied to every colour drawn, the UI's too (row-vector convention, rgb in x, y, z).</summary>
    public Matrix4x4 colorFilter = Matrix4x4.Identity;

    public readonly UiDrawList ui = new();

    public int width = 1280, height = 720;
}

/// <summary>Draws frames. The desktop draws with the GPU; headless draws nothing.</summary>
public interface IRenderer : ITextMeasurer
{
    void Render(RenderFrame frame);
}
