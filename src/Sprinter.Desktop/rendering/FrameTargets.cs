using System.Numerics;
using Raylib_cs;

namespace Sprinter.Desktop.Rendering;

/// <summary>
/// Off-screen pictures for two player settings: the 3D view drawn at fewer pixels and stretched
/// (a slow GPU keeps its frame rate), and the whole frame passed through a colour filter (the
/// colour-blind palettes reach the world, the sky and every picture of the UI alike).
/// </summary>
sealed class FrameTargets : IDisposable
{
    const string k_Filter = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 rowR;
        uniform vec3 rowG;
        uniform vec3 rowB;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec3 c = clamp(vec3(dot(rowR, t.rgb), dot(rowG, t.rgb), dot(rowB, t.rgb)), 0.0, 1.0);
            finalColor = vec4(c, t.a) * colDiffuse * fragColor;
        }
        """;

    RenderTexture2D m_Scene, m_Whole;
    readonly Shader m_Shader;
    readonly int m_R, m_G, m_B;

    public FrameTargets()
    {
        m_Shader = Raylib.LoadShaderFromMemory(null, k_Filter);
        m_R = Raylib.GetShaderLocation(m_Shader, "rowR");
        m_G = Raylib.GetShaderLocation(m_Shader, "rowG");
        m_B = Raylib.GetShaderLocation(m_Shader, "rowB");
    }

    /// <summary>Starts drawing the 3D view into a picture of this size.</summary>
    public void BeginScene(int width, int height)
    {
        Fit(ref m_Scene, width, height, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(m_Scene);
    }

    /// <summary>Starts drawing the whole frame into a picture the filter will pass over.</summary>
    public void BeginWhole(int width, int height)
    {
        Fit(ref m_Whole, width, height, TextureFilter.Point);
        Raylib.BeginTextureMode(m_Whole);
    }

    /// <summary>The 3D view's picture, stretched over the target now drawn to.</summary>
    public void DrawScene(int width, int height) => Blit(m_Scene, width, height);

    /// <summary>Ends the whole frame and draws it to the window through the filter (rows of the row-vector matrix).</summary>
    public void EndWhole(in Matrix4x4 filter, int width, int height)
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(m_Shader, m_R, new Vector3(filter.M11, filter.M21, filter.M31), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Shader, m_G, new Vector3(filter.M12, filter.M22, filter.M32), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Shader, m_B, new Vector3(filter.M13, filter.M23, filter.M33), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(m_Shader);
        Blit(m_Whole, width, height);
        Raylib.EndShaderMode();
    }

    static void Blit(RenderTexture2D target, int width, int height)
    {
        var t = target.Texture;
        // Pictures drawn off screen come out upside down.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
    }

    static void Fit(ref RenderTexture2D target, int width, int height, TextureFilter filter)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, filter);
    }

    public void Dispose()
    {
        if (m_Scene.Id != 0) Raylib.UnloadRenderTexture(m_Scene);
        if (m_Whole.Id != 0) Raylib.UnloadRenderTexture(m_Whole);
        Raylib.UnloadShader(m_Shader);
    }
}
