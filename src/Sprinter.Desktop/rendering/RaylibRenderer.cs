using System.Numerics;
using Raylib_cs;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using EngineMaterial = Sprinter.Engine.Rendering.Material;
using EngineMesh = Sprinter.Engine.Rendering.Mesh;
using Color = Sprinter.Engine.Rendering.Color;

namespace Sprinter.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderFrame"/> with the GPU: the sky around the camera, solid meshes, particles,
/// see-through meshes from far to near, then the 2D UI. Also measures text for the UI with the same font.
/// The caller opens and closes the display frame (BeginDrawing / EndDrawing).
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    const int k_CullFront = 0, k_CullBack = 1;
    const int k_SweepEvery = 120;

    // Two variants of the world's shader: most materials read no texture.
    readonly WorldShader m_Plain, m_Textured;
    readonly GpuMeshCache m_Meshes = new();
    readonly MeshBatcher m_Batcher = new();
    readonly TextureCache m_Textures = new();
    readonly FontSet m_Fonts;
    readonly TextCache m_Texts;
    readonly UiPainter m_Ui;
    readonly EngineMesh m_ParticleCube;
    readonly Texture2D m_White;
    readonly FrameTargets m_Targets = new();
    // Drawn round the invincible runner when the player asked for no flashing.
    // Fully "blinked", so it is plain white whatever the part's own colours.
    static readonly EngineMaterial s_Outline = new("outline", Color.white) { unlit = true, fogged = false, blinks = true };
    /// <summary>World units the outline stands out from the runner.</summary>
    const float k_OutlineMargin = 0.045f;
    Raylib_cs.Material m_Material;
    float[] m_SortKeys = new float[256];
    int[] m_SortItems = new int[256];
    int[] m_BatchKeys = new int[256];
    int[] m_BatchItems = new int[256];
    long m_Frame;
    uint m_LastTexture;
    DrawRecording.Pass m_Pass;
    DrawRecording? m_Recording;
    bool m_Disposed;

    public RaylibRenderer()
    {
        m_Plain = new WorldShader(false);
        m_Textured = new WorldShader(true);
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Plain.shader;
        m_White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        m_Fonts = new FontSet();
        m_Texts = new TextCache(m_Fonts);
        m_Ui = new UiPainter(m_Textures, m_Texts, m_Fonts);
        m_ParticleCube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).ToMesh("particle cube");
        // The runtime makes its sorter for these arrays on the first sort of two or more items:
        // now, rather than in the first frame that shows two see-through things.
        Array.Sort(m_SortKeys, m_SortItems, 0, 2);
    }

    public long frameNumber => m_Frame;
    public int drawCalls { get; private set; }
    public int triangles { get; private set; }
    public int textureChanges { get; private set; }
    public int shaderChanges => m_Plain.changes + m_Textured.changes;
    public int cachedMeshes => m_Meshes.count;
    public bool usesBuiltinFont => m_Fonts.usesBuiltin;
    /// <summary>Share of the window's pixels the 3D view is drawn at (the player's setting), 0.5 to 1.</summary>
    public float renderScale = 1f;

    public Vector2 Measure(string text, float fontSize) => Measure(text, fontSize, false);

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, MathF.Max(0f, fontSize));
        return m_Texts.Measure(m_Texts.Get(text), fontSize, bold);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || fontSize <= 0f) return new Vector2(0f, MathF.Max(0f, fontSize));
        return m_Texts.Measure(text, fontSize, bold);
    }

    /// <summary>One line of text straight onto the screen, over the frame already drawn (the replay controls).</summary>
    public void DrawOverlayText(string text, Vector2 position, float fontSize, Raylib_cs.Color color)
    {
        var e = m_Texts.Get(text);
        var font = m_Fonts.Pick(fontSize, true, out float spacing);
        fixed (byte* p = e.utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), fontSize, spacing, color);
    }

    /// <summary>Room for every 3D draw call of <paramref name="frames"/> frames or so, made ahead of <see cref="StartRecording"/>.</summary>
    public DrawRecording NewRecording(int frames) => new(m_Plain, m_Textured, m_Material, frames);

    /// <summary>Keeps every 3D draw call from the next frame on in <paramref name="recording"/>, emptied first, for <see cref="DrawRecording.Replay"/>.</summary>
    public void StartRecording(DrawRecording recording)
    {
        recording.Clear();
        m_Recording = recording;
    }

    public void StopRecording() => m_Recording = null;

    public void Render(RenderFrame frame)
    {
        m_Frame++;
        drawCalls = triangles = textureChanges = m_Plain.changes = m_Textured.changes = 0;
        m_LastTexture = uint.MaxValue;
        m_Batcher.BeginFrame();
        m_Texts.BeginFrame(m_Frame);
        var background = frame.hasCamera ? RlColor.From(frame.background) : new Raylib_cs.Color(20, 24, 32, 255);
        bool world = frame.hasCamera && frame.width > 0 && frame.height > 0;
        bool scaled = world && renderScale < 0.999f;
        bool filtered = !frame.colorFilter.IsIdentity;
        if (scaled)
        {
            m_Targets.BeginScene((int)(frame.width * renderScale), (int)(frame.height * renderScale));
            Raylib.ClearBackground(background);
            DrawWorld(frame);
            Raylib.EndTextureMode();
        }
        if (filtered) m_Targets.BeginWhole(frame.width, frame.height);
        Raylib.ClearBackground(background);
        if (scaled) m_Targets.DrawScene(frame.width, frame.height);
        else if (world) DrawWorld(frame);
        m_Ui.Draw(frame.ui, m_Frame);
        if (filtered) m_Targets.EndWhole(frame.colorFilter, frame.width, frame.height);
        if (m_Frame % k_SweepEvery == 0)
        {
            m_Meshes.Sweep(m_Frame);
            m_Textures.Sweep(m_Frame);
            m_Texts.Sweep(m_Frame);
        }
    }

    void DrawWorld(RenderFrame f)
    {
        var eye = f.cameraPosition;
        var volume = new ViewVolume(f);
        var view = volume.view;
        float aspect = f.width / (float)f.height;
        var proj = PerspectiveLeftHanded(f.fieldOfView, aspect, f.nearClip, f.farClip);

        // BeginMode3D flushes the 2D batch and saves the 2D projection; ours replace its camera.
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = MathUtil.up, FovY = 60f, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The world is left-handed, so a face seen from the front winds clockwise on screen.
        Rlgl.SetCullFace(k_CullFront);
        m_Plain.SetLight(f.sunDirection, f.sunColor, f.ambient);
        m_Plain.SetFog(f.fogColor, f.fogStart, f.fogEnd);
        m_Textured.SetLight(f.sunDirection, f.sunColor, f.ambient);
        m_Textured.SetFog(f.fogColor, f.fogStart, f.fogEnd);
        m_Recording?.BeginFrame(RlColor.From(f.background), Matrix4x4.Transpose(proj), Matrix4x4.Transpose(view),
            m_Plain.sunDirection, new Vector3(f.sunColor.r, f.sunColor.g, f.sunColor.b), new Vector3(f.ambient.r, f.ambient.g, f.ambient.b),
            new Vector3(f.fogColor.r, f.fogColor.g, f.fogColor.b), new Vector2(f.fogStart, f.fogEnd));

        m_Pass = DrawRecording.Pass.Solid;
        int transparent = 0, batched = 0;
        var items = f.items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!volume.Sees(item.mesh.bounds, item.world, item.material, out float depth)) continue;
            if (item.material.transparent)
            {
                if (transparent == m_SortKeys.Length)
                {
                    Array.Resize(ref m_SortKeys, transparent * 2);
                    Array.Resize(ref m_SortItems, transparent * 2);
                }
                // Sorted ascending, so the farthest (largest depth) comes first.
                m_SortKeys[transparent] = -depth;
                m_SortItems[transparent++] = i;
                continue;
            }
            if (item.material.blinks && f.outlineValue > 0f) DrawOutline(item, f.curveStrength);
            var mesh = item.mesh.farCopy is { } far && depth > item.mesh.farDistance ? far : item.mesh;
            if (mesh.vertices.Length <= MeshBatcher.k_MaxSourceVertices)
            {
                if (batched == m_BatchKeys.Length)
                {
                    Array.Resize(ref m_BatchKeys, batched * 2);
                    Array.Resize(ref m_BatchItems, batched * 2);
                }
                m_BatchKeys[batched] = mesh.id;
                m_BatchItems[batched++] = i;
                continue;
            }
            Draw(mesh, item.material, item.world, item.material.color, f.curveStrength, f.fog, f.blinkingValue);
        }
        DrawBatched(f, batched);

        // Sky: around the camera, never bent or fogged, drawn after the solid world on the far plane
        // so that it fills only the pixels left uncovered.
        m_Pass = DrawRecording.Pass.Sky;
        if (f.skyItems.Count > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            m_Plain.SetSky(true);
            m_Textured.SetSky(true);
            var offset = eye - f.skyOrigin;
            for (int i = 0; i < f.skyItems.Count; i++)
            {
                var item = f.skyItems[i];
                var world = item.world;
                world.Translation += offset;
                Draw(item.mesh, item.material, world, item.material.color, 0f, false, f.blinkingValue);
            }
            m_Plain.SetSky(false);
            m_Textured.SetSky(false);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableDepthMask();
        m_Pass = DrawRecording.Pass.SeeThrough;
        DrawParticles(f);
        if (transparent > 0)
        {
            Array.Sort(m_SortKeys, m_SortItems, 0, transparent);
            for (int k = 0; k < transparent; k++)
            {
                var item = items[m_SortItems[k]];
                Draw(item.mesh, item.material, item.world, item.material.color, f.curveStrength, f.fog, f.blinkingValue);
            }
        }
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(k_CullBack);
        Raylib.EndMode3D();
        m_Recording?.EndFrame();
    }

    /// <summary>A steady rim: the part's back faces, a little larger, in one flat colour behind it.</summary>
    void DrawOutline(in DrawItem item, float curve)
    {
        Rlgl.SetCullFace(k_CullBack);
        // Grown by the same margin on every side of the part, about its middle, so thin limbs get a rim too.
        var b = item.mesh.bounds;
        var size = Vector3.Max(b.size, new Vector3(0.01f));
        var grow = (size + new Vector3(2f * k_OutlineMargin)) / size;
        var world = Matrix4x4.CreateTranslation(-b.center) * Matrix4x4.CreateScale(grow) * Matrix4x4.CreateTranslation(b.center) * item.world;
        Draw(item.mesh, s_Outline, world, s_Outline.color, curve, false, 1f);
        Rlgl.SetCullFace(k_CullFront);
    }

    /// <summary>Small opaque meshes, grouped by mesh (the near or the far copy, as the key says) and material so that each group is one draw.</summary>
    void DrawBatched(RenderFrame f, int count)
    {
        var items = f.items;
        Array.Sort(m_BatchKeys, m_BatchItems, 0, count);
        int i = 0;
        while (i < count)
        {
            var first = items[m_BatchItems[i]];
            var mesh = first.mesh.id == m_BatchKeys[i] ? first.mesh : first.mesh.farCopy!;
            int end = i + 1;
            while (end < count && m_BatchKeys[end] == m_BatchKeys[i] && items[m_BatchItems[end]].material == first.material) end++;
            if (end - i == 1) Draw(mesh, first.material, first.world, first.material.color, f.curveStrength, f.fog, f.blinkingValue);
            else
            {
                for (int k = i; k < end; k++)
                {
                    var item = items[m_BatchItems[k]];
                    if (!m_Batcher.HasRoom(mesh)) DrawBatch(first.material, first.material.color, f.curveStrength, f.fog, f.blinkingValue);
                    m_Batcher.Add(mesh, item.world, Color.white);
                }
                DrawBatch(first.material, first.material.color, f.curveStrength, f.fog, f.blinkingValue);
            }
            i = end;
        }
    }

    /// <summary>Each particle system is one draw: its cubes joined, each with its own colour.</summary>
    void DrawParticles(RenderFrame f)
    {
        for (int s = 0; s < f.particles.Count; s++)
        {
            var ps = f.particles[s];
            var mat = ps.material;
            var parent = ps.worldSpace ? Matrix4x4.Identity : ps.transform.localToWorldMatrix;
            var particles = ps.particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.size <= 0f || p.color.a <= 0f) continue;
                var world = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateTranslation(p.position) * parent;
                var c = p.color;
                var tint = new Color(c.r * mat.color.r, c.g * mat.color.g, c.b * mat.color.b, c.a * mat.color.a);
                if (!m_Batcher.HasRoom(m_ParticleCube)) DrawBatch(mat, Color.white, f.curveStrength, f.fog, f.blinkingValue);
                m_Batcher.Add(m_ParticleCube, world, tint);
            }
            DrawBatch(mat, Color.white, f.curveStrength, f.fog, f.blinkingValue);
        }
    }

    void DrawBatch(EngineMaterial mat, Color color, float curve, bool fog, float blinkingValue)
    {
        if (m_Batcher.isEmpty) return;
        Submit(m_Batcher.Flush(), mat, Matrix4x4.Identity, color, curve, fog, blinkingValue);
    }

    void Draw(EngineMesh mesh, EngineMaterial mat, in Matrix4x4 world, Color color, float curve, bool fog, float blinkingValue)
    {
        if (m_Meshes.TryGet(mesh, m_Frame, out var gpu)) Submit(gpu, mat, world, color, curve, fog, blinkingValue);
    }

    void Submit(in Raylib_cs.Mesh gpu, EngineMaterial mat, in Matrix4x4 world, Color color, float curve, bool fog, float blinkingValue)
    {
        var tint = RlColor.From(color);
        var texture = mat.texture is not null ? m_Textures.Get(mat.texture, m_Frame) : m_White;
        m_Material.Maps[0].Color = tint;
        m_Material.Maps[0].Texture = texture;
        if (texture.Id != m_LastTexture) { textureChanges++; m_LastTexture = texture.Id; }
        float bend = mat.curved ? curve : 0f;
        var shader = mat.texture is null ? m_Plain : m_Textured;
        m_Material.Shader = shader.shader;
        shader.SetSurface(bend, mat.unlit, mat.emission, mat.blinks ? blinkingValue : 0f, fog && mat.fogged);
        // A mirrored object (negative scale, as the track's mirrored segments) winds its faces the other way.
        bool mirrored = world.GetDeterminant() < 0f;
        var transposed = Matrix4x4.Transpose(world);
        if (mirrored) Rlgl.SetCullFace(k_CullBack);
        Raylib.DrawMesh(gpu, m_Material, transposed);
        if (mirrored) Rlgl.SetCullFace(k_CullFront);
        drawCalls++;
        triangles += gpu.TriangleCount;
        m_Recording?.Add(new DrawRecording.Call
        {
            mesh = gpu, texture = texture.Id, color = tint, transposedWorld = transposed, shader = shader, surface = shader.surface,
            curve = bend, mirrored = mirrored, pass = m_Pass,
        });
    }

    /// <summary>A left-handed perspective (+z ahead) with OpenGL's depth range; x and y match <see cref="Projection.Perspective"/>.</summary>
    public static Matrix4x4 PerspectiveLeftHanded(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Meshes.Dispose();
        m_Targets.Dispose();
        m_Batcher.Dispose();
        m_Textures.Dispose();
        m_Fonts.Dispose();
        m_Plain.Dispose();
        m_Textured.Dispose();
        Raylib.MemFree(m_Material.Maps);
    }
}
