using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Content;

/// <summary>
/// Pictures of models for the screens (characters, accessories): the meshes under a node drawn
/// flat-shaded from the front into a picture, fitted to it with a margin. Drawn once, when the
/// content is built, so the screens show the very model the player gets.
/// </summary>
public static class ModelPortrait
{
    static readonly Vector3 s_Light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.75f));

    /// <summary>
    /// Draws the meshes of <paramref name="node"/> and its children; hidden children are left out
    /// unless <paramref name="withHidden"/>. <paramref name="turn"/> (degrees about the vertical)
    /// shows a little of the side; <paramref name="cropTop"/> keeps only that top share of the
    /// model's height (1 for all of it), for head-and-shoulders portraits.
    /// </summary>
    public static Picture Draw(Transform node, string name, int width, int height, bool withHidden = false, float turn = 20f, float cropTop = 1f)
    {
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c, Color color)>();
        var view = Matrix4x4.CreateRotationY(turn * MathF.PI / 180f);
        Collect(node, view, withHidden, tris, true);
        var pic = new Picture(width, height, name);
        if (tris.Count == 0) return pic;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in tris)
        {
            min = Vector3.Min(min, Vector3.Min(t.a, Vector3.Min(t.b, t.c)));
            max = Vector3.Max(max, Vector3.Max(t.a, Vector3.Max(t.b, t.c)));
        }
        if (cropTop < 1f) min.Y = max.Y - (max.Y - min.Y) * cropTop;
        float margin = 0.08f;
        float sx = (width * (1f - 2f * margin)) / MathF.Max(max.X - min.X, 1e-4f);
        float sy = (height * (1f - 2f * margin)) / MathF.Max(max.Y - min.Y, 1e-4f);
        float scale = MathF.Min(sx, sy);
        var centre = (min + max) * 0.5f;
        Vector2 ToPixel(Vector3 v) => new(width * 0.5f + (v.X - centre.X) * scale, height * 0.5f - (v.Y - centre.Y) * scale);

        var depth = new float[width * height];
        Array.Fill(depth, float.MinValue);
        foreach (var (a, b, c, color) in tris)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            if (n.Z < 0f) n = -n;
            float light = 0.5f + 0.5f * MathF.Max(0f, Vector3.Dot(n, s_Light));
            var shaded = new Color(color.r * light, color.g * light, color.b * light, 1f);
            Fill(pic, depth, ToPixel(a), ToPixel(b), ToPixel(c), a.Z, b.Z, c.Z, shaded.ToRgba32());
        }
        Outline(pic);
        pic.MarkChanged();
        return pic;
    }

    static void Collect(Transform t, Matrix4x4 view, bool withHidden, List<(Vector3, Vector3, Vector3, Color)> tris, bool isRoot)
    {
        if (!isRoot && !withHidden && !t.gameObject.activeSelf) return;
        if (t.gameObject.GetComponent<MeshRenderer>() is { mesh: { } mesh } renderer)
        {
            var m = t.localToWorldMatrix * view;
            var tint = renderer.material?.color ?? Color.white;
            var v = mesh.vertices;
            var idx = mesh.indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                var col = mesh.colors.Length == v.Length ? mesh.colors[idx[i + 2]] : Color.white;
                tris.Add((Vector3.Transform(v[idx[i]], m), Vector3.Transform(v[idx[i + 1]], m), Vector3.Transform(v[idx[i + 2]], m),
                    new Color(col.r * tint.r, col.g * tint.g, col.b * tint.b, 1f)));
            }
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), view, withHidden, tris, false);
    }

    /// <summary>One triangle into the picture, nearest (largest z) first wins.</summary>
    static void Fill(Picture pic, float[] depth, Vector2 p0, Vector2 p1, Vector2 p2, float z0, float z1, float z2, uint rgba)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(pic.width - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(pic.height - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        float area = Edge(p0, p1, p2);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(p1, p2, p) / area, w1 = Edge(p2, p0, p) / area, w2 = Edge(p0, p1, p) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * z0 + w1 * z1 + w2 * z2;
                int i = y * pic.width + x;
                if (z <= depth[i]) continue;
                depth[i] = z;
                pic.pixels[i] = rgba;
            }
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>A dark rim around the shape, so a light model still reads on a light card.</summary>
    static void Outline(Picture pic)
    {
        var src = (uint[])pic.pixels.Clone();
        uint rim = Color.FromHex("#1B2038").ToRgba32();
        for (int y = 0; y < pic.height; y++)
            for (int x = 0; x < pic.width; x++)
            {
                if (src[y * pic.width + x] != 0) continue;
                bool near = false;
                for (int dy = -2; dy <= 2 && !near; dy++)
                    for (int dx = -2; dx <= 2 && !near; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx >= 0 && ny >= 0 && nx < pic.width && ny < pic.height && src[ny * pic.width + nx] != 0) near = true;
                    }
                if (near) pic.pixels[y * pic.width + x] = rim;
            }
    }
}
