using System.Numerics;

namespace Sprinter.Engine.Rendering;

/// <summary>The camera maths every renderer shares, so a widget over a runner lines up with what is drawn.</summary>
public static class Projection
{
    /// <summary>View matrix for a camera whose +Z looks forward (world is left-handed: +X right, +Y up, +Z forward).</summary>
    public static Matrix4x4 View(Camera cam)
    {
        var t = cam.transform;
        var eye = t.position;
        return Matrix4x4.CreateLookAtLeftHanded(eye, eye + t.forward, t.up);
    }

    public static Matrix4x4 Perspective(Camera cam, float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(cam.fieldOfView * MathF.PI / 180f, aspect, cam.nearClipPlane, cam.farClipPlane);

    /// <summary>
    /// How far the world curve lowers a point at this view-space depth. The renderer's shader uses
    /// the same formula, so widgets hung over scene objects line up with what is drawn.
    /// </summary>
    public static float CurveDrop(float depth, float curveStrength) => curveStrength * depth * depth * k_CurveScale;

    /// <summary>With the track's usual strength of 0.01 the ground 50 units ahead sits 7.5 units lower.</summary>
    public const float k_CurveScale = 0.3f;

    public static Vector2 WorldToScreen(Camera cam, Vector3 world, int w, int h, out bool inFront)
    {
        var view = View(cam);
        var v = Vector3.Transform(world, view);
        inFront = v.Z > cam.nearClipPlane;
        if (v.Z > 0) v.Y -= CurveDrop(v.Z, Shader.GetGlobalFloat(Shader.CurveStrengthId));
        var clip = Vector4.Transform(new Vector4(v, 1f), Perspective(cam, w / (float)Math.Max(1, h)));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector2(-1e6f, -1e6f);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X * 0.5f + 0.5f) * w, (1f - (ndc.Y * 0.5f + 0.5f)) * h);
    }
}
