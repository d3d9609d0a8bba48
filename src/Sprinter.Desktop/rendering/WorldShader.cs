using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using RlShader = Raylib_cs.Shader;
using Color = Sprinter.Engine.Rendering.Color;

namespace Sprinter.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D world: bends it down with distance ("_CurveStrength", the formula of
/// <see cref="Projection.CurveDrop"/>), lights it with a sun and an ambient term, adds emission, flashes
/// blinking materials white ("_BlinkingValue") and fades into linear fog. Uniforms are looked up once
/// and sent only when their value changes.
/// </summary>
sealed class WorldShader : IDisposable
{
    // Light and fog are worked out per vertex: the world is flat-shaded, so a face's light and colour
    // come from its last corner (corners are shared between faces), and the fog factor is linear in
    // depth (clamped per pixel, so long ground triangles fade exactly as before). A software
    // rasteriser pays for every instruction per pixel.
    const string k_Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform float curveStrength;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec2 fogRange;
        // x: unlit, y: emission, z: blink amount, w: fogged
        uniform vec4 surface;
        // The sky sits on the far plane, so it only fills what nothing else covered.
        uniform float skyDepth;

        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        flat out vec3 fragLight;
        out float fragFog;

        void main()
        {
            vec4 view = matView * (matModel * vec4(vertexPosition, 1.0));
            // The view looks down +z; points ahead sink with the square of their depth.
            float depth = max(view.z, 0.0);
            float fog = (fogRange.y - view.z) / max(fogRange.y - fogRange.x, 0.001);
            view.y -= curveStrength * depth * depth * CURVE_SCALE;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 light = vec3(1.0);
            if (surface.x < 0.5)
            {
                vec3 normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                float sun = max(dot(normal, -sunDirection), 0.0);
                // Faces turned to the sun show the colour as made; the rest are darker.
                light = min(ambientColor + sunColor * sun, vec3(1.0));
            }
            fragLight = light + vec3(surface.y);
            fragFog = surface.w > 0.5 ? fog : 1.0;
            gl_Position = matProjection * view;
            if (skyDepth > 0.5) gl_Position.z = gl_Position.w;
        }
        """;

    // Nothing of the world is textured as a rule: the plain variant saves every pixel a texture read.
    const string k_Fragment = """
        #version 330
        VARIANT
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        flat in vec3 fragLight;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec4 surface;

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        #else
            vec4 base = fragColor * colDiffuse;
        #endif
            vec3 c = mix(base.rgb * fragLight, vec3(1.0), clamp(surface.z, 0.0, 1.0));
            finalColor = vec4(mix(fogColor, c, clamp(fragFog, 0.0, 1.0)), base.a);
        }
        """;

    readonly int m_Sky, m_Curve, m_Surface, m_SunDir, m_SunColor, m_Ambient, m_FogColor, m_FogRange;
    float m_LastCurve = float.NaN;
    Vector4 m_LastSurface = new(float.NaN);
    Vector3 m_LastSunDir = new(float.NaN), m_LastSunColor = new(float.NaN), m_LastAmbient = new(float.NaN), m_LastFogColor = new(float.NaN);
    Vector2 m_LastFogRange = new(float.NaN);

    public RlShader shader { get; }
    /// <summary>Uniform values sent since the count was last cleared: the shader state changes of a frame.</summary>
    public int changes;

    internal Vector3 sunDirection => m_LastSunDir;
    internal Vector4 surface => m_LastSurface;
    internal int skyLocation => m_Sky;
    internal int curveLocation => m_Curve;
    internal int surfaceLocation => m_Surface;
    internal int sunDirectionLocation => m_SunDir;
    internal int sunColorLocation => m_SunColor;
    internal int ambientLocation => m_Ambient;
    internal int fogColorLocation => m_FogColor;
    internal int fogRangeLocation => m_FogRange;

    /// <summary>The variant for textured materials, or the plain one that reads no texture.</summary>
    public WorldShader(bool textured)
    {
        var vs = k_Vertex.Replace("CURVE_SCALE", Projection.k_CurveScale.ToString("0.0######", CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var fs = k_Fragment.Replace("VARIANT", textured ? "#define TEXTURED" : "", StringComparison.Ordinal);
        shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The world shader did not compile; the GPU must support OpenGL 3.3.");
        m_Sky = Raylib.GetShaderLocation(shader, "skyDepth");
        m_Curve = Raylib.GetShaderLocation(shader, "curveStrength");
        m_Surface = Raylib.GetShaderLocation(shader, "surface");
        m_SunDir = Raylib.GetShaderLocation(shader, "sunDirection");
        m_SunColor = Raylib.GetShaderLocation(shader, "sunColor");
        m_Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        m_FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        m_FogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    public void SetLight(Vector3 sunDirection, Color sun, Color ambient)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -MathUtil.up;
        Set(m_SunDir, ref m_LastSunDir, dir);
        Set(m_SunColor, ref m_LastSunColor, new Vector3(sun.r, sun.g, sun.b));
        Set(m_Ambient, ref m_LastAmbient, new Vector3(ambient.r, ambient.g, ambient.b));
    }

    public void SetFog(Color color, float start, float end)
    {
        Set(m_FogColor, ref m_LastFogColor, new Vector3(color.r, color.g, color.b));
        var range = new Vector2(start, end);
        if (range != m_LastFogRange) { m_LastFogRange = range; changes++; Raylib.SetShaderValue(shader, m_FogRange, range, ShaderUniformDataType.Vec2); }
    }

    /// <summary>Puts what is drawn next on the far plane (the sky) or back where it is.</summary>
    public void SetSky(bool sky)
    {
        changes++;
        Raylib.SetShaderValue(shader, m_Sky, sky ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void SetSurface(float curveStrength, bool unlit, float emission, float blink, bool fogged)
    {
        if (curveStrength != m_LastCurve) { m_LastCurve = curveStrength; changes++; Raylib.SetShaderValue(shader, m_Curve, curveStrength, ShaderUniformDataType.Float); }
        var s = new Vector4(unlit ? 1f : 0f, emission, blink, fogged ? 1f : 0f);
        if (s != m_LastSurface) { m_LastSurface = s; changes++; Raylib.SetShaderValue(shader, m_Surface, s, ShaderUniformDataType.Vec4); }
    }

    void Set(int location, ref Vector3 last, Vector3 value)
    {
        if (value == last) return;
        last = value;
        changes++;
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
