/*
 * Keeps every draw call of the recorded frames in one flat list, with each frame holding its own
 * uniforms, matrices and the range of calls that belongs to it. Recording must run BeginFrame,
 * then Add for each draw in drawing order, then EndFrame, which closes the range and stores the
 * frame. Replay walks one range and sets shader, material and GPU state straight through Raylib.
 * Meshes, textures and shaders are held as handles, not copies, so they must stay loaded until the
 * last replay.
 */
using System.Numerics;
using Raylib_cs;

namespace Sprinter.Desktop.Rendering;

/// <summary>
/// The 3D draw calls of a run of frames, kept so they can be played again through bare Raylib with
/// the same shader and none of the game: what the GPU work alone costs, to compare our frame with.
/// </summary>
public sealed class DrawRecording
{
    /// <summary>
    /// Sizes the call list only: 10 frames reserve room for 2560 calls. A busier run still records,
    /// but the list then grows and allocates.
    /// </summary>
    const int k_CallsPerFrame = 256;

    internal enum Pass : byte { Sky, Solid, SeeThrough }

    internal struct Call
    {
        public Raylib_cs.Mesh mesh;
        public WorldShader shader;
        public uint texture;
        public Raylib_cs.Color color;
        /// <summary>
        /// Goes to DrawMesh unchanged, so it must be transposed before Add.
        /// </summary>
        public Matrix4x4 transposedWorld;
        public Vector4 surface;
        public float curve;
        public bool mirrored;
        public Pass pass;
    }

    struct Frame
    {
        public Raylib_cs.Color clear;
        public Matrix4x4 projection, view;
        public Vector3 sunDirection, sunColor, ambient, fogColor;
        public Vector2 fogRange;
        /// <summary>
        /// The frame owns calls first up to, not including, first + count.
        /// </summary>
        public int first, count;
    }

    readonly List<Frame> m_Frames;
    readonly List<Call> m_Calls;
    readonly WorldShader m_Plain, m_Textured;
    Raylib_cs.Material m_Material;
    Frame m_Open;

    // Room is made up front, so that recording allocates nothing in the frames it records.
    internal DrawRecording(WorldShader plain, WorldShader textured, Raylib_cs.Material material, int frames)
    {
        m_Frames = new List<Frame>(frames);
        m_Calls = new List<Call>(frames * k_CallsPerFrame);
        m_Plain = plain;
        m_Textured = textured;
        m_Material = material;
    }

    public int frameCount => m_Frames.Count;

    /// <summary>
    /// Keeps the lists' capacity, so the next recording reuses the room. Call it between frames: an
    /// open frame's start index would no longer fit the emptied list.
    /// </summary>
    internal void Clear()
    {
        m_Frames.Clear();
        m_Calls.Clear();
    }

    internal void BeginFrame(Raylib_cs.Color clear, in Matrix4x4 projection, in Matrix4x4 view,
        Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange)
    {
        m_Open = new Frame
        {
            clear = clear, projection = projection, view = view, sunDirection = sunDirection, sunColor = sunColor,
            ambient = ambient, fogColor = fogColor, fogRange = fogRange, first = m_Calls.Count,
        };
    }

    internal void Add(in Call call) => m_Calls.Add(call);

    internal void EndFrame()
    {
        // With 300 calls at BeginFrame and 340 now, the frame gets first 300 and count 40.
        m_Open.count = m_Calls.Count - m_Open.first;
        m_Frames.Add(m_Open);
    }

    /// <summary>Draws recorded frame <paramref name="index"/> into the open display frame.</summary>
    public void Replay(int index)
    {
        var f = m_Frames[index];
        Raylib.ClearBackground(f.clear);
        // This camera only opens 3D mode; the recorded matrices replace its projection and view
        // straight after.
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(f.projection);
        Rlgl.SetMatrixModelView(f.view);
        // 0 culls front faces and 1 back faces. Mirrored calls flip the winding, so they switch to
        // 1 for their own draw.
        Rlgl.SetCullFace(0);
        // A call may use either shader, so both need the frame's light and fog.
        foreach (var s in (ReadOnlySpan<WorldShader>)[m_Plain, m_Textured])
        {
            Raylib.SetShaderValue(s.shader, s.sunDirectionLocation, f.sunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s.shader, s.sunColorLocation, f.sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s.shader, s.ambientLocation, f.ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s.shader, s.fogColorLocation, f.fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s.shader, s.fogRangeLocation, f.fogRange, ShaderUniformDataType.Vec2);
        }
        // No recorded pass has this value, so the first call sets up its state.
        var pass = (Pass)255;
        for (int i = f.first; i < f.first + f.count; i++)
        {
            var c = m_Calls[i];
            var shader = c.shader;
            if (c.pass != pass)
            {
                pass = c.pass;
                if (pass == Pass.Sky) { Rlgl.DisableDepthMask(); Rlgl.DisableBackfaceCulling(); }
                else if (pass == Pass.Solid) { Rlgl.EnableBackfaceCulling(); Rlgl.EnableDepthMask(); }
                else { Rlgl.EnableBackfaceCulling(); Rlgl.DisableDepthMask(); }
                foreach (var s in (ReadOnlySpan<WorldShader>)[m_Plain, m_Textured])
                    Raylib.SetShaderValue(s.shader, s.skyLocation, pass == Pass.Sky ? 1f : 0f, ShaderUniformDataType.Float);
            }
            Raylib.SetShaderValue(shader.shader, shader.curveLocation, c.curve, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader.shader, shader.surfaceLocation, c.surface, ShaderUniformDataType.Vec4);
            unsafe
            {
                m_Material.Shader = shader.shader;
                m_Material.Maps[0].Color = c.color;
                // Only the id matters for binding; the size and format are fillers. Maps is a
                // pointer, so these writes also show in the material given to the constructor.
                m_Material.Maps[0].Texture = new Texture2D { Id = c.texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            if (c.mirrored) Rlgl.SetCullFace(1);
            Raylib.DrawMesh(c.mesh, m_Material, c.transposedWorld);
            if (c.mirrored) Rlgl.SetCullFace(0);
        }
        // Leaves sky mode, depth writes and culling at their usual values for whatever draws next,
        // even when the last pass was sky or see-through.
        foreach (var s in (ReadOnlySpan<WorldShader>)[m_Plain, m_Textured])
            Raylib.SetShaderValue(s.shader, s.skyLocation, 0f, ShaderUniformDataType.Float);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }
}
