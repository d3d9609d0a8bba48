using System.Numerics;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from primitives: each face has one normal and one colour, so
/// that the light shows the facets, which is the look of the whole game. The finished mesh shares
/// corners between faces and gives each triangle its face's normal and colour on its last corner
/// (see <see cref="Mesh"/>): about a third of the vertices for the GPU to move. The meshes carry no
/// texture coordinates.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> m_V = new();
    readonly List<Vector3> m_N = new();
    readonly List<Color> m_C = new();
    readonly List<int> m_I = new();

    /// <summary>Applied to every primitive added after it is set.</summary>
    public Matrix4x4 transform = Matrix4x4.Identity;

    public int vertexCount => m_V.Count;

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, transform); b = Vector3.Transform(b, transform); c = Vector3.Transform(c, transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : MathUtil.up;
        int i = m_V.Count;
        m_V.Add(a); m_V.Add(b); m_V.Add(c);
        m_N.Add(n); m_N.Add(n); m_N.Add(n);
        m_C.Add(color); m_C.Add(color); m_C.Add(color);
        m_I.Add(i); m_I.Add(i + 1); m_I.Add(i + 2);
        return this;
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var ta = Vector3.Transform(a, transform); var tb = Vector3.Transform(b, transform);
        var tc = Vector3.Transform(c, transform); var td = Vector3.Transform(d, transform);
        var n = Vector3.Cross(tb - ta, tc - ta);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : MathUtil.up;
        int i = m_V.Count;
        m_V.Add(ta); m_V.Add(tb); m_V.Add(tc); m_V.Add(td);
        for (int k = 0; k < 4; k++) { m_N.Add(n); m_C.Add(color); }
        m_I.Add(i); m_I.Add(i + 1); m_I.Add(i + 2);
        m_I.Add(i); m_I.Add(i + 2); m_I.Add(i + 3);
        return this;
    }

    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, Quaternion.Identity);

    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion rotation)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => Corner(center, h, rotation, x, y, z);
        Band(center, size, color, rotation);
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);     // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // bottom
        return this;
    }

    /// <summary>The four upright sides of a box, open at the top and bottom: a band round something that shows through its ends.</summary>
    public MeshBuilder Band(Vector3 center, Vector3 size, Color color) => Band(center, size, color, Quaternion.Identity);

    MeshBuilder Band(Vector3 center, Vector3 size, Color color, Quaternion rotation)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => Corner(center, h, rotation, x, y, z);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // front (+z)
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // back
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // right
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // left
        return this;
    }

    static Vector3 Corner(Vector3 center, Vector3 half, Quaternion rotation, float x, float y, float z)
        => center + Vector3.Transform(new Vector3(x * half.X, y * half.Y, z * half.Z), rotation);

    /// <summary>A cylinder along local Y from center-height/2 to center+height/2, optionally tapered.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Color color, int segments = 10, float topRadius = -1f, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        float rt = topRadius < 0 ? radius : topRadius;
        float hy = height * 0.5f;
        Vector3 P(float r, float ang, float y) => center + Vector3.Transform(new Vector3(MathF.Cos(ang) * r, y, MathF.Sin(ang) * r), rot);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            Quad(P(radius, a1, -hy), P(radius, a0, -hy), P(rt, a0, hy), P(rt, a1, hy), color);
            if (rt > 0) Triangle(center + Vector3.Transform(new Vector3(0, hy, 0), rot), P(rt, a1, hy), P(rt, a0, hy), color);
            if (radius > 0) Triangle(center + Vector3.Transform(new Vector3(0, -hy, 0), rot), P(radius, a0, -hy), P(radius, a1, -hy), color);
        }
        return this;
    }

    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int rings = 6, int segments = 10) => Ellipsoid(center, new Vector3(radius), color, rings, segments);

    public MeshBuilder Ellipsoid(Vector3 center, Vector3 radii, Color color, int rings = 6, int segments = 10)
    {
        Vector3 P(int ring, int seg)
        {
            float phi = MathF.PI * ring / rings, th = MathF.Tau * seg / segments;
            return center + new Vector3(MathF.Sin(phi) * MathF.Cos(th) * radii.X, MathF.Cos(phi) * radii.Y, MathF.Sin(phi) * MathF.Sin(th) * radii.Z);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s); var b = P(r, s + 1); var c = P(r + 1, s + 1); var d = P(r + 1, s);
                if (r == 0) Triangle(a, c, d, color);
                else if (r == rings - 1) Triangle(a, b, d, color);
                else Quad(a, b, c, d, color);
            }
        return this;
    }

    /// <summary>A flat polygon (x, y) in the XY plane extruded along Z by <paramref name="depth"/>, centred on z = 0.</summary>
    public MeshBuilder Extrusion(IReadOnlyList<Vector2> outline, float depth, Color color, Vector3 offset = default)
    {
        float hz = depth * 0.5f;
        int n = outline.Count;
        var centroid = Vector2.Zero;
        foreach (var p in outline) centroid += p;
        centroid /= n;
        for (int i = 0; i < n; i++)
        {
            var p0 = outline[i]; var p1 = outline[(i + 1) % n];
            Quad(offset + new Vector3(p0.X, p0.Y, hz), offset + new Vector3(p1.X, p1.Y, hz), offset + new Vector3(p1.X, p1.Y, -hz), offset + new Vector3(p0.X, p0.Y, -hz), color);
            // Fan caps: fine for the convex and star-like outlines used for props.
            Triangle(offset + new Vector3(centroid.X, centroid.Y, hz), offset + new Vector3(p1.X, p1.Y, hz), offset + new Vector3(p0.X, p0.Y, hz), color);
            Triangle(offset + new Vector3(centroid.X, centroid.Y, -hz), offset + new Vector3(p0.X, p0.Y, -hz), offset + new Vector3(p1.X, p1.Y, -hz), color);
        }
        return this;
    }

    public Mesh ToMesh(string name = "")
    {
        var welded = new Welder(m_V.Count);
        var indices = new int[m_I.Count - m_I.Count % 3];
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = m_I[t], b = m_I[t + 1], c = m_I[t + 2];
            // The builder gives the three corners of a face the same normal and colour.
            welded.Triangle(m_V[a], m_V[b], m_V[c], m_N[c], m_C[c], indices.AsSpan(t, 3));
        }
        var m = new Mesh
        {
            name = name,
            vertices = welded.positions.ToArray(),
            normals = welded.normals.ToArray(),
            colors = welded.colors.ToArray(),
            indices = indices,
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Shares corners between triangles. A corner can carry one normal and colour, which only count
    /// for the triangles it ends; each triangle is turned (keeping its winding) so that it ends on a
    /// corner that carries its own, and a corner is copied only when none of its three is free.
    /// </summary>
    sealed class Welder
    {
        public readonly List<Vector3> positions;
        public readonly List<Vector3> normals;
        public readonly List<Color> colors;
        readonly List<bool> m_Claimed;
        readonly List<int> m_NextAtSamePlace;
        readonly Dictionary<Vector3, int> m_FirstAt;

        public Welder(int capacity)
        {
            positions = new(capacity); normals = new(capacity); colors = new(capacity);
            m_Claimed = new(capacity); m_NextAtSamePlace = new(capacity);
            m_FirstAt = new(capacity);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color, Span<int> output)
        {
            Span<int> corner = stackalloc int[3];
            corner[0] = At(a); corner[1] = At(b); corner[2] = At(c);
            int ends = -1, vertex = -1;
            // A corner already carrying this face's look, else a free one (the last corner first), else a copy of the last.
            for (int k = 2; k >= 0 && ends < 0; k--)
                for (int v = corner[k]; v >= 0; v = m_NextAtSamePlace[v])
                    if (m_Claimed[v] && normals[v] == normal && colors[v] == color) { ends = k; vertex = v; break; }
            for (int k = 2; k >= 0 && ends < 0; k--)
                for (int v = corner[k]; v >= 0; v = m_NextAtSamePlace[v])
                    if (!m_Claimed[v]) { ends = k; vertex = v; break; }
            if (ends < 0) { ends = 2; vertex = Add(c, corner[2]); }
            m_Claimed[vertex] = true;
            normals[vertex] = normal;
            colors[vertex] = color;
            corner[ends] = vertex;
            output[0] = corner[(ends + 1) % 3];
            output[1] = corner[(ends + 2) % 3];
            output[2] = vertex;
        }

        int At(Vector3 p)
        {
            if (m_FirstAt.TryGetValue(p, out int first)) return first;
            int v = Add(p, -1);
            m_FirstAt.Add(p, v);
            return v;
        }

        /// <summary>A new free corner at <paramref name="p"/>, chained after <paramref name="first"/> when there is one there.</summary>
        int Add(Vector3 p, int first)
        {
            int v = positions.Count;
            positions.Add(p); normals.Add(MathUtil.up); colors.Add(Color.white);
            m_Claimed.Add(false); m_NextAtSamePlace.Add(-1);
            if (first >= 0)
            {
                int last = first;
                while (m_NextAtSamePlace[last] >= 0) last = m_NextAtSamePlace[last];
                m_NextAtSamePlace[last] = v;
            }
            return v;
        }
    }
}
