/*
 * Holds the drawing state that RenderSettings and Shader reach through the current world, so
 * switching worlds switches all of it together.
 */
using System.Numerics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Rendering;

/// <summary>A world's look: its active renderers, cameras and particle systems, its fog, sky and light, and its global shader values.</summary>
internal sealed class RenderWorld
{
    public readonly List<MeshRenderer> renderers = new(1024);
    public readonly List<Camera> cameras = new(2);
    public readonly List<ParticleSystem> particles = new(16);
    public readonly List<IDrawnPose> poses = new(256);

    public bool fog;
    public Color fogColor = new(0.75f, 0.85f, 0.95f);
    public System.Numerics.Matrix4x4 colorFilter = System.Numerics.Matrix4x4.Identity;
    public float fogStartDistance = 40f;
    public float fogEndDistance = 160f;
    public GameObject? sky;
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Color sunColor = new(1f, 0.97f, 0.9f);
    public Color ambientLight = new(0.45f, 0.47f, 0.55f);

    /// <summary>
    /// Indexed by the ids Shader hands out. Shader.SetGlobalFloat swaps in a larger array when an
    /// id lies past the end, so a kept reference can go stale.
    /// </summary>
    public float[] shaderValues = new float[16];

    /// <summary>
    /// The camera added last wins; null when the list is empty.
    /// </summary>
    public Camera? mainCamera => cameras.Count > 0 ? cameras[^1] : null;

    public void PoseForDrawing()
    {
        for (int i = 0; i < poses.Count; i++) poses[i].PoseForDrawing();
    }
}
