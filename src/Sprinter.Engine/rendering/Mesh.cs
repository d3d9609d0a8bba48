using System.Numerics;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Physics;

namespace Sprinter.Engine.Rendering;

/// <summary>
/// Triangles built in code. The world is shaded per face: a triangle takes the normal and colour of
/// its last corner, so corners are shared between faces wherever their positions meet.
/// </summary>
public sealed class Mesh
{
    static int s_NextId;

    public readonly int id = Interlocked.Increment(ref s_NextId);
    public string name = "";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[] colors = Array.Empty<Color>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] indices = Array.Empty<int>();
    /// <summary>A simpler copy drawn instead once the mesh is more than <see cref="farDistance"/> from the camera, where the detail cannot be seen.</summary>
    public Mesh? farCopy;
    public float farDistance;

    /// <summary>Bumped by <see cref="MarkChanged"/> so a renderer knows to upload again.</summary>
    public int version { get; private set; }
    public Bounds bounds { get; private set; }

    public void MarkChanged()
    {
        version++;
        if (vertices.Length == 0) { bounds = default; return; }
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = Bounds.FromMinMax(min, max);
    }
}
