using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using EngineMesh = Sprinter.Engine.Rendering.Mesh;

namespace Sprinter.Desktop.Rendering;

/// <summary>
/// The GPU copies of the game's meshes, keyed by mesh id: uploaded on first use, uploaded again when
/// the mesh's version changes, and freed once a mesh has not been drawn for a while.
/// </summary>
sealed unsafe class GpuMeshCache : IDisposable
{
    // Kept in the dictionary itself, so a mesh seen for the first time (or again after it was freed) makes no object.
    struct Entry
    {
        public Raylib_cs.Mesh gpu;
        public int version;
        public long lastUsed;
        public bool valid;
    }

    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    public const int k_KeepFrames = 600;

    readonly Dictionary<int, Entry> m_Entries = new(512);
    readonly List<int> m_Evict = new(64);
    readonly HashSet<int> m_Reported = new();
    // One staging area for every upload; Raylib copies it to the GPU and keeps no pointer to it.
    float* m_Positions, m_Normals, m_Uvs;
    byte* m_Colors;
    ushort* m_Indices;
    int m_StagedVertices, m_StagedIndices;

    static readonly ushort* s_IndexedMarker = (ushort*)NativeMemory.AllocZeroed(sizeof(ushort));

    /// <summary>Raylib draws with a mesh's index buffer only while it has an index pointer; GPU-only meshes carry this one.</summary>
    internal static ushort* indexedMarker => s_IndexedMarker;

    public int count => m_Entries.Count;

    public bool TryGet(EngineMesh mesh, long frame, out Raylib_cs.Mesh gpu)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(m_Entries, mesh.id, out bool known);
        if (!known) e.version = int.MinValue;
        e.lastUsed = frame;
        if (e.version != mesh.version)
        {
            if (e.valid) Unload(e.gpu);
            e.valid = Upload(mesh, out e.gpu);
            e.version = mesh.version;
        }
        gpu = e.gpu;
        return e.valid;
    }

    /// <summary>Frees what has not been drawn for <see cref="k_KeepFrames"/> frames.</summary>
    public void Sweep(long frame)
    {
        m_Evict.Clear();
        foreach (var (id, e) in m_Entries)
            if (frame - e.lastUsed > k_KeepFrames) m_Evict.Add(id);
        for (int i = 0; i < m_Evict.Count; i++)
        {
            var e = m_Entries[m_Evict[i]];
            if (e.valid) Unload(e.gpu);
            m_Entries.Remove(m_Evict[i]);
        }
    }

    static void Unload(Raylib_cs.Mesh gpu)
    {
        gpu.Indices = null;
        Raylib.UnloadMesh(gpu);
    }

    bool Upload(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        var v = mesh.vertices;
        var idx = mesh.indices;
        int n = v.Length;
        if (n == 0 || idx.Length < 3) return false;
        for (int i = 0; i < idx.Length; i++)
            if ((uint)idx[i] >= (uint)n)
            {
                if (m_Reported.Add(mesh.id)) Log.Warning($"Mesh '{mesh.name}' has an index out of range and is not drawn.");
                return false;
            }

        // Raylib indexes with 16 bits; larger meshes are sent as plain triangles.
        bool indexed = n <= ushort.MaxValue;
        int count = indexed ? n : idx.Length - idx.Length % 3;
        int indexCount = indexed ? idx.Length - idx.Length % 3 : 0;
        Stage(count, indexCount);
        for (int o = 0; o < count; o++)
        {
            int s = indexed ? o : idx[o];
            var p = v[s];
            m_Positions[o * 3] = p.X; m_Positions[o * 3 + 1] = p.Y; m_Positions[o * 3 + 2] = p.Z;
            var nn = s < mesh.normals.Length ? mesh.normals[s] : MathUtil.up;
            m_Normals[o * 3] = nn.X; m_Normals[o * 3 + 1] = nn.Y; m_Normals[o * 3 + 2] = nn.Z;
            var uv = s < mesh.uv.Length ? mesh.uv[s] : Vector2.Zero;
            m_Uvs[o * 2] = uv.X; m_Uvs[o * 2 + 1] = uv.Y;
            var c = s < mesh.colors.Length ? RlColor.From(mesh.colors[s]) : new Raylib_cs.Color(255, 255, 255, 255);
            m_Colors[o * 4] = c.R; m_Colors[o * 4 + 1] = c.G; m_Colors[o * 4 + 2] = c.B; m_Colors[o * 4 + 3] = c.A;
        }
        for (int i = 0; i < indexCount; i++) m_Indices[i] = (ushort)idx[i];

        gpu = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = (indexed ? indexCount : count) / 3,
            Vertices = m_Positions,
            Normals = m_Normals,
            TexCoords = m_Uvs,
            Colors = m_Colors,
            Indices = indexed ? m_Indices : null,
        };
        Raylib.UploadMesh(ref gpu, false);
        // The staging area stays ours: Raylib must not free it with the mesh. Raylib draws with the
        // index buffer only while the mesh has an index pointer, so an indexed mesh keeps a marker one.
        gpu.Vertices = null; gpu.Normals = null; gpu.TexCoords = null; gpu.Colors = null;
        gpu.Indices = indexed ? s_IndexedMarker : null;
        return gpu.VaoId != 0;
    }

    void Stage(int vertices, int indices)
    {
        if (vertices > m_StagedVertices)
        {
            int cap = Math.Max(vertices, m_StagedVertices * 2);
            m_Positions = (float*)NativeMemory.Realloc(m_Positions, (nuint)(cap * 3 * sizeof(float)));
            m_Normals = (float*)NativeMemory.Realloc(m_Normals, (nuint)(cap * 3 * sizeof(float)));
            m_Uvs = (float*)NativeMemory.Realloc(m_Uvs, (nuint)(cap * 2 * sizeof(float)));
            m_Colors = (byte*)NativeMemory.Realloc(m_Colors, (nuint)(cap * 4));
            m_StagedVertices = cap;
        }
        if (indices > m_StagedIndices)
        {
            int cap = Math.Max(indices, m_StagedIndices * 2);
            m_Indices = (ushort*)NativeMemory.Realloc(m_Indices, (nuint)(cap * sizeof(ushort)));
            m_StagedIndices = cap;
        }
    }

    public void Dispose()
    {
        foreach (var e in m_Entries.Values) if (e.valid) Unload(e.gpu);
        m_Entries.Clear();
        NativeMemory.Free(m_Positions); NativeMemory.Free(m_Normals); NativeMemory.Free(m_Uvs);
        NativeMemory.Free(m_Colors); NativeMemory.Free(m_Indices);
        m_Positions = m_Normals = m_Uvs = null; m_Colors = null; m_Indices = null;
        m_StagedVertices = m_StagedIndices = 0;
    }
}
