using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Sprinter.Engine.Rendering.Mesh;
using Color = Sprinter.Engine.Rendering.Color;

namespace Sprinter.Desktop.Rendering;

/// <summary>
/// Joins many copies of small meshes (coins, gems, particles) into one draw: each copy's vertices are
/// moved into world space here and the lot is sent as one mesh. A software GL driver pays dearly for
/// every draw call, far more than for the few vertices moved here.
/// </summary>
sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn alone.</summary>
    public const int k_MaxSourceVertices = 600;
    const int k_MaxVertices = ushort.MaxValue;
    // Where raylib keeps a mesh's buffers.
    const int k_Positions = 0, k_TexCoords = 1, k_Normals = 2, k_Colors = 3, k_Indices = 6;

    // Structs in an array with room for more batches than a frame has, so a frame with one batch
    // more than any before makes nothing.
    struct Buffer
    {
        public Raylib_cs.Mesh gpu;
        public int vertices, indices;
    }

    Buffer[] m_Buffers = new Buffer[64];
    int m_Used;
    float* m_Positions, m_Normals, m_Uvs;
    byte* m_Colors;
    ushort* m_Indices;
    int m_Capacity, m_IndexCapacity;
    int m_Vertices, m_IndexCount;

    public bool isEmpty => m_IndexCount == 0;

    /// <summary>Call once a display frame: every buffer may be filled again.</summary>
    public void BeginFrame() => m_Used = 0;

    public bool HasRoom(EngineMesh mesh) => m_Vertices + mesh.vertices.Length <= k_MaxVertices;

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="world"/>, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public void Add(EngineMesh mesh, in Matrix4x4 world, Color tint)
    {
        var v = mesh.vertices;
        var idx = mesh.indices;
        int n = v.Length, count = idx.Length - idx.Length % 3;
        Reserve(m_Vertices + n, m_IndexCount + count);
        // Normals go with the inverse transpose, so a stretched copy still lights right.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var normals = mesh.normals;
        var uvs = mesh.uv;
        var colors = mesh.colors;
        for (int i = 0; i < n; i++)
        {
            int o = m_Vertices + i;
            var p = Vector3.Transform(v[i], world);
            m_Positions[o * 3] = p.X; m_Positions[o * 3 + 1] = p.Y; m_Positions[o * 3 + 2] = p.Z;
            var nn = i < normals.Length ? Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY;
            m_Normals[o * 3] = nn.X; m_Normals[o * 3 + 1] = nn.Y; m_Normals[o * 3 + 2] = nn.Z;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            m_Uvs[o * 2] = uv.X; m_Uvs[o * 2 + 1] = uv.Y;
            var c = RlColor.Multiply(i < colors.Length ? colors[i] : Color.white, tint);
            m_Colors[o * 4] = c.R; m_Colors[o * 4 + 1] = c.G; m_Colors[o * 4 + 2] = c.B; m_Colors[o * 4 + 3] = c.A;
        }
        // A mirrored copy turns its faces the other way round; swap the first two corners to keep
        // them facing out (the last corner carries the face's normal and colour).
        bool mirrored = world.GetDeterminant() < 0f;
        for (int t = 0; t < count; t += 3)
        {
            int o = m_IndexCount + t;
            m_Indices[o] = (ushort)(m_Vertices + idx[mirrored ? t + 1 : t]);
            m_Indices[o + 1] = (ushort)(m_Vertices + idx[mirrored ? t : t + 1]);
            m_Indices[o + 2] = (ushort)(m_Vertices + idx[t + 2]);
        }
        m_Vertices += n;
        m_IndexCount += count;
    }

    /// <summary>Sends what was added as one GPU mesh, drawn with an identity model matrix, and empties the batch.</summary>
    public Raylib_cs.Mesh Flush()
    {
        if (m_Used == m_Buffers.Length) Array.Resize(ref m_Buffers, m_Buffers.Length * 2);
        ref var b = ref m_Buffers[m_Used++];
        if (b.vertices < m_Vertices || b.indices < m_IndexCount) Grow(ref b);
        Raylib.UpdateMeshBuffer(b.gpu, k_Positions, m_Positions, m_Vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(b.gpu, k_TexCoords, m_Uvs, m_Vertices * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(b.gpu, k_Normals, m_Normals, m_Vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(b.gpu, k_Colors, m_Colors, m_Vertices * 4, 0);
        Raylib.UpdateMeshBuffer(b.gpu, k_Indices, m_Indices, m_IndexCount * sizeof(ushort), 0);
        var gpu = b.gpu;
        gpu.TriangleCount = m_IndexCount / 3;
        m_Vertices = m_IndexCount = 0;
        return gpu;
    }

    void Grow(ref Buffer b)
    {
        if (b.vertices > 0) Unload(b.gpu);
        int vertices = Math.Min(k_MaxVertices, Math.Max(m_Vertices, b.vertices * 2));
        int indices = Math.Max(m_IndexCount, b.indices * 2);
        Reserve(vertices, indices);
        b.gpu = new Raylib_cs.Mesh
        {
            VertexCount = vertices,
            TriangleCount = indices / 3,
            Vertices = m_Positions,
            Normals = m_Normals,
            TexCoords = m_Uvs,
            Colors = m_Colors,
            Indices = m_Indices,
        };
        Raylib.UploadMesh(ref b.gpu, true);
        b.gpu.Vertices = null; b.gpu.Normals = null; b.gpu.TexCoords = null; b.gpu.Colors = null;
        b.gpu.Indices = GpuMeshCache.indexedMarker;
        b.vertices = vertices;
        b.indices = indices - indices % 3;
    }

    static void Unload(Raylib_cs.Mesh gpu)
    {
        gpu.Indices = null;
        Raylib.UnloadMesh(gpu);
    }

    void Reserve(int vertices, int indices)
    {
        if (vertices > m_Capacity)
        {
            int cap = Math.Max(vertices, m_Capacity * 2);
            m_Positions = (float*)NativeMemory.Realloc(m_Positions, (nuint)(cap * 3 * sizeof(float)));
            m_Normals = (float*)NativeMemory.Realloc(m_Normals, (nuint)(cap * 3 * sizeof(float)));
            m_Uvs = (float*)NativeMemory.Realloc(m_Uvs, (nuint)(cap * 2 * sizeof(float)));
            m_Colors = (byte*)NativeMemory.Realloc(m_Colors, (nuint)(cap * 4));
            m_Capacity = cap;
        }
        if (indices > m_IndexCapacity)
        {
            int cap = Math.Max(indices, m_IndexCapacity * 2);
            m_Indices = (ushort*)NativeMemory.Realloc(m_Indices, (nuint)(cap * sizeof(ushort)));
            m_IndexCapacity = cap;
        }
    }

    public void Dispose()
    {
        foreach (ref var b in m_Buffers.AsSpan()) if (b.vertices > 0) Unload(b.gpu);
        Array.Clear(m_Buffers);
        NativeMemory.Free(m_Positions); NativeMemory.Free(m_Normals); NativeMemory.Free(m_Uvs);
        NativeMemory.Free(m_Colors); NativeMemory.Free(m_Indices);
        m_Positions = m_Normals = m_Uvs = null; m_Colors = null; m_Indices = null;
        m_Capacity = m_IndexCapacity = 0;
    }
}
